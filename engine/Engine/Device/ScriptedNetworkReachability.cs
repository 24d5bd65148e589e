namespace Ovarek.Engine;

/// <summary>A reachability that a test sets.</summary>
public sealed class ScriptedNetworkReachability(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork) : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
