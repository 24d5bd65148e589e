/*
 * Turns one StickerInfo record into live scene objects by copying templates, most of them held by
 * the placement object. Build places the helper objects from the corner points first, then picks
 * one of four builders through ObjectKinds.Select. The order matters for videos, whose screen is a
 * copy of the demonstration screen and takes its position and size. Most results are added to
 * lists on the placement object, which this class fills but doesn't clear. Token-bound objects
 * take their media from the placement's tokenObjects, and images and models get their marker only
 * when their loader reports completion.
 */
using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Builds the scene objects of one anchored object under its reconstruction object: corner markers, an
/// outline, a demonstration video screen, and the object itself by kind (video, image card, 3D model or place label).</summary>
public sealed class AnchoredObjectBuilder
{
    public const string DefaultImagePath = "/media/resources/images/freeNFT.png";
    public const string DefaultModelId = "02d689bc-b2ea-4170-a0fd-e37fe786d92a";
    /// <summary>Build setting: the content server's base URL, which serves the default image.</summary>
    public const string ContentServerSetting = "ContentServer.BaseUrl";
    public const string DefaultContentServer = "http://127.0.0.1:14350";
    public const float ImageColliderDepth = 1e-4f;
    /// <summary>
    /// Compared with a squared length, so a scale vector shorter than about 1e-5 counts as zero.
    /// </summary>
    const float ZeroScaleSquared = 9.9999994e-11f;

    readonly GetPlaceHoldersDev p;

    public AnchoredObjectBuilder(GetPlaceHoldersDev placement) => p = placement;

    /// <summary>
    /// The trailing slash is trimmed because DefaultImagePath starts with one; a setting with or
    /// without it gives the same URL.
    /// </summary>
    public static string DefaultImageUrl =>
        BuildSettings.GetString(ContentServerSetting, DefaultContentServer).TrimEnd('/') + DefaultImagePath;

    /// <summary>Builds the objects of <paramref name="s"/> under <paramref name="reco"/>; a missing record gets only its
    /// markers, outline and demonstration screen.</summary>
    public void Build(StickerInfo? s, Transform reco)
    {
        // A missing record, or one with fewer than four positions, gets four zero vectors, so the
        // steps below can index corners 0 to 3 without a check.
        var corners = s?.positions is { Length: >= 4 } c ? c : new Vector3[4];

        for (int j = 0; j < 4; j++)
        {
            var marker = Copy(p.dot, reco, active: p.toShowPlaceHolders);
            if (marker is null) continue;
            // Corners are world positions, so the marker is placed by Position although it is
            // already a child of the reconstruction.
            marker.Transform.Position = corners[j];
            p.placeHoldersDotsLines.Add(marker);
        }
        Outline(corners, reco);

        // The guides only lend their transforms; bare objects draw nothing in the frame they live.
        var a = new SceneObject("Guide A", reco);
        var b = new SceneObject("Guide B", reco);
        var guideC = new SceneObject("Guide C", reco);
        a.Transform.Position = corners[0];
        b.Transform.Position = corners[1];
        guideC.Transform.Position = corners[2];
        try
        {
            // Runs before the null check so that a missing record still gets its screen, and hands
            // the screen to Video as its template.
            var demo = DemoScreen(corners, reco, a, b, guideC);
            if (s is null) return;
            switch (ObjectKinds.Select(s))
            {
                case AnchoredKind.Video: Video(s, reco, demo); break;
                case AnchoredKind.Image: Image(s, reco); break;
                case AnchoredKind.Model3D: Model(s, reco); break;
                default: Label(s, reco); break;
            }
        }
        finally
        {
            // In a finally block so that the guides also go on the early return for a missing
            // record and when a builder throws.
            SceneObject.Destroy(a);
            SceneObject.Destroy(b);
            SceneObject.Destroy(guideC);
        }
    }

    /// <summary>A copy of the template, built already in the state the display switches will give it, so that a
    /// hidden helper never wakes only to be switched off.</summary>
    static SceneObject? Copy(SceneObject? template, Transform? parent, bool active)
    {
        // A missing template yields null, which callers take as "skip this object". The explicit
        // SetActive matters when the template is itself switched off, as a hidden demonstration
        // screen is when Video copies it.
        if (template is null) return null;
        if (!active) return SceneObject.InstantiateInactive(template, parent);
        var copy = SceneObject.Instantiate(template, parent);
        copy.SetActive(true);
        return copy;
    }

    void Outline(Vector3[] corners, Transform reco)
    {
        // Created without a parent, so that the points are first set in world space; the
        // reparenting below then keeps the world pose.
        var outline = Copy(p.lineTemplate, null, active: p.toShowPlaceHolders);
        if (outline is null) return;
        var line = outline.GetComponent<LineRenderer>();
        if (line is not null)
        {
            line.UseWorldSpace = true;
            line.SetPositions(corners);
        }
        outline.Transform.SetParent(reco, worldPositionStays: true);
        if (line is not null)
        {
            // The same points, now in the outline's own frame, so the outline moves with its reconstruction.
            var toLocal = outline.Transform.WorldToLocalMatrix;
            var local = new Vector3[corners.Length];
            for (int i = 0; i < corners.Length; i++) local[i] = Vector3.Transform(corners[i], toLocal);
            line.SetPositions(local);
            line.UseWorldSpace = false;
        }
        p.placeHoldersDotsLines.Add(outline);
    }

