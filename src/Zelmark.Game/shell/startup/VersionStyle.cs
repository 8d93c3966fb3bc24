using System.Globalization;
using System.Text.Json.Serialization;
using Zelmark.Engine;
using brio;

namespace Zelmark.Game.Shell;

/// <summary>
/// The build's version number and feature switches, from data/settings/VersionStyle.json. The signing
/// settings of a store build are not part of the game: a build tool reads them from its own file.
/// </summary>
public sealed class VersionStyle
{
    public int build;
    public string productName = "";
    public string provisionDis = "";
    public string provisionDev = "";
    public bool isLoadAB;
    public bool IsGoogle = true;
    public bool IsAppLovin = true;
    public bool IsFacebook = true;
    public bool IsAppsflyer;
    public bool IsUmeng;
    public bool IsTest;
    /// <summary>The GM build switch of the settings file; --gm turns it on for one run as well.</summary>
    [JsonPropertyName("IsGM")] public bool isGMSetting;

    public const string ResPath = "settings/VersionStyle";
    static VersionStyle? inst;
    internal static void ResetStatics() => inst = null;

    public static VersionStyle Instance => inst ??= Load();

    static VersionStyle Load()
    {
        // A missing or broken file is logged by the loader; the build then runs as build 0.
        var v = Resources.LoadSettings(ResPath, () => new VersionStyle(), SettingsFields.VersionStyle) ?? new VersionStyle();
        v.productName ??= "";
        return v;
    }

    [JsonIgnore] public bool IsGM => isGMSetting || GameOptions.IsGM;

    [JsonIgnore] public string version => "1.0";

    [JsonIgnore] public string FullVersion => version + "." + build.ToString(CultureInfo.InvariantCulture);

    [JsonIgnore] public bool isTestLoadAB => true;

    [JsonIgnore] public string bundleIdentifier => "com.zelmark.game";

    public void Save() { }

    /// <summary>Uses these values instead of the settings file (tests).</summary>
    internal static void Use(VersionStyle? v) => inst = v;
}
