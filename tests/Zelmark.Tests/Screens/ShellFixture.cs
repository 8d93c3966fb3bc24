using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;
using Zelmark.Tests.Save;

namespace Zelmark.Tests.Screens;

/// <summary>Records what the screens ask of the services.</summary>
sealed class FakeServices : IZelShellServices
{
    public bool HasFacade { get; set; } = true;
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
/// The play tool on a headless host with the shipped settings and levels: a match of a level is loaded and
/// started, and the shell screens stand over it.
/// </summary>
sealed class ShellFixture : IDisposable
{
    public TestEnv Env { get; }
    readonly SaveState save;
    public FakeServices Services { get; } = new();
    public ZelPlayLevel Play { get; }
    public ZelPlayScreens Screens => Play.screens!;
    public ZelResult Result => Screens.result!;
    public DBStyle Db => DBStyle.Inst;
    public ZelMain Main => Play.main!;

    public ShellFixture(int level = 0, eMapType pack = eMapType.normal)
    {
        Env = new TestEnv();
        save = new SaveState();
        ZelShellServices.Current = Services;
        Play = ZelPlayLevel.Create(pack, level, false);
        // Start, then the 0.1 s start of the match.
        Env.Host.Step(12);
        Assert.True(Main.isPlaying, "the level did not start");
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
        Play.GameOver(win);
    }

    public static void Click(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.SceneObject.ActiveInHierarchy, b.SceneObject.Name + " is not shown");
        b.onClick.Invoke();
    }

    public void Dispose()
    {
        save.Dispose();
        Env.Dispose();
    }
}