    SceneObject? DemoScreen(Vector3[] corners, Transform reco, SceneObject a, SceneObject b, SceneObject c)
    {
        var v = Copy(p.videoTemplate, reco, active: p.videoDemosTurn);
        if (v is null) return null;
        v.Transform.Position = a.Transform.Position;
        // Hung under guide A so that LookAt swings the screen along with the guide, giving it the
        // heading of the edge from corner 0 to corner 1.
        v.Transform.SetParent(a.Transform, worldPositionStays: true);
        a.Transform.LookAt(b.Transform.Position);
        // The midpoint of the diagonal from corner 0 to corner 2, which is the centre of a
        // rectangular outline.
        v.Transform.Position = (corners[0] + corners[2]) * 0.5f;
        var e = v.Transform.LocalEulerAngles;
        v.Transform.LocalEulerAngles = e with { Y = e.Y + 180f };
        // Must leave guide A here, because Build destroys the guide once the objects are made.
        v.Transform.SetParent(reco, worldPositionStays: true);
        // Keeps only the turn about the vertical axis relative to the reconstruction; tilt and
        // roll picked up from the guide are dropped.
        v.Transform.LocalEulerAngles = new Vector3(0, v.Transform.LocalEulerAngles.Y, 0);
        // The edge from corner 0 to corner 1 sets the size: corners 2 m apart double the
        // template's scale, and coinciding corners make it zero.
        v.Transform.LocalScale *= Vector3.Distance(corners[0], corners[1]);
        bool reversed = checkVideoOrientation(a.Transform.Position, b.Transform.Position, c.Transform.Position);
        Log.Info("isReversedVideoSticker: " + reversed);
        if (reversed) v.Transform.LocalEulerAngles = new Vector3(0, v.Transform.LocalEulerAngles.Y + 180f, 0);
        p.videoDemos.Add(v);
        return v;
    }

    void Video(StickerInfo s, Transform reco, SceneObject? demo)
    {
        if (demo is null) return;
        // Coinciding corners, as with the all-zero fallback in Build, leave the screen with zero
        // scale; full size is restored here so that the copy can be seen.
        if (demo.Transform.LocalScale.LengthSquared() < ZeroScaleSquared) demo.Transform.LocalScale = Vector3.One;
        // The copy keeps the demonstration screen's position and scale, and only its rotation is
        // replaced by the record's. It is switched on even when the demonstration screens are
        // hidden.
        var screen = Copy(demo, reco, active: true)!;
        screen.Transform.LocalRotation = s.orientations;
        var loader = screen.GetComponentInChildren<VideoLoader>(includeInactive: true);
        string url = s.sPath;
        if (ObjectKinds.IsTokenBound(s))
        {
            p.tokenObjects?.AddMarker(screen, s);
            // The token's animation wins over the record's own path only when it is not empty.
            if (Token(s) is { AnimationPath: { Length: > 0 } path }) url = path;
        }
        else
        {
            p.videoURLs.Add(screen);
        }

        loader?.PlayUrl(url);
    }

    void Image(StickerInfo s, Transform reco)
    {
        var card = Copy(p.imageTemplate, reco, active: true);
        if (card is null) return;
        card.Transform.LocalPosition = s.mainPositions;
        card.Transform.LocalRotation = s.orientations;
        var collider = card.GetComponent<BoxCollider>() ?? card.AddComponent<BoxCollider>();
        // Flattens only the depth; width and height stay as the template has them.
        collider.Size = collider.Size with { Z = ImageColliderDepth };

        var loader = card.GetComponentInChildren<ButtonImageLoader>(includeInactive: true);
        if (loader is null) return;
        loader.source = s.source;
        loader.height = s.height;
        loader.width = s.width;
        loader.stickerId = s.objectId;
        if (ObjectKinds.IsTokenBound(s))
        {
            // Subscribed before Load, so that a completion raised during the call itself is not
            // missed.
            AddMarkerOnCompletion(loader, card, s);
            var token = Token(s);
            // The first non-empty choice wins: the token's resized image, then the record's path,
            // then the default image.
            string? url = token?.ResizedImageUrl is { Length: > 0 } resized ? resized : s.sPath;
            loader.Load(string.IsNullOrEmpty(url) ? DefaultImageUrl : url, token?.ImageTimestamp);
        }
        else
        {
            loader.Load(string.IsNullOrEmpty(s.sPath) ? DefaultImageUrl : s.sPath, null);
        }
    }

