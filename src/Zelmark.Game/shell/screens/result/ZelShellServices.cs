using brio;
using Zelmark.Game.Services;

namespace Zelmark.Game.Shell;

/// <summary>What the result, shop and item screens ask of the services and of the sound front.</summary>
public interface IZelShellServices
{
    /// <summary>The services facade exists (the end-of-level ad, review and attribution rules apply only then).</summary>
    bool HasFacade { get; }
    /// <summary>A rewarded video is loaded and would show if asked for now.</summary>
    bool RewardVideoReady { get; }
    void ShowRewardVideo(Action<bool> action, string type);
    bool ShowInterstitial(string type);
    void ShowReview();
    void LogTenjinEvent(string name);
    void GetItem(string type, int id, int num);
    void PlaySound(string name);
}

/// <summary>The screens' road to the services facade, the analytics events and the sound front.</summary>
public sealed class ZelShellServices : IZelShellServices
{
    static IZelShellServices? current;

    internal static void ResetStatics() => current = null;

    /// <summary>The services in use; tests put a recorder here.</summary>
    public static IZelShellServices Current
    {
        get => current ??= new ZelShellServices();
        set => current = value;
    }

    public bool HasFacade => SDKManager.Instance != null;

    public bool RewardVideoReady => SDKManager.Instance is { } sdk && !sdk.RewardVideoReady && sdk.RewardVideoLoad;

    public void ShowRewardVideo(Action<bool> action, string type)
    {
        var sdk = SDKManager.Instance;
        // Without the facade there is no video: the same answer as a facade with none loaded.
        if (sdk == null) action(false);
        else sdk.ShowRewardVideo(action, type);
    }

    public bool ShowInterstitial(string type) => SDKManager.Instance?.ShowInterstitial(type) ?? false;

    public void ShowReview() => SDKManager.Instance?.ShowReview();

    public void LogTenjinEvent(string name) => SDKEventManager.LogTenjinEvent(name);

    public void GetItem(string type, int id, int num) => SDKEventManager.PellaronGetItem(type, id, num);

    public void PlaySound(string name) => PublicAudioPlayer.PlaySound(name, false);
}
