using System.Globalization;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Editor;

/// <summary>
/// Plays the edited level, unsaved edits and all, on the game's own match screens: by hand, or by the GM
/// harness with the careful player. The level goes in through a pack of its own under another name, so the
/// level files and the player's progress stay as they were. The match's end, Esc, or the stop button brings
/// the editor back with the outcome in its status line.
/// </summary>
public sealed class ZelEditPlayTest
{
    readonly ZelEditView view;
    ZelUIRoot? hud;
    ZelMapDataStyle? realPack;
    ZelMapDataStyle? testPack;
    bool bot;
    string? outcome;
    float overAt = -1;
    bool started;

    /// <summary>Seconds the end of the match stays in view before the editor comes back.</summary>
    public const float ShowEnd = 1.6f;

    public bool Running { get; private set; }

    public ZelEditPlayTest(ZelEditView v) => view = v;

    /// <summary>The name the play-test's pack goes by (its progress keys are dropped when it ends).</summary>
    public static string TestPackName(string pack) => "edit-" + pack;

    public void Start(bool byBot)
    {
        if (Running) return;
        var doc = view.doc;
        var faults = doc.Faults();
        if (faults.Count > 0)
        {
            view.Status("Cannot play yet: " + faults[0], true);
            return;
        }
        if (PackType(doc.Pack) is not eMapType type)
        {
            view.Status("Cannot play: " + doc.Pack + " is no pack of the game", true);
            return;
        }
        var db = DBStyle.Inst;
        realPack = db.getMapData(type);
        testPack = ZelMapDataStyle.FromLevels(TestPackName(doc.Pack), type, Levels(realPack, doc));
        testPack.Init();
        Swap(type, testPack);
        db.curMapType = type;
        testPack.curIndex = doc.Index;

        var main = view.main;
        bot = byBot;
        outcome = null;
        overAt = -1;
        started = false;
        Running = true;
        view.SetEditing(false);
        main.mapMgr = null;
        if (main.mCamera != null) main.mCamera.Rect = new System.Numerics.Vector4(0, 0, 1, 1);
        hud ??= MakeHud(main, view.Transform);
        hud.SceneObject.SetActive(true);
        main.overCall.AddObserver(OnOver);
        Log.Info("edit: play-test of " + doc.Pack + " " + doc.Index + (bot ? " by the careful bot" : " by hand"));
        if (bot)
        {
            main.gmBot = new ZelCarefulBot();
            GMTest.Instance.count = 0;
            GMTest.Instance.TestPlay();
            // The HUD shows the match's own top bar.
            hud.Init();
        }
        else hud.Play();
    }

    static ZelUIRoot MakeHud(ZelMain main, Transform parent)
    {
        var hud = ZelHudBuilder.Build(parent);
        hud.main = main;
        main.ui = new Hud(hud);
        return hud;
    }

    /// <summary>The map type of a pack name, or null for a folder that is no pack of the game.</summary>
    public static eMapType? PackType(string pack)
    {
        foreach (var t in Enum.GetValues<eMapType>())
            if (ZelMapDataStyle.PackName(t) == pack) return t;
        return null;
    }

    /// <summary>The pack's levels as the game has them, with the edited one in its place (or after the last for a new one).</summary>
    static List<string> Levels(ZelMapDataStyle real, LevelEditDoc doc)
    {
        string text = doc.ToLevel().ToJson().TrimEnd();
        int n = Math.Max(real.Count, doc.Index + 1);
        var list = new List<string>(n);
        for (int i = 0; i < n; i++) list.Add(i == doc.Index ? text : real.LevelText(i) ?? text);
        return list;
    }

    static void Swap(eMapType type, ZelMapDataStyle pack)
    {
        var db = DBStyle.Inst;
        switch (type)
        {
            case eMapType.extral: db.mapdata_extra = pack; break;
            case eMapType.instant: db.mapdata_instant = pack; break;
            case eMapType.mini: db.mapdata_mini = pack; break;
            default: db.mapdata_normal = pack; break;
        }
    }

    void OnOver(bool win)
    {
        if (!Running) return;
        var map = view.main.mapMgr;
        float t = map?.playTime ?? 0;
        int stars = testPack?.GetStarNum(t) ?? 0;
        var inv = CultureInfo.InvariantCulture;
        string clock = ((int)t / 60).ToString(inv) + ":" + ((int)t % 60).ToString("00", inv);
        outcome = (bot ? "Bot play-test: " : "Play-test: ") + (win ? "won in " + clock + " (" + (stars / 2f).ToString("0.#", inv) + " stars)" : "lost after " + clock);
        // One match, not the harness's round of them.
        if (bot) GMTest.Instance.Stop();
        overAt = Time.RealtimeSinceStartup;
    }

    public void Update()
    {
        var main = view.main;
        if (main.isPlaying) started = true;
        // A play-test is no match of the pack's level: it is not kept as a replay (its level is not the pack's).
        if (ZelReplayRecorder.Recording) ZelReplayRecorder.Drop();
        // Esc ends a play-test at once (before the match's own pause menu sees it).
        if (Input.GetKeyDown(Key.Escape))
        {
            outcome ??= "Play-test left";
            Back();
            return;
        }
        if (overAt >= 0)
        {
            if (Time.RealtimeSinceStartup - overAt >= ShowEnd) Back();
            return;
        }
        // Left by the stop button or the pause menu: the match view is gone.
        if (started && main.stage == 0) { outcome = "Play-test left"; Back(); }
    }

    /// <summary>Back to the editor with the edits as they were.</summary>
    public void Back()
    {
        if (!Running) return;
        var main = view.main;
        main.overCall.RemoveObserver(OnOver);
        if (GMTest.m_instance != null) GMTest.m_instance.Stop();
        main.gmBot = null;
        main.Clear();
        if (main.mapMgr != null && main.mapMgr != view.field.map) SceneObject.DestroyImmediate(main.mapMgr.SceneObject);
        main.mapMgr = null;
        main.MoveCamera(0);
        hud?.SceneObject.SetActive(false);
        if (realPack != null && PackType(view.doc.Pack) is eMapType type) Swap(type, realPack);
        DropProgress();
        Running = false;
        view.SetEditing(true);
        view.Status(outcome ?? "Play-test over", false);
    }

    /// <summary>A play-test's wins go to its own pack's keys, dropped here so the save holds nothing of them.</summary>
    void DropProgress()
    {
        if (testPack == null) return;
        string n = testPack.name;
        PlayerPrefs.DeleteKey(n + "_curMaxIndex");
        PlayerPrefs.DeleteKey(n + "_LEVEL_DATA");
        PlayerPrefs.DeleteKey(n + "_Pass_" + view.doc.Index.ToString(CultureInfo.InvariantCulture));
        testPack = null;
    }

    /// <summary>The HUD as the match sees it during a play-test: all as usual but the result screen, since the editor takes over.</summary>
    sealed class Hud : IZelHud
    {
        readonly ZelUIRoot hud;
        public Hud(ZelUIRoot h) => hud = h;
        public void Init() => hud.Init();
        public void GameOver(bool win) { }
        public void OnEnterGame() { }
        public void showBuyPanel() => hud.showBuyPanel();
        public void PlayGoldEff(int num) { }
        public void Play() => hud.Play();
        public void UpdateUI() => hud.UpdateUI();
        public void BackHall() => hud.UpdateUI();
    }
}
