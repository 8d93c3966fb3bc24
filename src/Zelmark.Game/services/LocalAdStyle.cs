using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>Settings of the local ad network (data/settings/LocalAdStyle.json).</summary>
public sealed class LocalAdStyle
{
    /// <summary>Seconds from the start request to the network's "initialised".</summary>
    public float initDelay = 0.5f;
    /// <summary>Seconds an interstitial or a rewarded video takes to load.</summary>
    public float interstitialLoadDelay = 2f;
    public float rewardedLoadDelay = 3f;
    /// <summary>Share of loads that fail (0 … 1).</summary>
    public float loadFailShare = 0.1f;
    /// <summary>Share of shows that fail to display (0 … 1).</summary>
    public float displayFailShare;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float interstitialCloseAfter = 3f;
    /// <summary>Seconds a rewarded video must be watched to earn its reward.</summary>
    public float rewardedLength = 6f;
    /// <summary>Failures drawn from a fixed seed, so every run goes the same way (tests).</summary>
    public bool deterministic;
    public int seed = 1;

    const string ResPath = "settings/LocalAdStyle";
    static LocalAdStyle? inst;

    internal static void ResetStatics() => inst = null;

    public static LocalAdStyle Current => inst ??= Clamp(Resources.LoadSettings(ResPath, () => new LocalAdStyle(), Shell.SettingsFields.LocalAdStyle) ?? new LocalAdStyle());

    /// <summary>Replaces the settings (tests).</summary>
    internal static void Use(LocalAdStyle s) => inst = Clamp(s);

    static LocalAdStyle Clamp(LocalAdStyle s)
    {
        s.initDelay = Math.Max(0, s.initDelay);
        s.interstitialLoadDelay = Math.Max(0, s.interstitialLoadDelay);
        s.rewardedLoadDelay = Math.Max(0, s.rewardedLoadDelay);
        s.loadFailShare = Math.Clamp(s.loadFailShare, 0f, 1f);
        s.displayFailShare = Math.Clamp(s.displayFailShare, 0f, 1f);
        s.interstitialCloseAfter = Math.Clamp(s.interstitialCloseAfter, 0f, 60f);
        s.rewardedLength = Math.Clamp(s.rewardedLength, 0f, 120f);
        return s;
    }
}
