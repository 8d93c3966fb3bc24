using System.Collections;
using System.Diagnostics;
using System.Globalization;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Services;

/// <summary>
/// The services facade: starts the ad, analytics and attribution services once, and is the one door to
/// ads and the store review. At most one pending show request per ad kind; a request is carried out on the
/// next frame; each showing gets an analytics record; showings are counted with milestone events; a
/// rewarded video's outcome goes to the caller's callback.
/// </summary>
public sealed class SDKManager : Behaviour
{
    public static SDKManager? instance;
    /// <summary>The device's id as the platform reports it: the user id of every analytics record.</summary>
    public static string ADID = "";

    public const string AdRewardMarker = "AD_Reward_1";
    public const string AdInterMarker = "AD_Inter_6";

    public TenjinObject? tenjinObject;
    public FacebookSdkWrapper? facebook;
    public AppsFlyerWrapper? appsflyer;
    public AppLovinMaxController? appLovinController;
    public FireBaseSDK? fireBase;
    /// <summary>The store-review panel; may be unset.</summary>
    public ReviewUI? review;

    public bool RewardVideoReady;
    public bool InterstitialReady;
    public int RewardVideoShowTimes { get; private set; }
    public int InterstitialShowTimes { get; private set; }
    /// <summary>The analytics record of the ad showing in progress.</summary>
    public readonly Dictionary<string, string> eventData = new();
    public Action<bool>? rewardAction;

    internal static void ResetStatics() { instance = null; ADID = ""; }

    /// <summary>The live facade, or none.</summary>
    public static SDKManager? Instance => instance != null && instance ? instance : null;

    /// <summary>Makes the services object (unless one exists) on an object of its own that survives scene changes.</summary>
    public static SDKManager Create()
    {
        if (Instance is { } live) return live;
        var go = new SceneObject("SDKManager");
        var m = go.AddComponent<SDKManager>();
        SceneObject.DontDestroyOnLoad(go);
        return m;
    }

    /// <summary>
    /// Gives the object the parts it lacks (ad controller, attribution, the social and AppsFlyer channels,
    /// remote configuration), configured from the services settings, and connects the ad notifications.
    /// </summary>
    void Assemble()
    {
        var style = SDKStyle.Current;
        var go = SceneObject;
        if (tenjinObject == null)
        {
            tenjinObject = go.GetComponent<TenjinObject>() ?? go.AddComponent<TenjinObject>();
            tenjinObject.API_KEY = style.TenjinApiKey;
        }
        facebook ??= go.GetComponent<FacebookSdkWrapper>() ?? go.AddComponent<FacebookSdkWrapper>();
        if (appsflyer == null)
        {
            appsflyer = go.GetComponent<AppsFlyerWrapper>() ?? go.AddComponent<AppsFlyerWrapper>();
            appsflyer.isInit = style.AppsFlyerInit;
        }
        if (fireBase == null)
        {
            fireBase = go.GetComponent<FireBaseSDK>() ?? go.AddComponent<FireBaseSDK>();
            fireBase.checkNums = style.RemoteConfigCheckNums;
        }
        if (appLovinController == null)
        {
            var c = appLovinController = go.GetComponent<AppLovinMaxController>() ?? go.AddComponent<AppLovinMaxController>();
            c.MaxSdkKey = style.MaxSdkKey;
            c.InterstitialAdUnitId = style.InterstitialAdUnitId;
            c.RewardedAdUnitId = style.RewardedAdUnitId;
            c.BannerAdUnitId = style.BannerAdUnitId;
            c.Test = style.AdTest;
        }
        Connect();
    }

    /// <summary>The ad controller's notifications, paired with their handlers.</summary>
    void Connect()
    {
        var c = appLovinController!;
        c.OnUserEarnedRewardEvent += OnUserEarnedReward;
        c.OnAdFailedToShowEvent += OnAdFailedToShow;
        c.OnAdClickEvent += OnAdClick;
        c.OnAdFailedToLoadEvent += OnAdFailedToLoad;
        c.OnInterstitialClickEvent += OnInterstitialClick;
        c.OnInterstitialCloseEvent += OnInterstitialClose;
    }

    protected override void Awake()
    {
        instance = this;
        Assemble();
    }

