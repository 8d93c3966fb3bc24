/*
 * Drives the started shell through its HUD on a headless host: each test prepares a saved record,
 * taps widgets by name, steps frames, then checks labels, stored data and sent records. Saved runs
 * before the HUD reads its data, so the gift, the award and the balance start from known values.
 * Much of the rest concerns the edges of a match, namely pausing, leaving, restarting and the
 * second between its end and its result, where progress, gold and the level record must each be
 * settled once. The GM panel has its own tests at the end.
 */
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>The HUD's rules: the daily gift, the online award, coin counts, the stop button, the x3 switch.</summary>
public class HudTests
{
    /// <summary>
    /// The fixed time, in seconds, that the replaced HUD clock returns, so ages such as 86400 are
    /// exact and do not drift while a test runs.
    /// </summary>
    const long Now = 1_800_000_000;

    /// <summary>A saved record whose last daily gift was that many seconds ago, on the given award.</summary>
    static Action Saved(long secondsAgo, int awardIndex = 3) => () =>
    {
        // The clock is replaced before the record is saved and loaded, as the gift depends on the
        // difference between the two times.
        ZelUIRoot.Clock = () => Now;
        var d = new DBData { lastDailyAward = Now - secondsAgo, curOnLineIndex = awardIndex, GoldNum = 50 };
        d.Save();
    };

    /// <summary>
    /// Exactly 86400 seconds is still too early; 86401 brings the gift, moves the award index from
    /// 3 back to 0 and stamps the record with the current time. Without a gift, both stored values
    /// stay as they were.
    /// </summary>
    [Theory]
    [InlineData(86400, false)]
    [InlineData(86401, true)]
    public void The_daily_gift_comes_strictly_after_a_day_and_restarts_the_award_schedule(long ago, bool gift)
    {
        using var f = new ShellFixture(Saved(ago));
        Assert.Equal(gift, f.Shown("giftBox"));
        Assert.Equal(gift ? 0 : 3, f.Db.curOnLineIndex);
        Assert.Equal(gift ? Now : Now - ago, f.Db.data.lastDailyAward);
        // The countdown is that of the award now current.
        Assert.Equal(f.Db.onLineAwards[f.Db.curOnLineIndex].x * 1000, f.Hud.onlineCD.length);
    }

    [Fact]
    public void Online_awards_count_down_pay_on_claim_and_the_button_hides_after_the_last()
    {
        using var f = new ShellFixture(Saved(10, awardIndex: 0));
        var db = f.Db;
        var awards = db.onLineAwards;
        for (int i = 0; i < awards.Count; i++)
        {
            Assert.True(f.Shown("btnOnlineAward"), "award " + i);
            Assert.False(f.Hud.btnOnlineAward!.interactable);
            // The award's whole wait (or a second less, once a second has gone): the hour-long one reads 1:00:00.
            Assert.Contains(f.Hud.tfOnline!.text, new[] { ZelUIRoot.CountdownText(awards[i].x), ZelUIRoot.CountdownText(awards[i].x - 1) });
            // Ends the wait without playing it through. The 70 frames that follow are a little
            // over a second, enough for a label that changes once a second to catch up.
            f.Hud.onlineCD.Clear();
            f.Host.Step(70);
            Assert.True(f.Hud.btnOnlineAward.interactable);
            Assert.Equal(ZelUIRoot.GetText, f.Hud.tfOnline.text);
            Assert.True(f.Hud.onlineAwardAni!.Enabled);
            // The balance is read before the claim and compared after the gift box closes, so the
            // award's y must be paid exactly once across both taps.
            int gold = db.Gold;
            f.Tap("btnOnlineAward");
            Assert.True(f.Shown("giftBox"));
            Assert.Equal("+" + awards[i].y, f.Hud.giftBox!.tfNum!.text);
            f.Tap("Close_btn");
            Assert.Equal(gold + awards[i].y, db.Gold);
            Assert.Equal(i + 1, db.curOnLineIndex);
        }
        // The index now equals the number of awards, which means that none is left; stepping on
        // must not bring the button back.
        Assert.False(f.Shown("btnOnlineAward"));
        f.Host.Step(70);
        Assert.False(f.Shown("btnOnlineAward"));
        // Kept in the record: a restart does not bring the schedule back before the next daily gift.
        Assert.Equal(awards.Count, DBData.Creat().curOnLineIndex);
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds. Hours appear from 3600 on and are not
    /// padded, minutes and seconds have two digits, and a negative rest reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "1:02:05")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3599, "59:59")]
    [InlineData(36000, "10:00:00")]
    [InlineData(60, "01:00")]
    [InlineData(59, "00:59")]
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:00")]
    public void The_countdown_shows_minutes_and_seconds_and_the_hours_from_an_hour_on(int seconds, string text) =>
        Assert.Equal(text, ZelUIRoot.CountdownText(seconds));

    /// <summary>
    /// Both ends of the middle range belong to it: 11 and 100 give 15 coins, while 10 and 101 give
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(10, 20)]
    [InlineData(11, 15)]
    [InlineData(100, 15)]
    [InlineData(101, 20)]
    public void A_gold_gain_flies_15_coins_from_11_to_100_and_20_otherwise(int gain, int coins) =>
        Assert.Equal(coins, ZelUIRoot.CoinCount(gain));

