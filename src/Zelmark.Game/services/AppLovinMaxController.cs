/*
 * Sits between game code that wants ads and an ad service that answers through events. Initialize
 * must come first: the service's start event then hooks the remaining handlers and begins one load
 * of each ad kind. From there the cycle sustains itself, since a closed or undisplayable ad
 * triggers the next load and a failed load schedules another try. Update drives the service with
 * unpaused time and advances the counters that the load handlers report and reset. Banners stand
 * apart, governed by one flag and a timer.
 */
using System.Collections;
using System.Globalization;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// The ad controller over the mediation service: starts it, keeps one interstitial and one rewarded video
/// loaded, retries failed loads with a growing delay, shows an ad when the facade asks, reports load times,
/// and turns the service's notifications into its own events for the facade.
/// </summary>
public sealed class AppLovinMaxController : Behaviour
{
    public string MaxSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    /// <summary>Opens the mediation debugger once the service has started.</summary>
    public bool Test;

    /// <summary>
    /// Set once the service reports its start, and not cleared in this class. Until then both
    /// readiness properties are false and the time counters stand still.
    /// </summary>
    public bool isInitialize;
    public bool isBannerShowing;
    /// <summary>
    /// Failed interstitial loads in a row; a successful load sets it back to 0, so the next failure
    /// waits the shortest delay again.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    /// <summary>
    /// Unpaused seconds since the start or the last successful load. A failure does not reset it,
    /// so the reported time includes failed tries and the waits between them.
    /// </summary>
    public float interstitialLoadTime;
    public float rewardedLoadTime;
    public float bannerLoadTime;

    /// <summary>The mediation service; the local ad network unless another is given before the start.</summary>
    public IAdMediation? sdk;

    public event Action? OnUserEarnedRewardEvent;
    public event Action? OnAdFailedToShowEvent;
    public event Action? OnAdClickEvent;
    /// <summary>
    /// Raised for rewarded loads only; a failed interstitial load is just logged and retried.
    /// </summary>
    public event Action? OnAdFailedToLoadEvent;
    public event Action? OnInterstitialClickEvent;
    public event Action? OnInterstitialCloseEvent;

    /// <summary>Retry delays scheduled so far (seconds), oldest first; kept for the debug panel and tests.</summary>
    public readonly List<float> interstitialRetryDelays = new(), rewardedRetryDelays = new();

    bool subscribed;

    /// <summary>
    /// The first read creates the local network if none was given, so a different service must be
    /// assigned to sdk before anything reads this property.
    /// </summary>
    public IAdMediation Sdk => sdk ??= new LocalAdNetwork(LocalAdStyle.Current);

    /// <summary>
    /// The flag is tested first, so asking before the start returns false without creating a
    /// service.
    /// </summary>
    public bool InterstitialAdReady => isInitialize && Sdk.IsInterstitialReady(InterstitialAdUnitId);
    public bool RewardAdReady => isInitialize && Sdk.IsRewardedAdReady(RewardedAdUnitId);

    public void Initialize()
    {
        var s = Sdk;
        // Removing before adding leaves a single handler however often Initialize is called. Both
        // happen before InitializeSdk, so a service that reports its start inside that call is
        // still heard.
        s.SdkInitialized -= OnSdkInitialized;
        s.SdkInitialized += OnSdkInitialized;
        s.SetSdkKey(MaxSdkKey);
        s.InitializeSdk();
    }

    void OnSdkInitialized()
    {
        isInitialize = true;
        Log.Info("MAX SDK Initialized");
        var s = Sdk;
        // The start event may arrive more than once; without this guard each repeat would double
        // the handlers, and one reward would be paid twice. The hooks go in before the loads below
        // so that an immediate result is not missed.
        if (!subscribed)
        {
            subscribed = true;
            s.InterstitialLoaded += OnInterstitialLoaded;
            s.InterstitialLoadFailed += OnInterstitialLoadFailed;
            s.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            s.InterstitialHidden += OnInterstitialHidden;
            s.InterstitialClicked += OnInterstitialClicked;
            s.RewardedLoaded += OnRewardedLoaded;
            s.RewardedLoadFailed += OnRewardedLoadFailed;
            s.RewardedDisplayFailed += OnRewardedDisplayFailed;
            s.RewardedDisplayed += OnRewardedDisplayed;
            s.RewardedClicked += OnRewardedClicked;
            s.RewardedHidden += OnRewardedHidden;
            s.RewardReceived += OnRewardReceived;
        }
        LoadInterstitial();
        LoadRewardedAd();
        if (Test) s.ShowMediationDebugger();
    }

    public void LoadInterstitial()
    {
        Log.Info("LoadInterstitial Loading...");
        Sdk.LoadInterstitial(InterstitialAdUnitId);
    }

    public void LoadRewardedAd()
    {
        Log.Info("RewardedAd Loading...");
        Sdk.LoadRewardedAd(RewardedAdUnitId);
    }

