using System.Numerics;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar;

/// <summary>The authoring: a chosen token becomes a new object 2 m in front of the camera, which the user adjusts
/// with the positioning aids and saves to the localization server; the delete menu; the button highlight.</summary>
public sealed partial class ModelManager
{
    public const float AheadCameraValue = 2.0f;
    public const float AboveGroundValue = 1.5f;
    public const float AboveGroundValue3d = 0.5f;
    public const float FittingCoef3d = 0.02f;
    public const float FittingCoefVideo = 0.02f;
    public const float yLimitPosition = 2.5f;
    public const float xLimitRotationAngle = 35.0f;
    /// <summary>How far the 3D edit frame sits below the model, along the model's up.</summary>
    public const float CubeFrameDrop = 0.54f;

    public const string SavingText = "Saving the object…";
    public const string SavedText = "Object saved";
    public const string NotSavedPrefix = "Not saved: ";
    public const string NotLocalizedText = "localize first, then save again";
    public const string DeletedText = "Object deleted";
    public const string NotDeletedText = "The server did not delete the object";
    public const string NotUnboundText = "Not deleted: the token could not be unbound, so the object stays";
    public const string GivenUpRemovingText = "Object given up: removing it from the server…";
    public const string GivenUpRemovedText = "Object given up and removed from the server";
    public const string GivenUpNotSavedText = "Object given up: nothing was stored";

    // Templates (scene values).
    public SceneObject? nFTCube;
    public SceneObject? button3d;
    public SceneObject? nftVideo;
    public SceneObject? frameForStickerObjects;
    public SceneObject? frameFor3dObjects;
    public SceneObject? planeForObjects;
    public SceneObject? groundPlane;
    public SceneObject? shadowForObjects;

    // Authoring state.
    public SceneObject? activeModel;
    public SceneObject? stickerFrame;
    public SceneObject? videoFrame;
    public SceneObject? cubeFrame;
    public SceneObject? groundObj;
    public List<SceneObject> buttons = [];
    /// <summary>The save of the object being placed, while it runs.</summary>
    public ObjectSave? pendingSave;

    // Delete menu.
    public SceneObject? modelToDelete;
    public string objectIdToDelete = "";
    /// <summary>What must succeed before the remembered object is deleted (a token object's unbinding).</summary>
    public Func<Task<bool>>? deleteAction;

    public IAuthoringUi? uim;
    public PlaneManager? pm;
    public AddModel? addModel;

    // Button highlight (scene values).
    public SceneObject? activeButtonImage;
    public Image? actImage;
    public Color gk = new(0.55f, 0.57f, 0.62f);

