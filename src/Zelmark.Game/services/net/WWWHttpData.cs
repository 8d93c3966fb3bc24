using System.Diagnostics;
using System.Globalization;
using System.Net.Http;
using System.Text;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// One queued request: GET, or a form POST of <see cref="json"/> in the field "data" (or "key"). It checks
/// its host, logs, runs off the main thread, falls back once to <see cref="defUrl"/> after a time-out, and
/// ends in a callback on the main thread with the reply text or an error text with network diagnostics.
/// </summary>
public sealed class WWWHttpData
{
    public string url = "";
    public string json = "";
    public bool IsJson = true;
    public Action<WWWHttpData>? aCallback;
    /// <summary>Seconds the attempt may take (counted down while it runs, on real time).</summary>
    public float TimeOut = 15;
    /// <summary>While positive and the network is reachable, the request waits.</summary>
    public float delayTime;
    string mDefUrl = "";
    public PingData? ping;
    internal HttpAttempt? mWWW;
    public string Message = "";
    public string error = "";
    public bool isError;
    public bool IsDispose;
    public long tempTime, time;
    long lastTick;

    /// <summary>The fallback: <see cref="url"/> with its host and port replaced by the text given.</summary>
    public string defUrl
    {
        get => mDefUrl;
        set => mDefUrl = HttpText.ReplaceAuthority(url, value ?? "");
    }

    public bool IsTimeOut() => TimeOut <= 0;

    /// <summary>Ends the request without calling back.</summary>
    public void Close()
    {
        mWWW?.Dispose();
        mWWW = null;
        aCallback = null;
        IsDispose = true;
    }

    internal void Update(float frameTime)
    {
        if (IsDispose) return;
        if (PingData.NetAvailable && delayTime > 0)
        {
            delayTime -= frameTime;
            return;
        }
        ping ??= new PingData(url, mDefUrl, 0);
        if (!ping.Poll()) return;

        long now = Stopwatch.GetTimestamp();
        if (mWWW == null)
        {
            Log.Info("WWW:【" + HttpText.WithoutQuery(ping.finalUrl) + "】:" + HttpText.WithoutQuery(ping.dnsIp) + "     " + SystemInfoUtil.GetIPDns2() + "\n" + json);
            tempTime = DateTime.UtcNow.Ticks;
            lastTick = now;
            try
            {
                mWWW = HttpAttempt.Start(ping.finalUrl, json, IsJson ? "data" : "key");
            }
            catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException or NotSupportedException)
            {
                var text = "CreatWWWError:" + e.Message;
                Log.Error(text);
                Finish(text, true);
                return;
            }
        }

        // Real seconds, not frame time: the reply comes over the network in real time.
        TimeOut -= (float)Stopwatch.GetElapsedTime(lastTick, now).TotalSeconds;
        lastTick = now;
        var w = mWWW;
        if (TimeOut <= 0 && !w.IsDone) w.Abort();
        if (!w.IsDone) return;

        if (w.Error != null)
        {
            Log.Error("responseCode:" + w.ResponseCode.ToString(CultureInfo.InvariantCulture));
            if (TimeOut <= 0 && mDefUrl.Length > 0 && ping.finalUrl != ping.defIp)
            {
                Log.Info("超时:" + HttpText.WithoutQuery(ping.finalUrl));
                ping.finalUrl = ping.defIp;
                w.Dispose();
                mWWW = null;
                TimeOut = 10;
                return;
            }
            Finish((TimeOut <= 0 ? "TimeOut," : "error:") + w.Error, true);
            return;
        }

