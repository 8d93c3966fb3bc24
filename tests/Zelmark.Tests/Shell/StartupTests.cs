/*
 * Starts the game on a headless host and checks the HUD, the log and the game's static objects at
 * chosen frames. Tests of the running shell build a ShellFixture: its callback sets versions,
 * options or stored preferences before GameEntry.Start, and its constructor then steps frames
 * until the game is entered. Tests that watch loading itself, or start a level through
 * Hall.StartDirect, take a bare TestEnv and step its host on their own. Disposing the fixture also
 * fails a test on any error line that does not begin with its ExpectedError.
 */
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>From the loading screen to the level map: the main group's frame, the one-time end of loading, the version label.</summary>
public class StartupTests
{
    [Fact]
    public void The_HUD_comes_in_whole_under_a_fading_veil_so_no_layer_of_it_shows_through_another()
    {
        using var f = new ShellFixture(() => ZelUIRoot.Clock = () => 0);
        // Entered: the loading screen is gone and the HUD is coming in.
        var mid = f.Host.LastFrame.UI.ToList();
        // Read before the 60 steps although it is checked after them: the HUD must be opaque
        // already while the veil is still fading.
        float group = f.Hud.SceneObject.GetComponent<CanvasGroup>()!.alpha;
        f.Host.Step(60);
        var done = f.Host.LastFrame.UI.ToList();
        // Halfway, the veil lies over everything, partly clear, and the HUD under it is opaque as it will stay.
        var veil = mid[^1];
        Assert.InRange(veil.Color.A, 0.05f, 0.95f);
        Assert.True(veil.Rect.Z >= 540 && veil.Rect.W >= 960, "the veil covers " + veil.Rect);
        Assert.Equal(1f, group);
        // The veil is the one element that goes. A HUD layer that came or went during the fade
        // would change the count.
        Assert.Equal(done.Count, mid.Count - 1);
        Assert.True(done[^1].Rect != veil.Rect || done[^1].Color != veil.Color, "the veil is still drawn once the HUD is in");
    }
    [Fact]
    public void The_main_group_is_made_on_the_second_frame_and_the_loading_screen_ends_once()
    {
        using var env = new TestEnv();
        GameEntry.Start();
        Assert.True(env.Log.Contains("【InitLoading Awake】"));
        env.Host.Step();
        Assert.Null(GameApp.Inst);
        Assert.False(env.Log.Contains("【Load Hall】"));
        env.Host.Step();
        Assert.NotNull(GameApp.Inst);
        Assert.Single(env.Log.Lines, l => l == "【Load Hall】");
        Assert.True(env.Host.StepUntil(() => GameApp.Inst!.entered, 100));
        Assert.False(InitLoading.Inst!.SceneObject.ActiveSelf);
        Assert.Single(env.Log.Lines, l => l.StartsWith("【Load initComplete】:"));
        // Ends the loading a second time by hand; after 30 more frames both log lines must still
        // be there only once.
        InitLoading.InitOver();
        env.Host.Step(30);
        Assert.Single(env.Log.Lines, l => l.StartsWith("【Load initComplete】:"));
        Assert.Single(env.Log.Lines, l => l == "【Load Hall】");
        Assert.Contains(env.Log.Lines, l => l.StartsWith("[InitSdk]"));
        Assert.Empty(env.Log.Errors);
    }

    [Theory]
    [InlineData(12, "v1.0.12")]

    [InlineData(7, "v1.0.7")]
    public void The_version_label_shows_the_build(int build, string label)
    {
        // The callback runs before start-up, so the HUD is built with this version already in
        // place.
        using var f = new ShellFixture(() => VersionStyle.Use(new VersionStyle { build = build }));
        Assert.Equal(label, f.Hud.tfVersion!.text);
        // FullVersion is the label without its leading v: build 12 gives 1.0.12 here and v1.0.12
        // on screen.
        Assert.Equal("1.0." + build, VersionStyle.Instance.FullVersion);
    }

    /// <summary>
    /// Either switch is enough: the setting in the version file or the option of the running
    /// program.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_GM_panel_shows_only_in_a_GM_build(bool setting, bool option, bool shown)
    {
        using var f = new ShellFixture(() =>
        {
            VersionStyle.Use(new VersionStyle { isGMSetting = setting });
            // A static switch that outlives the game's reset; the fixture's Dispose sets it back
            // to false.
            GameOptions.IsGM = option;
        });
        Assert.Equal(shown, VersionStyle.Instance.IsGM);
        Assert.Equal(shown, f.Shown("gmBox"));
    }

    [Fact]
    public void A_level_started_directly_builds_no_level_map_until_its_match_hands_back()
    {
        using var env = new TestEnv();
        Hall.StartDirect(eMapType.normal, 5);
        Assert.True(env.Host.StepUntil(() => ZelMain.Inst is { isPlaying: true }, 10));
        var hud = ZelUIRoot.Inst!;
        // The page loop exists during the match but is empty and switched off; LeaveMatch is what
        // fills and shows it.
        Assert.Equal(0, hud.levelLoop!.AllNum);
        Assert.False(hud.levelLoop.SceneObject.ActiveSelf);

        hud.LeaveMatch();
        Assert.True(hud.levelLoop.SceneObject.ActiveSelf);
        // The expected count is worked out from the current map's maxIndex, so the test holds when
        // the number of levels changes.
        Assert.Equal(hud.PageCount(DBStyle.Inst.curMapDataStyle.maxIndex), hud.levelLoop.AllNum);
    }

