/*
 * Asks the operating system afresh on each read of Reachability and keeps no state; a failed query
 * is logged and reads as NotReachable, so callers need not handle NetworkInformationException.
 */
using System.Net.NetworkInformation;

namespace Brickwild.Platform.Net;

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>What the device says about its network; a desktop only knows local networks.</summary>
public static class Network
{
    public static NetworkReachability Reachability
    {
        get
        {
            try
            {
                // True means some interface other than loopback or tunnel is up, not that any host
                // answers.
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException e)
            {
                Log.Warning($"Cannot read the network state: {e.Message}");
                return NetworkReachability.NotReachable;
            }
        }
    }
}
