using System.Net.NetworkInformation;

namespace Zelmark.Game.Services;

/// <summary>How the network can be reached: 0 not at all, 1 only through the carrier, 2 through a local area network.</summary>
public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>The platform's network reachability. A desktop reaches the network through its local network when any interface is up.</summary>
public static class NetReach
{
    /// <summary>Set to pretend a state (tests, a network switched off by the user); null asks the machine.</summary>
    public static NetworkReachability? Override { get; set; }

    internal static void ResetStatics() => Override = null;

    public static NetworkReachability Current
    {
        get
        {
            if (Override is { } o) return o;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }
}