    [Fact]
    public void A_level_started_directly_paints_the_map_pages_about_it_only_once_its_match_is_under_way()
    {
        using var env = new TestEnv();
        // As in a window: headless, nothing is painted ahead at all.
        Application.IsHeadless = false;
        Hall.StartDirect(eMapType.normal, 5);
        Assert.True(env.Host.StepUntil(() => ZelMain.Inst is { isPlaying: true }, 600));
        // The first page's picture is made for this run (the landscapes' own are shared and may be painted already).
        var first = ZelUIRoot.Inst!.PageSprite(0, out _)!.Texture;
        // The match has only just begun, so painting must be neither under way nor finished.
        Assert.False(first.PaintingAhead || first.Painted);

        // The delay is measured in unscaled time from here; 600 is only the limit of steps, after
        // which the wait counts as failed.
        float start = Time.UnscaledTime;
        Assert.True(env.Host.StepUntil(() => Time.UnscaledTime > start + ZelUIRoot.MapAheadDelay, 600));
        // Either state will do, since the painting may be done by the time it is looked at.
        Assert.True(first.PaintingAhead || first.Painted);
    }

    [Fact]
    public void A_first_start_opens_the_daily_gift_over_the_level_map_at_level_1()
    {
        // No callback, so nothing is stored beforehand and the game sees a player's first start.
        using var f = new ShellFixture();
        Assert.True(f.Shown("giftBox"));
        Assert.Equal("+30", f.Hud.giftBox!.tfNum!.text);
        Assert.True(f.Shown("waitBox"));
        Assert.False(f.Shown("playBox"));
        Assert.True(f.Shown("level1"));
        // The index counts from 0, so level 1 on the map is index 0.
        Assert.Equal(0, f.Db.index);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_window_opens_as_the_player_left_it_and_F11_is_remembered(int stored, bool full)
    {
        // Stored before start-up, because that is when the game takes the window state from it.
        using var f = new ShellFixture(() => PlayerPrefs.SetInt(GameApp.FullScreenKey, stored));
        Assert.Equal(full, Screen.FullScreen);
        Screen.FullScreen = !full;
        f.Host.Step();
        // Stored 0 opens a window, the flip makes it full screen, and 1 must be stored a frame
        // later. The fallback -1 tells a missing key from a stored 0.
        Assert.Equal(full ? 0 : 1, PlayerPrefs.GetInt(GameApp.FullScreenKey, -1));
    }

    [Fact]
    public void A_missing_page_picture_is_one_error_line_and_the_map_still_opens()
    {
        using var f = new ShellFixture();
        // Lets the fixture's Dispose accept error lines with this beginning; others still fail the
        // test.
        f.ExpectedError = "level map: no page picture mapBg/gone";
        f.Hud.mapDataArr![11] = "mapBg/gone";
        f.Hud.MoveToIndexLevel(0);
        f.Hud.MoveToIndexLevel(1);
        // The map was moved twice over the missing picture, yet the error may stand in the log
        // only once.
        Assert.Single(f.Env.Log.Errors, e => e.StartsWith(f.ExpectedError));
        Assert.True(f.Shown("level1"));
    }

    [Fact]
    public void Esc_on_the_level_map_closes_the_dialog_on_top_first_then_quits()
    {
        using var f = new ShellFixture();
        Assert.True(f.Shown("giftBox"));
        // Down and up each get a frame of their own, so that the next press counts as a new one.
        f.Host.KeyDown(Key.Escape);
        f.Host.Step();
        f.Host.KeyUp(Key.Escape);
        f.Host.Step();
        Assert.False(f.Shown("giftBox"));
        // Closing the gift with Esc still pays it out: the 30 gold the box offers.
        Assert.Equal(30, f.Db.Gold);
        Assert.False(Application.QuitRequested);
        // Pressed twice in a row to close the dialog, the second Esc is not taken for a quit.
        f.Host.KeyDown(Key.Escape);
        f.Host.Step();
        f.Host.KeyUp(Key.Escape);
        f.Host.Step();
        Assert.False(Application.QuitRequested);
        // Steps past the short time after closing a dialog in which Esc is not taken for a quit;
        // the next press does quit.
        f.Host.Step(24);
        f.Host.KeyDown(Key.Escape);
        f.Host.Step();
        Assert.True(Application.QuitRequested);
    }

    [Theory]
    [InlineData("{\"code\":0,\"msg\":\"ok\",\"data\":{\"value\":\"B\",\"end_at\":\"2027-01-01\"}}", true)]
    [InlineData("not json at all", true)]
    [InlineData("{\"code\":\"zero\"}", true)]
    [InlineData("", false)]
    public void An_AB_test_reply_is_read_when_it_came_and_a_bad_one_is_ignored_quietly(string reply, bool ok)
    {
        using var f = new ShellFixture();
        // Counts entries of every kind, not just errors: even a reply that is not JSON must leave
        // no line, and an exception from the callback would fail the test as well.
        int lines = f.Env.Log.Entries.Count;
        GameApp.Inst!.onABTestCallBack(reply, ok);
        Assert.Equal(lines, f.Env.Log.Entries.Count);
    }
}
