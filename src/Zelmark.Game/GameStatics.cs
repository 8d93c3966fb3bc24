using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Game;

/// <summary>
/// Every owner of the game's process-wide state, reset to how a fresh program starts: the engine's, then the
/// framework's, the match's, the shell's and the services'. One line an owner; a class that gains mutable
/// statics adds its line here (a generic one registers with <see cref="FrameworkStatics"/> instead).
/// The test environment runs it before every test, and autoplay before every run.
/// </summary>
/// <remarks>
/// Kept on purpose, besides what <see cref="EngineStatics"/> keeps: the command line's switches
/// (<see cref="GameOptions"/>), the registered match templates (<see cref="ZelTemplates"/>) and the look's
/// shared materials, meshes and textures (built once, never changed).
/// </remarks>
public static class GameStatics
{
    public static void Reset()
    {
        EngineStatics.Reset();

        // framework
        FrameworkStatics.ResetGenerics();   // the component singletons (SingletonBase<T>) and ListPool<T>
        CDData.ResetStatics();
        Observer.ResetStatics();
        EventDispather.ResetStatics();
        XAssets.ResetStatics();
        MousePickEvent.ResetStatics();
        UIManager.ResetStatics();
        PublicAudioPlayer.ResetForTests();

        // match
        ZelMain.ResetStatics();
        ZelMapMgr.ResetStatics();
        ZelBuild.ResetStatics();
        ZelGuide.ResetStatics();

        // shell
        DBStyle.ResetStatics();
        SaveKeyStyle.ResetForTests();
        VersionStyle.ResetStatics();
        ZelShellServices.ResetStatics();

        // services
        SDKManager.ResetStatics();
        SDKStyle.ResetForTests();
        SDKEventManager.ResetForTests();
        PellarSDK.ResetForTests();
        AnalyticsRecorder.ResetForTests();
        FirebaseAnalytics.ResetStatics();
        FirebaseRemoteConfig.ResetForTests();
        LocalAdStyle.ResetStatics();
        AdOverlay.ResetStatics();
        ReviewManager.ResetStatics();
        NetReach.ResetStatics();
        WWWHttpHelper.ResetStatics();
        SystemInfoUtil.ResetForTests();
    }
}
