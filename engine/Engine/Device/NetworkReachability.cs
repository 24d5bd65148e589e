/*
 * Names how the network is reached; NotReachable is the zero default.
 */
namespace Ovarek.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
