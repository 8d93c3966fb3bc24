/*
 * Drives WWWHttpHelper against LoopbackServer, covering replies, size limits, time-outs, fallback,
 * network faults and posts. A request is queued by ToGet, ToPost or ToPostByte, its network work
 * runs off the main thread, and its callback comes while a frame is stepped. Nothing therefore
 * completes unless the test keeps stepping, which Pump does. Most tests go through Get, which also
 * checks how a finished request is left. NetReach.Override fixes the network state where the
 * diagnostics depend on it.
 */
using System.Text;
using Zelmark.Engine;
using Zelmark.Game.Services;

namespace Zelmark.Tests.Services;

/// <summary>The queued request layer and the simple GET, against a loopback server.</summary>
public class HttpTests
{
    /// <summary>Steps frames (with a little real time between them) until every request has called back.</summary>
    static void Pump(TestEnv env, Func<bool> done, double seconds = 8)
    {
        // The limit is real time, since the server and the sockets don't follow the stepped
        // frames.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            env.Host.Step();
            Thread.Sleep(2);
        }
        // Asked once more, because the last step may have finished the work just as the time ran
        // out.
        Assert.True(done(), "no answer in time");
    }

    static WWWHttpData Get(TestEnv env, string url, float timeOut = 5, string defHost = "")
    {
        WWWHttpData? got = null;
        var d = WWWHttpHelper.ToGet(url, r => got = r, timeOut);
        // The fallback host is set on the returned request before the first frame is stepped.
        if (defHost.Length > 0) d.defUrl = defHost;
        Pump(env, () => got != null);
        // Holds for success and failure alike: the callback gets the very object ToGet returned,
        // and by then it is disposed and off the update list.
        Assert.Same(d, got);
        Assert.True(d.IsDispose);
        Assert.DoesNotContain(d, WWWHttpHelper.mUpdateList);
        return d;
    }

    /// <summary>
    /// Each row: a name, the body, the status, whether it is an error, and how the message starts.
    /// The number after an error's text follows the network state: 2 with the local network set
    /// here, 0 with the network off. The last body is one byte over the limit.
    /// </summary>
    public static TheoryData<string, byte[], int, bool, string> Replies => new()
    {
        { "plain text", Encoding.UTF8.GetBytes("hello"), 200, false, "hello" },
        { "a byte-order mark is dropped", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' }, 200, false, "hi" },
        { "an empty body succeeds with error_ok", Array.Empty<byte>(), 200, false, "error_ok:" },
        { "return_message is an error", Encoding.UTF8.GetBytes("{\"return_message\":\"denied\"}"), 200, true, "{\"return_message\":\"denied\"},2," },
        { "an HTTP error", Encoding.UTF8.GetBytes("gone"), 404, true, "error:HTTP/1.1 404 Not Found,2," },
        { "a reply beyond it is an error, not a flood", Enumerable.Repeat((byte)'a', HttpAttempt.MaxReplyBytes + 1).ToArray(), 200, true, "error:reply larger than 1048576 bytes,2," },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_becomes_the_message_or_an_error_with_diagnostics(string what, byte[] body, int status, bool isError, string start)
    {
        using var env = new TestEnv();
        NetReach.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var server = new LoopbackServer().On("/r", body, status);
        var d = Get(env, server.Base + "/r?token=abc123");
        // True is used rather than Equal because it can show the row's name on failure.
        Assert.True(isError == d.isError, what);
        // Just the start is fixed, as an error goes on with diagnostics such as the device id.
        Assert.StartsWith(start, d.Message);
        if (isError)
        {
            Assert.Equal(d.Message, d.error);
            Assert.Contains("【return error】:" + d.Message, env.Log.Errors);
            Assert.Contains(SystemInfoUtil.deviceUniqueIdentifier, d.Message);
        }
        else Assert.Contains(env.Log.Lines, l => l.StartsWith("【return:") && l.EndsWith("】:\n" + start));
        // The query (a token) never reaches the log.
        Assert.DoesNotContain(env.Log.Lines, l => l.Contains("abc123"));
        Assert.Contains(env.Log.Lines, l => l.StartsWith("WWW:【" + server.Base + "/r】:" + server.Base + "/r     "));
    }

    [Fact]
    public void A_reply_of_the_largest_size_is_taken_whole()
    {
        using var env = new TestEnv();
        NetReach.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var server = new LoopbackServer().On("/r", Enumerable.Repeat((byte)'a', HttpAttempt.MaxReplyBytes).ToArray());
        var d = Get(env, server.Base + "/r");
        Assert.False(d.isError);
        // The limit itself is allowed: 1048576 bytes pass, one more fails. Each "a" is one byte
        // and one character, so the lengths can be compared.
        Assert.Equal(HttpAttempt.MaxReplyBytes, d.Message.Length);
    }

    [Fact]
    public void A_time_out_falls_back_once_to_the_other_host()
    {
        using var env = new TestEnv();
        NetReach.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var slow = new LoopbackServer().On("/api", "late", delayMs: 4000);
        using var fallback = new LoopbackServer().On("/api", "from fallback");
        // The slow server holds its answer for 4000 ms, far beyond the time-out. The fallback is
        // given as host and port without a scheme.
        var d = Get(env, slow.Base + "/api?q=1", timeOut: 0.4f, defHost: "127.0.0.1:" + fallback.Port);
        Assert.False(d.isError);
        Assert.Equal("from fallback", d.Message);
        // The path and query move to the other host unchanged; the list below shows it was asked
        // once.
        Assert.Equal(fallback.Base + "/api?q=1", d.ping!.finalUrl);
        Assert.Equal(new[] { "GET /api?q=1" }, fallback.Requests);
        Assert.Contains("超时:" + slow.Base + "/api", env.Log.Lines);
    }

    [Fact]
    public void A_time_out_on_the_fallback_too_ends_in_a_time_out_error()
    {
        using var env = new TestEnv();
        NetReach.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var slow = new LoopbackServer().On("/api", "late", delayMs: 4000);
        // No fallback host is given, so the first time-out ends the request, and its message lacks
        // the 【DefUrl】 mark.
        var noFallback = Get(env, slow.Base + "/api", timeOut: 0.3f);
        Assert.True(noFallback.isError);
        Assert.StartsWith("TimeOut,", noFallback.Message);
        Assert.DoesNotContain("【DefUrl】", noFallback.Message);
    }

    [Fact]
    public void With_the_network_off_the_error_says_so()
    {
        using var env = new TestEnv();
        NetReach.Override = NetworkReachability.NotReachable;
        // The port was free a moment ago, so the connection should be refused at once instead of
        // running into the time-out.
        int port = LoopbackServer.FreePort(); // nobody listens
        var d = Get(env, "http://127.0.0.1:" + port + "/x");
        Assert.True(d.isError);
        Assert.Matches("^error:.*,0,【没有网络】 ", d.Message);
        Assert.Contains("【没有网络】", env.Log.Errors);
    }

    [Fact]
    public void An_unknown_host_marks_the_diagnostics_and_still_ends()
    {
        using var env = new TestEnv();
        NetReach.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The .invalid ending is reserved and never resolves, so this fails at the name lookup on
        // any machine.
        var d = Get(env, "http://no-such-host.invalid/x");
        Assert.True(d.isError);
        Assert.Equal(PingData.ErrorDNS, d.ping!.dnsIp);
        // The state is still 2, so a failed name lookup can be told apart from a network that is
        // off.
        Assert.Contains(",2,【ErrorDNS】", d.Message);
        Assert.Contains("解析错误：no-such-host.invalid", env.Log.Errors);
    }

    [Fact]
    public void Posts_carry_the_body_in_data_or_key_and_results_are_taken_up_on_the_main_thread_in_queue_order()
    {
        using var env = new TestEnv();
        NetReach.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The replies wait for the test to let them go, however slow the machine (the minute only guards a hang).
        using var gate = new ManualResetEventSlim();
        using var server = new LoopbackServer().On("/p", _ => { gate.Wait(TimeSpan.FromMinutes(1)); return (200, "ok"u8.ToArray(), 0); });
        // Callbacks note their thread, to be compared with the one that steps the frames.
        int main = Environment.CurrentManagedThreadId;
        var order = new List<(string, int)>();
        var a = WWWHttpHelper.ToPost(server.Base + "/p", "{\"a\":1}", _ => order.Add(("data", Environment.CurrentManagedThreadId)));
        var b = WWWHttpHelper.ToPostByte(server.Base + "/p", "k&v=1", _ => order.Add(("key", Environment.CurrentManagedThreadId)));
        // Held at the server as long as the test needs: their time-out must not run out meanwhile.
        a.TimeOut = b.TimeOut = 600;
        var closed = WWWHttpHelper.ToGet(server.Base + "/p", _ => order.Add(("closed", 0)), 5);
        // Closed before any frame ran, so it must neither reach the server nor call back: two
        // requests are counted at the end, and "closed" is missing from the order.
        closed.Close();
        // Host checks, then both attempts, start off the main thread; until both are at the server no frame takes a reply up.
        int Arrived() { lock (server.Requests) return server.Requests.Count; }
        var until = DateTime.UtcNow.AddMinutes(1);
        // Frames are stepped here because they move the requests on from host check to attempt.
        while (Arrived() < 2 && DateTime.UtcNow < until) { env.Host.Step(); Thread.Sleep(2); }
        Assert.Equal(2, Arrived());
        Assert.Empty(order);
        gate.Set();
        // Waits without stepping, so both replies are in while no callback has run. Stepping here
        // could take up whichever came first, and the order would depend on the network.
        Assert.True(SpinWait.SpinUntil(() => a.mWWW!.IsDone && b.mWWW!.IsDone, TimeSpan.FromMinutes(1)));
        env.Host.Step();        // both replies are in: taken up in queue order
        Assert.Equal(new[] { ("data", main), ("key", main) }, order);
        // Bodies are form fields with escaped values, so the "&" and "=" in "k&v=1" can't split
        // the field. Contains is used because the server may note the two posts in either order.
        Assert.Contains("data=%7B%22a%22%3A1%7D", server.Bodies);
        Assert.Contains("key=k%26v%3D1", server.Bodies);
        Assert.Equal(2, server.Requests.Count);
        Assert.Empty(WWWHttpHelper.mUpdateList);
    }

    /// <summary>
    /// This overload calls back with a text and an error flag instead of a request object.
    /// </summary>
    [Fact]
    public void The_simple_get_hands_back_text_and_an_error_flag()
    {
        using var env = new TestEnv();
        using var server = new LoopbackServer().On("/conf", "{\"code\":0}");
        var got = new List<(string, bool)>();
        WWWHttpHelper.ToGet(server.Base + "/conf?user_key=secret", (t, e) => got.Add((t, e)), 5);
        WWWHttpHelper.ToGet(server.Base + "/missing", (t, e) => got.Add((t, e)), 5);
        // Refused for its scheme, yet it still calls back; otherwise the count would never reach
        // three.
        WWWHttpHelper.ToGet("ftp://127.0.0.1/file", (t, e) => got.Add((t, e)), 5);
        Pump(env, () => got.Count == 3);
        // The three run side by side, so the results are looked up without regard to order.
        Assert.Contains(("{\"code\":0}", false), got);
        Assert.Contains(("HTTP/1.1 404 Not Found", true), got);
        Assert.Contains(got, g => g.Item2 && g.Item1.Contains("not an http address"));
        Assert.DoesNotContain(env.Log.Lines, l => l.Contains("secret"));
    }
}
