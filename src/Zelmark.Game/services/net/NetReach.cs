using System.Net.NetworkInformation;

namespace Zelmark.Game.Services;

/// <summary>How the network can be reached: 0 not at all, 1 only through the carrier, 2 through a local area network.</summary>
public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>The platform's network reachability. A desktop reaches the network through its local network when any interface is up.</summary>
public static class NetReach
{
    /// <summary>Set to pretend a state (tests, a network switched off by the user); null asks the machine.</summary>
    public static NetworkReachability? Override { get; set; }

    // Asking the machine lists every interface (and reads the resolver's files): a few milliseconds, and the
    // analytics ask at every event. The answer is kept for a second.
    const long KeepMs = 1000;
    static NetworkReachability? asked;
    static long askedAt;

    /// <summary>What asks the machine, and the clock in milliseconds the answer is kept by (tests set them).</summary>
    internal static Func<bool> Probe = NetworkInterface.GetIsNetworkAvailable;
    internal static Func<long> Clock = () => Environment.TickCount64;

    internal static void ResetStatics()
    {
        Override = null;
        asked = null;
        Probe = NetworkInterface.GetIsNetworkAvailable;
        Clock = () => Environment.TickCount64;
    }

    public static NetworkReachability Current
    {
        get
        {
            if (Override is { } o) return o;
            long now = Clock();
            if (asked is { } a && now - askedAt < KeepMs && now >= askedAt) return a;
            NetworkReachability state;
            try { state = Probe() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
            catch (NetworkInformationException) { state = NetworkReachability.NotReachable; }
            asked = state;
            askedAt = now;
            return state;
        }
    }
}
