using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Screens;

/// <summary>Records what the screens ask of the services.</summary>
sealed class FakeServices : IZelShellServices
{
    public bool HasFacade { get; set; } = true;
    /// <summary>Whether a rewarded video is loaded (the result's video offer is grey without one).</summary>
    public bool RewardVideoReady { get; set; } = true;
    /// <summary>Hold the video's answer until the test gives it (otherwise: no video ready).</summary>
    public bool HoldVideo;
    public Action<bool>? pendingVideo;
    public readonly List<string> calls = new();

    public void ShowRewardVideo(Action<bool> action, string type)
    {
        calls.Add("video:" + type);
        if (HoldVideo) pendingVideo = action;
        else action(false);
    }

    public bool ShowInterstitial(string type) { calls.Add("interstitial:" + type); return false; }
    public void ShowReview() => calls.Add("review");
    public void LogTenjinEvent(string name) => calls.Add("tenjin:" + name);
    public void GetItem(string type, int id, int num) => calls.Add("item:" + type + ":" + id + ":" + num);
    public void PlaySound(string name) => calls.Add("sound:" + name);
}

/// <summary>
/// The game started headless on a fresh save (no daily gift due) with the shipped settings and levels, the
/// services recorded; a match of a level is started from the HUD unless asked otherwise.
/// </summary>
sealed class ScreensFixture : IDisposable
{
    const long Now = 1_800_000_000;
    public Shell.ShellFixture Game { get; }
    public TestEnv Env => Game.Env;
    public FakeServices Services { get; } = new();
    public ZelUIRoot Hud => Game.Hud;
    public ZelResult Result => Hud.result!;
    public ZelShopUI Shop => Hud.shopUI!;
    public ZelBuyItemPanel Offer => Hud.buyItemPanel!;
    public List<ZelItemUseUI> Items => Hud.items;
    public DBStyle Db => DBStyle.Inst;
    public ZelMain Main => ZelMain.Inst!;

    public ScreensFixture(int level = 0, bool play = true, int width = 540, int height = 960)
    {
        Game = new Shell.ShellFixture(() =>
        {
            ZelUIRoot.Clock = () => Now;
            new DBData { lastDailyAward = Now }.Save();
        }, width: width, height: height);
        ZelShellServices.Current = Services;
        if (!play) return;
        Db.curMapDataStyle.curIndex = level;
        Hud.Play();
        // The 0.1 s start of the match, and the moment a player takes to reach for its bar.
        Game.Host.Step(12);
        Assert.True(Main.isPlaying, "the level did not start");
        Game.Host.Step(12);
    }

    /// <summary>Sets the gold balance through the economy (the guard keeps it).</summary>
    public void SetGold(int gold) => Db.Gold = gold;

    /// <summary>Records a pass of level i with the given rating (2..10 half stars), as a won match would.</summary>
    public void StoreRating(int i, int halfStars)
    {
        var pack = Db.curMapDataStyle;
        int keep = pack.curIndex;
        pack.curIndex = i;
        pack.Win(TimeFor(halfStars));
        pack.curIndex = keep;
    }

    /// <summary>A playing time that earns the rating.</summary>
    public float TimeFor(int halfStars) => (10 - halfStars) * Db.curMapDataStyle.starTimeInterval + 1f;

    /// <summary>Ends the current match as index i with the given playing time and hands it to the HUD, as the controller does.</summary>
    public void ShowResult(int i, bool win, float time)
    {
        Db.curMapDataStyle.curIndex = i;
        Main.mapMgr!.playTime = time;
        Hud.GameOver(win);
        // The screen takes no tap in its first moment; a player sees it first.
        Game.Host.Step((int)MathF.Ceiling(ZelResult.TapGuard * 60));
    }

    public static void Click(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.SceneObject.ActiveInHierarchy, b.SceneObject.Name + " is not shown");
        b.onClick.Invoke();
    }

    public void Dispose() => Game.Dispose();
}