    [Fact]
    public void The_gold_label_counts_up_with_the_coins_and_ends_on_the_balance()
    {
        using var f = new ShellFixture(Saved(10));
        f.Db.AddGold(100, "test", true);
        // The gold box has two labels: tfGold shows the balance at rest, and tfGold2 takes its
        // place to count up during a flight. tfGold becoming active again therefore marks the end
        // of the flight.
        Assert.False(f.Hud.tfGold!.SceneObject.ActiveSelf);
        Assert.Equal("50", f.Hud.tfGold2!.text);
        var seen = new List<int>();
        for (int i = 0; i < 300 && !f.Hud.tfGold.SceneObject.ActiveSelf; i++)
        {
            f.Host.Step();
            seen.Add(int.Parse(f.Hud.tfGold2.text));
        }
        Assert.True(f.Hud.tfGold.SceneObject.ActiveSelf, "the flight never ended");
        Assert.Equal("150", f.Hud.tfGold.text);
        // Equal to its own sorted copy means that the count never went down; the next check makes
        // sure that it passed through values between 50 and 150 instead of jumping.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Contains(seen, g => g > 50 && g < 150);
    }

    [Fact]
    public void Two_gains_paid_together_count_up_once_from_the_balance_before_both_to_the_balance_after()
    {
        // A first pass of a gate level at four stars pays the rating and the progress bonuses at once.
        using var f = new ShellFixture(Saved(10));
        f.Db.AddGold(50, "test", true);
        f.Host.Step(10);
        f.Db.AddGold(100, "test", true);
        var seen = new List<int>();
        for (int i = 0; i < 400 && !f.Hud.tfGold!.SceneObject.ActiveSelf; i++)
        {
            seen.Add(int.Parse(f.Hud.tfGold2!.text));
            f.Host.Step();
        }
        Assert.True(f.Hud.tfGold!.SceneObject.ActiveSelf, "the flights never ended");
        // The balance shows again only once the last coin of both has landed.
        Assert.Empty(f.Hud.resEffect!.flying);
        // 50 at the start plus gains of 50 and 100 make 200.
        Assert.Equal("200", f.Hud.tfGold.text);
        Assert.Equal(seen.OrderBy(x => x), seen);
        // When the second gain is paid, only coins of the first can have landed, so the count must
        // still lie between 50 and 100. A higher value would mean that it had jumped ahead or
        // begun again from the new balance.
        Assert.InRange(seen[0], 50, 100);
    }

