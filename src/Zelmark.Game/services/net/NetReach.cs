using System.Net.NetworkInformation;
using System.Runtime.ExceptionServices;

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

    /// <summary>An ask started ahead on a worker (while the window opens): its answer, its moment, or what it threw.</summary>
    sealed class Ahead
    {
        public readonly Thread Thread;
        public readonly long At;
        public NetworkReachability State;
        public ExceptionDispatchInfo? Fault;

        public Ahead(Func<bool> probe, long at)
        {
            At = at;
            Thread = new Thread(() =>
            {
                try { State = Ask(probe); }
                catch (Exception e) { Fault = ExceptionDispatchInfo.Capture(e); }
            }) { IsBackground = true, Name = "network ask" };
        }
    }
    static Ahead? ahead;

    /// <summary>
    /// Asks the machine on a worker now, so the first read (the services' first event, at the end of the first
    /// frame) finds the answer instead of spending its 10 ms on the main thread.
    /// </summary>
    public static void AskAhead()
    {
        if (Override != null || ahead != null) return;
        var a = new Ahead(Probe, Clock());
        ahead = a;
        a.Thread.Start();
    }

    static NetworkReachability Ask(Func<bool> probe)
    {
        try { return probe() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
    }

    internal static void ResetStatics()
    {
        Override = null;
        asked = null;
        ahead = null;
        Probe = NetworkInterface.GetIsNetworkAvailable;
        Clock = () => Environment.TickCount64;
    }

    public static NetworkReachability Current
    {
        get
        {
            if (Override is { } o) return o;
            long now = Clock();
            if (ahead is { } pending)
            {
                // Taken once: its answer is kept as one asked at the moment it was started.
                ahead = null;
                pending.Thread.Join();
                pending.Fault?.Throw();
                asked = pending.State;
                askedAt = pending.At;
            }
            if (asked is { } a && now - askedAt < KeepMs && now >= askedAt) return a;
            var state = Ask(Probe);
            asked = state;
            askedAt = now;
            return state;
        }
    }
}
