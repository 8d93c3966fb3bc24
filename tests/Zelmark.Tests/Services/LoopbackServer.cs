using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelmark.Tests.Services;

/// <summary>An HTTP server of the test's own on 127.0.0.1: each path answers as its handler says.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener;
    readonly Dictionary<string, Func<HttpListenerRequest, (int Status, byte[] Body, int DelayMs)>> routes = new();
    readonly CancellationTokenSource stop = new();
    public int Port { get; }
    public string Base => "http://127.0.0.1:" + Port;
    public List<string> Requests { get; } = new();
    public List<string> Bodies { get; } = new();
    /// <summary>What the test's own handlers threw: the client sees an aborted answer at most, so the test fails at the end.</summary>
    readonly List<Exception> faults = new();

    public LoopbackServer()
    {
        // A port found free may be taken before the listener binds it (other test runs share the machine): another is tried.
        for (int tries = 1; ; tries++)
        {
            Port = FreePort();
            listener = new HttpListener();
            listener.Prefixes.Add(Base + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (tries < 20) { listener.Close(); }
        }
        _ = Task.Run(Loop);
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    public LoopbackServer On(string path, string body, int status = 200, int delayMs = 0) => On(path, Encoding.UTF8.GetBytes(body), status, delayMs);

    public LoopbackServer On(string path, byte[] body, int status = 200, int delayMs = 0)
    {
        lock (routes) routes[path] = _ => (status, body, delayMs);
        return this;
    }

    public LoopbackServer On(string path, Func<HttpListenerRequest, (int, byte[], int)> handler)
    {
        lock (routes) routes[path] = handler;
        return this;
    }

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(ctx));
        }
    }

    async Task Serve(HttpListenerContext ctx)
    {
        try
        {
            var req = ctx.Request;
            string body;
            using (var r = new StreamReader(req.InputStream, Encoding.UTF8)) body = await r.ReadToEndAsync();
            lock (Requests) { Requests.Add(req.HttpMethod + " " + req.Url!.PathAndQuery); Bodies.Add(body); }
            Func<HttpListenerRequest, (int, byte[], int)>? h;
            lock (routes) routes.TryGetValue(req.Url!.AbsolutePath, out h);
            (int, byte[], int) answer;
            try { answer = h != null ? h(req) : (404, Encoding.UTF8.GetBytes("no such page"), 0); }
            catch (Exception e)
            {
                lock (faults) faults.Add(e);
                throw;
            }
            var (status, bytes, delay) = answer;
            if (delay > 0) await Task.Delay(delay, stop.Token);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes, stop.Token);
            ctx.Response.Close();
        }
        catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
    }

    public void Dispose()
    {
        stop.Cancel();
        // Close alone: after a Stop it would take the port again to let it go, and fail when someone else holds it by then.
        try { listener.Close(); } catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
        lock (faults)
            if (faults.Count > 0)
                throw new Xunit.Sdk.XunitException("the test server's handler threw: " + string.Join("; ", faults.Select(f => f.GetType().Name + ": " + f.Message)));
    }
}