    void Model(StickerInfo s, Transform reco)
    {
        // This template belongs to the scene's ModelManager, so without one no model is built and
        // only an error is logged.
        var template = SceneObject.FindFirstOfType<ModelManager>()?.ABloader;
        if (template is null)
        {
            Log.Error("No 3D model template for object " + s.objectId);
            return;
        }
        var model = Copy(template, reco, active: true)!;
        model.Transform.LocalPosition = s.mainPositions;
        model.Transform.LocalRotation = s.orientations;
        var settings = ObjectKinds.Model(s);

        if (s.sTrajectoryPath.Length >= 2 && model.GetComponentInChildren<ITrajectory>(includeInactive: true) is { } trajectory)
            trajectory.SetTrajectory(s.sTrajectoryPath, s.sTrajectoryOffset, s.sTrajectoryPeriod, p.kvapi);

        var mover = model.GetComponent<Mover>();
        if (mover is not null)
        {
            mover.setLocked(true);
            mover.objectId = s.objectId;
            mover.noGravity = settings.NoGravity;
            mover.landed = settings.Landed;
        }
        if (settings.NavMesh) p.navigateMesh.Add(model);

        if (ObjectKinds.IsTransfer(s))
        {
            var text = s.sDescription.Replace(" ", "");
            // Used for the log line only. "transfer: abc" loses its spaces to become
            // "transfer:abc", and dropping nine characters leaves "abc"; nine characters or fewer
            // leave an empty text.
            if (s.sDescription.ToLowerInvariant().Contains("transfer")) text = text.Length > 9 ? text[9..] : "";
            Log.Info("!!! Descs = " + text);
        }
        // Replaces the template's scale with one factor for all three axes; an empty string keeps
        // the template's scale.
        if (s.SModel_scale.Length > 0) model.Transform.LocalScale = new Vector3(ObjectKinds.ParseFactor(s.SModel_scale, "model scale"));
        p.models.Add(model);

        var loader = model.GetComponent<AssetLoader>();
        if (ObjectKinds.IsTokenBound(s))
        {
            // A token-bound model does not keep its Mover, so the settings made above last only
            // for other models.
            if (mover is not null) SceneObject.Destroy(mover);
            if (loader is null) return;
            AddMarkerOnCompletion(loader, model, s);
            // The record's own model reference is not used here: without a token model id, the
            // default model is loaded.
            var id = Token(s)?.Ar3DModelId;
            loader.Load(string.IsNullOrEmpty(id) ? DefaultModelId : id, null);
        }
        else
        {
            loader?.Load(settings.Reference, null);
        }
    }

    void Label(StickerInfo s, Transform reco)
    {
        // Two fallbacks meet here: a kind without a case of its own, and a kind whose template is
        // not set, both use the general template.
        var template = ObjectKinds.SelectLabel(s.sType) switch
        {
            PlaceLabelKind.Food => p.stickerFood,
            PlaceLabelKind.Place => p.stickerPlace,
            PlaceLabelKind.Shop => p.stickerShop,
            _ => p.stickerTemplate,
        } ?? p.stickerTemplate;
        var label = Copy(template, reco, active: true);
        if (label is null) return;
        label.Transform.LocalPosition = s.mainPositions;
        label.GetComponentInChildren<IPlaceLabel>(includeInactive: true)?.setStickerInfo(s);
        p.stickerObjects.Add(label);
    }

    /// <summary>
    /// Null when there is no token half, no object id or no record, so callers must have a fallback
    /// for each medium.
    /// </summary>
    TokenMedia? Token(StickerInfo s) =>
        p.tokenObjects is { } t && ObjectKinds.ObjectId(s) is { } id ? t.GetMedia(id) : null;

    /// <summary>Completes a token-bound object once its content is in place, once.</summary>
    void AddMarkerOnCompletion(Loader loader, SceneObject model, StickerInfo s)
    {
        if (p.tokenObjects is not { } tokens) return;
        // Declared before it is assigned so that the lambda can refer to itself and unsubscribe.
        // It does so before adding the marker, so a later load by the same loader adds no second
        // one.
        Action? listener = null;
        listener = () =>
        {
            loader.LoadingCompleted -= listener;
            tokens.AddMarker(model, s);
        };
        loader.LoadingCompleted += listener;
    }

    /// <summary>Whether the object's face looks along +z: the z of the unit normal of (b − a) × (c − a) is above 0.</summary>
    public static bool checkVideoOrientation(Vector3 a, Vector3 b, Vector3 c)
    {
        // With a = (0,0,0), b = (1,0,0) and c = (1,1,0) the normal is (0,0,1), giving true; with c
        // = (1,-1,0) it is (0,0,-1), giving false. A degenerate triangle has a zero normal and
        // also gives false.
        var n = GetNormal(a, b, c);
        Log.Info("normal: x: " + n.X + " y: " + n.Y + " z: " + n.Z);
        return n.Z > 0;
    }

    /// <summary>The unit normal of (b − a) × (c − a), zero for a degenerate triangle.</summary>
    public static Vector3 GetNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        // The length is twice the triangle's area, so very small triangles count as degenerate
        // too: two 3 mm sides at a right angle give 9e-6 and return zero. The limit also avoids
        // dividing by zero.
        return length > 1e-5f ? n / length : Vector3.Zero;
    }
}