    protected override void Start()
    {
        RewardVideoShowTimes = 0;
        InterstitialShowTimes = 0;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void InitSdk()
    {
        ADID = SystemInfoUtil.PlatformDeviceId;
        var v = VersionStyle.Instance;
        if (!v.IsGoogle) return;
        var t0 = Stopwatch.StartNew();
        if (v.IsFacebook && facebook != null)
        {
            Log.Info("facebook init sdk");
            facebook.Init();
        }
        if (v.IsAppLovin) appLovinController?.Initialize();
        // The desktop runs the analytics bridge as the phone does.
        PellarSDK.Inst.Init();
        tenjinObject?.InitTenjinSdk();
        ADID = SystemInfoUtil.PlatformDeviceId;
        Log.Info("[InitSdk] GetAdvertisingID--" + ADID + ",time:" + t0.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + "s");
        SDKEventManager.LoginEvent();
    }

    public bool RewardVideoLoad => appLovinController != null && appLovinController.RewardAdReady;
    public bool InterstitialAdLoad => appLovinController != null && appLovinController.InterstitialAdReady;

    /// <summary>Asks for a rewarded video; <paramref name="action"/> gets true when the reward is earned.</summary>
    public void ShowRewardVideo(Action<bool>? action, string type)
    {
        if (RewardVideoReady) return;
        if (RewardVideoLoad)
        {
            Log.Info("[ShowRewardVideo] " + type);
            RewardVideoReady = true;
            rewardAction = action;
            StartRecord(type, "RewardVideo");
            return;
        }
        Log.Info("[ShowRewardVideo] RewardAdReady == false");
        action?.Invoke(false);
        SDKEventManager.LevelVideo(false);
    }

    /// <summary>Asks for an interstitial; true when the request was accepted.</summary>
    public bool ShowInterstitial(string type)
    {
        if (InterstitialReady)
        {
            Log.Info("InterstitialReady == true");
            return false;
        }
        bool ready = InterstitialAdLoad;
        if (ready)
        {
            InterstitialReady = true;
            SDKEventManager.InterstitialShow(ready);
            StartRecord(type, "Interstitial");
            return true;
        }
        Log.Info("InterstitialAdLoad == false");
        return false;
    }

    void StartRecord(string type, string adType)
    {
        eventData.Clear();
        eventData["ad_position"] = type;
        eventData["ad_type"] = adType;
        eventData["ad_start_time"] = SDKStyle.Timestamp.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (RewardVideoReady)
        {
            RewardVideoReady = false;
            appLovinController?.ShowRewardedAd();
        }
        if (InterstitialReady)
        {
            InterstitialReady = false;
            appLovinController?.ShowInterstitialAd();
        }
        SDKEventManager.PlayGameTime(Time.RealtimeSinceStartup);
    }

    // ---- notifications of the ad controller

    public void OnUserEarnedReward() => RewardVideoResult(true);
    public void OnAdFailedToShow() => RewardVideoResult(false);
    public void OnAdClick() => eventData.TryAdd("ad_isclick", "true");
    public void OnInterstitialClick() => eventData.TryAdd("ad_isclick", "true");
    public void OnAdLoaded() { }
    public void OnAdFailedToLoad() { }
    public void OnAdOpening() { }
    public void OnAdClosed() { }
    public void OnAdLeavingApplication() { }

    void RewardVideoResult(bool b)
    {
        if (b)
        {
            RewardVideoShowTimes++;
            if (RewardVideoShowTimes is 2 or 4 or 6) SDKEventManager.ShowRewardVideoTime(RewardVideoShowTimes);
            if (PlayerPrefs.GetInt(AdRewardMarker) == 0)
            {
                PlayerPrefs.SetInt(AdRewardMarker, 1);
                PlayerPrefs.Save();
                SDKEventManager.LogTenjinEvent(AdRewardMarker);
            }
        }
        eventData["ad_result"] = b ? "1" : "0";
        eventData["ad_stop_time"] = SDKStyle.Timestamp.ToString(CultureInfo.InvariantCulture);
        SDKEventManager.PellarADSEvent(eventData);
        SDKEventManager.LevelVideo(b);
        var a = rewardAction;
        rewardAction = null;
        a?.Invoke(b);
    }

    public void OnInterstitialClose()
    {
        InterstitialShowTimes++;
        if (InterstitialShowTimes is 3 or 6 or 9 or 12) SDKEventManager.ShowInterTime(InterstitialShowTimes);
        eventData["ad_stop_time"] = SDKStyle.Timestamp.ToString(CultureInfo.InvariantCulture);
        SDKEventManager.PellarADSEvent(eventData);
        if (InterstitialShowTimes == 6 && PlayerPrefs.GetInt(AdInterMarker) == 0)
        {
            PlayerPrefs.SetInt(AdInterMarker, 1);
            PlayerPrefs.Save();
            SDKEventManager.LogTenjinEvent(AdInterMarker);
        }
    }

    public void ShowBanner() => appLovinController?.ShowBanner();
    public void HideBanner() => appLovinController?.HideBanner();

    /// <summary>Shows the review panel when there is one.</summary>
    public void ShowReview()
    {
        if (review != null && review) review.Show();
    }

    /// <summary>The platform's in-app review flow, run as a routine of the facade.</summary>
    internal IEnumerator InAppReview()
    {
        var manager = new ReviewManager(SDKStyle.Current.ReviewStoreUrl);
        var request = manager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Info("requestFlowOperation:" + request.Error);
            yield break;
        }
        var launch = manager.LaunchReviewFlow(request.Result!);
        while (!launch.IsDone) yield return null;
        if (launch.Error == ReviewErrorCode.NoError) Log.Info("open review over !");
        else Log.Error("review flow failed: " + launch.Error);
    }
}
