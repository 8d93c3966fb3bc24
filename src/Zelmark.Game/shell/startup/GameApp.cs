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

    /// <summary>Set by the designer's tool: enter this level at once instead of the level map.</summary>
    public static (eMapType Pack, int Level)? Direct;

    static GameApp() => FrameworkStatics.OnReset(() => { Inst = null; Direct = null; });

    protected override void Awake()
    {
        Inst = this;
        Time.TargetFrameRate = 60;
        // The match controller comes from its own template, the HUD is its screen.
        main ??= ZelMain.Create(isTest: false);
        main.Transform.SetParent(Transform.Parent ?? Transform, false);
        main.ui = hud;
        if (hud != null) hud.main = main;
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
    }

    /// <summary>Reply of the A/B-test service: parsed when it succeeded, its values not used yet.</summary>
    public void onABTestCallBack(string v, bool b)
    {
        if (!b) return;
        try { JsonSerializer.Deserialize<NetInfo>(v, Resources.SettingsJson); }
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
