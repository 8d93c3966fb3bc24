/*
 * Ends levels in a headless game and checks what the result screen shows, pays, records and asks
 * of the services. Tests set ratings, gold and service switches before the result comes up,
 * because bonuses are paid as it is shown and not on a button. Some put the screen up directly
 * with ShowResult; those about timing hand the buildings to the player's camp and step the host
 * until the match ends by itself. Outcomes are then read from the game's record, the fake
 * services' call list and the list of sent events. A result needs a loaded match: once that is
 * cleared, nothing is shown or paid.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Screens;

/// <summary>
/// Ratings are counted in half stars up to 10, so 8 means four stars. Level indexes start at 0, so
/// index 3 is shown as "Level: 4".
/// </summary>
public class ResultScreenTests
{
    // stored: the level's rating before this match (0 = never passed); now: this match's rating.
    [Theory]
    [InlineData(3, 0, 8, 5, true)]     // first pass at 4 stars: the base bonus, bar, video and Next
    [InlineData(3, 6, 8, 5, false)]    // reaches 4 stars for the first time on a replay: only OK
    [InlineData(3, 8, 10, 0, false)]   // already had 4 stars: nothing
    [InlineData(3, 0, 6, 0, true)]     // a first pass below 4 stars pays no base bonus
    [InlineData(19, 0, 6, 50, true)]   // every 20th level fills the bar and pays its bonus
    [InlineData(20, 0, 6, 0, true)]    // the next one starts a new bar
    public void A_win_pays_the_bonuses_its_rating_and_level_earn_and_shows_the_first_pass_widgets(int index, int stored, int now, int paid, bool first)
    {
        using var f = new ScreensFixture();
        // A stored rating of 0 is left out altogether, so the level has no earlier pass.
        if (stored > 0) f.StoreRating(index, stored);
        f.SetGold(100);
        f.ShowResult(index, true, f.TimeFor(now));
        var r = f.Result;
        // No button has been clicked yet: the bonus is paid by showing the result.
        Assert.Equal(100 + paid, f.Db.Gold);
        Assert.True(r.winBox!.ActiveSelf && !r.failBox!.ActiveSelf);
        Assert.Equal(first, r.sliderBg!.SceneObject.ActiveSelf);
        Assert.Equal(first, r.btnGetAD!.SceneObject.ActiveSelf);
        Assert.Equal(first, r.btnNext!.SceneObject.ActiveSelf);
        Assert.Equal(!first, r.btnOK!.SceneObject.ActiveSelf);
        Assert.Equal(first ? ZelResult.StarsFirstPos : ZelResult.StarsAgainPos, ((RectTransform)r.stars!.Transform).AnchoredPosition);
        // Stars drawn as the rating: whole, half or empty pictures.
        var fills = r.stars.list.Select(i => i.fillAmount).ToArray();
        Assert.Equal(now / 2f, fills.Sum(), 3);
        // The bar covers twenty levels: index 3 gives 4/20 = 0.2, index 19 gives 20/20 = 1, and
        // index 20 starts again at 1/20 = 0.05.
        if (first) Assert.Equal((index % 20 + 1) / 20f, r.goldSlider!.fillAmount, 4);
        Assert.Equal("Level: " + (index + 1), r.tfWinInfo!.text);
        Assert.Contains("sound:victory", f.Services.calls);
    }

    [Theory]
    [InlineData(59.6f, 8)]
    [InlineData(39.5f, 9)]
    [InlineData(20f, 9)]
    public void The_map_shows_the_stars_the_result_showed(float time, int halfStars)
    {
        using var f = new ScreensFixture();
        f.ShowResult(3, true, time);
        Assert.Equal(halfStars / 2f, f.Result.stars!.list.Sum(i => i.fillAmount), 3);
        // The screen and the record receive the same raw time in separate calls. If they turned it
        // into stars differently, for example by rounding 59.6, the map would disagree with what
        // the player just saw.
        f.Db.Win(true, time);
        Assert.Equal(halfStars, f.Db.curMapDataStyle.GetLvData(3).star);
    }

    [Fact]
    public void A_slower_replay_keeps_the_stars_so_winning_fast_again_pays_no_second_bonus()
    {
        using var f = new ScreensFixture();
        f.StoreRating(3, 8);
        // The lower rating must not replace the 8. If it did, the win below would count as
        // reaching four stars for the first time and pay the bonus of 5 again.
        f.StoreRating(3, 6);
        Assert.Equal(8, f.Db.curMapDataStyle.GetLvData(3).star);
        f.SetGold(100);
        f.ShowResult(3, true, f.TimeFor(8));
        Assert.Equal(100, f.Db.Gold);
    }

    [Fact]
    public void Save_replay_is_offered_only_when_the_match_was_recorded()
    {
        using var f = new ScreensFixture();
        f.ShowResult(3, true, f.TimeFor(8));
        var b = f.Result.btnSaveReplay!;
        // Without a recording the button keeps its place in the layout but cannot be clicked, so
        // both states are checked.
        Assert.True(b.SceneObject.ActiveInHierarchy);
        Assert.False(b.interactable);
        Assert.Equal(ZelResult.SaveReplayText, b.SceneObject.GetComponentInChildren<Text>()!.text);
    }

    [Theory]
    [InlineData(7, new[] { 1f, 1f, 1f, 0.5f, 0f })]
    [InlineData(2, new[] { 1f, 0f, 0f, 0f, 0f })]
    [InlineData(10, new[] { 1f, 1f, 1f, 1f, 1f })]
    public void Half_stars_fill_half_a_picture(int half, float[] expected)
    {
        using var f = new ScreensFixture();
        f.Result.stars!.ShowHalf(half);
        // Compared without tolerance, which works because 0, 0.5 and 1 are exact as floats.
        Assert.Equal(expected, f.Result.stars.list.Select(i => i.fillAmount).ToArray());
    }

    // index, win: what the end-of-level rules ask of the services.
    [Theory]
    [InlineData(4, false, new[] { "review" })]
    [InlineData(4, true, new[] { "review" })]
    [InlineData(5, true, new[] { "interstitial:GameResult" })]
    [InlineData(5, false, new string[0])]
    [InlineData(14, true, new[] { "interstitial:GameResult", "review" })]
    [InlineData(15, false, new[] { "tenjin:PASS_15" })]
    [InlineData(24, false, new[] { "review" })]
    public void End_of_level_rules_ask_for_ads_reviews_and_attribution(int index, bool win, string[] expected)
    {
        using var f = new ScreensFixture();
        f.ShowResult(index, win, 30);
        // The comparison covers order as well: at index 14 the interstitial has to be asked for
        // before the review. Sounds share the same list and are dropped first.
        Assert.Equal(expected, f.Services.calls.Where(c => !c.StartsWith("sound:")).ToArray());
    }

    [Fact]
    public void Without_the_facade_no_ad_review_or_attribution_is_asked_for_and_the_record_is_still_sent()
    {
        using var f = new ScreensFixture();
        // Set before the result is shown, since the rules run then. Index 14 is a telling case:
        // with the facade a win there asks for both an interstitial and a review.
        f.Services.HasFacade = false;
        f.ShowResult(14, true, 30);
        Assert.DoesNotContain(f.Services.calls, c => !c.StartsWith("sound:"));
        var rec = PellarSDK.Inst.Sent.Last(e => e.Name == "enter_level");
        Assert.Equal("1", rec.Map["level_result"]);
    }

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void A_loss_offers_the_continue_only_to_a_player_who_can_pay(int gold, bool clickable)
    {
        using var f = new ScreensFixture();
        // The continue costs 200, so 199 and 200 are the two sides of the limit.
        f.SetGold(gold);
        f.ShowResult(2, false, 30);
        var r = f.Result;
        Assert.True(r.failBox!.ActiveSelf && !r.winBox!.ActiveSelf);
        Assert.Equal("200", r.tfFailGoldNum!.text);
        Assert.Equal("Level: 3", r.tfFailInfo!.text);
        Assert.Equal(clickable, r.btnFail!.interactable);
        Assert.Equal(!clickable, r.btnFail.image!.IsGrey);
        Assert.Equal("0", PellarSDK.Inst.Sent.Last(e => e.Name == "enter_level").Map["level_result"]);
        // The handlers are invoked directly instead of through ScreensFixture.Click, so at 199
        // gold the refusal has to come from the handler itself and not from the button's
        // interactable flag.
        r.btnFail.onClick.Invoke();
        // A grey continue does nothing: no gold taken, the screen stays.
        Assert.Equal(clickable ? gold - 200 : gold, f.Db.Gold);
        Assert.Equal(!clickable, r.Visible);
    }

    [Fact]
    public void Gold_spent_in_the_shop_over_a_loss_greys_the_continue_it_can_no_longer_pay()
    {
        using var f = new ScreensFixture();
        // 250 gold covers the continue at first; after a purchase of 100 the remaining 150 does
        // not.
        f.SetGold(250);
        f.ShowResult(2, false, 30);
        var r = f.Result;
        Assert.True(r.btnFail!.interactable);
        // The gold box stands over the result; its shop sells two plunder for 100.
        ScreensFixture.Click(f.Hud.goldBox!.GetComponent<Button>());
        Assert.True(f.Shop.Visible);
        var cell = f.Shop.SceneObject.GetComponentsInChildren<ZelShopItemUI>().First(c => c.data?.id == 1);
        ScreensFixture.Click(cell.btnBuy2);
        f.Shop.Close();
        // The continue is checked after a further frame with the shop closed, since it must follow
        // the gold while the result stays up.
        f.Env.Host.Step();
        Assert.True(r.Visible);
        Assert.False(r.btnFail.interactable);
        Assert.True(r.btnFail.image!.IsGrey);
        r.btnFail.onClick.Invoke();
        Assert.Equal(150, f.Db.Gold);
        Assert.True(r.Visible);
    }

    [Fact]
    public void The_paid_continue_replays_the_level_with_a_fifth_more_units_for_the_player()
    {
        using var f = new ScreensFixture(level: 2);
        f.SetGold(250);
        f.ShowResult(2, false, 30);
        // Kept to prove that the continue loads a new match instead of resuming the lost one. The
        // map has to be read again from Main after the click for the same reason.
        var before = f.Main.mapMgr!;
        ScreensFixture.Click(f.Result.btnFail);
        var map = f.Main.mapMgr!;
        Assert.NotSame(before, map);
        Assert.True(f.Main.isPlaying);
        Assert.Equal(2, f.Db.index);
        Assert.Equal(50, f.Db.Gold);
        Assert.False(f.Result.Visible);
        // The player's start counts of level 2 (25) raised by a fifth, rounded down.
        var mine = map.builds.Where(b => b.camp == Zelmark.Game.Match.eCamp.Main).Select(b => b.curValue).ToArray();
        // Comparing whole arrays also requires that the player owns exactly one building at the
        // start: 25 + 25/5 = 30.
        Assert.Equal(new[] { 30 }, mine);
    }

    [Theory]
    [InlineData(true, 130)]
    [InlineData(false, 100)]
    public void The_video_pays_only_when_watched_and_closes_the_screen_either_way(bool watched, int gold)
    {
        using var f = new ScreensFixture();
        f.SetGold(100);
        // The fake service now keeps the callback in pendingVideo instead of answering, so the
        // test decides when and how the video ends.
        f.Services.HoldVideo = true;
        // Three stars at index 7 earn no bonus of their own, so any change from 100 comes from the
        // video, which pays 30.
        f.ShowResult(7, true, f.TimeFor(6));
        ScreensFixture.Click(f.Result.btnGetAD);
        // A video skipped without reward never answers; the player may ask again.
        Assert.True(f.Result.Visible);
        ScreensFixture.Click(f.Result.btnGetAD);
        Assert.Equal(2, f.Services.calls.Count(c => c == "video:GameResultWin"));
        // Held in a local so that both answers go to the same callback, whatever happens to
        // pendingVideo after the first.
        var first = f.Services.pendingVideo!;
        first(watched);
        // In the unwatched case this would lift the gold to 130 if the callback still paid after
        // its first answer.
        first(true); // a late second answer pays nothing
        Assert.Equal(gold, f.Db.Gold);
        Assert.False(f.Result.Visible);
    }

    [Fact]
    public void The_video_offer_is_grey_until_a_video_is_loaded_and_a_tap_on_it_then_does_nothing()
    {
        using var f = new ScreensFixture();
        f.SetGold(100);
        // Switched off before the result is shown, so the offer comes up grey from the start.
        f.Services.RewardVideoReady = false;
        f.ShowResult(7, true, f.TimeFor(6));
        var ad = f.Result.btnGetAD!;
        Assert.False(ad.interactable);
        Assert.Equal(Graphic.GreyMaterial, ad.targetGraphic!.material);
        ScreensFixture.Click(ad);
        // Nothing asked, nothing paid, and the screen stays for the player to choose.
        Assert.DoesNotContain("video:GameResultWin", f.Services.calls);
        Assert.True(f.Result.Visible);

        // The video has loaded: the offer wakes up while the screen shows.
        f.Services.RewardVideoReady = true;
        // The offer is not told about the loaded video; a running frame has to notice the changed
        // flag.
        f.Env.Host.Step();
        Assert.True(ad.interactable);
        Assert.Null(ad.targetGraphic!.material);
        f.Services.HoldVideo = true;
        ScreensFixture.Click(ad);
        f.Services.pendingVideo!(true);
        Assert.Equal(130, f.Db.Gold);
        Assert.False(f.Result.Visible);
    }

    /// <summary>The gold balance of the record on disk, as the next start of the game reads it.</summary>
    static int GoldOnDisk()
    {
        // Opens a new store on the preferences file, so the value comes from disk and not from the
        // running game's memory.
        var stored = new PreferencesStore(AppPaths.PrefsFile).GetString(DBData.DB_KEY);
        // -1 stands for no record written yet, which keeps it apart from a saved balance of 0.
        // Otherwise the stored text is decrypted and then parsed.
        return stored.Length == 0 ? -1 : DBData.FromJson(DBData.Decrypt(stored)).GoldNum;
    }

    [Fact]
    public void Gold_of_a_watched_video_and_of_a_paid_continue_is_on_disk_at_once()
    {
        using var f = new ScreensFixture();
        f.SetGold(100);
        f.Services.HoldVideo = true;
        f.ShowResult(7, true, f.TimeFor(6));
        ScreensFixture.Click(f.Result.btnGetAD);
        f.Services.pendingVideo!(true);
        // Back on the map, which writes nothing until the next match ends: the game may be closed here.
        Assert.Equal(130, GoldOnDisk());

        f.SetGold(250);
        // Closing the first result led back to the map, so a new match has to be started before a
        // second result can be shown.
        f.Hud.Play();
        f.Env.Host.Step(12);
        f.ShowResult(2, false, 30);
        // The click takes the price of 200 from 250 and starts the replay; the file is read while
        // that replay is still running.
        ScreensFixture.Click(f.Result.btnFail);
        // Closed during the replay the continue paid for: the price stays paid.
        Assert.Equal(50, GoldOnDisk());
    }

    [Fact]
    public void A_result_for_a_match_already_cleared_shows_and_pays_nothing()
    {
        using var f = new ScreensFixture();
        f.SetGold(100);
        f.Main.Clear();
        // With a match loaded, this win at index 19 would pay 55, so unchanged gold shows that the
        // whole payout was skipped.
        f.ShowResult(19, true, 1);
        Assert.False(f.Result.Visible);
        Assert.Equal(100, f.Db.Gold);
        Assert.Contains(f.Env.Log.Lines, l => l.Contains("no longer loaded"));
        Assert.DoesNotContain(PellarSDK.Inst.Sent, e => e.Name == "enter_level");
    }

    [Fact]
    public void Showing_the_result_twice_pays_once()
    {
        using var f = new ScreensFixture();
        f.SetGold(0);
        f.ShowResult(19, true, 1);
        f.Result.Show(true);
        // 50 for filling the bar at the twentieth level plus the base bonus of 5 for four stars or
        // more. A second payout would give more than 55, and a second record would fail the check
        // below.
        Assert.Equal(55, f.Db.Gold);
        Assert.Single(PellarSDK.Inst.Sent, e => e.Name == "enter_level");
    }

    /// <summary>
    /// Tenths are cut off and not rounded, so 119.99 gives 119.9. 61.7 has no exact float, yet it
    /// must not slip to 61.6.
    /// </summary>
    [Theory]
    [InlineData(61.78f, "61.7 s")]
    [InlineData(61.7f, "61.7 s")]
    [InlineData(0.04f, "0.0 s")]
    [InlineData(119.99f, "119.9 s")]
    public void Times_show_in_whole_tenths_as_the_match_header_does(float t, string text)
    {
        Assert.Equal(text, ZelResult.TimeText(t));
    }

    [Fact]
    public void Next_returns_to_the_next_level_and_the_win_is_recorded()
    {
        using var f = new ScreensFixture();
        f.Env.MovesTheMatchByItself();
        var map = f.Main.mapMgr!;
        // Giving the remaining buildings to the player's camp ends the match as a win, so the
        // result comes up through the game's own path.
        foreach (var b in map.builds)
            if (b.camp != Zelmark.Game.Match.eCamp.Main) b.CampChange(Zelmark.Game.Match.eCamp.Main);
        // One second after the end the result shows; the win is recorded right after.
        Assert.True(f.Env.Host.StepUntil(() => f.Result.Visible, 200));
        Assert.Equal("Time " + ZelResult.TimeText(map.playTime), f.Result.tfTime!.text);
        // The result ignores input for a short while after it appears, so a click made at once
        // would be lost.
        f.Env.Host.Step(30);
        ScreensFixture.Click(f.Result.btnNext);
        f.Env.Host.Step(5);
        // Back on the level map, which now stands on the next level.
        Assert.False(f.Main.isPlaying);
        Assert.False(f.Result.Visible);
        Assert.True(f.Hud.waitBox!.ActiveSelf);
        // The fixture starts at index 0, and the win moves the record on by one.
        Assert.Equal(1, f.Db.index);
    }

    // How a tap meant for the match, or a double tap, meets the result as it comes up.
    public static TheoryData<string, Action<HeadlessHost, Vector2>, bool> EarlyInput => new()
    {
        { "a tap at once", (h, at) => h.Tap(at.X, at.Y), false },
        { "a double tap", (h, at) => { h.Tap(at.X, at.Y); h.Step(4); h.Tap(at.X, at.Y); }, false },
        { "a press held from the first moment, let go later", (h, at) => { h.PointerDown(at.X, at.Y); h.Step(30); h.PointerUp(at.X, at.Y); h.Step(); }, false },
        { "Esc at once", (h, _) => { h.KeyDown(Key.Escape); h.Step(); h.KeyUp(Key.Escape); h.Step(); }, false },
        { "Enter at once", (h, _) => { h.KeyDown(Key.Enter); h.Step(); h.KeyUp(Key.Enter); h.Step(); }, false },
        { "a double click on the close of the shop opened over it", (h, at) => { h.Step(30); TapUI(h, "goldBox"); TapUI(h, "Close_btn"); h.Step(4); h.Tap(at.X, at.Y); }, false },
        { "a tap after a moment's look", (h, at) => { h.Step(24); h.Tap(at.X, at.Y); }, true },
        { "Enter after a moment's look", (h, _) => { h.Step(24); h.KeyDown(Key.Enter); h.Step(); h.KeyUp(Key.Enter); h.Step(); }, true },
    };

    /// <summary>
    /// Looks the element up at the moment of the tap and taps its position, so whatever lies on top
    /// there receives it. A missing element fails with its name instead of a null error.
    /// </summary>
    static void TapUI(HeadlessHost h, string name)
    {
        var at = ZelUIDump.Find(name);
        Assert.True(at != null, name + " is not shown");
        h.Tap(at!.Value.X, at.Value.Y);
    }

    /// <summary>
    /// The delay lies between 4 steps, where a second tap is still refused, and 24, where input
    /// counts. A held press is judged by when it began, so letting go after 30 steps does nothing.
    /// Closing a shop opened over the result starts the wait again, which keeps the second half of
    /// a double click from hitting Next.
    /// </summary>
    [Theory]
    [MemberData(nameof(EarlyInput))]
    public void The_result_takes_no_tap_or_key_before_the_player_has_seen_it(string input, Action<HeadlessHost, Vector2> act, bool closes)
    {
        using var f = new ScreensFixture();
        f.Env.MovesTheMatchByItself();
        foreach (var b in f.Main.mapMgr!.builds)
            if (b.camp != Zelmark.Game.Match.eCamp.Main) b.CampChange(Zelmark.Game.Match.eCamp.Main);
        Assert.True(f.Env.Host.StepUntil(() => f.Result.Visible, 200));
        // Found before the input runs, so the shop case can still aim at Next's place although its
        // first taps go elsewhere.
        var at = ZelUIDump.Find("btnNext");
        Assert.True(at != null, "Next is not shown");
        act(f.Env.Host, at!.Value);
        Assert.Equal(closes, !f.Result.Visible);
        if (closes) return;
        // The screen still waits for the player's own tap, which it takes.
        f.Env.Host.Step(30);
        // Proves that the early input was merely ignored and did not leave the button dead.
        f.Game.Tap("btnNext");
        Assert.False(f.Result.Visible, input);
    }

    [Fact]
    public void A_match_left_within_the_second_before_its_result_shows_and_pays_nothing_but_its_win_counts()
    {
        using var f = new ScreensFixture();
        f.Env.MovesTheMatchByItself();
        f.SetGold(100);
        var map = f.Main.mapMgr!;
        foreach (var b in map.builds)
            if (b.camp != Zelmark.Game.Match.eCamp.Main) b.CampChange(Zelmark.Game.Match.eCamp.Main);
        // Play stops at once with the last building while the result is still to come, which
        // leaves the gap in which the match is cleared here.
        Assert.False(f.Main.isPlaying);
        f.Main.Clear();
        f.Env.Host.Step(90);
        Assert.False(f.Result.Visible);
        Assert.Equal(100, f.Db.Gold);
        // The win is in the record with a full rating even though the screen never came up, so
        // recording must not depend on the result being shown.
        Assert.Equal(10, f.Db.curMapDataStyle.GetLvData(0).star);
        Assert.DoesNotContain(PellarSDK.Inst.Sent, e => e.Name == "enter_level");
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "")]
    [InlineData(true, "shop")]
    [InlineData(false, "shop")]
    [InlineData(true, "review")]
    public void Enter_takes_the_results_main_button_unless_a_dialog_stands_over_it(bool win, string over)
    {
        using var f = new ScreensFixture();
        // Enough for the continue at 200, so a key that bought it by mistake would show in the
        // gold.
        f.SetGold(500);
        f.ShowResult(0, win, 5);
        var host = f.Env.Host;
        if (over == "shop") f.Shop.Show(null);
        if (over == "review") f.Hud.review!.Show();
        host.Step();
        host.KeyDown(Key.Enter);
        host.Step();
        host.KeyUp(Key.Enter);
        host.Step();
        // Next after a win, the close after a loss (never the paid continue): back on the map, nothing paid.
        // Under a dialog the key is the dialog's: the result stays for the player to choose.
        Assert.Equal(over != "", f.Result.Visible);
        // The map object goes inactive on the way back to the level map, and stays active while
        // the result waits under a dialog.
        Assert.Equal(over != "", f.Main.mapMgr!.SceneObject.ActiveSelf);
        // The win's bonus of 5 was paid when the result came up, so it is there even when a dialog
        // took the key.
        Assert.Equal(win ? 505 : 500, f.Db.Gold);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Esc_on_the_result_closes_it_as_its_close_button_does_after_a_dialog_over_it(bool win, bool shopOver)
    {
        using var f = new ScreensFixture();
        f.SetGold(500);
        f.ShowResult(0, win, 5);
        var host = f.Env.Host;
        // Press and release get a frame each, so one call is one complete key stroke.
        void Esc() { host.KeyDown(Key.Escape); host.Step(); host.KeyUp(Key.Escape); host.Step(); }
        if (shopOver)
        {
            f.Shop.Show(null);
            host.Step();
            // One stroke may close just one layer: the shop goes and the result below must survive
            // it. The second stroke then closes the result.
            Esc();
            Assert.False(f.Shop.Visible);
            Assert.True(f.Result.Visible);
        }
        Esc();
        // Back on the map: no continue bought, no video asked, the game still running.
        Assert.False(f.Result.Visible);
        Assert.False(f.Main.isPlaying);
        Assert.True(f.Game.Shown("waitBox"));
        // A win keeps its bonus of 5, and after a loss the full 500 shows that Esc did not buy the
        // continue.
        Assert.Equal(win ? 505 : 500, f.Db.Gold);
        Assert.DoesNotContain(f.Services.calls, c => c.StartsWith("video:"));
        Assert.False(Application.QuitRequested);
    }
}
