/*
 * Checks that LoopbackServer.Dispose throws when a handler threw and stays quiet when none did,
 * since a client alone may not reveal a handler's fault.
 */
using System.Net.Http;

namespace Zelmark.Tests.Services;

public class LoopbackServerTests
{
    [Fact]
    public async Task A_handler_that_throws_fails_the_test_at_the_servers_end_whatever_its_client_saw()
    {
        // Not held in a using, because Dispose is the call under test and is expected to throw.
        var server = new LoopbackServer()
            .On("/ok", "fine")
            .On("/broken", _ => throw new InvalidOperationException("the handler's own assertion"));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        // A good answer first shows the server works, so the fault below comes from the handler.
        Assert.Equal("fine", await http.GetStringAsync(server.Base + "/ok"));
        // Whatever the client makes of the aborted answer (an error, or an empty page), the server's end says it.
        await Record.ExceptionAsync(() => http.GetStringAsync(server.Base + "/broken"));
        var e = Assert.Throws<Xunit.Sdk.XunitException>(server.Dispose);
        Assert.Contains("the handler's own assertion", e.Message);
    }

    [Fact]
    public async Task A_server_whose_handlers_all_answered_ends_quietly()
    {
        var server = new LoopbackServer().On("/ok", "fine");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        Assert.Equal("fine", await http.GetStringAsync(server.Base + "/ok"));
        server.Dispose();
        Assert.Single(server.Requests);
    }
}
