using Zelmark.Engine;
using Zelmark.Game;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>
/// One save over several starts of the game on different days, each start a new process as far as the game can
/// tell (fresh statics, the store read from its file): what a player is given is given once, and nothing is lost
/// by closing the game wherever it stands.
/// </summary>
public class SessionTests
{
    const long Day0 = 1_800_000_000, Hour = 3600, Day = 86400;

    /// <summary>The game started on the save of the test's user folder at the given time.</summary>
    sealed class Session
    {
        public readonly HeadlessHost Host;

        public Session(long now)
        {
            GameStatics.Reset();
            PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
            Host = new HeadlessHost(1f / 60f, fresh: false);
            ZelUIRoot.Clock = () => now;
            GameEntry.Start();
            Assert.True(Host.StepUntil(() => GameApp.Inst?.entered == true, 200), "start-up never entered the game");
            Host.Step();
        }

        public ZelUIRoot Hud => ZelUIRoot.Inst!;
        public ZelMain Main => ZelMain.Inst!;
        public DBStyle Db => DBStyle.Inst;
        public bool GiftShown => Hud.giftBox!.Visible;

        /// <summary>A tap on building id of the match shown.</summary>
        public void TapBuilding(int id)
        {
            var p = ZelInputScript.OnScreen(id);
            Host.Tap(p.X, p.Y);
        }

        public void Tap(string name)
        {
            var at = ZelUIDump.Find(name);
            Assert.True(at != null, "no visible UI element " + name);
            Host.Tap(at!.Value.X, at.Value.Y);
        }

        /// <summary>The game is closed where it stands (the window's close, Esc on the map): the store is written.</summary>
        public void Quit()
        {
            Application.Quit();
            Host.Run(1);
        }
    }

    /// <summary>The record as the next start reads it from disk.</summary>
    static DBData OnDisk() => DBData.FromJson(DBData.Decrypt(new PreferencesStore(AppPaths.PrefsFile).GetString(DBData.DB_KEY)));

    [Fact]
    public void The_daily_gift_and_the_online_awards_over_days_pay_once_each_and_survive_a_game_closed_over_them()
    {
        using var env = new TestEnv();
        int daily = 0, first = 0;

        // Day 0, the first start: the gift waits over the map; collected. The first online award is claimed.
        var s = new Session(Day0);
        (daily, first) = (s.Db.dailyCoinNum, s.Db.onLineAwards[0].y);
        Assert.True(s.GiftShown);
        s.Tap("Close_btn");
        s.Hud.onlineCD.Clear();
        s.Host.Step(70);
        s.Tap("btnOnlineAward");
        s.Tap("Close_btn");
        Assert.Equal(daily + first, s.Db.Gold);
        s.Quit();
        Assert.Equal((daily + first, 1), (OnDisk().GoldNum, OnDisk().curOnLineIndex));

        // An hour later: no gift; the schedule stands on the second award, its wait counted from this start.
        s = new Session(Day0 + Hour);
        Assert.False(s.GiftShown);
        Assert.Equal(1, s.Db.curOnLineIndex);
        Assert.Equal(s.Db.onLineAwards[1].x * 1000, s.Hud.onlineCD.length);
        Assert.False(s.Hud.btnOnlineAward!.interactable);
        s.Quit();

        // A day and more later: the gift again, and the schedule back at its first award. The game is closed
        // with the gift still on screen: nothing was paid, so nothing of it is kept.
        s = new Session(Day0 + Day + 2 * Hour);
        Assert.True(s.GiftShown);
        Assert.Equal(0, s.Db.curOnLineIndex);
        s.Quit();
        Assert.Equal((daily + first, 1, Day0), (OnDisk().GoldNum, OnDisk().curOnLineIndex, OnDisk().lastDailyAward));

        // Started again a minute later: the gift is still due, and paid this time, once.
        s = new Session(Day0 + Day + 2 * Hour + 60);
        Assert.True(s.GiftShown);
        s.Tap("Close_btn");
        Assert.False(s.GiftShown);
        Assert.Equal(2 * daily + first, s.Db.Gold);
        s.Quit();

        // And later that day: no second gift.
        s = new Session(Day0 + Day + 5 * Hour);
        Assert.False(s.GiftShown);
        Assert.Equal((2 * daily + first, 0), (s.Db.Gold, s.Db.curOnLineIndex));
        s.Quit();
    }