    /// <summary>
    /// The limit is on the zero-based index: leaving index 5 asks for no ad, leaving index 6 asks
    /// once. The request is caught by a list put in place of the real handler.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Stopping_a_match_sends_the_record_and_asks_for_an_interstitial_above_index_5(int level, bool interstitial)
    {
        var asked = new List<string>();
        using var f = new ShellFixture(() =>
        {
            Saved(10)();
            ZelUIRoot.RequestInterstitial = asked.Add;
        });
        f.Db.curMapDataStyle.curMaxIndex = level;
        f.Db.curMapDataStyle.curIndex = level;
        f.Hud.Play();
        f.Host.Step(10);
        Assert.True(f.Main.isPlaying);
        Assert.True(f.Shown("playBox"));
        // The label counts from one, the record from zero: index 5 reads "Level: 6" and is sent as
        // "5".
        Assert.Equal("Level: " + (level + 1), f.Hud.tfLevel!.text);
        f.Tap("btnStop");
        Assert.False(f.Main.isPlaying);
        Assert.True(f.Shown("waitBox"));
        Assert.Equal(interstitial ? new[] { "GameResult" } : Array.Empty<string>(), asked);
        var sent = PellarSDK.Inst.Sent.Last(e => e.Name == "enter_level");
        // A result of "2" marks a match that was left or given up; a won one is sent as "1".
        Assert.Equal("2", sent.Map["level_result"]);
        Assert.Equal(level.ToString(), sent.Map["level_index"]);
    }

    [Theory]
    [InlineData(0, false, 1f, "x1")]
    [InlineData(1, true, 3f, "x3")]
    public void A_match_starts_with_the_x3_switch_as_last_left(int pref, bool on, float scale, string label)
    {
        using var f = new ShellFixture(() => { Saved(10)(); PlayerPrefs.SetInt(ZelUIRoot.SpeedPrefKey, pref); });
        f.Tap("btnPlay");
        f.Host.Step(10);
        Assert.Equal(on, f.Hud.toSpeed3!.isOn);
        Assert.Equal(scale, ZelMapMgr.DeltaTimeScale);
        Assert.Equal(label, f.Hud.tfSpeed3!.text);
        f.Tap("toSpeed3");
        // The default of -1 tells a key that was never written from a stored 0, so switching off
        // must really save the setting.
        Assert.Equal(on ? 0 : 1, PlayerPrefs.GetInt(ZelUIRoot.SpeedPrefKey, -1));
        Assert.Equal(on ? 1f : f.Db.DeltaTimeScale, ZelMapMgr.DeltaTimeScale);
        // Leaving the match keeps the switch as it is.
        f.Tap("btnStop");
        Assert.Equal(on ? 0 : 1, PlayerPrefs.GetInt(ZelUIRoot.SpeedPrefKey, -1));
    }

    [Fact]
    public void Esc_in_a_match_pauses_under_a_menu_and_resume_goes_on()
    {
        using var f = new ShellFixture(Saved(10));
        f.Tap("btnPlay");
        f.Host.Step(10);
        f.Host.KeyDown(Key.Escape);
        f.Host.Step();
        f.Host.KeyUp(Key.Escape);
        f.Host.Step();
        Assert.True(f.Shown("pauseMenu"));
        Assert.True(f.Main.isPause);
        float t = f.Main.mapMgr!.playTime;
        f.Host.Step(30);
        // Exact equality is meant: while paused, not even a small step may be added to the play
        // time.
        Assert.Equal(t, f.Main.mapMgr.playTime);
        f.Tap("btnResume");
        f.Host.Step(30);
        Assert.False(f.Shown("pauseMenu"));
        Assert.True(f.Main.mapMgr.playTime > t);
        f.Host.KeyDown(Key.Escape);
        f.Host.Step();
        f.Host.KeyUp(Key.Escape);
        f.Tap("btnLeave");
        Assert.False(f.Main.isPlaying);
        Assert.True(f.Shown("waitBox"));
    }

