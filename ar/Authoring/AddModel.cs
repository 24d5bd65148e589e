/*
 * Stores new objects on the localization server, binds them to their tokens and deletes stored
 * ones. The caller sets the object parameters, then SaveModelToServer copies them with the model's
 * pose into an ObjectSave and starts the Create routine. Create asks for the reconstruction's
 * scale, converts the pose, posts the body and passes the returned id to setNewModelObjectId,
 * which prepares the model and starts the token link. ObjectSave carries the outcome to the
 * caller's callback, so a running request does not depend on later changes to the component's
 * fields.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using NftSdkApi.Scripts.Models;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The object being created and the localization server's object interface: the reconstruction scale
/// query, creating an object with its pose, and deleting one. Lives on the scene object named "AddModel".</summary>
public sealed class AddModel : Component
{
    /// <summary>
    /// These numbers differ from the token types that KindOf takes: token type 0 becomes NFT_2D,
    /// which is 1 here.
    /// </summary>
    public enum TypeForCreation { KV_2D = 0, NFT_2D = 1, NFT_3D = 2, NFT_Video = 3 }

    public const string ObjectName = "AddModel";
    public const string CreatePath = "/api/v2/object/pose";
    public const string DeletePath = "/api/object?id=";
    public const string Source = ObjectKinds.TokenSource;
    public const string DefaultVideoPath = "/media/video/freeNFT.mp4";
    public const string defBundleId = AnchoredObjectBuilder.DefaultModelId;
    /// <summary>
    /// Set on both the create and the delete request.
    /// </summary>
    public static readonly (string Name, string Value)[] ObjectHeaders =
    [
        ("Accept-Encoding", "gzip, deflate, br"),
        ("Accept", "application/vnd.tandrel.v2+json"),
        ("Content-Type", "application/json"),
    ];

    public static string defImagePath => AnchoredObjectBuilder.DefaultImageUrl;
    /// <summary>
    /// Trimming the slash keeps a single one at the join, whether or not the configured server ends
    /// with it.
    /// </summary>
    public static string defVideoPath =>
        BuildSettings.GetString(AnchoredObjectBuilder.ContentServerSetting, AnchoredObjectBuilder.DefaultContentServer).TrimEnd('/') + DefaultVideoPath;

    public TypeForCreation defObjType;
    public string defObjName = "";
    public string defObjBName = "";
    public string defObjPath = "";
    public string defObjVideo = "";
    public NftObject Nft = new();
    /// <summary>The point-cloud scale of the last scale query.</summary>
    public float scale = 1;
    /// <summary>The object of the latest create request; each request carries its own object and token.</summary>
    public SceneObject? modelToServer;
    public GetPlaceHoldersDev? gph;
    /// <summary>
    /// Filled by Api on first use; a client assigned earlier takes precedence over the lookup.
    /// </summary>
    public ILocalizationClient? kvApi;

    public override void Start()
    {
        // Start overwrites the object parameters, so SetObjectParamsToCreate only lasts when
        // called after it. A placement that is already assigned is kept.
        defObjType = TypeForCreation.NFT_2D;
        defObjPath = defImagePath;
        defObjName = "NFT 2D";
        defObjBName = "";
        defObjVideo = "";
        gph ??= SceneLookup.OnManager<GetPlaceHoldersDev>();
    }

    /// <summary>The localization client of the manager object, found when first needed (the placement may wake
    /// after this object).</summary>
    ILocalizationClient? Api
    {
        get
        {
            if (kvApi is not null) return kvApi;
            var manager = SceneLookup.Manager;
            // The placement's own client comes first, then one on the manager, then whatever
            // LocalizationClient.On gives for the manager. With no client and no manager the
            // result stays null, and the next read searches again.
            return kvApi = gph?.kvapi ?? manager?.GetComponent<ILocalizationClient>() ?? (manager is null ? null : LocalizationClient.On(manager));
        }
    }

    /// <summary>The creation kind and default name of a token kind.</summary>
    public static (TypeForCreation Kind, string Name) KindOf(int tokenType) => tokenType switch
    {
        0 => (TypeForCreation.NFT_2D, "NFT Image"),
        1 => (TypeForCreation.NFT_3D, "NFT 3D Object"),
        2 => (TypeForCreation.NFT_Video, "NFT Video"),
        _ => (TypeForCreation.KV_2D, "KV Image"),
    };

    public void SetObjectParamsToCreate(TypeForCreation kind, string name, NftObject? token, string? path)
    {
        // The path goes into the one field that fits the kind and the other two are emptied, so
        // their Safe methods return defaults. For NFT_3D with path "abc", BundleIdSafe gives "abc"
        // while ImagePathSafe gives the default image.
        defObjType = kind;
        defObjName = name;
        Nft = token ?? new NftObject();
        path ??= "";
        (defObjBName, defObjVideo, defObjPath) = kind switch
        {
            TypeForCreation.NFT_3D => (path, "", ""),
            TypeForCreation.NFT_Video => ("", path, ""),
            _ => ("", "", path),
        };
    }

    public TypeForCreation ObjectType() => defObjType;
    public string ImagePathSafe() => string.IsNullOrEmpty(defObjPath) ? defImagePath : defObjPath;
    public string VideoPathSafe() => string.IsNullOrEmpty(defObjVideo) ? defVideoPath : defObjVideo;
    public string BundleIdSafe() => string.IsNullOrEmpty(defObjBName) ? defBundleId : defObjBName;

    /// <summary>The default content reference that goes into the create body; the token's own media comes from
    /// its token record when the object is shown.</summary>
    public static string DefaultPath(TypeForCreation kind) => kind switch
    {
        TypeForCreation.NFT_Video => defVideoPath,
        TypeForCreation.NFT_3D => defBundleId,
        _ => defImagePath,
    };

    /// <summary>Starts storing <paramref name="model"/> in the active reconstruction with the current object
    /// parameters. Null when there is no reconstruction yet (nothing is sent).</summary>
    public ObjectSave? SaveModelToServer(SceneObject model, Action<ObjectSave>? completed = null)
    {
        var reco = gph?.activeReco;
        if (reco is null || reco.IsDestroyed)
        {
            Log.Info("activeReco null");
            return null;
        }
        // The model becomes a child of the reconstruction before its pose is read, because the
        // local position and rotation sent below must be relative to it. Keeping the world pose
        // means it does not move on screen.
        model.Transform.SetParent(reco.Transform, worldPositionStays: true);
        modelToServer = model;
        var path = DefaultPath(defObjType);
        var t = model.Transform;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SaveModelToServer: name={0} bname={1} path={2} pos={3}",
            defObjName, defObjBName, path, t.LocalPosition));
        // The pose and parameters are copied now, so moving the model or choosing another object
        // during the request does not alter what is sent. Only the X scale is taken, so the model
        // is treated as evenly scaled.
        var save = new ObjectSave(model, Nft, defObjType, gph!.lastLocalizedRecoId, defObjName, defObjBName, path,
            t.LocalPosition, t.LocalRotation, t.LocalScale.X, completed);
        StartRoutine(Create(save));
        return save;
    }

    /// <summary>Starts a create request with explicit values; the answer's id binds nothing.</summary>
    public ObjectSave SetSticker(string recoId, string name, string modelId, string path, Vector3 position, Quaternion rotation,
        float objectScale, TypeForCreation kind, Action<ObjectSave>? completed = null)
    {
        // With no model and no token, setNewModelObjectId only records the id and reports Created.
        var save = new ObjectSave(null, null, kind, recoId, name, modelId, path, position, rotation, objectScale, completed);
        StartRoutine(Create(save));
        return save;
    }

    /// <summary>
    /// Runs two requests one after the other, the scale query and then the create. Each way out
    /// reports through the save, either by Fail or by setNewModelObjectId, so the caller's callback
    /// gets an outcome.
    /// </summary>
    IEnumerator Create(ObjectSave save)
    {
        var api = Api?.GetApiURL() ?? "";
        // NumberStyles.None accepts digits only: "12" passes, while "-12", " 12" and an empty id
        // fail before anything is sent.
        if (!long.TryParse(save.ReconstructionId, NumberStyles.None, CultureInfo.InvariantCulture, out var recoNumber))
        {
            save.Fail("The place has no valid reconstruction id ('" + save.ReconstructionId + "')");
            yield break;
        }

        // The braces are literal characters of the query: id 12 gives p_reconstruction_ids={12}.
        var scaleUrl = api + "/rpc/get_reconstructions_json?p_reconstruction_ids={" + recoNumber.ToString(CultureInfo.InvariantCulture)
            + "}&p_need_images=false&p_need_polygon=false";
        Log.Info(scaleUrl);
        var scaleQuery = WebRequest.Get(scaleUrl).Send();
        yield return scaleQuery;
        var scaleAnswer = OvarekAPIDev.Outcome(scaleQuery);
        float found;
        if (!scaleAnswer.IsSuccess)
        {
            Log.Warning("GetScale: err=" + scaleAnswer.Error);
            // Zero fails the check below, which then tells an unreachable server from a missing
            // scale by looking at the answer again.
            found = 0;
        }
        else
        {
            Log.Info("GetScale: ans=" + scaleAnswer.Text);
            found = LenientJson.Parse(scaleAnswer.Text).I(0).M("reconstruction").M("ecef").M("human_readable_info").M("scale").Float();
            Log.Info("GetScale: scale=" + found.ToString(CultureInfo.InvariantCulture));
        }
        scale = found;
        // The negated comparison also catches NaN, which a plain "found <= 0" would let through,
        // and IsFinite catches infinity. The division below relies on a positive, finite scale.
        if (!(found > 0) || !float.IsFinite(found))
        {
            save.Fail(scaleAnswer.IsSuccess ? "The server gave no scale for this place" : "The server could not be reached");
            yield break;
        }

        // Converts the local pose to the server's scale and its opposite Y direction. Mirroring Y
        // reverses turns about X and Z but leaves turns about Y. With scale 2, position (4, 2, 6)
        // becomes (2, -1, 3), and Euler angles (10, 20, 30) become (-10, 20, -30).
        var position = save.Position / found;
        position.Y = -position.Y;
        var e = MathUtil.ToEuler(save.Rotation);
        var rotation = MathUtil.Euler(-e.X, e.Y, -e.Z);
        string body;
        // Only the body is built inside the try, since C# allows no yield return in a try block
        // that has a catch. The exception comes from Text when a number is not finite.
        try { body = CreateBody(recoNumber, position, rotation, save.Kind, save.Name, save.ModelId, save.Path, save.Scale); }
        catch (ArgumentException ex)
        {
            save.Fail("The object's pose cannot be sent: " + ex.Message);
            yield break;
        }
        Log.Info("AddObj json=" + body);
        var url = api + CreatePath;
        Log.Info(url);
        var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(body), "application/json");
        foreach (var (name, value) in ObjectHeaders) request.SetHeader(name, value);
        var operation = request.Send();
        yield return operation;
        var answer = OvarekAPIDev.Outcome(operation);
        if (!answer.IsSuccess)
        {
            Log.Warning("AddObj: err=" + answer.Error);
            save.Fail("The server did not store the object (" + answer.Error + ")");
            yield break;
        }
        Log.Info("AddObj: ans=" + answer.Text);
        // The id is that of the first entry in objects_info; it is kept as text here and parsed
        // when the object is bound.
        var objectId = LenientJson.Parse(answer.Text).M("objects_info").I(0).M("placeholder").M("placeholder_id").Str();
        Log.Info("AddObj: objId=" + objectId);
        setNewModelObjectId(save, objectId);
    }

    /// <summary>The create body: reconstruction id as a number, the pose, then the sticker of the kind.</summary>
    public static string CreateBody(long reconstructionId, Vector3 position, Quaternion rotation, TypeForCreation kind,
        string name, string modelId, string path, float objectScale)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("reconstruction_id", reconstructionId);
            w.WriteStartObject("pose");
            w.WriteStartObject("position");
            Number(w, "x", position.X);
            Number(w, "y", position.Y);
            Number(w, "z", position.Z);
            w.WriteEndObject();
            w.WriteStartObject("orientation");
            Number(w, "x", rotation.X);
            Number(w, "y", rotation.Y);
            Number(w, "z", rotation.Z);
            Number(w, "w", rotation.W);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("description");
            w.WriteStartObject("sticker");
            w.WriteString("sticker_text", name);
            // Sizes go out as JSON strings, unlike the pose, whose values are JSON numbers.
            var size = Text(objectScale);
            if (kind == TypeForCreation.NFT_3D)
            {
                w.WriteString("model_id", modelId);
                w.WriteString("model_scale", size);
                w.WriteString("type", "3D");
                w.WriteString("subtype", "OBJECT");
                w.WriteString("vertically_aligned", "1");
                w.WriteString("grounded", "0");
            }
            else
            {
                // Images and videos get the same width and height, so a scale of 1.5 describes a
                // square of 1.5 by 1.5.
                w.WriteString("type", kind == TypeForCreation.NFT_Video ? "VIDEO" : "IMAGE");
                w.WriteString("width", size);
                w.WriteString("height", size);
            }
            w.WriteString("path", path);
            w.WriteString("source", Source);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Pose values and sizes all pass through here, so a NaN or infinity stops the body before it
    /// is sent; Create turns the exception into a failed save.
    /// </summary>
    static string Text(float value) =>
        float.IsFinite(value) ? WireNumber.Format(value) : throw new ArgumentException("a number is not finite");

    static void Number(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        // Written raw so that the number keeps exactly the text WireNumber gives it, rather than
        // the writer's own formatting.
        w.WriteRawValue(Text(value));
    }

    /// <summary>Binds the object of <paramref name="save"/> to its own token once the server gave its id.</summary>
    void setNewModelObjectId(ObjectSave save, string objectId)
    {
        save.ObjectId = objectId;
        var model = save.Model;
        // With no live model, or after GiveUp, the save still counts as Created because the server
        // holds the object. ArId stays 0, Handler stays null and no link is started.
        if (model is null || model.IsDestroyed || save.GivenUp)
        {
            save.Complete(ObjectSaveOutcome.Created);
            return;
        }
        if (model.GetComponent<Mover>() is { } mover) mover.objectId = objectId;
        // The id must be digits that fit an int. Otherwise the save is reported as failed,
        // although the server had accepted the request.
        if (!int.TryParse(objectId, NumberStyles.None, CultureInfo.InvariantCulture, out var arId))
        {
            save.Fail("The server gave the object no id");
            return;
        }
        save.ArId = arId;
        OvarekAPIDev.Instance?.AddToLoadedNftIds(objectId);
        var enabler = model.GetComponent<NftEnabler>() ?? model.AddComponent<NftEnabler>();
        enabler.arId = arId;
        // ArId and Handler are set before Complete, so the callback can read them. The link starts
        // only afterwards, and its result does not change the save's outcome.
        save.Handler = ExitHandlerFor(save.Kind, model, enabler, objectId);
        save.Complete(ObjectSaveOutcome.Created);
        if (save.Handler is not null && save.Token is { } token)
            _ = Link(enabler, save.Handler, arId, token);
    }

    public const string NotBoundText = "Saved, but not bound to the token";

    /// <summary>Binds the stored object to its token; a failed binding is told, the object stays on the server.</summary>
    async Task Link(NftEnabler enabler, ExitHandlerBase handler, int arId, NftObject token)
    {
        // A token without a contract passes a null address on to LinkToNft.
        if (await enabler.LinkToNft(handler, arId, token.Contract?.Address, token.NftId)) return;
        SceneLookup.OnManager<IAuthoringUi>()?.ShowAuthoringStatus(NotBoundText);
    }

    /// <summary>The completion of the latest request as the object interface names it.</summary>
    public void setNewModelObjectId(string objectId)
    {
        if (modelToServer is null) return;
        // Builds a save from the component's current parameters. The empty reconstruction id and
        // path and the default pose do not matter, as binding reads none of them, and there is no
        // callback to run.
        setNewModelObjectId(new ObjectSave(modelToServer, Nft, defObjType, "", defObjName, defObjBName, "", default, Quaternion.Identity, 1, null), objectId);
    }

    /// <summary>
    /// Picks the handler by the loader found in the model, including inactive children. Without a
    /// matching loader the result is null, and the object is stored but not linked.
    /// </summary>
    static ExitHandlerBase? ExitHandlerFor(TypeForCreation kind, SceneObject model, NftEnabler enabler, string objectId)
    {
        switch (kind)
        {
            case TypeForCreation.NFT_Video:
                return model.GetComponentInChildren<VideoLoader>(includeInactive: true) is { } video ? new VideoExitHandler(video, enabler) : null;
            case TypeForCreation.NFT_3D:
                return model.GetComponentInChildren<AssetLoader>(includeInactive: true) is { } asset ? new ThreeDExitHandler(asset, enabler) : null;
            default:
                if (model.GetComponentInChildren<ButtonImageLoader>(includeInactive: true) is not { } card) return null;
                card.stickerId = objectId;
                // An existing collider is kept, so its size is not reset.
                if (model.GetComponent<BoxCollider>() is null) model.AddComponent<BoxCollider>().Size = new Vector3(1, 1, AnchoredObjectBuilder.ImageColliderDepth);
                return new ImageExitHandler(card, enabler);
        }
    }

    /// <summary>Starts deleting an object on the server; the outcome goes to <paramref name="done"/> (true when deleted).</summary>
    public void DeleteSticker(string objectId, Action<bool>? done = null) => StartRoutine(Delete(objectId, done));

    IEnumerator Delete(string objectId, Action<bool>? done)
    {
        // The id is escaped because it is put straight into the query string.
        var url = (Api?.GetApiURL() ?? "") + DeletePath + Uri.EscapeDataString(objectId);
        var request = WebRequest.Delete(url);
        foreach (var (name, value) in ObjectHeaders) request.SetHeader(name, value);
        var operation = request.Send();
        yield return operation;
        var answer = OvarekAPIDev.Outcome(operation);
        if (answer.IsSuccess) Log.Info("DelObj: OK");
        else Log.Warning("DelObj: err=" + answer.Error);
        // Called after a failed request too, with false, so the caller need not watch for errors
        // separately.
        done?.Invoke(answer.IsSuccess);
    }
}

/// <summary>
/// Pending comes first and so has the value 0, which makes it the outcome of a new save without any
/// assignment.
/// </summary>
public enum ObjectSaveOutcome { Pending, Created, Failed }

/// <summary>One create request with its own object and token, so that overlapping saves never bind each
/// other's objects.</summary>
public sealed class ObjectSave(SceneObject? model, NftObject? token, AddModel.TypeForCreation kind, string reconstructionId,
    string name, string modelId, string path, Vector3 position, Quaternion rotation, float scale, Action<ObjectSave>? completed)
{
    public SceneObject? Model { get; } = model;
    public NftObject? Token { get; } = token;
    public AddModel.TypeForCreation Kind { get; } = kind;
    public string ReconstructionId { get; } = reconstructionId;
    public string Name { get; } = name;
    public string ModelId { get; } = modelId;
    public string Path { get; } = path;
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;
    public float Scale { get; } = scale;
    public ObjectSaveOutcome Outcome { get; private set; }
    /// <summary>Why the save failed, for the user.</summary>
    public string? Failure { get; private set; }
    /// <summary>
    /// Empty until the server has answered; it may hold text that is not a number, in which case
    /// ArId stays 0.
    /// </summary>
    public string ObjectId { get; internal set; } = "";
    public int ArId { get; internal set; }
    public ExitHandlerBase? Handler { get; internal set; }

    /// <summary>The user gave the object up while this ran: its answer binds nothing.</summary>
    public bool GivenUp { get; private set; }

    /// <summary>
    /// Does not cancel the request. The flag is read once, when the answer is bound, so a later
    /// call undoes nothing.
    /// </summary>
    public void GiveUp() => GivenUp = true;

    internal void Fail(string reason)
    {
        Log.Warning("Object not saved: " + reason);
        // Set before Complete, so that the callback finds the reason when it sees Failed.
        Failure = reason;
        Complete(ObjectSaveOutcome.Failed);
    }

    internal void Complete(ObjectSaveOutcome outcome)
    {
        // The outcome is set before the callback reads it. An exception from the callback is
        // logged and goes no further, so setNewModelObjectId can still start the token link.
        Outcome = outcome;
        try { completed?.Invoke(this); }
        catch (Exception e) { Log.Error("Error after saving " + Name + ": " + e.Message, e); }
    }
}
