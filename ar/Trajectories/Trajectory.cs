using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>Walks a 3D model round a closed path of waypoints, one segment after the other on the fixed step,
/// facing its direction of travel. The first segment follows the server-synchronised clock, so that devices that
/// started at different times show the model at about the same place.</summary>
public sealed class Trajectory : Component, ITrajectory
{
    public const string PivotName = "TraektoryForObject";
    public const string TempParentName = "tempParent";
    public const string WaypointName = "tempForTraektory";
    /// <summary>Fixed steps a second; the loop time is given in seconds.</summary>
    public const int StepsPerSecond = 50;

    public SceneObject? pivotOrigin;
    public SceneObject? tempParent;
    public SceneObject? tempGO;
    public SceneObject? tempGO2;

    public Transform? movingTransform;
    public Quaternion startRotationTemp = Quaternion.Identity;
    public int moveFrames;
    public float frameCounter;
    public Vector3 firstPointObjectPosition;
    public Vector3 secondPointObjectPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    public Quaternion startRotation = Quaternion.Identity;
    public bool nextTrajectory;

    public float timer = 1;
    public int counter;
    public int starter;
    public List<Vector3> coords = [];
    public Vector3[] coordsArray = [];
    public int obhodTime;

    public bool go;
    public string sTrajectory = "";
    public string sOffset = "";
    public string sTimePeriod = "";
    public ILocalizationClient? kvapi;

    bool started;

    public void SetTrajectory(string path, string offset, string period, ILocalizationClient? client)
    {
        go = true;
        sTrajectory = path ?? "";
        sOffset = offset ?? "";
        sTimePeriod = period ?? "";
        kvapi = client;
    }

    public override void Start()
    {
        if (!go) return;
        coords = ParseWaypoints(sTrajectory);
        coordsArray = coords.ToArray();
        counter = coords.Count;
        if (counter == 0)
        {
            Log.Warning("Trajectory of " + Name + " has no waypoints: '" + sTrajectory + "'");
            go = false;
            return;
        }

        int period = LoopSeconds(sTimePeriod, counter);
        moveFrames = Math.Max(1, period * StepsPerSecond / counter);
        Log.Info("moveFrames = " + moveFrames + ", obhodTime First = " + period);
        obhodTime = counter * moveFrames / StepsPerSecond;
        Log.Info("counter = " + counter + ", obhodTime CEL = " + obhodTime);

        starter = StartSegment(kvapi?.globalTimer ?? 0, counter);
        Log.Info("timer = " + timer.ToString(CultureInfo.InvariantCulture) + ", starter = " + starter + ", counter = " + counter + ", obhodTime =" + obhodTime);

        BuildFrame();
        started = true;
    }

    /// <summary>Seconds of one loop: the period as an integer, or one second a waypoint when it is empty, not an
    /// integer, not positive or too short to give each segment a step.</summary>
    public static int LoopSeconds(string? period, int waypoints)
    {
        if (string.IsNullOrWhiteSpace(period)) return waypoints;
        if (int.TryParse(period.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int p)
            && p > 0 && (long)p * StepsPerSecond / waypoints >= 1)
        {
            return p;
        }

        Log.Warning("Bad trajectory period '" + period + "' for " + waypoints + " waypoints, using " + waypoints + " s");
        return waypoints;
    }

    /// <summary>The waypoint where the first segment starts: the clock modulo the number of waypoints, rounded
    /// half to even; 0 before the clock is known or when the rounding passes the last waypoint.</summary>
    public static int StartSegment(float globalTimer, int waypoints)
    {
        if (waypoints <= 0 || !(globalTimer > 0)) return 0;
        int s = (int)MathF.Round(globalTimer % waypoints, MidpointRounding.ToEven);
        return s > waypoints - 1 ? 0 : s;
    }