    // Esc pressed before the buildings start: the pause comes once they have, unless the item offer came with them.
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Esc_before_the_buildings_start_pauses_once_they_have_unless_the_item_offer_holds_the_match(int level, bool paused)
    {
        using var f = new ShellFixture(Saved(10));
        f.Db.curMapDataStyle.curMaxIndex = level; // level 5 offers an item at its first play
        f.Tap("btnPlay");
        f.Host.KeyDown(Key.Escape);
        f.Host.Step();
        f.Host.KeyUp(Key.Escape);
        // The key press comes before the match has started, so it must be remembered: no menu
        // shows yet, and the twelve frames below carry the match past its start.
        Assert.False(f.Main.MatchStarted);
        Assert.False(f.Shown("pauseMenu"));
        f.Host.Step(12);
        Assert.Equal(paused, f.Shown("pauseMenu"));
        // Just one of the two may hold the match. Index 3 gets the pause menu; index 4 gets the
        // item offer, and the early Esc is dropped.
        Assert.Equal(!paused, f.Hud.buyItemPanel!.Visible);
        if (!paused) f.Tap("Close_btn");
        else f.Tap("btnResume");
        f.Host.Step();
        // Closing whichever panel came up must release the match, with no second pause waiting
        // behind it.
        Assert.False(f.Main.isPause);
        Assert.False(f.Shown("pauseMenu"));
    }

    [Fact]
    public void Restart_from_the_pause_menu_closes_the_level_record_of_the_attempt_it_gives_up()
    {
        using var f = new ShellFixture(Saved(10));
        PellarSDK.Inst.isInit = true;
        f.Tap("btnPlay");
        f.Host.Step(24);
        f.Tap("item3"); // frozen acts at once: the attempt's record holds it
        // Press and release each get a frame of their own, so that a later call counts as a new
        // press.
        void Esc() { f.Host.KeyDown(Key.Escape); f.Host.Step(); f.Host.KeyUp(Key.Escape); f.Host.Step(); }
        Esc();
        f.Tap("btnRestart");
        f.Host.Step(10);
        Assert.True(f.Main.isPlaying);
        Esc();
        f.Tap("btnLeave");
        var records = PellarSDK.Inst.Sent.Where(e => e.Name == "enter_level").Select(e => e.Map).ToList();
        // One record comes from the restart and one from leaving. Both say "2", but only the first
        // lists item 3, because the items used are counted per attempt.
        Assert.Equal(2, records.Count);
        Assert.Equal(("2", "[{\"id\":3,\"num\":1}]"), (records[0]["level_result"], records[0].GetValueOrDefault("costitem")));
        Assert.Equal("2", records[1]["level_result"]);
        Assert.False(records[1].ContainsKey("costitem"), "the new attempt carried the given-up attempt's items");
    }

    // In the second between the end of a match and its result, the match is over but still on screen.
    [Theory]
    [InlineData("escape")]
    [InlineData("btnStop")]
    public void The_second_before_the_result_neither_quits_nor_leaves_and_the_result_comes(string how)
    {
        using var f = new ShellFixture(Saved(10));
        f.Env.MovesTheMatchByItself();
        f.Tap("btnPlay");
        f.Host.Step(10);
        var map = f.Main.mapMgr!;
        // Giving every building to the player's camp wins the match. Five frames later it is no
        // longer playing, but the result is not up yet, which is the gap under test.
        foreach (var b in map.builds)
            if (b.camp != eCamp.Main) b.CampChange(eCamp.Main);
        f.Host.Step(5);
        Assert.False(f.Main.isPlaying);
        if (how == "escape") { f.Host.KeyDown(Key.Escape); f.Host.Step(); f.Host.KeyUp(Key.Escape); }
        else f.Tap("btnStop");
        Assert.False(Application.QuitRequested, "Esc quit the game before the won match was recorded");
        Assert.True(f.Host.StepUntil(() => f.Hud.result!.Visible, 120), "the result never showed");
        // The win has opened the next level, and no record with result "2" was sent, so neither
        // key nor button turned the won match into an abandoned one.
        Assert.Equal(1, f.Db.curMapDataStyle.curMaxIndex);
        Assert.DoesNotContain(PellarSDK.Inst.Sent, e => e.Name == "enter_level" && e.Map["level_result"] == "2");
    }

