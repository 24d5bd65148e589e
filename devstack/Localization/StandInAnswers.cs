/*
 * Turns a reconstruction and a camera pose into the JSON text of a localization answer, in either
 * of two layouts. Legacy writes mirrored scene poses only; GeoPose adds Earth-centred and geodetic
 * poses, computed from the reconstruction's anchor through StandInGeodesy. Both pass a body to
 * Write, which owns the stream and the outer object, and both use the same small writers for
 * vectors, quaternions and frames. No state is kept between calls. The two Mirror methods must
 * change together, or positions and rotations would end up in different frames.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Ovarek.Devstack.Localization;

/// <summary>Writes the localization server's answers for a reconstruction seen from a camera pose. The server's
/// frame is the scene frame mirrored across XZ; Earth-centred and geodetic poses carry a further quarter turn
/// about x (and, for the camera, about y) that the client takes off again. Written this way, an answer for the
/// camera's true pose puts every object at its world position.</summary>
static class StandInAnswers
{
    /// <summary>
    /// Quarter turns as (sin 45°, cos 45°) quaternions. GeoPose multiplies by their conjugates,
    /// which are the turns the other way.
    /// </summary>
    static readonly Quaternion Rx90 = new(0.7071068f, 0f, 0f, 0.7071068f);
    static readonly Quaternion Ry90 = new(0f, 0.7071068f, 0f, 0.7071068f);

    /// <summary>
    /// Its own inverse: (1, 2, 3) becomes (1, -2, 3), and a second call restores it.
    /// </summary>
    static Vector3 Mirror(Vector3 v) => new(v.X, -v.Y, v.Z);

    /// <summary>
    /// The rotation that matches the mirrored vectors: rotating and then mirroring a point gives
    /// the same result as mirroring both first. A turn about y stays as it is, while turns about x
    /// and z change direction, hence the two signs.
    /// </summary>
    static Quaternion Mirror(Quaternion q) => new(-q.X, q.Y, -q.Z, q.W);

    /// <summary>
    /// Positions are mirrored scene positions, not offsets from the anchor, so the reconstruction's
    /// coordinates play no part here.
    /// </summary>
    public static string Legacy(SampleReconstruction reco, CameraPoseSample camera) => Write(w =>
    {
        w.WriteStartObject("camera");
        w.WriteStartObject("pose");
        WriteVector(w, "position", Mirror(camera.Position));
        WriteQuaternion(w, "orientation", Mirror(camera.Rotation));
        w.WriteEndObject();
        w.WriteEndObject();
        // An id that is not a whole number stays a string, so a reconstruction with a textual id
        // can still be answered.
        if (long.TryParse(reco.Id, out var numericId)) w.WriteNumber("reconstruction_id", numericId);
        else w.WriteString("reconstruction_id", reco.Id);

        w.WriteStartArray("placeholders");
        foreach (var o in reco.Objects)
        {
            w.WriteStartObject();
            w.WriteString("placeholder_id", o.Id);
            w.WriteStartObject("pose");
            WriteVector(w, "position", Mirror(o.Position));
            WriteQuaternion(w, "orientation", Mirror(o.Rotation));
            w.WriteEndObject();
            WriteFrame(w, o);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        // Second pass over the same objects: poses went out under "placeholders", content goes out
        // here, and "placeholder_id" joins the two. Both must therefore be written from the same
        // id.
        w.WriteStartArray("objects");
        foreach (var o in reco.Objects)
        {
            w.WriteStartObject();
            w.WriteStartObject("placeholder");
            w.WriteString("placeholder_id", o.Id);
            w.WriteEndObject();
            w.WriteStartObject("sticker");
            w.WriteString("sticker_id", o.Id);
            // Sticker members share the object with "sticker_id". The writer does not check for
            // repeated names, so a sticker key of that name would appear twice.
            foreach (var (key, value) in o.Sticker) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>
    /// Offsets from the anchor are mirrored and then read as east, north, up. With the anchor at
    /// the origin, a camera at (0.1, 1.6, 0) becomes 0.1 m east, -1.6 m north and 0 m up.
    /// </summary>
    public static string GeoPose(SampleReconstruction reco, CameraPoseSample camera, bool version10)
    {
        var anchor = new StandInGeodesy.Geodetic(reco.Latitude, reco.Longitude, reco.Height);
        var anchorEcef = StandInGeodesy.ToEcef(anchor);
        var cameraGeo = GeodeticOf(Mirror(camera.Position - reco.AnchorScene), anchor);
        // Order matters, since quaternion products do not commute. Mirroring the result and
        // multiplying on the right by Rx90 and then Ry90 gives camera.Rotation again. For an
        // unrotated camera the written value is (0.5, -0.5, 0.5, 0.5).
        var cameraEarth = Mirror(camera.Rotation * Quaternion.Conjugate(Ry90) * Quaternion.Conjugate(Rx90));

        return Write(w =>
        {
            w.WriteStartObject("geopose");
            w.WriteString("reconstruction_id", reco.Id);
            w.WriteStartObject("ecefPose");
            WriteEcef(w, anchorEcef, Mirror(camera.Position - reco.AnchorScene));
            WriteQuaternion(w, "quaternion", cameraEarth);
            w.WriteEndObject();
            // The forms differ in the member name as well as in the fields: "geopose" with a
            // nested "position", or "pose" with the three numbers beside the quaternion.
            if (version10)
            {
                w.WriteStartObject("geopose");
                WriteLatLonH(w, cameraGeo);
                WriteQuaternion(w, "quaternion", cameraEarth);
                w.WriteEndObject();
            }
            else
            {
                w.WriteStartObject("pose");
                WriteLatitudeLongitude(w, cameraGeo);
                WriteQuaternion(w, "quaternion", cameraEarth);
                w.WriteEndObject();
            }
            w.WriteStartObject("localPose");
            WriteVector(w, "position", Mirror(camera.Position));
            WriteQuaternion(w, "orientation", Mirror(camera.Rotation));
            w.WriteEndObject();
            w.WriteEndObject();

            w.WriteStartArray("scrs");
            foreach (var o in reco.Objects)
            {
                // Objects carry only the turn about x, without the camera's turn about y; an
                // unrotated object is written as (0.7071, 0, 0, 0.7071).
                var objectEarth = Mirror(o.Rotation * Quaternion.Conjugate(Rx90));
                // Geodetic object positions are read about the camera of the same answer.
                var objectGeo = GeodeticOf(Mirror(o.Position - camera.Position), cameraGeo);
                w.WriteStartObject();
                w.WriteString("id", o.Id);
                w.WriteString("type", "placeholder");
                w.WriteStartObject("content");
                w.WriteStartObject("ecefPose");
                // Measured from the anchor, unlike the geodetic position, which is measured from
                // the camera. For object 101 and a camera at (0.1, 1.6, 0), the offset here is
                // (-2.5, -1.6, 6), while the geodetic one is (-2.6, 0, 6).
                WriteEcef(w, anchorEcef, Mirror(o.Position - reco.AnchorScene));
                WriteQuaternion(w, "quaternion", objectEarth);
                w.WriteEndObject();
                // Named "geopose" in both versions; only the fields inside change.
                w.WriteStartObject("geopose");
                if (version10) WriteLatLonH(w, objectGeo);
                else WriteLatitudeLongitude(w, objectGeo);
                WriteQuaternion(w, "quaternion", objectEarth);
                w.WriteStartObject("local");
                WriteVector(w, "position", Mirror(o.Position));
                WriteQuaternion(w, "orientation", Mirror(o.Rotation));
                WriteFrame(w, o);
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteStartObject("custom_data");
                w.WriteString("placeholder_id", o.Id);
                w.WriteString("sticker_id", o.Id);
                foreach (var (key, value) in o.Sticker) w.WriteString(key, value);
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>The client reads east, north, up as a server position and mirrors it; this undoes that.</summary>
    static StandInGeodesy.Geodetic GeodeticOf(Vector3 enu, StandInGeodesy.Geodetic reference) =>
        StandInGeodesy.FromEnu(enu.X, enu.Y, enu.Z, reference);

    /// <summary>
    /// The body writes members into an object that is already open and must close whatever it opens
    /// itself. The writer throws on misplaced tokens and on NaN or infinite numbers, so a broken
    /// pose fails here instead of giving bad JSON.
    /// </summary>
    static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer buffers, and disposing it flushes to the stream; reading the stream inside
        // this block could lose the end of the text.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void WriteFrame(Utf8JsonWriter w, SampleObject o)
    {
        w.WriteStartArray("frame");
        // Corners are sent relative to the object's centre but with its rotation already applied.
        // The unrotated 1 by 1.4 poster starts with (-0.5, -0.7, 0), its top left corner after
        // mirroring.
        foreach (var corner in o.Corners()) WriteVector(w, null, Mirror(corner - o.Position));
        w.WriteEndArray();
    }

    static void WriteVector(Utf8JsonWriter w, string? name, Vector3 v)
    {
        // Array elements have no name, and the writer rejects a named object inside an array, so
        // WriteFrame passes null.
        if (name is null) w.WriteStartObject();
        else w.WriteStartObject(name);
        w.WriteNumber("x", v.X);
        w.WriteNumber("y", v.Y);
        w.WriteNumber("z", v.Z);
        w.WriteEndObject();
    }

    static void WriteQuaternion(Utf8JsonWriter w, string name, Quaternion q)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", q.X);
        w.WriteNumber("y", q.Y);
        w.WriteNumber("z", q.Z);
        w.WriteNumber("w", q.W);
        w.WriteEndObject();
    }

    /// <summary>
    /// The offset is added along the Earth-centred axes as it is, without turning it to local east
    /// and north. The sum is made in double: near 5 million metres, neighbouring floats lie 0.5 m
    /// apart.
    /// </summary>
    static void WriteEcef(Utf8JsonWriter w, StandInGeodesy.Ecef anchor, Vector3 offset)
    {
        w.WriteStartObject("position");
        w.WriteNumber("x", anchor.X + offset.X);
        w.WriteNumber("y", anchor.Y + offset.Y);
        w.WriteNumber("z", anchor.Z + offset.Z);
        w.WriteEndObject();
    }

    static void WriteLatLonH(Utf8JsonWriter w, StandInGeodesy.Geodetic g)
    {
        w.WriteStartObject("position");
        w.WriteNumber("lat", g.Lat);
        w.WriteNumber("lon", g.Lon);
        w.WriteNumber("h", g.H);
        w.WriteEndObject();
    }

    /// <summary>
    /// Opens no object of its own, so the numbers land in the object the caller has open, next to
    /// the quaternion.
    /// </summary>
    static void WriteLatitudeLongitude(Utf8JsonWriter w, StandInGeodesy.Geodetic g)
    {
        w.WriteNumber("latitude", g.Lat);
        w.WriteNumber("longitude", g.Lon);
        w.WriteNumber("ellipsoidHeight", g.H);
    }
}
