/*
 * Stands in for a real ad service by running timers and raising the same kind of events.
 * InitializeSdk starts a countdown, and Tick, which the owner must keep calling with real seconds,
 * finishes it and then drives the loads. Each ad kind has one slot that goes from loading to ready
 * to showing; Show takes a ready slot and opens an AdOverlay, whose callbacks raise the click,
 * reward and hidden events. Loads asked for before initialisation are ignored, so callers wait for
 * SdkInitialized, load, wait for the loaded event and then show.
 */
using System.Globalization;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

public enum AdKind { Interstitial, Rewarded }

/// <summary>
/// The desktop's ad network: it loads an interstitial and a rewarded video after the delays of its settings,
/// fails a share of loads, and shows its ads in the game window as full-window overlays of ours. Nothing
/// leaves the machine. Everything it does is also recorded on the "ads" channel.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation
{
    /// <summary>Error codes it reports.</summary>
    public const int NoFill = 204, NotReady = -24, DisplayError = -5001;

    /// <summary>
    /// State of one ad kind. At most one of loading, ready and showing is true; all three are false
    /// before the first load, after a failure and after the ad is closed.
    /// </summary>
    sealed class Slot
    {
        public string unit = "";
        public bool loading, ready, showing;
        /// <summary>
        /// Seconds until the load ends; it only counts while loading is true.
        /// </summary>
        public float left;
    }

    readonly LocalAdStyle style;
    readonly Random random;
    readonly Slot inter = new(), rewarded = new();
    /// <summary>
    /// Seconds until initialisation ends; a negative value means no countdown is running. Zero
    /// still counts as running, so a delay of 0 completes on the next Tick.
    /// </summary>
    float initLeft = -1;
    bool initialized;

    public LocalAdNetwork(LocalAdStyle style)
    {
        this.style = style;
        random = style.deterministic ? new Random(style.seed) : new Random();
    }

    public LocalAdStyle Style => style;
    public bool Initialized => initialized;
    /// <summary>The ad on screen, if any.</summary>
    public AdOverlay? Showing { get; private set; }
    public bool BannerShown { get; private set; }
    public string SdkKeySet { get; private set; } = "";

    public event Action? SdkInitialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string, int>? RewardedDisplayFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string>? RewardReceived;
    public event Action<string>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;

    public void SetSdkKey(string key) => SdkKeySet = key ?? "";

    public void InitializeSdk()
    {
        // A repeated call neither restarts a running countdown nor initialises a second time.
        if (initialized || initLeft >= 0) return;
        initLeft = style.initDelay;
    }

    public void LoadInterstitial(string adUnit) => Load(inter, adUnit);
    public void LoadRewardedAd(string adUnit) => Load(rewarded, adUnit);
    public bool IsInterstitialReady(string adUnit) => initialized && inter.ready && inter.unit == adUnit;
    public bool IsRewardedAdReady(string adUnit) => initialized && rewarded.ready && rewarded.unit == adUnit;

    void Load(Slot s, string unit)
    {
        // The request is dropped without any event. If another unit is already loading, that load
        // goes on under its own unit.
        if (!initialized || s.loading || s.showing) return;
        // A ready ad of the same unit is kept and no second loaded event comes. Asking for a
        // different unit discards the ready ad, because a slot holds only one.
        if (s.ready && s.unit == unit) return;
        s.unit = unit;
        s.ready = false;
        s.loading = true;
        s.left = s == inter ? style.interstitialLoadDelay : style.rewardedLoadDelay;
    }

    public void Tick(float realDelta)
    {
        if (initLeft >= 0)
        {
            initLeft -= realDelta;
            if (initLeft <= 0)
            {
                // The state is set before the event so that a handler can call Load at once. Such
                // a load is already counted down in this same Tick: with a delay of 2 and a step
                // of 0.5 it leaves here with 1.5 seconds to go.
                initLeft = -1;
                initialized = true;
                Note("initialized");
                SdkInitialized?.Invoke();
            }
        }
        TickLoad(inter, realDelta);
        TickLoad(rewarded, realDelta);
    }

    void TickLoad(Slot s, float dt)
    {
        if (!s.loading) return;
        s.left -= dt;
        if (s.left > 0) return;
        // Cleared before the events below, so a handler of the failure event can start the next
        // load straight away. Nothing here retries by itself.
        s.loading = false;
        bool rew = s == rewarded;
        if (Roll(style.loadFailShare))
        {
            Note(rew ? "rewarded_load_failed" : "interstitial_load_failed");
            if (rew) RewardedLoadFailed?.Invoke(s.unit, NoFill);
            else InterstitialLoadFailed?.Invoke(s.unit, NoFill);
            return;
        }
        s.ready = true;
        Note(rew ? "rewarded_loaded" : "interstitial_loaded");
        if (rew) RewardedLoaded?.Invoke(s.unit);
        else InterstitialLoaded?.Invoke(s.unit);
    }

    /// <summary>
    /// True for about the given share of calls: 0.1 gives one in ten. Shares of 0 and 1 are decided
    /// without drawing a number, so they do not advance the random sequence that a fixed seed
    /// repeats.
    /// </summary>
    bool Roll(float share) => share >= 1f || (share > 0f && random.NextDouble() < share);

    public void ShowInterstitial(string adUnit) => Show(inter, adUnit);
    public void ShowRewardedAd(string adUnit) => Show(rewarded, adUnit);

    void Show(Slot s, string unit)
    {
        bool rew = s == rewarded;
        // A refusal here leaves the slot as it was, so an ad that is ready stays ready. The event
        // carries the unit asked for, which may differ from the one in the slot.
        if (Showing != null || !s.ready || s.unit != unit)
        {
            // Only one ad on screen at a time; a second one fails to display.
            Note(rew ? "rewarded_display_failed" : "interstitial_display_failed");
            if (rew) RewardedDisplayFailed?.Invoke(unit, NotReady);
            else InterstitialDisplayFailed?.Invoke(unit, NotReady);
            return;
        }
        // The ad is used up before the display roll, so a failed display also costs it and a new
        // load is needed.
        s.ready = false;
        if (Roll(style.displayFailShare))
        {
            Note(rew ? "rewarded_display_failed" : "interstitial_display_failed");
            if (rew) RewardedDisplayFailed?.Invoke(unit, DisplayError);
            else InterstitialDisplayFailed?.Invoke(unit, DisplayError);
            return;
        }
        s.showing = true;
        var kind = rew ? AdKind.Rewarded : AdKind.Interstitial;
        // The second argument differs by kind: the full watching time for a rewarded video, the
        // wait before closing is allowed for an interstitial.
        Showing = AdOverlay.Open(kind, rew ? style.rewardedLength : style.interstitialCloseAfter,
            onClick: () =>
            {
                Note(rew ? "rewarded_clicked" : "interstitial_clicked");
                if (rew) RewardedClicked?.Invoke(unit);
                else InterstitialClicked?.Invoke(unit);
            },
            onReward: () =>
            {
                Note("rewarded_reward");
                RewardReceived?.Invoke(unit);
            },
            onClosed: watched =>
            {
                // The slot and Showing are freed before the hidden event, so its handler can load
                // or show the next ad. The event does not say whether the video was watched to the
                // end; that goes only to the record, and the reward has its own event.
                s.showing = false;
                Showing = null;
                Note(rew ? "rewarded_hidden" : "interstitial_hidden", watched);
                if (rew) RewardedHidden?.Invoke(unit);
                else InterstitialHidden?.Invoke(unit);
            });
        // An interstitial gets only this record, as there is no displayed event for it.
        Note(rew ? "rewarded_displayed" : "interstitial_displayed");
        if (rew) RewardedDisplayed?.Invoke(unit);
    }

    public void CreateBanner(string adUnit, string position)
    {
        // Banners skip the timers: the answer comes inside this call, and an empty unit counts as
        // no fill.
        if (string.IsNullOrEmpty(adUnit)) BannerLoadFailed?.Invoke(adUnit ?? "", NoFill);
        else BannerLoaded?.Invoke(adUnit);
    }
    public void SetBannerBackgroundColor(string adUnit, Color color) { }
    // The game makes no banner; these only keep the state a caller can check.
    public void ShowBanner(string adUnit) => BannerShown = true;
    public void HideBanner(string adUnit) => BannerShown = false;

    public void ShowMediationDebugger() =>
        Log.Info("local ad network: initialised " + initialized + ", interstitial ready " + inter.ready + ", rewarded ready " + rewarded.ready +
            ", load fail share " + style.loadFailShare.ToString("0.##", CultureInfo.InvariantCulture));

    static void Note(string what) => AnalyticsRecorder.Record(AnalyticsRecorder.Ads, what);

    static void Note(string what, bool watched) =>
        AnalyticsRecorder.Record(AnalyticsRecorder.Ads, what, new[] { new KeyValuePair<string, string>("watched", watched ? "true" : "false") });
}
