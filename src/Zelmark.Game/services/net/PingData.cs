using System.Net;
using System.Net.Sockets;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// The host check of one request: the address actually asked for, its fallback, and the address with its
/// host resolved (or "errorhost"). The lookup runs off the main thread; its results and log lines are taken
/// up on the main thread by <see cref="Poll"/>.
/// </summary>
public sealed class PingData
{
    public const string ErrorDNS = "errorhost";

    public string url;
    public string finalUrl;
    public string defIp;
    public string dnsIp = "";
    public int socketPort;
    public Uri? uri;

    readonly Task<(string Dns, Uri? Uri, List<string> Errors)> lookup;
    bool taken;

    public PingData(string url, string defIp, int socketPort)
    {
        this.url = url ?? "";
        finalUrl = this.url;
        this.defIp = defIp ?? "";
        this.socketPort = socketPort;
        bool reachable = NetAvailable;
        string u = this.url;
        lookup = Task.Run(() =>
        {
            // The request's log line carries the local network summary: made here, it costs the frame nothing.
            SystemInfoUtil.GetIPDns2();
            return Resolve(u, socketPort, reachable);
        });
    }

    public bool isErrorDNS => dnsIp == ErrorDNS;
    public bool isHttps => finalUrl.StartsWith("https", StringComparison.Ordinal);
    public bool IsSocket => socketPort > 0;
    public static bool NetAvailable => NetReach.Current != NetworkReachability.NotReachable;

    /// <summary>True once the check is over and its results are in the fields (main thread).</summary>
    public bool Poll()
    {
        if (taken) return true;
        if (!lookup.IsCompleted) return false;
        taken = true;
        var (dns, parsed, errors) = lookup.Result;
        dnsIp = dns;
        uri = parsed;
        foreach (var e in errors) Log.Error(e);
        if (!NetAvailable) Log.Error("【没有网络】");
        return true;
    }

    /// <summary>Waits for the check (tests).</summary>
    public bool Wait(TimeSpan t) => lookup.Wait(t) && Poll();

    static (string, Uri?, List<string>) Resolve(string url, int socketPort, bool reachable)
    {
        var errors = new List<string>();
        if (socketPort > 0) return (DNSHost2IP(url, reachable, errors), null, errors);
        try
        {
            var u = new Uri(url, UriKind.Absolute);
            return (DNSUrl2IP(u, reachable, errors), u, errors);
        }
        catch (UriFormatException)
        {
            errors.Add("Uri解析错误：" + HttpText.WithoutQuery(url));
            return (ErrorDNS, null, errors);
        }
    }

    /// <summary>A literal address as written, else the first address of a lookup; "errorhost" on failure.</summary>
    public static string DNSHost2IP(string host, bool reachable, List<string> errors)
    {
        try
        {
            if (IPAddress.TryParse(host, out var ip)) return host;
            var all = Dns.GetHostAddresses(host);
            if (all.Length > 0) return all[0].ToString();
        }
        catch (Exception e) when (e is SocketException or ArgumentException) { }
        if (reachable) errors.Add("解析错误：" + host);
        return ErrorDNS;
    }

    public static string DNSUrl2IP(Uri u, bool reachable, List<string> errors)
    {
        var ip = DNSHost2IP(u.IdnHost.Trim('[', ']'), reachable, errors);
        if (ip == ErrorDNS) return ip;
        var host = ip.Contains(':') ? "[" + ip + "]" : ip;
        return HttpText.ReplaceAuthority(u.OriginalString, host + ":" + u.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
