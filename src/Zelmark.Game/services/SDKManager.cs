using Zelmark.Engine;
using brio;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Services;

/// <summary>
/// The services facade as the shell sees it: start-up, ads by position and the store-review prompt. On the
/// desktop no ad network is wired in yet, so no video or interstitial is ever ready.
/// </summary>
public class SDKManager : Behaviour
{
    public static SDKManager? instance;
    public static SDKManager? Instance => instance;
    public static string ADID = "";

    /// <summary>The store-review prompt; may be unset.</summary>
    public ReviewUI? review;
    public bool isInit;

    static SDKManager() => FrameworkStatics.OnReset(() => { instance = null; ADID = ""; });

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void InitSdk()
    {
        if (isInit) return;
        isInit = true;
        Log.Info("【InitSdk】");
    }

    public void ShowRewardVideo(Action<bool> action, string type)
    {
        Log.Info("[ShowRewardVideo] RewardAdReady == false");
        action(false);
    }

    public bool ShowInterstitial(string type)
    {
        Log.Info("[ShowInterstitial] no interstitial ready:" + type);
        return false;
    }

    public void ShowReview() => review?.Show();
}

/// <summary>The platform's in-app review flow; the desktop has none, so the request is only logged.</summary>
public static class GoogleInAppReview
{
    public static int Requests { get; private set; }

    static GoogleInAppReview() => FrameworkStatics.OnReset(() => Requests = 0);

    public static void Open()
    {
        Requests++;
        Log.Info("in-app review requested");
    }
}