    // level: the one won; paid: what its result would have paid (a first five-star pass: the rating bonus, and on
    // every 20th level the progress bonus too).
    [Theory]
    [InlineData(0, 5)]
    [InlineData(19, 55)]
    public void A_game_closed_in_the_second_before_the_result_keeps_the_win_and_the_gold_its_result_pays(int level, int paid)
    {
        using var f = new ShellFixture(Saved(10));
        f.Env.MovesTheMatchByItself();
        PellarSDK.Inst.isInit = true;
        var pack = f.Db.curMapDataStyle;
        pack.curMaxIndex = level;
        f.Tap("btnPlay");
        f.Host.Step(10);
        foreach (var b in f.Main.mapMgr!.builds)
            if (b.camp != eCamp.Main) b.CampChange(eCamp.Main);
        f.Host.Step(5);
        // Runs the quit handlers inside the gap, so the win has to be settled here and not when
        // the result opens.
        Application.RunQuitting();
        Assert.Equal(level + 1, pack.curMaxIndex);
        Assert.NotEqual(0, pack.GetTime(level));
        // A second store reads the file afresh, which proves that progress and gold reached the
        // disk and not just memory. The gold sits inside the encrypted record, so that is
        // decrypted and parsed first.
        var disk = new PreferencesStore(AppPaths.PrefsFile);
        Assert.Equal(level + 1, disk.GetInt(pack.name + "_curMaxIndex"));
        Assert.Equal(50 + paid, DBData.FromJson(DBData.Decrypt(disk.GetString(DBData.DB_KEY))).GoldNum);
        var rec = Assert.Single(PellarSDK.Inst.Sent, e => e.Name == "enter_level");
        Assert.Equal(("1", level.ToString()), (rec.Map["level_result"], rec.Map["level_index"]));
        // The second runs out after all: the end is not recorded twice, and no result shows over a closing game.
        f.Host.Step(90);
        Assert.False(f.Hud.result!.Visible);
        Assert.Equal(50 + paid, f.Db.Gold);
    }
}

/// <summary>The GM panel of a GM build: gold, the test harness and its speed slider.</summary>
public class GmPanelTests
{
    /// <summary>
    /// The speed slider belongs to the harness: it appears when testFight starts a run and goes
    /// when btnStop ends it. Moving it updates both the label, with one decimal, and the stored
    /// time scale.
    /// </summary>
    [Fact]
    public void The_GM_panel_adds_gold_runs_the_harness_with_its_slider_and_stop_ends_it()
    {
        using var f = new ShellFixture(() => { ZelUIRoot.Clock = () => 0; GameOptions.IsGM = true; });
        Assert.True(f.Shown("gmBox"));
        Assert.False(f.Shown("gmScaleSlider"));
        f.Tap("btnAddGold");
        Assert.Equal(100, f.Db.Gold);
        f.Tap("testFight");
        f.Host.Step(5);
        Assert.True(ZelMain.IsGMRunning);
        Assert.True(f.Main.isPlaying);
        Assert.True(f.Shown("gmScaleSlider"));
        f.Hud.gmScaleSlider!.value = 25;
        Assert.Equal("25.0", f.Hud.tfGMScale!.text);
        Assert.Equal(25f, f.Db.GMTimeScale);
        f.Tap("btnStop");
        Assert.False(ZelMain.IsGMRunning);
        Assert.False(f.Shown("gmScaleSlider"));
    }

    [Fact]
    public void Choosing_a_pack_on_the_GM_panel_shows_its_level_and_map()
    {
        using var f = new ShellFixture(() => { ZelUIRoot.Clock = () => 0; GameOptions.IsGM = true; });
        // The drop-down's value is the pack's enum number, so its entries must stay in the order
        // of eMapType.
        f.Hud.gmDrop!.value = (int)eMapType.mini;
        Assert.Equal(eMapType.mini, f.Db.curMapType);
        Assert.Equal(f.Db.getMapData(eMapType.mini).curIndex.ToString(), f.Hud.input!.text);
        // The level list is counted in pages, so the pack's highest index goes through PageCount
        // before the comparison.
        Assert.Equal(f.Hud.PageCount(f.Db.getMapData(eMapType.mini).maxIndex), f.Hud.levelLoop!.AllNum);
    }
}
