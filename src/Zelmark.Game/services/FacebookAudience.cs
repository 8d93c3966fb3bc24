using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// Placement components of the audience ad network, used by the social SDK's wrapper and not by the facade:
/// a rewarded video, an interstitial and a banner. On the desktop their ads come from the local ad network's
/// settings (delays, failures) and show as the same full-window overlays.
/// </summary>
public abstract class AudiencePlacement : Behaviour
{
    /// <summary>Two 15-digit numbers joined by "_" (configuration of the ad account).</summary>
    public string placementId = "";
    public bool isLoaded;
    float loadLeft = -1;
    readonly Random random = new();

    protected abstract string Kind { get; }
    protected abstract float LoadDelay { get; }

    protected override void Awake() => Load();

    protected void Load()
    {
        isLoaded = false;
        loadLeft = LoadDelay;
    }

    protected override void Update()
    {
        if (loadLeft < 0) return;
        loadLeft -= Time.UnscaledDeltaTime;
        if (loadLeft > 0) return;
        loadLeft = -1;
        var share = LocalAdStyle.Current.loadFailShare;
        if (share >= 1f || (share > 0f && random.NextDouble() < share))
        {
            Log.Info(Kind + " ad failed to load with error: no fill");
            return;
        }
        isLoaded = true;
        Log.Info(Kind + " ad loaded.");
    }

    protected static void NextScene(string scene) => Log.Info("scene " + scene + " is not part of this game");
}

public sealed class FaceBookRewardVideo : AudiencePlacement
{
    protected override string Kind => "RewardedVideo";
    protected override float LoadDelay => LocalAdStyle.Current.rewardedLoadDelay;
    AdOverlay? shown;

    /// <summary>Shows the video when one is loaded: success when it was watched to the end, fail when left early.</summary>
    public void ShowRewardedVideo(Action? success, Action? fail, Action? click)
    {
        if (!isLoaded) return;
        isLoaded = false;
        bool paid = false;
        shown = AdOverlay.Open(AdKind.Rewarded, LocalAdStyle.Current.rewardedLength,
            onClick: () => click?.Invoke(),
            onReward: () => { paid = true; success?.Invoke(); },
            onClosed: _ =>
            {
                shown = null;
                if (!paid) fail?.Invoke();
                Load();
            });
    }

    public void NextScene() => NextScene("InterstitialAdScene");

    protected override void OnDestroy()
    {
        if (shown != null && shown) SceneObject.Destroy(shown.SceneObject);
        Log.Info("RewardedVideoAdTest was destroyed!");
    }
}

public sealed class FacebookInterstitial : AudiencePlacement
{
    protected override string Kind => "Interstitial";
    protected override float LoadDelay => LocalAdStyle.Current.interstitialLoadDelay;
    AdOverlay? shown;

    public void ShowInterstitial()
    {
        if (!isLoaded) return;
        isLoaded = false;
        shown = AdOverlay.Open(AdKind.Interstitial, LocalAdStyle.Current.interstitialCloseAfter,
            onClick: () => Log.Info("Interstitial ad clicked."), onReward: () => { },
            onClosed: _ => { shown = null; Load(); });
    }

    public void NextScene() => NextScene("AdViewScene");

    protected override void OnDestroy()
    {
        if (shown != null && shown) SceneObject.Destroy(shown.SceneObject);
        Log.Info("InterstitialAdTest was destroyed!");
    }
}

public enum AdPosition { CUSTOM, TOP, BOTTOM }

/// <summary>A banner of the audience network, 50 high; the game places none, so none is ever drawn.</summary>
public sealed class FacebookBanner : Behaviour
{
    public string placementId = "";
    public const int Height = 50;
    public AdPosition position = AdPosition.BOTTOM;
    public bool isLoaded, isShown;

    public void LoadBanner()
    {
        Log.Info("facebook LoadBanner");
        Dispose();
        isLoaded = true;
        Log.Info("facebook showBanner");
        Log.Info("Banner loaded");
        position = AdPosition.BOTTOM;
        isShown = true;
    }

    /// <summary>Custom → top → bottom → custom.</summary>
    public void ChangePosition() => position = position switch
    {
        AdPosition.CUSTOM => AdPosition.TOP,
        AdPosition.TOP => AdPosition.BOTTOM,
        _ => AdPosition.CUSTOM,
    };

    public void Dispose()
    {
        isLoaded = false;
        isShown = false;
    }
}
