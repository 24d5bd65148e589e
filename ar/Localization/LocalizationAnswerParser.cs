/*
 * Parses a JSON answer in one of two formats and expresses it as the reconstruction's origin in
 * the AR world plus a list of objects with world-space corners. Parse picks the format, and both
 * branches compute the origin from the capture pose and the camera pose in the answer, then look
 * in recoList. On a hit, Known re-places the cached objects and the answer's own object list is
 * not read. On a miss, the objects are read, corners are stored in the reconstruction's frame by
 * Cached, and the entry is added. Successful paths end in Finish and unusable answers in Fail. The
 * cache, oldUPose, cameraDistance and tempScale3d carry over between calls.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Turns answers of the localization server into the reconstruction's origin in the AR world and its
/// objects, and keeps the reconstruction cache. Corner points are placed relative to the AR camera pose at
/// the moment the image was taken, which each request carries with it.</summary>
public sealed class LocalizationAnswerParser
{
    /// <summary>
    /// Both failure texts go to the log and to the debug panel's status line, and they differ in
    /// spelling by the apostrophe.
    /// </summary>
    public const string LegacyFailure = "Can't localize";
    public const string GeoPoseFailure = "Cant localize";
    /// <summary>All GeoPose answers share one cache entry.</summary>
    public const string GeoPoseRecoId = "1";

    /// <summary>The reconstruction cache: appended to, never trimmed.</summary>
    public List<RecoInfo> recoList { get; } = [];

    /// <summary>GeoPose answers: read Earth-centred positions.</summary>
    public bool ecef { get; set; }
    /// <summary>GeoPose answers: read geodetic positions (when <see cref="ecef"/> is off).</summary>
    public bool useGeopose { get; set; }

    /// <summary>
    /// May be null: each call to it is conditional, so parsing gives the same result without a
    /// panel.
    /// </summary>
    public ILocalizationDebugPanel? Debug { get; set; }

    /// <summary>Camera pose of the previous GeoPose answer, for the debug distance.</summary>
    public ScenePose? oldUPose { get; private set; }
    /// <summary>Distance between the camera positions of the last two answers for one reconstruction.</summary>
    public float cameraDistance { get; private set; }
    /// <summary>Point-cloud scale of the last parsed answer.</summary>
    public float tempScale3d { get; private set; } = 1f;

    /// <summary>The last entry whose id is <paramref name="id"/>; ids are compared whole.</summary>
    public RecoInfo? checkRecoID(string? id)
    {
        // A null id matches nothing. The search below runs from the end, so the newest of several
        // entries with one id wins.
        if (id is null) return null;
        for (int i = recoList.Count - 1; i >= 0; i--)
            if (string.Equals(recoList[i].id, id, StringComparison.Ordinal)) return recoList[i];
        return null;
    }

    /// <summary>
    /// Returns a failed result for a null, empty or malformed answer. The capture pose must be the
    /// one belonging to the image that was answered, since the origin is computed from it.
    /// </summary>
    public LocalizationResult Parse(string? jsonanswer, bool geopose, RigidPose capture)
    {
        // Back to 1 before each parse, so a failure or a new reconstruction does not report the
        // scale of the previous one; Known replaces it with the cached scale.
        tempScale3d = 1f;
        // Malformed text gives a null root here rather than an exception, and the missing camera
        // or geopose member then leads to Fail.
        var root = LenientJson.Parse(jsonanswer);
        try
        {
            return geopose ? ParseGeoPose(root, capture) : ParseLegacy(root, capture);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // A malformed tree (duplicate members and the like) is an answer without a usable pose.
            Log.Warning("Unreadable localization answer: " + e.Message);
            // Entries join recoList only after their last object is read, so an exception half way
            // leaves no partial entry in the cache.
            return Fail(geopose ? GeoPoseFailure : LegacyFailure);
        }
    }

    /// <summary>
    /// Reads the answer whose objects are split over two arrays: "placeholders" holds poses and
    /// corners, "objects" holds the content, and StickerIds joins them by id.
    /// </summary>
    LocalizationResult ParseLegacy(JsonNode? root, RigidPose capture)
    {
        var camera = root.M("camera");
        if (camera is null) return Fail(LegacyFailure);
        var recoId = root.M("reconstruction_id").Text();
        if (string.IsNullOrEmpty(recoId))
        {
            // Caching it would leave an entry that no later answer can find again.
            Log.Warning("Localization answer has a camera pose but no reconstruction id");
            return Fail(LegacyFailure);
        }
        var placeholders = root.M("placeholders");
        int n = LeadingCount(placeholders, "placeholder_id");
        Log.Info("nodeAmount = " + n + ", recoArray.Len = " + recoList.Count);

        var c = camera.M("pose").M("position").Vec3();
        var q = camera.M("pose").M("orientation").Quat();
        // The panel gets the pose as the server sent it, before ScenePose converts it.
        Debug?.setDebugPose(c.X, c.Y, c.Z, q.X, q.Y, q.Z, q.W, recoId);

        var cam = new ScenePose(c, q);
        // The inverse takes reconstruction coordinates to camera coordinates, and the capture
        // takes those on to the AR world. Without rotations, a capture at x = 1 and a cam.pos at x
        // = 3 put the origin at x = -2, so that -2 + 3 gives the camera's 1 again.
        var origin = capture.Compose(new RigidPose(cam.pos, cam.ori).Inverse());
        var entry = checkRecoID(recoId);
        if (entry is not null) return Known(entry, c, origin, withOnTap: true);

        entry = new RecoInfo { id = recoId };
        // An answer without placeholders is not cached, so a later one with the same id is still
        // read as new and can bring its objects.
        if (n < 1) return Finish(entry, c, origin, null);

        entry.scale3dcloud = tempScale3d;
        var objects = root.M("objects");
        var stickers = new StickerIds(objects, n);
        var result = new StickerInfo[n];
        var cached = new StickerInfo[n];
        for (int s = 0; s < n; s++)
        {
            var placeholder = placeholders.I(s);
            var p = placeholder.M("pose").M("position").Vec3();
            var pose = new ScenePose(p, placeholder.M("pose").M("orientation").Quat());
            var record = new StickerInfo { mainPositions = pose.pos, orientations = pose.ori };
            var id = placeholder.M("placeholder_id").Text();
            // A placeholder without a matching object still yields a record with pose and corners,
            // only its content stays unset.
            if (!string.IsNullOrEmpty(id) && stickers.Find(id) is int k)
            {
                var item = objects.I(k);
                Fill(record, item.M("sticker"));
                record.objectId = item.M("placeholder").M("placeholder_id").Str();
            }
            result[s] = record;
            // Has to follow Fill, because Cached copies the record's fields, and it also writes
            // the record's world corners.
            cached[s] = Cached(record, placeholder.M("frame"), p, origin);
        }
        entry.stickerArray = cached;
        recoList.Add(entry);
        return Finish(entry, c, origin, result);
    }

    /// <summary>
    /// Works in one of three frames: Earth-centred if ecef is set, else geodetic if useGeopose is
    /// set, else the server's local frame. In the first two, positions are offsets from the camera
    /// of the first cached answer, the zero, which the entry keeps for later answers.
    /// </summary>
    LocalizationResult ParseGeoPose(JsonNode? root, RigidPose capture)
    {
        var geo = root.M("geopose");
        if (geo is null) return Fail(GeoPoseFailure);
        // Serves the log and the panel only; the cache and the result use GeoPoseRecoId.
        var recoId = geo.M("reconstruction_id").Str();
        Log.Info("sessioID: " + recoId);
        var scrs = root.M("scrs");
        int n = LeadingCount(scrs, "type");
        Log.Info("nodeAmount = " + n + ", recoArray.Len = " + recoList.Count);

        var entry = checkRecoID(GeoPoseRecoId);
        var zeroEcef = entry?.zeroCamEcefPose ?? new EcefPose();
        var zeroGeo = entry?.zeroCamGeoPose ?? new GeoPose();
        bool earthFrame = ecef || useGeopose;
        bool v10 = false;
        EcefPose camEcef = new();
        GeoPose camGeo = new();
        Vector3 c;
        Quaternion q;
        if (ecef)
        {
            camEcef = ReadEcef(geo.M("ecefPose").M("position"));
            q = geo.M("ecefPose").M("quaternion").Quat();
            if (entry is not null)
            {
                // Subtracted as doubles and narrowed afterwards: at about 6,000,000 m from the
                // Earth's centre a float moves in steps of 0.5 m, while the small difference keeps
                // its precision.
                c = new Vector3((float)(camEcef.x - zeroEcef.x), (float)(camEcef.y - zeroEcef.y), (float)(camEcef.z - zeroEcef.z));
            }
            else
            {
                zeroEcef = new EcefPose(camEcef.x, camEcef.y, camEcef.z);
                c = Vector3.Zero;
            }
        }
        else if (useGeopose)
        {
            var position = geo.M("geopose").M("position");
            // A non-empty "lat" selects the lat/lon/h layout; otherwise latitude, longitude and
            // ellipsoidHeight are read from "pose". The objects below are read by the same choice.
            v10 = !string.IsNullOrEmpty(position.M("lat").Text());
            if (v10)
            {
                camGeo = new GeoPose(position.M("lat").Double(), position.M("lon").Double(), position.M("h").Double());
                q = geo.M("geopose").M("quaternion").Quat();
                Log.Info("Cam GEO_v10 - lat = " + camGeo.lat + ", lon = " + camGeo.lon + ", h = " + camGeo.h);
            }
            else
            {
                var pose = geo.M("pose");
                camGeo = new GeoPose(pose.M("latitude").Double(), pose.M("longitude").Double(), pose.M("ellipsoidHeight").Double());
                q = pose.M("quaternion").Quat();
                Log.Info("Cam GEO_v01 - lat = " + camGeo.lat + ", lon = " + camGeo.lon + ", ellH = " + camGeo.h);
            }
            // The first camera becomes its own reference, so the offset computed next is zero.
            if (entry is null) zeroGeo = new GeoPose(camGeo.lat, camGeo.lon, camGeo.h);
            c = Wgs84.EcefToEnu(Wgs84.GeodeticToEcef(camGeo.lat, camGeo.lon, camGeo.h), zeroGeo.lat, zeroGeo.lon, zeroGeo.h);
            Log.Info("Cam GEO enupose x = " + c.X + ", y = " + c.Y + ", z = " + c.Z);
            Log.Info("geo.quat = " + q.X + "--" + q.Y + "--" + q.Z + "--" + q.W);
        }
        else
        {
            c = geo.M("localPose").M("position").Vec3();
            q = geo.M("localPose").M("orientation").Quat();
        }
        // An x of exactly 0 counts as a failed localization in the panel; a first Earth-frame camera sits at its own zero.
        float shownX = earthFrame && entry is null ? 0.001f : c.X;
        Debug?.setDebugPose(shownX, c.Y, c.Z, q.X, q.Y, q.Z, q.W, recoId);

        var cam = new ScenePose(c, q);
        if (oldUPose is not null)
            Debug?.SetDebugText(18, "DbGL: " + Vector3.Distance(oldUPose.pos, cam.pos));
        oldUPose = cam;
        var camRotation = cam.ori;
        if (earthFrame)
        {
            // Only Earth-frame rotations need this conversion; a local one is used as ScenePose
            // gives it.
            camRotation = ScenePose.CameraOriFromGeoPose(cam.ori);
            Log.Info("newCam.transform.locPos pos= " + cam.pos.X + ", " + cam.pos.Y + ", " + cam.pos.Z);
            Log.Info("newCam.transform.locRot ang= " + MathUtil.ToEuler(camRotation));
        }
        var origin = capture.Compose(new RigidPose(cam.pos, camRotation).Inverse());
        if (entry is not null) return Known(entry, c, origin, withOnTap: false);

        // Stores the zero with the entry, so later cameras are measured from the same point as the
        // cached corners.
        entry = new RecoInfo { id = GeoPoseRecoId, zeroCamEcefPose = zeroEcef, zeroCamGeoPose = zeroGeo };
        if (n < 1) return Finish(entry, c, origin, null);

        entry.scale3dcloud = tempScale3d;
        var result = new StickerInfo[n];
        var cached = new StickerInfo[n];
        for (int s = 0; s < n; s++)
        {
            var content = scrs.I(s).M("content");
            var objectGeo = content.M("geopose");
            Vector3 x;
            Quaternion r;
            if (ecef)
            {
                var p = ReadEcef(content.M("ecefPose").M("position"));
                // This loop runs only when nothing was cached, so the current camera is also the
                // zero and the object lands in the frame that later answers use.
                x = new Vector3((float)(p.x - camEcef.x), (float)(p.y - camEcef.y), (float)(p.z - camEcef.z));
                r = content.M("ecefPose").M("quaternion").Quat();
            }
            else if (useGeopose)
            {
                var g = v10
                    ? new GeoPose(objectGeo.M("position").M("lat").Double(), objectGeo.M("position").M("lon").Double(), objectGeo.M("position").M("h").Double())
                    : new GeoPose(objectGeo.M("latitude").Double(), objectGeo.M("longitude").Double(), objectGeo.M("ellipsoidHeight").Double());
                x = Wgs84.EcefToEnu(Wgs84.GeodeticToEcef(g.lat, g.lon, g.h), camGeo.lat, camGeo.lon, camGeo.h);
                r = objectGeo.M("quaternion").Quat();
            }
            else
            {
                x = objectGeo.M("local").M("position").Vec3();
                r = objectGeo.M("local").M("orientation").Quat();
            }
            var pose = new ScenePose(x, r);
            var record = new StickerInfo
            {
                mainPositions = pose.pos,
                orientations = earthFrame ? pose.SetObjectOriFromGeoPose() : pose.ori,
            };
            var data = content.M("custom_data");
            Fill(record, data);
            record.objectId = data.M("placeholder_id").Str();
            result[s] = record;
            // The corners come from the "local" member in all three modes, as offsets to the
            // position x of the chosen mode.
            cached[s] = Cached(record, objectGeo.M("local").M("frame"), x, origin);
        }
        entry.stickerArray = cached;
        recoList.Add(entry);
        return Finish(entry, c, origin, result);
    }

    /// <summary>A reconstruction seen before: the cached objects at their first corners, moved to this answer's pose.</summary>
    LocalizationResult Known(RecoInfo entry, Vector3 c, RigidPose origin, bool withOnTap)
    {
        // Must be read before Finish overwrites lastCamCoordinate with c.
        cameraDistance = Vector3.Distance(c, entry.lastCamCoordinate);
        tempScale3d = entry.scale3dcloud;
        // An entry without objects gives an empty array here, not null.
        var cached = entry.stickerArray ?? [];
        var result = new StickerInfo[cached.Length];
        for (int m = 0; m < cached.Length; m++)
        {
            var record = new StickerInfo();
            for (int j = 0; j < 4; j++) record.positions[j] = origin.TransformPoint(cached[m].positions[j]);
            // Copies the content without touching the cache, whose corners stay in the
            // reconstruction's frame for the next answer.
            record.CopyKnownFieldsFrom(cached[m], withOnTap);
            result[m] = record;
        }
        return Finish(entry, c, origin, result);
    }

    /// <summary>The cache's copy of a record, its corners in the reconstruction's scene frame; the record itself
    /// gets the corners in the AR world frame.</summary>
    static StickerInfo Cached(StickerInfo record, JsonNode? frame, Vector3 serverPosition, RigidPose origin)
    {
        var cached = new StickerInfo { mainPositions = record.mainPositions, orientations = record.orientations };
        for (int j = 0; j < 4; j++)
        {
            var f = frame.I(j).Vec3();
            // The offset is added in server axes and then Y is negated for the scene: position (1,
            // 2, 3) with offset (0.5, 0.5, 0) gives (1.5, -2.5, 3). A missing corner reads as
            // zeros and falls on the position itself.
            var corner = new Vector3(serverPosition.X + f.X, -(serverPosition.Y + f.Y), serverPosition.Z + f.Z);
            cached.positions[j] = corner;
            record.positions[j] = origin.TransformPoint(corner);
        }
        cached.CopyCachedFieldsFrom(record);
        return cached;
    }

    /// <summary>
    /// Common end of the successful paths; it remembers the camera position for the next distance.
    /// </summary>
    LocalizationResult Finish(RecoInfo entry, Vector3 c, RigidPose origin, StickerInfo[]? stickers)
    {
        entry.lastCamCoordinate = c;
        Debug?.statusDebug("Localized");
        return new LocalizationResult(entry.id, origin, stickers);
    }

    LocalizationResult Fail(string message)
    {
        Log.Info(message);
        Debug?.statusDebug(message);
        Debug?.setDebugPose(0, 0, 0, 0, 0, 0, 0, "cant loc");
        return LocalizationResult.Failed;
    }

    /// <summary>Entries at the start of <paramref name="array"/> that carry <paramref name="member"/>; counting
    /// stops at the first without it.</summary>
    static int LeadingCount(JsonNode? array, string member)
    {
        // Anything but an array counts as empty. A member that is JSON null counts as absent, so
        // entries with, without and with the member give 1.
        if (array is not JsonArray a) return 0;
        int n = 0;
        while (n < a.Count && a[n].Has(member)) n++;
        return n;
    }

    /// <summary>The sticker ids of the first n objects. A placeholder's object is the last whose sticker id is
    /// its id; without one, the last whose sticker id contains it ("A17" serves 17, 1 and 7), so servers that
    /// prefix their sticker ids still place their objects.</summary>
    sealed class StickerIds
    {
        /// <summary>
        /// Indexed like the objects array; a slot stays null where the object or its id is missing.
        /// </summary>
        readonly string?[] ids;
        readonly Dictionary<string, int> exact = new(StringComparer.Ordinal);

        public StickerIds(JsonNode? objects, int n)
        {
            ids = new string?[n];
            for (int k = 0; k < n; k++)
            {
                var id = objects.I(k).M("sticker").M("sticker_id").Text();
                if (string.IsNullOrEmpty(id)) continue;
                ids[k] = id;
                // A repeated id overwrites the earlier index, which makes the last object win.
                exact[id] = k;
            }
        }

        /// <summary>
        /// Expects a non-empty id, since every text contains the empty one. With ids "17" and
        /// "A17", 17 finds index 0 by the exact match, while 7 finds index 1 by the backward
        /// search.
        /// </summary>
        public int? Find(string placeholderId)
        {
            if (exact.TryGetValue(placeholderId, out int k)) return k;
            for (int i = ids.Length - 1; i >= 0; i--)
                if (ids[i]?.Contains(placeholderId, StringComparison.Ordinal) == true) return i;
            return null;
        }
    }

    /// <summary>
    /// Kept in doubles so the caller can subtract before narrowing to float.
    /// </summary>
    static EcefPose ReadEcef(JsonNode? position) =>
        new(position.M("x").Double(), position.M("y").Double(), position.M("z").Double());

    /// <summary>
    /// Absent members, or a null data node, become empty strings rather than null.
    /// </summary>
    static void Fill(StickerInfo s, JsonNode? data)
    {
        s.sDescription = data.M("description").Str();
        s.sPath = data.M("path").Str();
        s.sText = data.M("sticker_text").Str();
        s.sType = data.M("sticker_type").Str();
        s.sSubType = data.M("sticker_subtype").Str();
        s.SModel_scale = data.M("model_scale").Str();
        s.sTrajectoryPath = data.M("trajectory_path").Str();
        s.sTrajectoryOffset = data.M("trajectory_time_offset").Str();
        s.sTrajectoryPeriod = data.M("trajectory_time_period").Str();
        s.sId = data.M("sticker_id").Str();
        s.sOnTap = data.M("on_tap").Str();
        s.sAddress = data.M("Address").Str();
        s.sFeedbackAmount = data.M("Feedback amount").Str();
        s.sRating = data.M("Rating").Str();
        s.sUrl_ta = data.M("url_ta").Str();
        s.sImage = data.M("Image").Str();
        // A non-empty model_id takes precedence over bundle_name.
        var model = data.M("model_id").Str();
        s.bundleName = model.Length > 0 ? model : data.M("bundle_name").Str();
        // Both flags are set by a "1" anywhere in the text, so 1 sets them while 0 and an absent
        // member do not.
        s.grounded = data.M("grounded").Str().Contains('1');
        s.vertical = data.M("vertically_aligned").Str().Contains('1');
        s.type = data.M("type").Str();
        s.subType = data.M("subtype").Str();
        s.source = data.M("source").Str();
        s.height = data.M("height").Str();
        s.width = data.M("width").Str();
    }
}
