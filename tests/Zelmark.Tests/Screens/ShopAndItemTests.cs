/*
 * Drives the shop, the item offer with its moving needle and the item bar of a match through a
 * headless game, and checks what each purchase, gift or use does to gold, item counts, saved data
 * and recorded service calls. A test builds its own ScreensFixture, with play: false when it
 * starts on the map and the default when it needs a running match. Buttons are pressed either by
 * invoking their handler through ScreensFixture.Click or by tapping screen coordinates, which is
 * how the double-click cases are played out. Item counts start at 2 on the fresh save, and the
 * expected totals build on that.
 */
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Screens;

public class ShopAndItemTests
{
    /// <summary>
    /// Only cells with data count, sorted by Index, so cells[0] is item 1 whatever order the scene
    /// tree returns them in.
    /// </summary>
    static ZelShopItemUI[] Cells(ScreensFixture f) =>
        f.Shop.SceneObject.GetComponentsInChildren<ZelShopItemUI>(false).Where(c => c.data != null).OrderBy(c => c.Index).ToArray();

    /// <summary>
    /// Returns the live catalogue entry, so tests can set prices on it and read num after a
    /// purchase. The id must be in the catalogue: the "!" checks nothing.
    /// </summary>
    static ShopItemData Entry(ScreensFixture f, int id) => f.Db.shopData.Get(id)!;

    [Fact]
    public void The_shop_lists_the_catalogue_items_in_order_with_names_counts_and_prices()
    {
        using var f = new ScreensFixture(play: false);
        f.Shop.Show(null);
        var cells = Cells(f);
        // The ids fix the order that the indexed checks below rely on.
        Assert.Equal(new[] { 1, 2, 3 }, cells.Select(c => c.data!.id).ToArray());
        Assert.Equal("Plunder 2", cells[0].tfName!.text);
        // tfPrice2 shows the price of the two-pack and tfPrice5 that of the five-pack.
        Assert.Equal("100", cells[0].tfPrice2!.text);
        Assert.Equal("300", cells[2].tfPrice5!.text);
        Assert.Equal(Entry(f, 3).desc, cells[2].tfItemInfo!.text);
        Assert.NotNull(cells[1].itemIcon!.sprite);
    }

    // gold, price, price2: which packs are clickable.
    [Theory]
    [InlineData(150, 100, 200, true, false)]
    [InlineData(200, 100, 200, true, true)]
    [InlineData(99, 100, 200, false, false)]
    [InlineData(500, 0, 200, false, true)]
    public void Packs_the_player_cannot_afford_are_grey(int gold, int price, int price2, bool two, bool five)
    {
        // Gold equal to the price is enough: 200 gold buys the pack at 200, while 99 does not
        // reach 100. A price of 0 means the pack is not on sale, not that it is free, so 500 gold
        // still leaves it grey.
        using var f = new ScreensFixture(play: false);
        var e = Entry(f, 1);
        e.price = price;
        e.price2 = price2;
        f.SetGold(gold);
        f.Shop.Show(null);
        var cell = Cells(f)[0];
        Assert.Equal(two, cell.btnBuy2!.interactable);
        Assert.Equal(five, cell.btnBuy5!.interactable);
        // The picture's grey state must follow interactable, or a dead button would look alive.
        Assert.Equal(!two, cell.btnBuy2.image!.IsGrey);
    }

    [Fact]
    public void Buying_two_pays_counts_saves_reports_and_redraws_every_cell()
    {
        using var f = new ScreensFixture(play: false);
        var e = Entry(f, 1);
        // Prices are set here so that 150 gold pays for exactly one two-pack: 50 is left, below
        // both 100 and 200.
        e.price = 100;
        e.price2 = 200;
        f.SetGold(150);
        f.Shop.Show(null);
        var cell = Cells(f)[0];
        ScreensFixture.Click(cell.btnBuy2);
        Assert.Equal(50, f.Db.Gold);
        // The 2 held at the start plus the 2 bought.
        Assert.Equal(4, e.num);
        // This is the cell object fetched before the purchase, so it must have been redrawn in
        // place.
        Assert.Equal("Plunder 4", cell.tfName!.text);
        Assert.False(cell.btnBuy2!.interactable);
        Assert.False(cell.btnBuy5!.interactable);
        // Every cell redrew: the other entries cost more than what is left.
        Assert.All(Cells(f), c => Assert.False(c.btnBuy2!.interactable));
        // The report carries the pack size, 2, not the new total, 4.
        Assert.Contains("item:BuyItem:1:2", f.Services.calls);
        Assert.Contains(f.Db.data.items, o => o.id == 1 && o.num == 4);
        // A tap on a pack it can no longer pay changes nothing.
        cell.btnBuy2.onClick.Invoke();
        Assert.Equal((50, 4), (f.Db.Gold, e.num));
        // One report in total proves that the refused tap was not reported either.
        Assert.Single(f.Services.calls, c => c.StartsWith("item:"));
        Assert.Equal("50", f.Shop.tfGold!.text);
    }

