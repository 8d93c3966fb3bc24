/*
 * Runs the level map in a headless shell and checks what a player would see of it. Most tests pass
 * the fixture a setup action built by Pack, which swaps in a pack of plain levels and then records
 * progress on it; they then move the map, step frames and read back button states, sprites and
 * screen rectangles. The tests that start a real match keep the game's own levels instead. Level
 * ids are zero-based, while the names of the buttons ("level1") count from one. The setup works on
 * static state, such as DBStyle.Inst, the clock and the stored preferences, so each test builds
 * its own fixture and disposes of it.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>The level map: pages of eight over twelve pictures, the level buttons' states, the stars, the back button.</summary>
public class LevelMapTests
{
    /// <summary>The normal pack replaced by n plain levels, and the daily gift already taken.</summary>
    static Action Pack(int n, Action? more = null) => () =>
    {
        // The clock is pinned ten seconds after the last daily award, so no gift is due and no
        // gift box lies over the map.
        ZelUIRoot.Clock = () => 1_800_000_000;
        new DBData { lastDailyAward = 1_800_000_000 - 10 }.Save();
        // Each level is an empty JSON object: enough for a button on the map, but with no map of
        // its own to play.
        DBStyle.Inst.mapdata_normal = ZelMapDataStyle.FromLevels("normal", eMapType.normal, Enumerable.Repeat("{}", n).ToList());
        // Runs last, because the callers' actions fetch the pack that was assigned just above.
        more?.Invoke();
    };

    /// <summary>
    /// Buttons of neighbouring pages can be among those returned, so callers pick by id or filter
    /// by page.
    /// </summary>
    static List<ZelLevelItem> Shown(ShellFixture f) =>
        f.Hud.SceneObject.GetComponentsInChildren<ZelLevelItem>(false).Where(i => i.SceneObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// The page count is the level count divided by eight, rounded up: 8 fills one page, 9 needs a
    /// second, 17 a third.
    /// </summary>
    [Theory]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(17, 3)]
    public void A_pack_has_one_page_for_every_eight_levels(int levels, int pages)
    {
        using var f = new ShellFixture(Pack(levels));
        Assert.Equal(pages, f.Hud.levelLoop!.AllNum);
        f.Hud.MoveToIndexLevel(levels - 1);
        f.Host.Step();
        // The last page holds what is left over, and no button beyond the last level.
        var ids = Shown(f).Select(i => i.id).ToList();
        // Ids run from 0 to levels - 1, so an id equal to the level count would be a button for a
        // level that does not exist.
        Assert.Contains(levels - 1, ids);
        Assert.DoesNotContain(levels, ids);
        // The smallest id on the last page must be that page's first slot. With 17 levels the last
        // id is 16 and 16 - 16 % 8 = 16; with 8 levels it is 7 - 7 = 0. The filter drops buttons
        // of the page below, which may also be showing.
        Assert.Equal(levels - 1 - (levels - 1) % 8, ids.Where(i => i / 8 == (levels - 1) / 8).Min());
    }

    /// <summary>
    /// The picture number is 12 - page % 12: page 0 gives 12, page 11 gives 1, and page 12 starts
    /// again at 12.
    /// </summary>
    [Theory]
    [InlineData(0, "mapBg/map12")]
    [InlineData(1, "mapBg/map11")]
    [InlineData(11, "mapBg/map1")]
    [InlineData(12, "mapBg/map12")]
    public void Pages_walk_the_twelve_pictures_from_the_twelfth_down(int page, string picture)
    {
        // Fourteen pages keep page 12, the highest one tested, away from the end of the pack,
        // where the last page wears a "/last" picture instead of the plain one.
        using var f = new ShellFixture(Pack(8 * 14));
        f.Hud.MoveToIndexLevel(page * 8);
        f.Host.Step();
        // Inactive cells are left out, so that only the cell now showing this page can match;
        // Single fails if two do.
        var cell = f.Hud.levelLoop!.TempList!.listItem!.Cast<ZelLevelPage>().Single(p => p.InverseIndex == page && p.SceneObject.ActiveSelf);
        var expected = Resources.Load<SceneObject>(picture)!.GetComponent<Image>()!.sprite!;
        // The first page alone has nothing below it: its picture ends in its own ground.
        if (page == 0) expected = ZelArt.FirstPage(expected);
        // The comparison is by reference, so for page 0 it also requires FirstPage to return one
        // and the same sprite each time it is given this picture.
        Assert.Same(expected, cell.bg!.sprite);
        // Its buttons stand on the picture's markers.
        var bg = Resources.Load<SceneObject>(picture)!;
        var first = cell.inner!.listItem!.Cast<ZelLevelItem>().Single(i => i.id == page * 8);
        // Child n of the picture stands for slot n on the page; the page's first button, id page *
        // 8, is checked against child 0.
        Assert.Equal(((RectTransform)bg.Transform.GetChild(0)).AnchoredPosition, ((RectTransform)first.Transform).AnchoredPosition);
    }

    /// <summary>
    /// The level counts vary how full the last page is: 24, 8 and 120 fill it, while 21, 23 and 38
    /// leave five, seven and six levels on it. The windows differ in size but share one 9:16 shape.
    /// </summary>
    [Theory]
    [InlineData(8 * 3, 540, 960)]
    [InlineData(8 * 2 + 5, 540, 960)]
    [InlineData(8, 540, 960)]
    [InlineData(8 * 3, 360, 640)]
    [InlineData(120, 540, 960)]
    [InlineData(120, 1080, 1920)]
    [InlineData(8 * 2 + 7, 540, 960)]
    [InlineData(8 * 4 + 6, 540, 960)]
    public void At_the_top_of_the_map_the_last_level_stands_clear_of_the_top_buttons_on_ground_where_its_road_ends(int levels, int w, int h)
    {
        using var f = new ShellFixture(Pack(levels, () =>
        {
            var pack = DBStyle.Inst.mapdata_normal;
            pack.Init();
            // The furthest level is set directly and no win is recorded, so the last level is the
            // next one to play and carries the marker, which reaches higher than the button alone.
            pack.curMaxIndex = levels - 1;
        }), width: w, height: h);
        f.Hud.MoveToIndexLevel(levels - 1);
        f.Host.Step(3);
        var loop = f.Hud.levelLoop!;
        // As far up as the map goes: pulled past its end, it settles back there.
        loop.MoveOff(new Vector2(0, -5000));
        f.Host.Step(120);
        var last = Shown(f).Single(i => i.id == levels - 1);
        var pin = ((RectTransform)last.icon_anim!.Transform).ScreenRect;
        var button = ((RectTransform)last.Transform).ScreenRect;
        Assert.True(last.icon_anim.SceneObject.ActiveInHierarchy, "the next level carries the marker");
        // Screen rectangles run up from the window's foot.
        Assert.True(pin.YMax <= h, "the marker is cut by the window's top: " + pin);
        foreach (var name in new[] { "goldBox", "btnQ", "btnOpenSetting", "btnOnlineAward" })
        {
            var r = ZelUIDump.Elements().Last(e => e.Name == name).Rect;
            // The gift box stands lower, at the right: clear of it will do there.
            if (name != "btnOnlineAward") Assert.True(button.Center.Y < r.Y, "level " + levels + " stands under " + name + ": " + button + " against " + r);
            foreach (var (what, mine) in new[] { ("button", button), ("marker", pin) })
            {
                // Two rectangles overlap when each begins before the other ends on both axes. The
                // comparisons are strict, so edges that only touch do not count.
                bool under = mine.X < r.XMax && r.X < mine.XMax && mine.Y < r.YMax && r.Y < mine.YMax;
                Assert.False(under, "the " + what + " of level " + levels + " stands under " + name + ": " + mine + " against " + r);
            }
        }
        // Above the last page the ground runs on in that page's landscape, and the road goes no further.
        var page = loop.TempList!.listItem!.Cast<ZelLevelPage>().Single(p => p.InverseIndex == (levels - 1) / 8 && p.SceneObject.ActiveSelf);
        // The picture's number is how many levels the last page holds: 21 levels give 20 % 8 + 1 =
        // 5, so "/last5", and 24 give 23 % 8 + 1 = 8.
        Assert.EndsWith("/last" + ((levels - 1) % 8 + 1), page.bg!.sprite!.Name);
        var cap = loop.sRect!.content!.Find("cap")!.SceneObject.GetComponent<Image>()!;
        // The search starts at index 6 to pass over a slash like the one in "mapBg/", so the cut
        // falls at the next one. A name such as mapBg/map10/last5 would give mapBg/map10/cap,
        // which ties the cap to the same landscape as the page.
        Assert.Equal(page.bg.sprite.Name[..page.bg.sprite.Name.IndexOf('/', 6)] + "/cap", cap.sprite!.Name);
        var capRect = ((RectTransform)cap.Transform).ScreenRect;
        var pageRect = ((RectTransform)page.Transform).ScreenRect;
        var crt = loop.sRect!.content!;
        // The cap has to begin where the page ends and reach the window's top, leaving no gap at
        // either edge; both are compared to one decimal.
        Assert.Equal(pageRect.YMax, capRect.Y, 1);
        Assert.Equal(h, capRect.YMax, 1);
    }

    /// <summary>
    /// Levels 0 and 39 lie at the two ends of the five-page map, where centring the button would
    /// pull the map past its end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(8 * 5 - 1)]
    public void The_map_opens_on_a_level_standing_still_within_its_ends_without_springing_back(int level)
    {
        using var f = new ShellFixture(Pack(8 * 5, () =>
        {
            var pack = DBStyle.Inst.mapdata_normal;
            pack.Init();
            pack.curMaxIndex = level;
        }));
        f.Hud.MoveToIndexLevel(level);
        var content = f.Hud.levelLoop!.sRect!.content!;
        // Read before any frame runs, so the move must already have put the map at its resting
        // place; a later spring back would show as a difference after the thirty steps.
        float first = content.AnchoredPosition.Y;
        f.Host.Step(30);
        Assert.Equal(first, content.AnchoredPosition.Y, 1);
        var view = ((RectTransform)f.Hud.levelLoop.Transform).ScreenRect;
        var button = ((RectTransform)f.Hud.CurItem!.Transform).ScreenRect;
        Assert.True(button.Y >= view.Y && button.YMax <= view.YMax, "level " + level + " at " + button + " out of the map's view " + view);
    }

    [Fact]
    public void The_page_of_the_level_moved_to_is_the_one_in_view_with_its_button_near_the_middle()
    {
        using var f = new ShellFixture(Pack(8 * 5));
        // The jumps go both ways, to pages 3, 1 and 4, within one fixture, so each move starts
        // from where the last one left the map.
        foreach (int level in new[] { 27, 12, 35 })
        {
            f.Hud.MoveToIndexLevel(level);
            f.Host.Step(3);
            var item = f.Hud.CurItem;
            Assert.NotNull(item);
            Assert.Equal(level, item!.id);
            var view = ((RectTransform)f.Hud.levelLoop!.Transform).ScreenRect;
            var at = ((RectTransform)item.Transform).ScreenRect.Center;
            // The middle 40 percent of the view's height is accepted, because buttons sit at
            // different heights on a page.
            Assert.InRange(at.Y, view.Y + view.Height * 0.3f, view.Y + view.Height * 0.7f);
        }
    }

    [Fact]
    public void A_fresh_pack_opens_level_1_with_the_marker_and_locks_the_rest()
    {
        using var f = new ShellFixture(Pack(20));
        var items = Shown(f).ToDictionary(i => i.id);
        var one = items[0];
        // The next level to play shows the animated marker in place of the flag, and no stars,
        // since it has no win yet.
        Assert.True(one.interactable);
        Assert.True(one.icon_anim!.SceneObject.ActiveSelf);
        Assert.False(one.icon!.SceneObject.ActiveSelf);
        Assert.False(one.stars!.SceneObject.ActiveSelf);
        foreach (var i in items.Values.Where(i => i.id > 0))
        {
            // The message adds one to the id to give the number a player sees.
            Assert.False(i.interactable, "level " + (i.id + 1));
            Assert.True(i.icon!.SceneObject.ActiveSelf);
            Assert.Same(Resources.Load<Sprite>("Atlas/flagLock"), i.icon.sprite);
        }
    }

    [Fact]
    public void Levels_passed_show_flags_and_stars_and_the_next_one_carries_the_marker()
    {
        using var f = new ShellFixture(Pack(20, () =>
        {
            var pack = DBStyle.Inst.mapdata_normal;
            pack.Init();
            foreach (var (level, time) in new[] { (0, 10f), (1, 95f) })
            {
                // Win scores the level at curIndex, so the index has to be set before each call.
                pack.curIndex = level;
                pack.Win(time);
            }
        }));
        var items = Shown(f).ToDictionary(i => i.id);
        // Wins on 0 and 1 move the furthest index to 2, the level that now carries the marker.
        Assert.Equal(2, f.Db.curMapDataStyle.curMaxIndex);
        foreach (var id in new[] { 0, 1 })
        {
            Assert.True(items[id].interactable);
            Assert.Same(Resources.Load<Sprite>("Atlas/flagPass"), items[id].icon!.sprite);
            Assert.True(items[id].stars!.SceneObject.ActiveSelf);
        }
        // A win in 10 seconds earns all five stars and one in 95 seconds three; a fill of 1 is a
        // full star and 0 an empty one.
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f }, items[0].stars!.list.Select(s => s.fillAmount));
        Assert.Equal(new[] { 1f, 1f, 1f, 0f, 0f }, items[1].stars!.list.Select(s => s.fillAmount));
        Assert.True(items[2].interactable);
        Assert.True(items[2].icon_anim!.SceneObject.ActiveSelf);
        Assert.False(items[3].interactable);
    }

    [Fact]
    public void A_level_passed_through_the_GM_panel_stays_open_with_its_flag_without_a_passed_one_before()
    {
        using var f = new ShellFixture(Pack(20, () => GameOptions.IsGM = true));
        // The panel's text is taken as a zero-based index, and it moves both the current and the
        // furthest index.
        f.Hud.OnGMLevel("5");
        var pack = f.Db.curMapDataStyle;
        Assert.Equal((5, 5), (pack.curIndex, pack.curMaxIndex));
        pack.Win(30);
        f.Hud.OnGMLevel("9");
        f.Host.Step();
        var items = Shown(f).ToDictionary(i => i.id);
        Assert.True(items[5].interactable);
        Assert.False(items[5].icon_anim!.SceneObject.ActiveSelf);
        Assert.Same(Resources.Load<Sprite>("Atlas/flagPass"), items[5].icon!.sprite);
        // Index 6 follows a passed level and is open. Index 4 has no win and follows none, so it
        // stays locked although it lies below the furthest index.
        Assert.True(items[6].interactable);
        Assert.False(items[4].interactable);
        // An index past the pack takes its last level.
        f.Hud.OnGMLevel("999");
        Assert.Equal(19, pack.curIndex);
        // The input box is rewritten with the index really taken, not the 999 typed.
        Assert.Equal("19", f.Hud.input!.text);
        // Text that is not a number takes the first level.
        f.Hud.OnGMLevel("x");
        Assert.Equal(0, pack.curIndex);
    }

    /// <summary>Wins every level of a 20-level pack in order, each in the time given for it (10 s unless listed).</summary>
    static Action AllWon(params (int Level, float Time)[] times) => Pack(20, () =>
    {
        var pack = DBStyle.Inst.mapdata_normal;
        pack.Init();
        for (int i = 0; i < 20; i++)
        {
            pack.curIndex = i;
            // A level missing from the list falls back to 10 seconds, which is worth five stars.
            // Level -1 matches no index, so passing it leaves every level at five stars.
            pack.Win(times.Where(t => t.Level == i).Select(t => t.Time).DefaultIfEmpty(10f).First());
        }
        // Puts the current level on the last one, so the map opens there whichever level was slow.
        pack.curIndex = 19;
    });

    // Every level won: Play leads to the first level short of five stars, or to the last when there is none.
    [Theory]
    [InlineData(-1, 19, "All 20 levels won \u2022 \u2605 100 / 100")]
    [InlineData(6, 6, "All 20 levels won \u2022 \u2605 99 / 100")]
    [InlineData(13, 13, "All 20 levels won \u2022 \u2605 99 / 100")]
    public void A_finished_pack_says_so_and_play_goes_for_the_stars_still_missing(int slowLevel, int next, string caption)
    {
        // 45 seconds costs one star, which makes 19 * 5 + 4 = 99 of the 100.
        using var f = new ShellFixture(AllWon((slowLevel, 45f)));
        var pack = f.Db.curMapDataStyle;
        Assert.Equal(19, pack.curMaxIndex);
        Assert.True(f.Shown("tfPackDone"));
        Assert.Equal(caption, f.Hud.tfPackDone!.text);
        // The map stands on the last level: it shows its flag and stars, the pin stands where Play leads.
        var last = Shown(f).Single(i => i.id == 19);
        Assert.Equal(next == 19, last.icon_anim!.SceneObject.ActiveSelf);
        Assert.True(last.stars!.SceneObject.ActiveSelf);
        // The round button brings the map back to the pin.
        f.Hud.OnClick(f.Hud.btnBack!);
        f.Host.Step();
        Assert.Equal(next, f.Hud.CurItem!.id);
        var items = Shown(f);
        // Comparing the whole list shows that exactly one visible button carries the pin.
        Assert.Equal(new[] { next }, items.Where(i => i.icon_anim!.SceneObject.ActiveSelf).Select(i => i.id));
        // (These plain levels have no map to play: the level Play chose is what counts.)
        f.Tap("btnPlay");
        Assert.Equal(next, f.Db.index);
    }

    [Fact]
    public void Winning_the_last_level_of_a_pack_turns_the_map_to_the_first_level_short_of_five_stars()
    {
        using var f = new ShellFixture(Pack(20, () =>
        {
            var pack = DBStyle.Inst.mapdata_normal;
            pack.Init();
            // Stops one short of the end: levels 0 to 18 are won and 19 is left for the test, with
            // level 4 the only win below five stars, at 50 seconds.
            for (int i = 0; i < 19; i++)
            {
                pack.curIndex = i;
                pack.Win(i == 4 ? 50f : 10f);
            }
        }));
        var pack = f.Db.curMapDataStyle;
        Assert.False(f.Shown("tfPackDone"));
        Assert.Equal(19, pack.curIndex);
        // Goes through DBStyle and not the pack's own Win; this is the win that completes the pack
        // and sends the current index back to 4.
        f.Db.Win(true, 12f);
        Assert.Equal(4, pack.curIndex);
        // The win changes only the data checked so far; the map and the caption are read after
        // this refresh and a frame.
        f.Hud.UpdateUI();
        f.Host.Step();
        Assert.True(f.Shown("tfPackDone"));
        Assert.Contains(Shown(f), i => i.id == 4 && i.icon_anim!.SceneObject.ActiveSelf);
        // A later win of another level leaves the map where the player was.
        pack.curIndex = 9;
        f.Db.Win(true, 5f);
        // The pack was already complete before this win, so the jump to level 4 does not happen
        // again.
        Assert.Equal(9, pack.curIndex);
    }

    /// <summary>
    /// The argument counts half stars, two to a picture from the left: 7 fills three pictures, half
    /// of the fourth and none of the fifth.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 1f, 1f, 1f, 0.5f, 0f })]
    [InlineData(10, new[] { 1f, 1f, 1f, 1f, 1f })]
    [InlineData(2, new[] { 1f, 0f, 0f, 0f, 0f })]
    [InlineData(0, new[] { 0f, 0f, 0f, 0f, 0f })]
    public void Half_stars_fill_the_pictures_in_order(int half, float[] fills)
    {
        // The row is built on its own under a bare UI object, so a test environment is enough and
        // no shell is started.
        using var env = new TestEnv();
        var row = ZelHudBuilder.StarRow(SceneObject.CreateUI("c").Transform, "stars", ZelUIKit.Centre, Vector2.Zero, 40);
        row.ShowHalf(half);
        Assert.Equal(fills, row.list.Select(i => i.fillAmount));
    }

    [Fact]
    public void The_back_button_shows_only_more_than_a_page_away_from_the_furthest_level_and_brings_it_back()
    {
        using var f = new ShellFixture(Pack(8 * 6, () =>
        {
            var pack = DBStyle.Inst.mapdata_normal;
            pack.Init();
            // Index 26 is the third level on page 3, with pages both below and above it.
            pack.curMaxIndex = 3 * 8 + 2;
        }));
        f.Host.Step(2);
        Assert.False(f.Shown("btnBack"));
        // Level 0 is 26 levels from the furthest one, well over a page, so the button has to
        // appear.
        f.Hud.MoveToIndexLevel(0);
        f.Host.Step(2);
        Assert.True(f.Shown("btnBack"));
        f.Tap("btnBack");
        f.Host.Step(2);
        Assert.False(f.Shown("btnBack"));
        Assert.Equal(26, f.Hud.CurItem!.id);
    }

    [Fact]
    public void Tapping_an_open_level_plays_it_and_a_locked_one_does_nothing()
    {
        // The game's own levels are kept here, because Pack's plain levels have no map and could
        // not start a match.
        using var f = new ShellFixture(() => ZelUIRoot.Clock = () => 0);
        f.Host.Step(30);
        f.Tap("level2");
        Assert.False(f.Main.isPlaying);
        f.Tap("level1");
        Assert.True(f.Main.isPlaying);
        // The button "level1" plays index 0, as button names count from one.
        Assert.Equal(0, f.Db.index);
    }

    [Fact]
    public void A_double_click_on_a_dialogs_button_does_not_start_the_level_under_it()
    {
        using var f = new ShellFixture(() => ZelUIRoot.Clock = () => 0);
        f.Host.Step(30);
        // The settings close by their round cross; the second click comes four frames later on a level.
        f.Tap("btnOpenSetting");
        f.Tap("Close_btn");
        // Four frames stand for the gap in a double click: the tap on the level is ignored this
        // soon after the dialog closed, but accepted thirty frames later.
        f.Host.Step(4);
        f.Tap("level1");
        Assert.False(f.Main.isPlaying);
        // A click of its own, a moment later, plays it.
        f.Host.Step(30);
        f.Tap("level1");
        Assert.True(f.Main.isPlaying);
    }

    [Fact]
    public void A_double_click_on_leave_in_the_pause_menu_does_not_start_the_level_under_it()
    {
        using var f = new ShellFixture(() => ZelUIRoot.Clock = () => 0);
        f.Host.Step(30);
        f.Tap("level1");
        Assert.True(f.Main.isPlaying);
        f.Host.Step(30);
        f.Hud.pauseMenu!.Show();
        f.Host.Step();
        // The place is looked up while the menu is open, and the tap then goes to raw screen
        // coordinates as a finger's would.
        var leave = ZelUIDump.Find("btnLeave")!.Value;
        f.Host.Tap(leave.X, leave.Y);
        Assert.False(f.Main.isPlaying);
        // The second click, on the map now, lands on a level button: it is not taken for a tap on it.
        var level = ZelUIDump.Find("level1")!.Value;
        f.Host.Step(3);
        // Only three frames after the menu closed, so this counts as the tail of the same double
        // click; the same spot works after thirty more.
        f.Host.Tap(level.X, level.Y);
        Assert.False(f.Main.isPlaying);
        f.Host.Step(30);
        f.Host.Tap(level.X, level.Y);
        Assert.True(f.Main.isPlaying);
    }

    [Fact]
    public void A_stored_level_past_the_end_of_the_pack_still_opens_the_map_and_plays_the_last_level()
    {
        using var f = new ShellFixture(() =>
        {
            ZelUIRoot.Clock = () => 0;
            // Stored during setup, so the value is in place when the pack reads its progress.
            PlayerPrefs.SetInt("normal_curMaxIndex", 9999);
        });
        f.ExpectedError = "level pack normal: stored level 9999";
        int last = f.Db.curMapDataStyle.maxIndex;
        // maxIndex is the zero-based index of the last level, hence the added one for the button's
        // name.
        Assert.True(f.Shown("level" + (last + 1)));
        f.Tap("btnPlay");
        Assert.Equal(last, f.Db.index);
        Assert.True(f.Main.isPlaying);
        // The bad value must be reported just once, even though both opening the map and pressing
        // Play come after it was stored.
        Assert.Single(f.Env.Log.Errors, e => e.StartsWith(f.ExpectedError));
    }
}
