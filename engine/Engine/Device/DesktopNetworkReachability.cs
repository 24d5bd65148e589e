using System.Net.NetworkInformation;

namespace Ovarek.Engine;

/// <summary>Any network interface that is up, other than loopback, counts as a local-area network; a desktop has
/// no carrier network.</summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    readonly Func<IEnumerable<NetworkInterface>> interfaces;

    public DesktopNetworkReachability() : this(NetworkInterface.GetAllNetworkInterfaces) { }

    /// <param name="interfaces">Lists the machine's interfaces; tests pass their own.</param>
    public DesktopNetworkReachability(Func<IEnumerable<NetworkInterface>> interfaces) => this.interfaces = interfaces;

    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                return interfaces().Any(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }
}