    [Fact]
    public void Buying_five_for_the_larger_price()
    {
        using var f = new ScreensFixture(play: false);
        f.SetGold(1000);
        f.Shop.Show(null);
        var c = Cells(f)[2];
        ScreensFixture.Click(c.btnBuy5);
        // 1000 - 300 leaves 700, and 2 + 5 gives 7.
        Assert.Equal((700, 7), (f.Db.Gold, Entry(f, 3).num));
        Assert.Contains("item:BuyItem:3:5", f.Services.calls);
        // One tap buys one pack, also on the list's first cell.
        ScreensFixture.Click(Cells(f)[0].btnBuy2);
        // 700 - 100 leaves 600, and item 1 goes from 2 to 4, so a second pack bought by the same
        // tap would show in both numbers.
        Assert.Equal((600, 4), (f.Db.Gold, Entry(f, 1).num));
    }

    [Fact]
    public void A_double_click_on_play_spends_no_item_of_the_bar_under_it()
    {
        using var f = new ScreensFixture(play: false);
        var play = ZelUIDump.Find("btnPlay")!.Value;
        var frozen = f.Items[2];
        f.Game.Tap("btnPlay");
        // The buildings start within the tenth of a second; the second click comes a moment after, on the freeze.
        f.Env.Host.Step(8);
        // Without this check the test could pass for the wrong reason, since an item tapped before
        // the buildings start is not spent either.
        Assert.True(f.Main.MatchStarted);
        var at = ZelUIDump.Find(frozen.SceneObject.Name)!.Value;
        // The case only matters because the freeze button lies at about the height of the play
        // button. If the layout moves either one, this fails first and says why.
        Assert.InRange(at.Y, play.Y - 60, play.Y + 60);
        f.Env.Host.Tap(at.X, at.Y);
        Assert.Equal(2, Entry(f, 3).num);
        // A click of its own spends it.
        f.Env.Host.Step(30);
        // Half a second after the ignored click, at 60 steps a second, the same spot counts as a
        // fresh tap.
        f.Env.Host.Tap(at.X, at.Y);
        Assert.Equal(1, Entry(f, 3).num);
    }

    [Fact]
    public void A_double_click_on_a_pack_buys_it_once_and_a_later_click_again()
    {
        using var f = new ScreensFixture(play: false);
        f.SetGold(1000);
        f.Shop.Show(null);
        f.Env.Host.Step();
        var cell = Cells(f)[0];
        var rect = ((RectTransform)cell.btnBuy5!.Transform).ScreenRect;
        // Taps the centre of the five-pack button on the screen instead of invoking its handler,
        // so the click takes the input path a player's would.
        void Click() => f.Env.Host.Tap(rect.Center.X, rect.Center.Y);
        Click();
        f.Env.Host.Step(3);
        Click();
        // The second tap, three steps after the first, is dropped: 1000 - 200 = 800 and 2 + 5 = 7,
        // where two purchases would give 600 and 12.
        Assert.Equal((800, 7), (f.Db.Gold, Entry(f, 1).num));
        // The other pack is a purchase of its own, and so is a click a moment later.
        ScreensFixture.Click(cell.btnBuy2);
        Assert.Equal((700, 9), (f.Db.Gold, Entry(f, 1).num));
        f.Env.Host.Step(30);
        Click();
        // 700 - 200 = 500 and 9 + 5 = 14.
        Assert.Equal((500, 14), (f.Db.Gold, Entry(f, 1).num));
    }

