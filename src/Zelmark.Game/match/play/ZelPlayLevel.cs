using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// A designer's way to play one level in the window: starts the level at once with the item bar and the
/// gold box over it; at the end the result screen shows (stars, gold, the paid continue), and closing it
/// plays the next level after a win or the same one after a loss. Esc leaves; Space pauses; S or the gold
/// box opens the shop; Enter takes the result's main button; with the GM switch 1, 2, 3 arm the items.
/// </summary>
public class ZelPlayLevel : Behaviour, IZelHud
{
    public const string PausedText = "Paused";

    public ZelMain? main;
    public eMapType pack;
    public int level;
    public bool gm;
    /// <summary>The outcome is on screen and waits for a click.</summary>
    public bool isOver;
    public bool won;
    public ZelPlayHud? hud;
    public ZelPlayScreens? screens;
    int shownTenths = -1;

    public static ZelPlayLevel Create(eMapType pack, int level, bool gm)
    {
        var root = new SceneObject("PlayLevel");
        var p = root.AddComponent<ZelPlayLevel>();
        p.pack = pack;
        p.level = level;
        p.gm = gm;
        p.hud = ZelPlayHud.Build(root.Transform);
        p.screens = ZelPlayScreens.Build(p.hud.Transform);
        if (p.screens.result != null) p.screens.result.closed = p.ResultClosed;
        p.main = ZelMain.Create(isTest: true);
        p.main.ui = p;
        return p;
    }

    protected override void Start() => BeginLevel(level);

    public int LevelCount => DBStyle.Inst.getMapData(pack).Count;

    /// <summary>Builds and starts a level of the pack; false when it cannot be played.</summary>
    public bool BeginLevel(int lv)
    {
        var zm = main!;
        var db = DBStyle.Inst;
        db.curMapType = pack;
        var data = db.curMapDataStyle;
        level = lv;
        data.curIndex = lv;
        isOver = false;
        zm.Clear();
        zm.MoveCamera(0);
        zm.Play();
        hud?.ShowLevel(lv, ZelMapDataStyle.PackName(pack));
        hud?.ResetNotes();
        shownTenths = -1;
        if (zm.mapMgr == null)
        {
            hud?.ShowMessage("Level " + (lv + 1).ToString(CultureInfo.InvariantCulture) + " cannot be played (see the log)");
            return false;
        }
        var rec = SDKEventManager.LevelData;
        rec.level_time_enter = SDKStyle.Timestamp;
        rec.level_index = lv;
        rec.level_time_count = (int)Time.RealtimeSinceStartup;
        zm.MoveCamera(1);
        return true;
    }

    protected override void Update()
    {
        var zm = main;
        if (zm == null) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            Application.Quit();
            return;
        }
        if (isOver) return;
        if (Input.GetKeyDown(Key.Space) && zm.isPlaying && screens?.ShopOpen != true && screens?.buyItemPanel?.Visible != true)
        {
            if (zm.isPause) zm.Resume(); else zm.Pause();
            hud?.ShowPaused(zm.isPause);
        }
        if (gm && zm.isPlaying)
        {
            if (Input.GetKeyDown(Key.D1)) ArmItem(eItemBuff.plunder);
            if (Input.GetKeyDown(Key.D2)) ArmItem(eItemBuff.increase);
            if (Input.GetKeyDown(Key.D3)) ArmItem(eItemBuff.frozen);
        }
        var map = zm.mapMgr;
        if (map != null && hud != null)
        {
            int tenths = (int)MathF.Floor(map.playTime * 10f + 1e-3f);
            if (tenths != shownTenths)
            {
                shownTenths = tenths;
                hud.ShowTime(map.playTime);
            }
            hud.ShowItem(zm.curItem);
        }
    }

    /// <summary>For testing: arms the item with this effect, topping up an empty stock.</summary>
    public void ArmItem(eItemBuff buff)
    {
        var shop = DBStyle.Inst.shopData;
        if (shop == null || main == null) return;
        foreach (var it in shop.items)
        {
            if (it.eBuff != buff) continue;
            if (it.num <= 0)
            {
                it.num = 1;
                DBStyle.Inst.NotifyChange();
            }
            main.OnClickItem(it);
            return;
        }
    }

    // ------------------------------------------------------------ what the match asks of its HUD

    public void Init() => screens?.UpdateUI();

    public void UpdateUI() => screens?.UpdateUI();

    public void Play() => BeginLevel(level);

    public void PlayGoldEff(int num) => screens?.PlayGoldEff(num);

    public void GameOver(bool win)
    {
        won = win;
        isOver = true;
        hud?.ShowMessage("");
        if (screens?.result != null) screens.result.Show(win);
    }

    /// <summary>The result screen closed: the next level after a win, the same one after a loss (the paid continue starts its own).</summary>
    void ResultClosed(bool replaying)
    {
        if (replaying) return;
        int n = Math.Max(1, LevelCount);
        BeginLevel(won ? (level + 1) % n : level);
    }

    public void OnEnterGame() { }

    public void showBuyPanel() => screens?.ShowBuyPanel();
}
