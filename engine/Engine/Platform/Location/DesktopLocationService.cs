using System.Numerics;

namespace Ovarek.Engine;

/// <summary>A location service for the desktop: a fixed origin at the scene's origin, from which the AR camera's
/// walk over the ground moves the fix (scene x = east, z = north, y = up).</summary>
public sealed class DesktopLocationService : ILocationService
{
    public const string DefaultSettingKey = "Location.Default";
    /// <summary>A square by the river in the old town.</summary>
    public const string DefaultFixText = "55.7512,37.6184";

    readonly GpsFix? origin;
    readonly string? problem;
    readonly Func<Vector3> cameraPosition;
    readonly Func<DateTimeOffset> clock;
    LocationData last;

    public DesktopLocationService(GpsFix origin, Func<Vector3>? cameraPosition = null, double originHeight = 0, Func<DateTimeOffset>? clock = null)
        : this(origin, null, cameraPosition, originHeight, clock) { }

    DesktopLocationService(GpsFix? origin, string? problem, Func<Vector3>? cameraPosition, double originHeight, Func<DateTimeOffset>? clock)
    {
        this.origin = origin;
        this.problem = problem;
        this.cameraPosition = cameraPosition ?? (() => ArPlatform.Session.CameraPose.Position);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
        OriginHeight = originHeight;
    }

    /// <summary>The service for the "--gps" text when given, else for the setting "Location.Default". A text that
    /// does not parse is logged, and the service then fails when started.</summary>
    public static DesktopLocationService FromOption(string? gpsOption, Func<Vector3>? cameraPosition = null)
    {
        var (source, text) = gpsOption is null
            ? ($"setting {DefaultSettingKey}", BuildSettings.GetString(DefaultSettingKey, DefaultFixText))
            : ("--gps", gpsOption);
        if (GpsFix.TryParse(text, out var fix, out var error))
            return new DesktopLocationService(fix, cameraPosition);
        var problem = $"Location {source}: {error}.";
        Log.Error(problem);
        return new DesktopLocationService(null, problem, cameraPosition, 0, null);
    }

    public GpsFix? Origin => origin;
    public double OriginHeight { get; }
    public bool IsEnabledByUser { get; set; } = true;
    public LocationServiceStatus Status { get; private set; } = LocationServiceStatus.Stopped;

    public LocationData LastData
    {
        get
        {
            if (Status == LocationServiceStatus.Running) last = Current();
            return last;
        }
    }

    public void Start()
    {
        if (Status == LocationServiceStatus.Running) return;
        if (!IsEnabledByUser || origin is null)
        {
            if (problem is not null) Log.Error(problem);
            Status = LocationServiceStatus.Failed;
            return;
        }
        Status = LocationServiceStatus.Running;
        last = Current();
    }

    public void Stop() => Status = LocationServiceStatus.Stopped;

    LocationData Current()
    {
        var o = origin!.Value;
        var p = cameraPosition();
        var (lat, lon, h) = Geodesy.EnuToGeodetic(o.Latitude, o.Longitude, OriginHeight, p.X, p.Z, p.Y);
        return new LocationData(lat, lon, h, o.HorizontalAccuracy, clock().ToUnixTimeMilliseconds() / 1000.0);
    }
}