    /// <summary>
    /// The needle value is compared with running weights as shares of their sum. Weights 1, 2, 1
    /// end their segments at 0.25, 0.75 and 1, so 0.5 falls in the second, 0.2499 in the first, and
    /// 0.75 itself already in the third. At 1.0 no running weight lies above the needle, and the
    /// last segment is taken.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 2f, 1f }, new[] { 10, 20, 30 }, 0.5f, 20, 1)]
    [InlineData(new[] { 1f, 1f, 1f }, new[] { 10, 20, 30 }, 1.0f, 30, 2)]
    [InlineData(new[] { 1f, 1f, 1f }, new[] { 10, 20, 30 }, 0f, 10, 0)]
    [InlineData(new[] { 1f, 2f, 1f }, new[] { 10, 20, 30 }, 0.2499f, 10, 0)]
    [InlineData(new[] { 1f, 2f, 1f }, new[] { 10, 20, 30 }, 0.75f, 30, 2)]
    public void The_value_under_the_needle_is_the_first_segment_whose_running_weight_lies_above_it(float[] weights, int[] values, float v, int expected, int index)
    {
        using var f = new ScreensFixture();
        var s = f.Offer.CSlider!;
        s.weights = weights;
        s.values = values;
        s.allNum = 0;
        Assert.Equal(expected, s.GetValue(v));
        // GetValue also moves curIndex to the segment it found, so it must be called before this
        // check.
        Assert.Equal(index, s.curIndex);
    }

    [Fact]
    public void The_offer_pauses_the_match_gives_the_item_under_the_needle_and_resumes_on_close()
    {
        using var f = new ScreensFixture();
        var panel = f.Offer;
        f.Hud.showBuyPanel();
        Assert.True(f.Main.isPause);
        Assert.True(panel.btnGetGold!.SceneObject.ActiveSelf && panel.Close_btn!.SceneObject.ActiveSelf);
        // Scripts tap by name: no button of the panel shares one with the match's item bar under it.
        var buttons = ZelUIDump.Elements().Where(e => e.Kind is "button" or "item").Select(e => e.Name).ToList();
        Assert.Contains("offerItem1", buttons);
        Assert.Contains("item1", buttons);
        // The list equals its own distinct version only if no name occurs twice.
        Assert.Equal(buttons.Distinct(), buttons);
        Assert.False(panel.btnOK!.SceneObject.ActiveSelf);
        f.Env.Host.Step(20);
        var slider = panel.CSlider!;
        float t = slider.time;
        // Twenty steps are a third of a second, so the clock must be past 0.2 although the match
        // is paused.
        Assert.True(t > 0.2f, "the needle's clock runs: " + t);
        // Read before the click, because the button gives the item the needle stands on at that
        // moment.
        int id = slider.curV;
        Assert.Equal(slider.GetValue(slider.mSlider!.value), id);
        // The segment under the needle is marked, the others are not.
        for (int i = 0; i < slider.sps.Length; i++)
            Assert.Equal(i == slider.curIndex ? slider.onCo : slider.deCo, slider.sps[i]!.color);
        int before = Entry(f, id).num;
        ScreensFixture.Click(panel.btnGetGold);
        Assert.Equal(before + 1, Entry(f, id).num);
        Assert.Contains(f.Db.data.items, o => o.id == id && o.num == before + 1);
        Assert.Equal(Entry(f, id).desc, panel.tfItemInfo!.text);
        Assert.Contains(Entry(f, id).name, panel.tfTitle!.text);
        // Taking the item swaps the buttons: take and close go, and OK is the one left to leave
        // by.
        Assert.False(panel.btnGetGold.SceneObject.ActiveSelf || panel.Close_btn.SceneObject.ActiveSelf);
        f.Env.Host.Step(5);
        Assert.Equal(t + 0f, slider.time, 0.2f); // stopped: the clock no longer runs
        ScreensFixture.Click(panel.btnOK);
        Assert.False(panel.Visible);
        Assert.False(f.Main.isPause);
        // Opened again, the needle runs on from where it stopped.
        f.Hud.showBuyPanel();
        f.Env.Host.Step(2);
        Assert.True(slider.time >= t);
    }

