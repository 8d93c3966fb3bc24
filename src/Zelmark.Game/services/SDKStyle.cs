using System.Globalization;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>Settings of the outside services, and the time stamps analytics records carry.</summary>
public sealed class SDKStyle
{
    /// <summary>Application id handed to the analytics service at its start.</summary>
    public string PellarId = "";

    // Keys and ids of the outside services: settings of the deployment, never code. The ad network here is
    // the local one, which ignores them; none names a real host.
    public string MaxSdkKey = "";
    public string InterstitialAdUnitId = "local-interstitial";
    public string RewardedAdUnitId = "local-rewarded";
    public string BannerAdUnitId = "local-banner";
    /// <summary>Opens the ad network's debugger once it has started.</summary>
    public bool AdTest;
    /// <summary>The attribution service's key.</summary>
    public string TenjinApiKey = "";
    /// <summary>Whether the AppsFlyer channel counts as started (nothing in the game starts it).</summary>
    public bool AppsFlyerInit = true;
    /// <summary>Frames the remote configuration is polled for values to activate.</summary>
    public int RemoteConfigCheckNums = 300;
    /// <summary>IP-lookup service: host (empty: no lookup is ever sent) and access token.</summary>
    public string IpLookupHost = "";
    public string IpLookupToken = "";
    /// <summary>The store page the review flow opens (http or https); empty: the flow only logs.</summary>
    public string ReviewStoreUrl = "";

    const string ResPath = "settings/SDKStyle";
    static SDKStyle? inst;

    /// <summary>The settings; a failed load is tried again at the next use.</summary>
    public static SDKStyle? Inst => inst ??= Resources.LoadSettings(ResPath, () => new SDKStyle(), Shell.SettingsFields.SDKStyle);

    /// <summary>The settings, or the class defaults while they cannot be loaded.</summary>
    public static SDKStyle Current => Inst ?? fallback;
    static readonly SDKStyle fallback = new();

    /// <summary>Replaces the settings (tests).</summary>
    internal static void Use(SDKStyle s) => inst = s;

    /// <summary>Whole UTC seconds since 1970 (truncated).</summary>
    public static long Timestamp => (DateTime.UtcNow.Ticks - 621355968000000000L) / 10000000L;

    /// <summary>
    /// The analytics time stamp. The pattern is the service's own: "mm" after the year is the minute and
    /// "hh" the 12-hour clock; the receiving side expects exactly this.
    /// </summary>
    public static string TimeStr => Format(DateTime.UtcNow);

    public static string Format(DateTime utc) => utc.ToString("yyyy/mm/dd hh:mm:ss", CultureInfo.InvariantCulture);

    internal static void ResetStatics() => inst = null;
}
