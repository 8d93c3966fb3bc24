using System.Collections;
using System.Text.Json;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;

namespace Zelmark.Game.Shell;

/// <summary>
/// The application object of the main group: display settings, the settings and the save record, the
/// sound switches and music, the services, then the level map.
/// </summary>
public class GameApp : Behaviour
{
    public static GameApp? Inst { get; private set; }

    public ZelMain? main;
    /// <summary>The HUD of the group; the match controller reports to it.</summary>
    public ZelUIRoot? hud;
    public SDKManager? sdk;
    public SceneObject? TransitionCanvas;
    public long LoginTime;
    /// <summary>Request template of the A/B-test service (the host is a setting; start-up sends nothing).</summary>
    public string url = "https://{host}/api/conf?project_key=Zelmark.Mira&user_key={0}";
    [CloneIgnore] public bool entered;
    /// <summary>The designer's level has been handed to the match (the level map is built from then on).</summary>
    [CloneIgnore] public bool directPlaying;
    [CloneIgnore] bool fullScreen;

    /// <summary>Preference: the window was left in full screen (F11).</summary>
    public const string FullScreenKey = "@FULL_SCREEN@";

    /// <summary>Set by the designer's tool: enter this level at once instead of the level map.</summary>
    public static (eMapType Pack, int Level)? Direct;

    internal static void ResetStatics() { Inst = null; Direct = null; }

    protected override void Awake()
    {
        Inst = this;
        Time.TargetFrameRate = 60;
        Screen.SleepTimeout = -1;
        // The window as the player last left it.
        Screen.FullScreen = PlayerPrefs.GetInt(FullScreenKey, 0) == 1;
        fullScreen = Screen.FullScreen;
        var group = Transform.Parent ?? Transform;
        main ??= ZelMain.Create(isTest: false);
        main.Transform.SetParent(group, false);
        sdk ??= SDKManager.Create();
        // The HUD wakes once the settings are loaded (at the end of the start step).
        hud ??= ZelHudBuilder.Build(group);
        main.ui = hud;
        hud.main = main;
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    protected override void Start()
    {
        LoginTime = SDKStyle.Timestamp;
        var db = DBStyle.Inst;
        db.Init();
        PublicAudioPlayer.isPlayMusic = db.data.isMusic;
        PublicAudioPlayer.isPlaySound = db.data.isSound;
        PublicAudioPlayer.PlayMusic("bg");
        hud?.SceneObject.SetActive(true);
        StartCoroutine(StartUp());
    }

    IEnumerator StartUp()
    {
        yield return WaitForEndOfFrame.Instance;
        sdk?.InitSdk();
        if (Direct != null)
        {
            EnterGame();
            yield break;
        }
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(0.3f);
        EnterGame();
    }

    public void EnterGame()
    {
        if (entered) return;
        entered = true;
        if (Direct is { } d)
        {
            // The designer's level: no gift, no map first.
            var db = DBStyle.Inst;
            db.curMapType = d.Pack;
            db.curMapDataStyle.curIndex = d.Level;
            main?.Clear();
            hud?.Play();
            directPlaying = true;
            return;
        }
        main?.OnEnterGame();
        main?.Clear();
        InitLoading.InitOver();
    }

    protected override void Update()
    {
        Observer.Update(Time.UnscaledDeltaTime);
        DBStyle.Inst.UpdateGuard();
        if (Screen.FullScreen != fullScreen)
        {
            fullScreen = Screen.FullScreen;
            PlayerPrefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        }
    }

    /// <summary>Reply of the A/B-test service: parsed when it succeeded, its values not used yet.</summary>
    public void onABTestCallBack(string v, bool b)
    {
        if (!b) return;
        try { JsonSerializer.Deserialize(v, SettingsJson.Default.NetInfo); }
        catch (JsonException) { }
        catch (ArgumentException) { }
    }
}

/// <summary>Reply of the A/B-test service.</summary>
public sealed class NetInfo
{
    public int code;
    public string msg = "";
    public DataInfo? data;
}

public sealed class DataInfo
{
    public string value = "";
    public string end_at = "";
}
