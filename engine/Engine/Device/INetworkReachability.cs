namespace Ovarek.Engine;

/// <summary>How the device can reach the network right now.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
