using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Game;

/// <summary>
/// Every owner of the game's process-wide state, and how it goes back to how a fresh program starts: the
/// engine's (<see cref="EngineStatics"/>), then the framework's, the match's, the shell's and the services'.
/// One line an owner; a class that gains mutable statics adds its line here, or to <see cref="Kept"/> with the
/// reason; a generic one registers with <see cref="FrameworkStatics"/> and is named in <see cref="Registered"/>.
/// A test holds every class with mutable statics to one of the three. The test environment runs the reset
/// before every test, and autoplay before every run.
/// </summary>
public static class GameStatics
{
    static readonly (Type Owner, Action Reset)[] owners =
    {
        // framework
        (typeof(FrameworkStatics), FrameworkStatics.ResetGenerics),
        (typeof(CDData), CDData.ResetStatics),
        (typeof(Observer), Observer.ResetStatics),
        (typeof(EventDispather), EventDispather.ResetStatics),
        (typeof(XAssets), XAssets.ResetStatics),
        (typeof(MousePickEvent), MousePickEvent.ResetStatics),
        (typeof(UIManager), UIManager.ResetStatics),
        (typeof(PublicAudioPlayer), PublicAudioPlayer.ResetStatics),

        // match
        (typeof(ZelMain), ZelMain.ResetStatics),
        (typeof(ZelMapMgr), ZelMapMgr.ResetStatics),
        (typeof(ZelReplayRecorder), ZelReplayRecorder.ResetStatics),
        (typeof(ZelBuild), ZelBuild.ResetStatics),
        (typeof(ZelGuide), ZelGuide.ResetStatics),

        // shell
        (typeof(DBStyle), DBStyle.ResetStatics),
        (typeof(SaveKeyStyle), SaveKeyStyle.ResetStatics),
        (typeof(VersionStyle), VersionStyle.ResetStatics),
        (typeof(InitLoading), InitLoading.ResetStatics),
        (typeof(GameApp), GameApp.ResetStatics),
        (typeof(ZelUIRoot), ZelUIRoot.ResetStatics),
        (typeof(ZelArt), ZelArt.ResetStatics),
        (typeof(ReviewUI), ReviewUI.ResetStatics),
        (typeof(ZelShellServices), ZelShellServices.ResetStatics),

        // services
        (typeof(SDKManager), SDKManager.ResetStatics),
        (typeof(SDKStyle), SDKStyle.ResetStatics),
        (typeof(SDKEventManager), SDKEventManager.ResetStatics),
        (typeof(PellarSDK), PellarSDK.ResetStatics),
        (typeof(AnalyticsRecorder), AnalyticsRecorder.ResetStatics),
        (typeof(FirebaseAnalytics), FirebaseAnalytics.ResetStatics),
        (typeof(FirebaseRemoteConfig), FirebaseRemoteConfig.ResetStatics),
        (typeof(LocalAdStyle), LocalAdStyle.ResetStatics),
        (typeof(AdOverlay), AdOverlay.ResetStatics),
        (typeof(ReviewManager), ReviewManager.ResetStatics),
        (typeof(NetReach), NetReach.ResetStatics),
        (typeof(WWWHttpHelper), WWWHttpHelper.ResetStatics),
        (typeof(SystemInfoUtil), SystemInfoUtil.ResetStatics),

        // utilities
        (typeof(Utilities.PhysicsScene), Utilities.PhysicsScene.ResetStatics),
        (typeof(Utilities.CameraView), Utilities.CameraView.ResetStatics),
        (typeof(Utilities.ActiveByRandom), Utilities.ActiveByRandom.ResetStatics),
    };

    /// <summary>Generic owners (one static per type argument) that reset through <see cref="FrameworkStatics"/>.</summary>
    static readonly Type[] registered = { typeof(SingletonBase<>), typeof(ListPool<>) };

    /// <summary>Process-wide state that a reset keeps on purpose.</summary>
    static readonly Type[] kept =
    {
        // the command line's switches for the run
        typeof(GameOptions),
        // wiring handed over once: the settings' vibration switch to the framework, the UI dump's finder to scripts
        typeof(Vibrate), typeof(ZelInputScript),
        // the game's own sounds, made once a process by code that gives the same samples every time
        typeof(GameSounds),
        // registered templates and the look's shared materials, meshes, textures and framing, built once and never changed
        typeof(ZelTemplates), typeof(ZelLook), typeof(ZelLookControls), typeof(ZelLookMeshes), typeof(ZelLookTextures),
        typeof(ZelLookCamera), typeof(ZelPalette),
        // the edge width of the shell picture being painted, set and restored around each picture on its own thread
        typeof(ZelShellArt),
        // the editor's line and ring materials, made once and never changed
        typeof(Editor.ZelEditField),
    };

    public static IEnumerable<Type> Owners => owners.Select(o => o.Owner).Concat(EngineStatics.Owners);
    public static IReadOnlyList<Type> Registered => registered;
    public static IEnumerable<Type> Kept => kept.Concat(EngineStatics.Kept);

    public static void Reset()
    {
        EngineStatics.Reset();
        foreach (var (_, reset) in owners) reset();
    }
}