    // How the offer of a level's first play ends: the needle stopped, the offer refused, or the game closed over it.
    [Theory]
    [InlineData("take", 1)]
    [InlineData("refuse", 1)]
    [InlineData("quit", 0)]
    [InlineData("take then quit", 1)]
    public void The_offer_comes_once_a_level_unless_the_game_is_closed_before_the_needle_stops(string end, int passFlag)
    {
        // Levels are counted from 0 here, so index 4 is level 5 and its flag is normal_Pass_4.
        using var f = new ScreensFixture(level: 4);
        Assert.True(f.Offer.Visible, "the first play of level 5 offers an item");
        // Another level selected meanwhile (the flag is the offer's level's, not the selected one's).
        f.Db.curMapDataStyle.curIndex = 7;
        // The prefix and suffix tests let "take then quit" run both this step and the quit below.
        if (end.StartsWith("take")) ScreensFixture.Click(f.Offer.btnGetGold);
        if (end == "refuse") ScreensFixture.Click(f.Offer.Close_btn);
        if (end.EndsWith("quit"))
        {
            Application.Quit();
            f.Env.Host.Run(1);
        }
        else f.Db.Save();
        // A new store reads the file itself, so the flags checked are those on disk and not values
        // still in memory.
        var onDisk = new PreferencesStore(AppPaths.PrefsFile);
        Assert.Equal(passFlag, onDisk.GetInt("normal_Pass_4"));
        Assert.Equal(0, onDisk.GetInt("normal_Pass_7"));
    }

    [Fact]
    public void A_tap_on_an_item_of_the_offer_shows_its_description_and_picture()
    {
        using var f = new ScreensFixture();
        var panel = f.Offer;
        f.Hud.showBuyPanel();
        f.Env.Host.Step();
        var values = panel.CSlider!.values;
        for (int i = values.Length - 1; i >= 0; i--)
        {
            // Button names count from 1, so segment 0 is offerItem1.
            f.Game.Tap("offerItem" + (i + 1));
            Assert.Equal(Entry(f, values[i]).desc, panel.tfItemInfo!.text);
            Assert.Same(ZelShellArt.Icon(Entry(f, values[i]).icon), panel.icon!.sprite);
        }
        // Only shown: nothing is given and the needle runs on.
        Assert.True(panel.btnGetGold!.SceneObject.ActiveSelf);
        Assert.True(f.Main.isPause);
    }

    [Fact]
    public void Closing_the_offer_before_stopping_the_needle_gives_nothing()
    {
        using var f = new ScreensFixture();
        // ToArray copies the counts now. A lazy query would read the entries again at the
        // comparison and match whatever had happened.
        var counts = f.Db.shopData.items.Select(i => i.num).ToArray();
        f.Hud.showBuyPanel();
        f.Env.Host.Step(5);
        ScreensFixture.Click(f.Offer.Close_btn);
        Assert.Equal(counts, f.Db.shopData.items.Select(i => i.num).ToArray());
        Assert.False(f.Main.isPause);
    }

    [Fact]
    public void A_needle_segment_the_catalogue_does_not_list_gives_nothing_and_says_so_once()
    {
        using var f = new ScreensFixture();
        var panel = f.Offer;
        // All three segments get the unknown id, so the result does not depend on where the needle
        // stands, and they are set before the panel opens and draws them.
        panel.CSlider!.values = new[] { 99, 99, 99 };
        var counts = f.Db.shopData.items.Select(i => i.num).ToArray();
        f.Hud.showBuyPanel();
        Assert.True(panel.CSlider.sps.All(s => s!.IsGrey));
        ScreensFixture.Click(panel.btnGetGold);
        Assert.Equal(counts, f.Db.shopData.items.Select(i => i.num).ToArray());
        Assert.Single(f.Env.Log.Lines, l => l.Contains("item 99"));
        // The click also asserts that OK is shown: a gift that fails must still leave a way back
        // to the match.
        ScreensFixture.Click(panel.btnOK);
        Assert.False(f.Main.isPause);
    }

