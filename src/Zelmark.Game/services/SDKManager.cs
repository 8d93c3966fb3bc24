using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// The services facade as the screens call it. Until the ad network is wired in, nothing is ever loaded:
/// a rewarded request is answered false at once and an interstitial request is refused.
/// </summary>
public class SDKManager : Behaviour
{
    public static SDKManager? instance;
    public static SDKManager? Instance => instance;

    static SDKManager() => brio.FrameworkStatics.OnReset(() => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool RewardVideoLoad => false;
    public bool InterstitialAdLoad => false;

    public void ShowRewardVideo(Action<bool> action, string type)
    {
        Log.Info("[ShowRewardVideo] RewardAdReady == false");
        action(false);
    }

    public bool ShowInterstitial(string type)
    {
        Log.Info("InterstitialAdLoad == false");
        return false;
    }

    public void ShowReview() { }
}