    [Fact]
    public void A_game_left_open_past_a_day_offers_the_next_gift_on_the_map_once_no_match_is_on()
    {
        using var env = new TestEnv();
        long now = Day0;
        var s = new Session(Day0);
        ZelUIRoot.Clock = () => now;
        s.Tap("Close_btn");
        int daily = s.Db.dailyCoinNum;
        Assert.Equal(daily, s.Db.Gold);
        s.Hud.onlineCD.Clear();
        s.Host.Step(70);
        s.Tap("btnOnlineAward");
        s.Tap("Close_btn");
        Assert.Equal(1, s.Db.curOnLineIndex);

        // A match is on when the day turns: the gift waits for the map.
        s.Tap("btnPlay");
        Assert.True(s.Main.isPlaying);
        now = Day0 + Day + 1;
        s.Host.Step(130);
        Assert.False(s.GiftShown);
        s.Tap("btnStop");
        s.Host.Step(70);
        Assert.True(s.GiftShown);
        Assert.Equal(0, s.Db.curOnLineIndex);
        Assert.Equal(s.Db.onLineAwards[0].x * 1000, s.Hud.onlineCD.length);
        int before = s.Db.Gold;
        s.Tap("Close_btn");
        Assert.Equal(before + daily, s.Db.Gold);
        Assert.Equal((before + daily, now), (OnDisk().GoldNum, OnDisk().lastDailyAward));
        // Once a day only.
        now += Hour;
        s.Host.Step(130);
        Assert.False(s.GiftShown);
        s.Quit();
    }

    [Fact]
    public void A_last_gift_dated_ahead_of_the_clock_pays_nothing_and_the_next_comes_a_day_later_not_when_the_clock_gets_there()
    {
        using var env = new TestEnv();
        // The clock stood a month ahead when the last gift came, and has been put right since.
        new DBData { lastDailyAward = Day0 + 30 * Day, GoldNum = 50 }.Save();
        PlayerPrefs.Save();
        var s = new Session(Day0);
        Assert.False(s.GiftShown);
        Assert.Equal(50, s.Db.Gold);
        Assert.Contains(env.Log.Lines, l => l.Contains("ahead of the clock"));
        s.Quit();
        Assert.Equal(Day0, OnDisk().lastDailyAward);

        s = new Session(Day0 + Day + 1);
        Assert.True(s.GiftShown);
        s.Tap("Close_btn");
        Assert.Equal(50 + s.Db.dailyCoinNum, s.Db.Gold);
        s.Quit();
    }

    [Fact]
    public void Items_bought_won_in_the_offer_and_used_stay_as_left_when_the_game_is_closed_in_the_match()
    {
        using var env = new TestEnv();
        new DBData { lastDailyAward = Day0, GoldNum = 500 }.Save();
        PlayerPrefs.SetInt("normal_curMaxIndex", 4); // level 5: its first play offers an item
        PlayerPrefs.Save();

        var s = new Session(Day0 + Hour);
        var shop = s.Db.shopData;
        int Owned(int id) => shop.Get(id)!.num;
        int[] start = { Owned(1), Owned(2), Owned(3) }; // the starting items of a first run
        s.Tap("btnOpenShop");
        var cell = s.Hud.shopUI!.SceneObject.GetComponentsInChildren<ZelShopItemUI>().First(c => c.data?.id == 1);
        cell.btnBuy2!.onClick.Invoke();
        s.Tap("Close_btn");
        s.Tap("btnPlay");
        s.Host.Step(12);
        Assert.True(s.Hud.buyItemPanel!.Visible);
        s.Tap("btnGetGold");
        int won = s.Hud.buyItemPanel.taken!.id;
        s.Tap("btnOK");
        // A plunder on the first building the player does not hold, then the game is closed mid-match.
        s.Host.Step(24);
        var rival = s.Main.mapMgr!.builds.First(b => b.camp != eCamp.Main);
        s.Tap("item1");
        s.TapBuilding(rival.id);
        Assert.Equal(eCamp.Main, rival.camp);
        int[] expected = { start[0] + 2 - 1, start[1], start[2] };
        expected[won - 1]++;
        s.Quit();

        s = new Session(Day0 + 2 * Hour);
        shop = s.Db.shopData;
        Assert.Equal(expected, new[] { Owned(1), Owned(2), Owned(3) });
        Assert.Equal(400, s.Db.Gold);
        // The offer was the level's once; the level is still to be won.
        s.Tap("btnPlay");
        s.Host.Step(12);
        Assert.False(s.Hud.buyItemPanel!.Visible);
        Assert.Equal(4, s.Db.index);
        Assert.Equal(0, s.Db.curMapDataStyle.GetLvData(4).star);
        s.Quit();
    }
}
