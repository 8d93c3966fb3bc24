using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// The ad mediation service as the ad controller uses it: start with a key, load, test and show an
/// interstitial and a rewarded video by ad unit, banners, a debugger, and the notifications it raises on the
/// main thread. Error codes are the network's own integers.
/// </summary>
public interface IAdMediation
{
    event Action? SdkInitialized;

    event Action<string>? InterstitialLoaded;
    event Action<string, int>? InterstitialLoadFailed;
    event Action<string, int>? InterstitialDisplayFailed;
    event Action<string>? InterstitialHidden;
    event Action<string>? InterstitialClicked;

    event Action<string>? RewardedLoaded;
    event Action<string, int>? RewardedLoadFailed;
    event Action<string, int>? RewardedDisplayFailed;
    event Action<string>? RewardedDisplayed;
    event Action<string>? RewardedClicked;
    event Action<string>? RewardedHidden;
    event Action<string>? RewardReceived;

    event Action<string>? BannerLoaded;
    event Action<string, int>? BannerLoadFailed;

    void SetSdkKey(string key);
    void InitializeSdk();

    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit);

    void LoadRewardedAd(string adUnit);
    bool IsRewardedAdReady(string adUnit);
    void ShowRewardedAd(string adUnit);

    void CreateBanner(string adUnit, string position);
    void SetBannerBackgroundColor(string adUnit, Color color);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);

    void ShowMediationDebugger();

    /// <summary>Advances the service by real seconds (loads in progress, an ad on screen).</summary>
    void Tick(float realDelta);
}