    /// <summary>Waypoints from the inside of a JSON object whose first member is a list of points [x, z, y] or
    /// [x, z]; reading stops at the first entry without a number first. Bad text gives none.</summary>
    public static List<Vector3> ParseWaypoints(string? text)
    {
        var points = new List<Vector3>();
        if (string.IsNullOrWhiteSpace(text)) return points;
        JsonNode? root;
        try { root = JsonNode.Parse("{" + text + "}"); }
        catch (JsonException) { return points; }
        if (root is not JsonObject o || o.Count == 0 || o.First().Value is not JsonArray list) return points;
        foreach (var entry in list)
        {
            if (entry is not JsonArray p || !TryNumber(p, 0, out float a)) break;
            TryNumber(p, 1, out float b);
            points.Add(p.Count >= 3 && TryNumber(p, 2, out float c) ? new Vector3(a, c, b) : new Vector3(a, 0, b));
        }
        return points;
    }

    static bool TryNumber(JsonArray a, int i, out float value)
    {
        value = 0;
        return i < a.Count && a[i] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value) && float.IsFinite(value);
    }

    void BuildFrame()
    {
        movingTransform = Transform;
        var model = Transform;
        pivotOrigin = new SceneObject(PivotName, model.Parent);
        pivotOrigin.Transform.SetPositionAndRotation(model.Position, model.Rotation);
        model.SetParent(pivotOrigin.Transform, worldPositionStays: true);

        tempParent = new SceneObject(TempParentName, pivotOrigin.Transform);
        tempParent.Transform.Position = pivotOrigin.Transform.Position;
        tempParent.Transform.Rotation = Quaternion.Identity;
        startRotationTemp = tempParent.Transform.Rotation;
        tempGO = new SceneObject(WaypointName, tempParent.Transform);
        tempGO.Transform.LocalPosition = coordsArray[(starter + 1) % counter];
        tempGO2 = new SceneObject(WaypointName, tempParent.Transform);
        tempGO2.Transform.LocalPosition = coordsArray[starter];
        tempParent.Transform.Rotation = pivotOrigin.Transform.Rotation;

        model.Position = tempGO2.Transform.Position;
        model.LookAt(tempGO.Transform.Position);
        nextTrajectory = true;
    }

    public override void FixedUpdate()
    {
        if (!go || !started) return;
        if (!nextTrajectory)
        {
            TranslationMover();
            return;
        }
        if (tempParent is null || tempGO is null || tempGO2 is null || pivotOrigin is null || movingTransform is null) return;
        var parent = tempParent.Transform;
        var next = tempGO.Transform;
        var current = tempGO2.Transform;
        parent.Rotation = startRotationTemp;
        next.SetParent(parent, worldPositionStays: true);
        next.LocalPosition = coordsArray[(starter + 1) % counter];
        parent.Rotation = pivotOrigin.Transform.Rotation;
        next.SetParent(pivotOrigin.Transform, worldPositionStays: true);
        current.SetParent(pivotOrigin.Transform, worldPositionStays: true);
        current.Position = movingTransform.Position;
        current.LookAt(next.Position);
        next.Rotation = current.Rotation;
        Translocation(movingTransform, next, 0);
        nextTrajectory = false;
        starter = (starter + 1) % counter;
    }

    public void Translocation(Transform from, Transform to, float time)
    {
        frameCounter = moveFrames;
        firstPointObjectPosition = from.LocalPosition;
        secondPointObjectPosition = to.LocalPosition;
        startRotation = from.Rotation;
        targetRotation = to.Rotation;
    }

    public void TranslationMover()
    {
        if (moveFrames == 0 || movingTransform is null || movingTransform.SceneObject.IsDestroyed) return;
        float t = Math.Clamp((moveFrames - frameCounter) / moveFrames, 0f, 1f);
        movingTransform.LocalPosition = firstPointObjectPosition + (secondPointObjectPosition - firstPointObjectPosition) * t;
        movingTransform.Rotation = Quaternion.Slerp(startRotation, targetRotation, t);
        frameCounter -= 1;
        if (frameCounter < 0) nextTrajectory = true;
    }
}
