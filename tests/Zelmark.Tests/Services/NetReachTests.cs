using System.Net.NetworkInformation;
using Zelmark.Game.Services;

namespace Zelmark.Tests.Services;

/// <summary>The machine is asked about its network at most once a second; a pretended state always wins.</summary>
public class NetReachTests
{
    // Each row: the clock at each read, what the machine answers at each ask; the asks expected and the last state read.
    [Theory]
    [InlineData(new long[] { 0, 10, 999 }, new[] { true }, 1, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(new long[] { 0, 1000 }, new[] { true, false }, 2, NetworkReachability.NotReachable)]
    [InlineData(new long[] { 5000, 4000 }, new[] { false, true }, 2, NetworkReachability.ReachableViaLocalAreaNetwork)] // a clock set back asks again
    public void The_answer_is_kept_for_a_second(long[] reads, bool[] answers, int asks, NetworkReachability last)
    {
        using var env = new TestEnv();
        long now = 0;
        int asked = 0;
        NetReach.Clock = () => now;
        NetReach.Probe = () => answers[Math.Min(asked++, answers.Length - 1)];
        var state = NetworkReachability.NotReachable;
        foreach (var t in reads) { now = t; state = NetReach.Current; }
        Assert.Equal(asks, asked);
        Assert.Equal(last, state);
    }

    [Fact]
    public void A_failing_ask_reads_as_no_network_and_a_pretended_state_wins_at_once()
    {
        using var env = new TestEnv();
        long now = 0;
        NetReach.Clock = () => now;
        NetReach.Probe = () => throw new NetworkInformationException();
        Assert.Equal(NetworkReachability.NotReachable, NetReach.Current);
        NetReach.Probe = () => true;
        NetReach.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, NetReach.Current);
        NetReach.Override = null;
        now = 1000;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, NetReach.Current);
    }

    // Each row: the clock when asked ahead, the clock at each read, the machine's answers; asks expected, last state.
    [Theory]
    [InlineData(0L, new long[] { 500, 999 }, new[] { true }, 1, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(0L, new long[] { 1000 }, new[] { true, false }, 2, NetworkReachability.NotReachable)] // stale by the first read
    [InlineData(0L, new long[] { 300, 1200 }, new[] { false, true }, 2, NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void An_ask_ahead_is_taken_by_the_first_read_and_kept_from_its_own_moment(long askAt, long[] reads, bool[] answers, int asks, NetworkReachability last)
    {
        using var env = new TestEnv();
        long now = askAt;
        int asked = 0;
        NetReach.Clock = () => now;
        NetReach.Probe = () => answers[Math.Min(Interlocked.Increment(ref asked) - 1, answers.Length - 1)];
        NetReach.AskAhead();
        NetReach.AskAhead(); // a second call starts no second ask
        var state = NetworkReachability.NotReachable;
        foreach (var t in reads) { now = t; state = NetReach.Current; }
        Assert.Equal(asks, Volatile.Read(ref asked));
        Assert.Equal(last, state);
    }

    [Fact]
    public void An_ask_ahead_that_fails_reads_as_the_same_ask_made_on_the_spot()
    {
        using var env = new TestEnv();
        long now = 0;
        NetReach.Clock = () => now;
        NetReach.Probe = () => throw new NetworkInformationException();
        NetReach.AskAhead();
        Assert.Equal(NetworkReachability.NotReachable, NetReach.Current);
        // Any other fault reaches the reader, as it would from an ask on the spot.
        NetReach.ResetStatics();
        NetReach.Clock = () => now;
        NetReach.Probe = () => throw new InvalidOperationException("probe broke");
        NetReach.AskAhead();
        Assert.Equal("probe broke", Assert.Throws<InvalidOperationException>(() => NetReach.Current).Message);
    }
}
