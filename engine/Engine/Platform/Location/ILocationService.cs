namespace Ovarek.Engine;

/// <summary>The device's location service. <see cref="Start"/> does not block: poll <see cref="Status"/> until
/// it leaves Initializing, then read <see cref="LastData"/>.</summary>
public interface ILocationService
{
    /// <summary>Whether the user allows this program to use location at all.</summary>
    bool IsEnabledByUser { get; }
    LocationServiceStatus Status { get; }
    /// <summary>The latest fix; meaningful while Running.</summary>
    LocationData LastData { get; }
    void Start();
    void Stop();
}
