using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>Device and network queries: the device id, the local network summary, platform facts, the IP lookup.</summary>
public static class SystemInfoUtil
{
    /// <summary>Preferences key of the device id this installation made for itself.</summary>
    public const string DeviceIdKey = "_DEVICE_ID_";
    public const string IpInfoKey = "_IPINFO_";
    public const string NullDNSName = "NullDNSName";

    static string idfa = "";
    static volatile string _IpDNS2 = "";

    /// <summary>
    /// The device's unique identifier as the platform reports it: made once per installation and kept in the
    /// preferences store (a random id: the machine's own serials stay private).
    /// </summary>
    public static string PlatformDeviceId
    {
        get
        {
            var id = PlayerPrefs.GetString(DeviceIdKey);
            if (!string.IsNullOrEmpty(id)) return id;
            id = Guid.NewGuid().ToString("D").ToUpperInvariant();
            PlayerPrefs.SetString(DeviceIdKey, id);
            PlayerPrefs.Save();
            return id;
        }
    }

    /// <summary>The device id without "-", in lower case; cached.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            if (idfa.Length == 0) idfa = Normalise(PlatformDeviceId);
            return idfa;
        }
    }

    public static string Normalise(string id) => id.Replace("-", "").ToLowerInvariant();

    /// <summary>The machine's model (the firmware's product name where the system tells it), else "PC".</summary>
    public static string deviceModel
    {
        get
        {
            if (model != null) return model;
            string m = "";
            try
            {
                if (OperatingSystem.IsLinux() && File.Exists("/sys/devices/virtual/dmi/id/product_name"))
                    m = File.ReadAllText("/sys/devices/virtual/dmi/id/product_name").Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return model = m.Length > 0 ? m : "PC";
        }
    }
    static string? model;

    public static string deviceType => "Desktop";
    public static string Platform => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : RuntimeInformation.OSDescription;
    public static string GetDevice() => deviceModel + "_" + deviceUniqueIdentifier;
    public static string GetMac() => deviceType + " " + Environment.MachineName;
    public static bool IsIphoneX() => deviceModel is "iPhone10,3" or "iPhone10,6";
    public static bool supportsInstancing => true;
    public static string graphiceDeviceType => "OpenGLCore";
    public static bool IsHdr => false;
    public static bool IsWifi => NetReach.Current == NetworkReachability.ReachableViaLocalAreaNetwork;
    public static string Resolution => Format(Screen.Width, Screen.Height);
    public static string Format(int w, int h) => string.Format(CultureInfo.InvariantCulture, "{0}x{1}", w, h);
    public static int CountryCode() => 0;

    /// <summary>The Android secure id; the desktop has none and answers with the device id.</summary>
    public static string GetAndroidID() => deviceUniqueIdentifier;

    /// <summary>Sum of the text's ASCII bytes modulo 256, as two upper-case hex digits.</summary>
    public static string CalculateChecksum(string dataToCalculate)
    {
        int sum = 0;
        foreach (var b in Encoding.ASCII.GetBytes(dataToCalculate)) sum = (sum + b) & 0xff;
        return sum.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>The last IPv4 unicast address of an Ethernet interface, or empty.</summary>
    public static string GetIP()
    {
        string ip = "";
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.NetworkInterfaceType != NetworkInterfaceType.Ethernet) continue;
                foreach (var ua in ni.GetIPProperties().UnicastAddresses)
                    if (ua.Address.AddressFamily == AddressFamily.InterNetwork) ip = ua.Address.ToString();
            }
        }
        catch (NetworkInformationException e) { Log.Error("GetIP:" + e.Message); }
        return ip;
    }

    /// <summary>
    /// The local network summary: "v4," or "v6," and the host's first address, then the first one or two DNS
    /// servers of each Ethernet interface. Cached once made.
    /// </summary>
    public static string GetIPDns2()
    {
        var cached = _IpDNS2;
        if (cached.Length > 0) return cached;
        string host;
        try { host = Dns.GetHostName(); }
        catch (SocketException) { host = ""; }
        if (string.IsNullOrEmpty(host)) return NullDNSName;
        var sb = new StringBuilder();
        try
        {
            foreach (var a in Dns.GetHostAddresses(host))
            {
                if (a.AddressFamily == AddressFamily.InterNetwork) { sb.Append("v4,").Append(a).Append(", "); break; }
                if (a.AddressFamily == AddressFamily.InterNetworkV6) { sb.Append("v6,").Append(a).Append(", "); break; }
            }
        }
        catch (SocketException e) { Log.Error("DNSError:" + e.Message + "\n" + e); }
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.NetworkInterfaceType != NetworkInterfaceType.Ethernet) continue;
                var dns = ni.GetIPProperties().DnsAddresses;
                if (dns.Count == 0) continue;
                sb.Append(dns[0]).Append(", ");
                if (dns.Count > 1) sb.Append(dns[1]);
            }
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            Log.Error("DNSError:" + e.Message + "\n" + e);
        }
        return _IpDNS2 = sb.ToString();
    }

    /// <summary>The stored IP information, else one lookup whose answer (also an empty one) is stored.</summary>
    public static string GetIPDataDef()
    {
        var s = PlayerPrefs.GetString(IpInfoKey);
        if (!string.IsNullOrEmpty(s)) return s;
        s = GetIPData("", "txt");
        PlayerPrefs.SetString(IpInfoKey, s);
        return s;
    }

    public static void ClearIPData() => PlayerPrefs.SetString(IpInfoKey, "");

    /// <summary>Time-out of the IP lookup, in seconds.</summary>
    public static double IpLookupTimeout { get; set; } = 10;

    /// <summary>
    /// One lookup at the IP service named by the settings (host and token); nothing is sent when no host is
    /// set. The token never appears in the log. Blocks until answered or timed out.
    /// </summary>
    public static string GetIPData(string ip, string datatype)
    {
        Log.Info("【GetIPData】");
        var style = SDKStyle.Current;
        string answer = "";
        var sw = Stopwatch.StartNew();
        var url = IpLookupUrl(style.IpLookupHost, ip, datatype, style.IpLookupToken);
        if (url == null)
        {
            Log.Error("IP lookup not configured: no host set");
        }
        else
        {
            try
            {
                using var client = new System.Net.Http.HttpClient { Timeout = TimeSpan.FromSeconds(IpLookupTimeout), MaxResponseContentBufferSize = HttpAttempt.MaxReplyBytes };
                answer = client.GetStringAsync(url).GetAwaiter().GetResult().Trim();
            }
            catch (Exception e) when (e is System.Net.Http.HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                Log.Error(e.Message);
            }
        }
        if (answer.Length == 0 || !answer.Contains('\t')) Log.Info("【ip查询失败】");
        else Log.Info("【ip查询成功" + sw.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + "】" + answer);
        return answer;
    }

    /// <summary>The lookup address: host + "/query/" with every query value URL-encoded; null without a usable host.</summary>
    public static Uri? IpLookupUrl(string host, string ip, string datatype, string token)
    {
        if (string.IsNullOrWhiteSpace(host)) return null;
        var b = host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
        if (!Uri.TryCreate(b, UriKind.Absolute, out var baseUri) || (baseUri.Scheme != Uri.UriSchemeHttps && baseUri.Scheme != Uri.UriSchemeHttp))
            return null;
        var q = "ip=" + Uri.EscapeDataString(ip) + "&datatype=" + Uri.EscapeDataString(datatype) + "&token=" + Uri.EscapeDataString(token);
        return new Uri(baseUri, "/query/?" + q);
    }

    internal static void ResetStatics()
    {
        idfa = "";
        _IpDNS2 = "";
        IpLookupTimeout = 10;
    }
}