    public override void Start()
    {
        uim ??= GetComponent<IAuthoringUi>();
        pm ??= GetComponent<PlaneManager>();
        addModel ??= SceneObject.Find(AddModel.ObjectName)?.GetComponent<AddModel>();
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    public override void OnDestroy() => SceneManager.SceneUnloaded -= OnSceneUnloaded;

    /// <summary>A token choice closed without a token: adding is offered again.</summary>
    void OnSceneUnloaded(Scene scene)
    {
        if (scene.Name == NftSceneOpener.TokenSelectScene && !SceneObject.IsAlive(activeModel)) ShowAdd();
    }

    void ShowAdd()
    {
        if (SceneObject.IsAlive(uim?.addButton)) uim!.addButton!.SetActive(true);
    }

    Transform? CameraTransform => Camera.Main?.Transform;

    public void CreateNewModel() => SelectNftToken();

    /// <summary>Opens the token choice; the chosen token comes back through the context's pre-placement event.
    /// False when the choice did not open.</summary>
    public bool SelectNftToken()
    {
        NftSceneOpener.SetParameterInstance();
        var context = NftAppParameters.Instance;
        if (context is null) return false;
        context.TokenPrePlacementEvent.RemoveAllListeners();
        context.TokenPrePlacementEvent.AddListener(OnTokenChosen);
        var ids = OvarekAPIDev.Instance?.GetLoadedNFTStickersIds().ToList() ?? [];
        return NftSceneOpener.LoadTokenSelectSceneWithCheck(ids);
    }

    void OnTokenChosen(TokenPrePlacement? placement)
    {
        if (placement is null) return;
        InstantiateModel(placement);
        uim?.EnterModelPositioningMode();
    }

    public void InstantiateModel(TokenPrePlacement preToken)
    {
        var cam = CameraTransform;
        if (cam is null || addModel is null)
        {
            Log.Error("NewObj: no camera or no AddModel in the scene");
            return;
        }
        var point = cam.Position + cam.Forward * AheadCameraValue;
        float yGround = pm?.getPlaneY() ?? cam.Position.Y - PlaneManager.yGroundDef;
        Log.Info("NewObj: yGround=" + yGround);
        point.Y = yGround + AboveGroundValue;

        var (kind, name) = AddModel.KindOf((int)preToken.Type);
        addModel.SetObjectParamsToCreate(kind, name, preToken.Nft, preToken.Path);
        buttons.Clear();
        SceneObject? model = kind switch
        {
            AddModel.TypeForCreation.NFT_Video => NewVideo(),
            AddModel.TypeForCreation.NFT_3D => NewModel3D(ref point, yGround),
            _ => NewCard(preToken),
        };
        if (model is null)
        {
            Log.Error("NewObj: no template for " + kind);
            return;
        }
        activeModel = model;
        var mover = model.GetComponent<Mover>() ?? model.AddComponent<Mover>();
        mover.setLocked(false);
        model.Transform.Position = point;
        FaceCamera(model.Transform, cam.Position, kind);

        if (planeForObjects is not null)
            gplaneObj = Spawn(planeForObjects, point with { Y = point.Y + AboveGroundValue });
        if (groundPlane is not null)
            groundObj = Spawn(groundPlane, new Vector3(cam.Position.X, yGround, cam.Position.Z));
        if (shadowForObjects is not null)
            shadowObj = Spawn(shadowForObjects, new Vector3(point.X, yGround, point.Z));
    }

    /// <summary>Turns a new object to the camera. A picture or a screen shows its front on its -z side (as the
    /// placed ones do, whose poses come from the server), so it looks away from the camera to be read unmirrored;
    /// a model looks at it.</summary>
    public static void FaceCamera(Transform model, Vector3 camera, AddModel.TypeForCreation kind)
    {
        if (kind == AddModel.TypeForCreation.NFT_3D) model.LookAt(camera);
        else model.LookAt(2 * model.Position - camera);
    }

    static SceneObject Spawn(SceneObject template, Vector3 at)
    {
        var o = SceneObject.Instantiate(template);
        o.SetActive(true);
        o.Transform.Position = at;
        return o;
    }

    static SceneObject Copy(SceneObject template, Transform? parent = null)
    {
        var o = SceneObject.Instantiate(template, parent);
        o.SetActive(true);
        return o;
    }

    SceneObject? NewVideo()
    {
        if (nftVideo is null) return null;
        var model = Copy(nftVideo);
        if (frameForStickerObjects is not null)
        {
            videoFrame = Copy(frameForStickerObjects, model.Transform);
            var f = videoFrame.Transform.LocalScale;
            var o = model.Transform.LocalScale;
            videoFrame.Transform.LocalScale = new Vector3(f.X / o.X + FittingCoefVideo, f.Y / o.Y + FittingCoefVideo, f.Z);
            foreach (var canvas in videoFrame.GetComponentsInChildren<Canvas>(includeInactive: true)) canvas.SortingOrder = 1;
        }
        model.GetComponentInChildren<VideoLoader>(includeInactive: true)?.PlayUrl(addModel!.VideoPathSafe());
        PrepareFlat(model);
        return model;
    }

    SceneObject? NewModel3D(ref Vector3 point, float yGround)
    {
        var id = addModel!.BundleIdSafe();
        if (id == AddModel.defBundleId && nFTCube is not null)
        {
            var cube = Copy(nFTCube);
            cube.GetComponentInChildren<AssetLoader>(includeInactive: true)?.Load(id, null);
            return cube;
        }
        if (ABloader is null) return null;
        var model = Copy(ABloader);
        var loader = model.GetComponentInChildren<AssetLoader>(includeInactive: true);
        if (frameFor3dObjects is not null)
        {
            var frame = SceneObject.Instantiate(frameFor3dObjects);
            frame.SetActive(false);
            cubeFrame = frame;
            if (loader is not null)
            {
                Action? shown = null;
                shown = () =>
                {
                    loader.LoadingCompleted -= shown;
                    if (SceneObject.IsAlive(frame)) frame.SetActive(true);
                };
                loader.LoadingCompleted += shown;
            }
            frame.Transform.SetParent(model.Transform, worldPositionStays: false);
            frame.Transform.LocalPosition = Vector3.Zero;
            frame.Transform.Position -= model.Transform.Up * CubeFrameDrop;
        }
        loader?.Load(id, null);
        point.Y = yGround + AboveGroundValue3d + FittingCoef3d;
        return model;
    }

    SceneObject? NewCard(TokenPrePlacement preToken)
    {
        if (button3d is null) return null;
        var model = Copy(button3d);
        var loader = model.GetComponentInChildren<ButtonImageLoader>(includeInactive: true);
        if (frameForStickerObjects is not null)
        {
            var holder = model.Transform.ChildCount > 0 ? model.Transform.GetChild(0) : model.Transform;
            stickerFrame = Copy(frameForStickerObjects, holder);
            if (loader is not null) loader.stickerFrame = stickerFrame;
        }
        loader?.Load(addModel!.ImagePathSafe(), preToken.Nft?.ImageTimestampUnix);
        PrepareFlat(model);
        return model;
    }

    /// <summary>Image and video objects: their buttons off while placed, a collider and a mover to place them.</summary>
    void PrepareFlat(SceneObject model)
    {
        foreach (var b in model.GetComponentsInChildren<Button>(includeInactive: true))
        {
            buttons.Add(b.SceneObject);
            b.SceneObject.SetActive(false);
        }
        if (model.GetComponent<BoxCollider>() is null) model.AddComponent<BoxCollider>();
        if (model.GetComponent<Mover>() is null) model.AddComponent<Mover>();
    }

    /// <summary>Puts the object being placed 2 m in front of the camera again, at its height above the ground.</summary>
    public void ResetActiveModel()
    {
        if (!SceneObject.IsAlive(activeModel) || CameraTransform is not { } cam || addModel is null) return;
        float yGround = pm?.getPlaneY() ?? cam.Position.Y - PlaneManager.yGroundDef;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "yGround in reset = {0}", yGround));
        var point = ResetPoint(cam, addModel.ObjectType(), yGround, groundObj?.Transform.Position.Y);
        activeModel!.Transform.Position = point;
        FaceCamera(activeModel.Transform, cam.Position, addModel.ObjectType());
        if (SceneObject.IsAlive(shadowObj)) shadowObj!.Transform.Position = new Vector3(point.X, yGround, point.Z);
    }

    /// <summary>Where a reset puts the object: 2 m ahead (further when the camera looks down steeply), at its height
    /// above the ground, or above the ground aid when that is higher or the camera is held high.</summary>
    public static Vector3 ResetPoint(Transform cam, AddModel.TypeForCreation kind, float yGround, float? groundAidY)
    {
        var point = cam.Position + cam.Forward * AheadCameraValue;
        float above = kind == AddModel.TypeForCreation.NFT_3D ? AboveGroundValue3d + FittingCoef3d : AboveGroundValue;
        float h = yGround + above;
        if (groundAidY is { } g && (h < g || cam.Position.Y > yLimitPosition)) h = g + above;
        // Downward pitch only: a slight upward tilt reads 350°, which is -10° here.
        float pitch = cam.EulerAngles.X;
        if (pitch > 180) pitch -= 360;
        if (pitch > xLimitRotationAngle) point += cam.Forward * (2 * cam.Rotation.X);
        return new Vector3(point.X, h, point.Z);
    }

    /// <summary>Gives up the object being placed and opens the token choice again. A save under way is given up
    /// too: should the server still store the object, it is deleted there again.</summary>
    public void BackToChoice()
    {
        if (SceneObject.IsAlive(activeModel))
        {
            activeModel!.GetComponent<Mover>()?.setLocked(true);
            SceneObject.Destroy(activeModel);
        }
        if (pendingSave is { Outcome: ObjectSaveOutcome.Pending } running) running.GiveUp();
        activeModel = null;
        pendingSave = null;
        uim?.addButton?.SetActive(false);
        DestroyAids();
        uim?.ExitModelPositioningMode();
        // Adding comes back once the choice closes; a choice that did not open gives it back now.
        if (!SelectNftToken()) ShowAdd();
    }

    void DestroyAids()
    {
        foreach (var aid in new[] { gplaneObj, groundObj, shadowObj })
            if (SceneObject.IsAlive(aid)) SceneObject.Destroy(aid);
        gplaneObj = groundObj = shadowObj = null;
    }

    /// <summary>Stores the object being placed. It stays in positioning until the server has given it an id; only
    /// then does it lose its aids and become tappable. A failed save says why and leaves it in positioning.</summary>
    public void SaveModel()
    {
        if (!SceneObject.IsAlive(activeModel) || addModel is null) return;
        if (pendingSave is { Outcome: ObjectSaveOutcome.Pending }) return;
        var model = activeModel!;
        var mover = model.GetComponent<Mover>();
        // Still while the request runs, so that it lands where it was sent.
        mover?.setLocked(true);
        pendingSave = addModel.SaveModelToServer(model, Saved);
        if (pendingSave is null)
        {
            mover?.setLocked(false);
            uim?.ShowAuthoringStatus(NotSavedPrefix + NotLocalizedText);
            return;
        }
        if (pendingSave.Outcome == ObjectSaveOutcome.Pending) uim?.ShowAuthoringStatus(SavingText);
    }

    void Saved(ObjectSave save)
    {
        if (save.GivenUp)
        {
            GivenUpSaved(save);
            return;
        }
        var model = save.Model;
        if (!SceneObject.IsAlive(model)) return;
        if (save.Outcome != ObjectSaveOutcome.Created || save.Handler is null)
        {
            if (ReferenceEquals(model, activeModel)) model!.GetComponent<Mover>()?.setLocked(false);
            uim?.ShowAuthoringStatus(NotSavedPrefix + (save.Failure ?? "the object could not be bound"));
            return;
        }
        FinishPlacement(save);
        uim?.ShowAuthoringStatus(SavedText);
    }

    /// <summary>The answer to a save that Back gave up: what the server stored is deleted, so that no object
    /// without its token stays there.</summary>
    void GivenUpSaved(ObjectSave save)
    {
        if (save.Outcome != ObjectSaveOutcome.Created || string.IsNullOrEmpty(save.ObjectId))
        {
            uim?.ShowAuthoringStatus(GivenUpNotSavedText);
            return;
        }
        if (addModel is null)
        {
            Log.Warning("DelObj: err=no AddModel in the scene");
            uim?.ShowAuthoringStatus(NotDeletedText);
            return;
        }
        Log.Info("Object " + save.ObjectId + " was given up while it was saved; deleting it on the server");
        uim?.ShowAuthoringStatus(GivenUpRemovingText);
        addModel.DeleteSticker(save.ObjectId, ok => uim?.ShowAuthoringStatus(ok ? GivenUpRemovedText : NotDeletedText));
    }

    void FinishPlacement(ObjectSave save)
    {
        var model = save.Model!;
        foreach (var frame in new[] { stickerFrame, videoFrame, cubeFrame })
            if (SceneObject.IsAlive(frame) && frame!.Transform.IsChildOf(model.Transform)) SceneObject.Destroy(frame);
        if (ReferenceEquals(model, activeModel))
        {
            DestroyAids();
            activeModel = null;
            pendingSave = null;
            uim?.ExitModelPositioningMode();
            ShowAdd();
        }
        var enabler = model.GetComponent<NftEnabler>() ?? model.AddComponent<NftEnabler>();
        if (save.Kind == AddModel.TypeForCreation.NFT_Video)
        {
            foreach (var b in buttons) if (SceneObject.IsAlive(b)) b.SetActive(true);
            if (model.GetComponent<BoxCollider>() is { } box) SceneObject.Destroy(box);
        }
        else if (save.Kind != AddModel.TypeForCreation.NFT_3D)
        {
            foreach (var b in buttons) if (SceneObject.IsAlive(b)) b.SetActive(true);
        }
        var loader = model.GetComponentInChildren<Loader>(includeInactive: true);
        if (save.Kind != AddModel.TypeForCreation.NFT_Video && loader is not null)
            enabler.MakeClickable(model, loader, save.Handler!, this);
        if (model.GetComponent<Mover>() is { } mover)
        {
            mover.setLocked(true);
            SceneObject.Destroy(mover);
        }
    }

    // ---- delete menu

    partial void OpenDeleteMenu(SceneObject target, string objectId, Func<Task<bool>>? beforeDelete)
    {
        if (string.IsNullOrEmpty(objectId)) return;
        modelToDelete = target;
        objectIdToDelete = objectId;
        deleteAction = beforeDelete;
        Log.Info("DeleteMenu: g:" + target + " oId:" + objectId);
        uim?.editDeletePanel?.SetActive(true);
    }

    /// <summary>The delete panel's confirmation: runs the delete action and, once it succeeded, removes the object
    /// from the scene and from the server. A failed action keeps the object and says so.</summary>
    public void DeleteModel()
    {
        uim?.editDeletePanel?.SetActive(false);
        if (!SceneObject.IsAlive(modelToDelete) || string.IsNullOrEmpty(objectIdToDelete)) return;
        var (model, objectId, action) = (modelToDelete!, objectIdToDelete, deleteAction);
        deleteAction = null;
        modelToDelete = null;
        objectIdToDelete = "";
        if (action is null) DeleteModel(model, objectId);
        else _ = DeleteAfter(action, model, objectId);
    }

    async Task DeleteAfter(Func<Task<bool>> action, SceneObject model, string objectId)
    {
        bool done;
        try { done = await action(); }
        catch (Exception e)
        {
            Log.Error("Delete action failed: " + e.Message, e);
            done = false;
        }
        if (!done)
        {
            Log.Warning("Object " + objectId + " not deleted: the step before its deletion failed");
            uim?.ShowAuthoringStatus(NotUnboundText);
            return;
        }
        DeleteModel(model, objectId);
    }

    /// <summary>The delete panel's cancel: nothing is deleted.</summary>
    public void CancelDelete()
    {
        uim?.editDeletePanel?.SetActive(false);
        modelToDelete = null;
        objectIdToDelete = "";
        deleteAction = null;
    }

    partial void DeleteOnServer(string objectId)
    {
        if (addModel is null)
        {
            Log.Warning("DelObj: err=no AddModel in the scene");
            return;
        }
        addModel.DeleteSticker(objectId, ok => uim?.ShowAuthoringStatus(ok ? DeletedText : NotDeletedText));
    }

    /// <summary>Gives the main scene's add, positioning and delete controls their behaviour.</summary>
    public void BindControls(AuthoringControls controls)
    {
        controls.Add.OnClick.AddListener(CreateNewModel);
        controls.Back.OnClick.AddListener(BackToChoice);
        controls.Reset.OnClick.AddListener(ResetActiveModel);
        controls.Save.OnClick.AddListener(SaveModel);
        controls.DeleteConfirm.OnClick.AddListener(DeleteModel);
        controls.DeleteCancel.OnClick.AddListener(CancelDelete);
    }

    // ---- other controls

    public void ClearBundles() => bundles.Clear();

    public void firstButton(SceneObject obj)
    {
        activeButtonImage = obj;
        obj.SetActive(true);
        actImage = obj.GetComponentInChildren<Image>(includeInactive: true);
        setActiveButton(obj);
        if (actImage is not null) setColorImage(actImage);
    }

    public void setActiveButton(SceneObject obj)
    {
        if (activeButtonImage is not null && !ReferenceEquals(activeButtonImage, obj) && !activeButtonImage.IsDestroyed)
            activeButtonImage.SetActive(false);
        obj.SetActive(true);
        activeButtonImage = obj;
    }

    Image? highlighted;

    public void setColorImage(Image img)
    {
        if (highlighted is not null && !highlighted.IsDestroyed) highlighted.Color = gk;
        img.Color = Color.White;
        highlighted = img;
    }

    public bool GetEditMode() => editModeOn;
    public void SetEditMode(bool value) => editModeOn = value;
}
