namespace Ovarek.Ar;

public enum DeviceLocationStatus { Stopped, Initializing, Running, Failed }

/// <summary>A location fix: degrees, metres above the ellipsoid, metres of horizontal accuracy, Unix seconds.</summary>
public readonly record struct DeviceFix(double Latitude, double Longitude, double Altitude, double HorizontalAccuracy, double Timestamp);

/// <summary>What the localization client takes from the device: the location service, the fine-location
/// permission and the AR camera's image. <see cref="LocalizationDevice.Current"/> holds the one in use.</summary>
public interface ILocalizationDevice
{
    bool LocationEnabledByUser { get; }
    DeviceLocationStatus LocationStatus { get; }
    DeviceFix LastFix { get; }
    void StartLocation();

    bool HasPermission(string name);
    void RequestPermission(string name);

    /// <summary>The latest camera image converted to 8-bit RGBA, rows top to bottom, mirrored across its
    /// vertical axis; false when the camera has none.</summary>
    bool TryGetCameraImage(out int width, out int height, out byte[] rgba);

    IReadOnlyList<(int Width, int Height, int? FrameRate)> CameraConfigurations { get; }

    byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality);
}

public static class LocalizationDevice
{
    /// <summary>Until the host installs one: location disabled and no camera image.</summary>
    public static ILocalizationDevice Current { get; set; } = new Absent();

    sealed class Absent : ILocalizationDevice
    {
        public bool LocationEnabledByUser => false;
        public DeviceLocationStatus LocationStatus => DeviceLocationStatus.Stopped;
        public DeviceFix LastFix => default;
        public void StartLocation() { }
        public bool HasPermission(string name) => true;
        public void RequestPermission(string name) { }

        public bool TryGetCameraImage(out int width, out int height, out byte[] rgba)
        {
            (width, height, rgba) = (0, 0, []);
            return false;
        }

        public IReadOnlyList<(int Width, int Height, int? FrameRate)> CameraConfigurations => [];
        public byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality) => [];
    }
}