    /// <summary>
    /// When no ad is ready this only logs and raises no event, so a caller waiting for
    /// OnInterstitialCloseEvent has to check InterstitialAdReady first.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (InterstitialAdReady)
        {
            Log.Info("LoadInterstitial Showing...");
            Sdk.ShowInterstitial(InterstitialAdUnitId);
        }
        else Log.Info("LoadInterstitial Ad not ready...");
    }

    public void ShowRewardedAd()
    {
        if (RewardAdReady)
        {
            Log.Info("RewardedAd Showing...");
            Sdk.ShowRewardedAd(RewardedAdUnitId);
        }
        else Log.Info("RewardedAd Ad not ready...");
    }

    // ---- interstitial notifications

    void OnInterstitialLoaded(string unit)
    {
        Log.Info("Interstitial loaded");
        SDKEventManager.InterstitialLoadedTime(interstitialLoadTime);
        interstitialRetryAttempt = 0;
        interstitialLoadTime = 0;
    }

    void OnInterstitialLoadFailed(string unit, int code)
    {
        // Counted before the delay is computed, so the first failure passes 1 and waits 2 seconds;
        // the fourth and later ones wait 16.
        interstitialRetryAttempt++;
        float delay = RetryDelay(interstitialRetryAttempt);
        interstitialRetryDelays.Add(delay);
        Log.Info("Interstitial failed to load with error code: " + code.ToString(CultureInfo.InvariantCulture));
        Later(delay, LoadInterstitial);
    }

    void OnInterstitialDisplayFailed(string unit, int code)
    {
        // An ad that could not be displayed counts as closed, so listeners that resume the game on
        // this event are not left waiting.
        OnInterstitialCloseEvent?.Invoke();
        Log.Info("Interstitial failed to display with error code: " + code.ToString(CultureInfo.InvariantCulture));
        LoadInterstitial();
    }

    void OnInterstitialHidden(string unit)
    {
        OnInterstitialCloseEvent?.Invoke();
        Log.Info("Interstitial dismissed");
        LoadInterstitial();
    }

    void OnInterstitialClicked(string unit) => OnInterstitialClickEvent?.Invoke();

    // ---- rewarded notifications

    void OnRewardedLoaded(string unit)
    {
        Log.Info("Rewarded ad loaded");
        SDKEventManager.RewardLoadedTime(rewardedLoadTime);
        rewardedRetryAttempt = 0;
        rewardedLoadTime = 0;
    }

    void OnRewardedLoadFailed(string unit, int code)
    {
        rewardedRetryAttempt++;
        float delay = RetryDelay(rewardedRetryAttempt);
        rewardedRetryDelays.Add(delay);
        Log.Info("Rewarded ad failed to load with error code: " + code.ToString(CultureInfo.InvariantCulture));
        OnAdFailedToLoadEvent?.Invoke();
        Later(delay, LoadRewardedAd);
    }

    void OnRewardedDisplayFailed(string unit, int code)
    {
        Log.Info("Rewarded ad failed to display with error code: " + code.ToString(CultureInfo.InvariantCulture));
        // The replacement load is requested before listeners hear of the failure, the reverse of
        // the interstitial handlers.
        LoadRewardedAd();
        OnAdFailedToShowEvent?.Invoke();
    }

    void OnRewardedDisplayed(string unit) => Log.Info("Rewarded ad displayed");

    void OnRewardedClicked(string unit)
    {
        Log.Info("Rewarded ad clicked");
        OnAdClickEvent?.Invoke();
    }

    void OnRewardedHidden(string unit)
    {
        Log.Info("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    void OnRewardReceived(string unit)
    {
        OnUserEarnedRewardEvent?.Invoke();
        Log.Info("Rewarded ad received reward");
    }

    /// <summary>2, 4, 8, 16, 16 … seconds.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(4, attempt));

    /// <summary>
    /// Runs the action after the delay as a coroutine, or at once when this component is inactive
    /// or disabled.
    /// </summary>
    void Later(float seconds, Action a)
    {
        if (IsActiveAndEnabled) StartCoroutine(After(seconds, a));
        else a();
    }

    static IEnumerator After(float seconds, Action a)
    {
        yield return new WaitForSecondsRealtime(seconds);
        a();
    }

    protected override void Update()
    {
        // The ad network runs on real time: a paused match does not hold up its loads or an ad on screen.
        float dt = Time.UnscaledDeltaTime;
        // Uses the field, not the property, so ticking never creates a service. It runs ahead of
        // the isInitialize check because the service needs time to pass before it has reported its
        // start too.
        sdk?.Tick(dt);
        if (!isInitialize) return;
        interstitialLoadTime += dt;
        rewardedLoadTime += dt;
        bannerLoadTime += dt;
        // Checked about once a minute: if the flag is down, after HideBanner or a failed banner
        // load, the banner is requested again.
        if (bannerLoadTime > 60f)
        {
            bannerLoadTime = 0;
            if (!isBannerShowing) ShowBanner();
        }
    }

    // ---- banner (the game creates none, so none is ever displayed)

    public void ShowBanner()
    {
        if (isBannerShowing) return;
        Sdk.ShowBanner(BannerAdUnitId);
        isBannerShowing = true;
    }

    public void HideBanner()
    {
        isBannerShowing = false;
        Sdk.HideBanner(BannerAdUnitId);
    }

    /// <summary>Creates the banner at the bottom centre on black and shows it; start-up never calls it.</summary>
    public void CreateBanner()
    {
        Sdk.BannerLoaded += _ => bannerLoadTime = 0;
        // Clearing the flag and restarting the timer together put the next ShowBanner a little
        // over 60 seconds after the failure.
        Sdk.BannerLoadFailed += (_, _) => { isBannerShowing = false; bannerLoadTime = 0; };
        Sdk.CreateBanner(BannerAdUnitId, "bottom_center");
        Sdk.SetBannerBackgroundColor(BannerAdUnitId, Color.Black);
        ShowBanner();
    }
}
