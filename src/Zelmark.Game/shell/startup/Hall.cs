using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;

namespace Zelmark.Game.Shell;

/// <summary>The main object group "Hall": the application object, which brings the match controller, the services facade and the HUD.</summary>
public static class Hall
{
    public static void Register()
    {
        ZelTemplates.EnsureRegistered();
        ZelArt.EnsureRegistered();
        ZelInputScript.FindElement = ZelUIDump.Find;
        // The music starts with the level map; with a sound device it is made while the game starts.
        if (Audio.Audible) brio.PublicAudioPlayer.LoadClip(brio.GameSounds.Music)?.MakeAhead();
        if (!Resources.HasTemplate(InitLoading.HallPath)) Resources.RegisterTemplate(InitLoading.HallPath, Build);
    }

    /// <summary>The main group without the loading screen, going straight into one level (the designer's tool).</summary>
    public static SceneObject StartDirect(eMapType pack, int level)
    {
        Register();
        GameApp.Direct = (pack, level);
        return SceneObject.Instantiate(Resources.Load<SceneObject>(InitLoading.HallPath)!);
    }

    static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Hall");
        // The application object makes the match controller, the services and the HUD when it wakes.
        new SceneObject("GameApp", root.Transform).AddComponent<GameApp>();
        new SceneObject("EventSystem", root.Transform).AddComponent<EventSystem>();
        return root;
    }
}