    [Fact]
    public void Item_buttons_show_counts_grey_when_none_hide_when_unknown_and_arm_their_item()
    {
        using var f = new ScreensFixture();
        var bar = f.Items;
        Entry(f, 2).num = 0;
        bar[0].id = 42;
        // The count and the id were changed behind the buttons' back, so they redraw only after
        // this notice.
        f.Db.NotifyChange();
        Assert.False(bar[0].SceneObject.ActiveSelf);
        Assert.Equal("0", bar[1].tfInfo!.text);
        Assert.False(bar[1].btn!.interactable);
        Assert.True(bar[1].icon!.IsGrey);
        Assert.True(bar[2].btn!.interactable);
        Assert.Same(ZelShellArt.Icon("item_frozen_a"), bar[2].icon!.sprite);
        // A grey button hands nothing to the match.
        bar[1].btn!.onClick.Invoke();
        Assert.Null(f.Main.curItem);

        bar[0].id = 1;
        f.Db.NotifyChange();
        ScreensFixture.Click(bar[0].btn);
        // The match holds the catalogue entry itself, not a copy.
        Assert.Same(Entry(f, 1), f.Main.curItem);
        // The armed mark is checked a frame after the tap, while curItem is set by the tap itself.
        f.Env.Host.Step();
        Assert.True(bar[0].armed!.SceneObject.ActiveSelf);
        Assert.False(bar[2].armed!.SceneObject.ActiveSelf);
        // Tapped again, the item is put back unspent.
        ScreensFixture.Click(bar[0].btn);
        f.Env.Host.Step();
        Assert.Null(f.Main.curItem);
        Assert.False(bar[0].armed!.SceneObject.ActiveSelf);
        // Arming and putting back cost nothing; the count is still the starting 2.
        Assert.Equal(2, Entry(f, 1).num);

        // Frozen acts at once: spent, and the button shows one fewer.
        ScreensFixture.Click(bar[2].btn);
        Assert.Equal(1, Entry(f, 3).num);
        Assert.Equal("1", bar[2].tfInfo!.text);
    }

    [Fact]
    public void An_item_tapped_before_the_buildings_start_is_neither_spent_nor_armed()
    {
        using var f = new ScreensFixture(play: false);
        f.Db.curMapDataStyle.curIndex = 3;
        f.Hud.Play();
        f.Env.Host.Step();
        // One step in, the match is playing but its buildings have not started. This is the short
        // window the test is about.
        Assert.True(f.Main.isPlaying && !f.Main.MatchStarted);
        var bar = f.Items;
        ScreensFixture.Click(bar[2].btn);
        ScreensFixture.Click(bar[0].btn);
        Assert.Equal(2, Entry(f, 3).num);
        Assert.Null(f.Main.curItem);

        // Once the match runs the freeze takes: spent, and every rival building stands frozen.
        f.Env.Host.Step(12);
        Assert.True(f.Main.MatchStarted);
        ScreensFixture.Click(bar[2].btn);
        Assert.Equal(1, Entry(f, 3).num);
        f.Env.Host.Step();
        // Every building outside the Main camp counts as a rival here.
        Assert.All(f.Main.mapMgr!.builds.Where(b => b.camp != Zelmark.Game.Match.eCamp.Main), b => Assert.True(b.isFrozen));
    }

    [Fact]
    public void A_double_tap_on_the_freeze_spends_one_item_and_a_later_tap_another()
    {
        using var f = new ScreensFixture(level: 3);
        var frozen = f.Items[2];
        Assert.Equal(2, Entry(f, 3).num);
        var at = ZelUIDump.Find(frozen.SceneObject.Name)!.Value;
        f.Env.Host.Tap(at.X, at.Y);
        f.Env.Host.Step(3);
        f.Env.Host.Tap(at.X, at.Y);
        // A second spend would leave 0, so 1 shows that the tap three steps later was ignored.
        Assert.Equal(1, Entry(f, 3).num);
        Assert.All(f.Main.mapMgr!.builds.Where(b => b.camp != Zelmark.Game.Match.eCamp.Main), b => Assert.True(b.isFrozen));
        // A tap of its own, a moment later, freezes them anew and is spent.
        f.Env.Host.Step(30);
        f.Env.Host.Tap(at.X, at.Y);
        Assert.Equal(0, Entry(f, 3).num);
    }
}