        var text2 = HttpText.Decode(w.Body);
        if (text2.Length == 0) text2 = "error_ok:" + "";
        Finish(text2, false);
    }

    void Finish(string content, bool flag)
    {
        SetMessage(content, flag);
        if (isError) Log.Error("【return error】:" + Message);
        else
        {
            time = (DateTime.UtcNow.Ticks - tempTime) / TimeSpan.TicksPerMillisecond;
            Log.Info("【return:" + time.ToString(CultureInfo.InvariantCulture) + "】:\n" + Message);
        }
        var cb = aCallback;
        aCallback = null;
        mWWW?.Dispose();
        mWWW = null;
        IsDispose = true;
        if (cb == null) return;
        try { cb(this); }
        catch (Exception e) { ExceptionSink.Report("HTTP callback", cb, e); }
    }

    void SetMessage(string content, bool flag)
    {
        if (flag || content.Contains("return_message", StringComparison.Ordinal) || content.Length == 0)
        {
            isError = true;
            var p = ping;
            string where = HttpText.WithoutQuery(p?.finalUrl ?? url) + " " + HttpText.WithoutQuery(p?.dnsIp ?? "") + " " + SystemInfoUtil.deviceUniqueIdentifier;
            Message = error = Diagnostic(content) + " " + where + "\n" + SystemInfoUtil.GetIPDns2();
        }
        else
        {
            isError = false;
            Message = content;
        }
    }

    string Diagnostic(string content)
    {
        var reach = NetReach.Current;
        var sb = new StringBuilder(content).Append(',').Append(((int)reach).ToString(CultureInfo.InvariantCulture)).Append(',');
        if (reach == NetworkReachability.NotReachable) sb.Append("【没有网络】");
        else if (ping != null && ping.isErrorDNS) sb.Append("【ErrorDNS】");
        if (ping != null && ping.defIp.Length > 0 && ping.finalUrl == ping.defIp) sb.Append("【DefUrl】");
        return sb.ToString();
    }
}

/// <summary>One HTTP attempt on <see cref="HttpClient"/>, run off the main thread; the platform validates certificates.</summary>
internal sealed class HttpAttempt : IDisposable
{
    static readonly HttpClient client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly CancellationTokenSource cts = new();
    Task? task;
    volatile bool done;
    bool aborted;

    public bool IsDone => done;
    public string? Error { get; private set; }
    public int ResponseCode { get; private set; }
    public byte[]? Body { get; private set; }

    public static HttpAttempt Start(string url, string body, string field, int timeoutSeconds = 0)
    {
        var uri = new Uri(url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) throw new NotSupportedException("not an http address");
        var req = new HttpRequestMessage(string.IsNullOrEmpty(body) ? HttpMethod.Get : HttpMethod.Post, uri);
        if (!string.IsNullOrEmpty(body))
            req.Content = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>(field, body) });
        var a = new HttpAttempt();
        if (timeoutSeconds > 0) a.cts.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        a.task = a.Run(req);
        return a;
    }

    async Task Run(HttpRequestMessage req)
    {
        try
        {
            using var resp = await client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            ResponseCode = (int)resp.StatusCode;
            var bytes = await ReadBounded(resp.Content, cts.Token).ConfigureAwait(false);
            if (bytes == null) Error = "reply larger than " + MaxReplyBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
            else if (resp.IsSuccessStatusCode) Body = bytes;
            else Error = "HTTP/1.1 " + ResponseCode.ToString(CultureInfo.InvariantCulture) + " " + resp.ReasonPhrase;
        }
        catch (OperationCanceledException) { Error = "Request timeout"; }
        catch (HttpRequestException e) { Error = e.Message; }
        catch (Exception e) when (e is IOException or InvalidOperationException) { Error = e.Message; }
        finally
        {
            req.Dispose();
            done = true;
        }
    }

    /// <summary>The most a reply may hold: the game's replies are a few lines, and a peer's flood must not fill memory and the log.</summary>
    public const int MaxReplyBytes = 1 << 20;

    /// <summary>The body, or null when it holds more than <see cref="MaxReplyBytes"/> (whatever its header says).</summary>
    static async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength > MaxReplyBytes) return null;
        using var s = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var m = new MemoryStream();
        var buf = new byte[16384];
        int n;
        while ((n = await s.ReadAsync(buf, ct).ConfigureAwait(false)) > 0)
        {
            if (m.Length + n > MaxReplyBytes) return null;
            m.Write(buf, 0, n);
        }
        return m.ToArray();
    }

    /// <summary>Gives up the attempt (time-out); it ends with an error shortly after.</summary>
    public void Abort()
    {
        if (aborted) return;
        aborted = true;
        try { cts.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Waits for the attempt to settle after an abort (the main loop polls it instead).</summary>
    internal bool Wait(TimeSpan t) => task == null || task.Wait(t);

    public void Dispose()
    {
        Abort();
    }
}
