using System.Text.RegularExpressions;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>
/// A click or a key whose press and release reach the window together (as a touchpad tap does) counts, in the
/// real window: the X server gets both from xdotool in one go while the game runs.
/// </summary>
[Collection(nameof(QuickClickWindowTests)), RunsAlone]
public class QuickClickWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    readonly WindowDriver driver;

    public QuickClickWindowTests(DisplayFixture display) { this.display = display; driver = new WindowDriver(display.Display); }

    [SkippableFact]
    public void A_press_and_release_in_one_go_selects_the_grid_tile_under_it()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var xdotool = WindowDriver.Which("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed (apt-get install xdotool)");

        // Where the middle tile of the grid (entry 5) sits in a 540 x 960 window, from the same scene headless.
        var at = ProcessGate.Run(() =>
        {
            using var env = new TestEnv();
            Resources.ClearRegistrations();
            var g = GalleryScene.Build();
            env.Host.Step(2);
            var c = ((RectTransform)g.gridList!.GetItemByIndex(4)!.Transform).ScreenRect.Center;
            return (X: (int)c.X, Y: Screen.Height - (int)c.Y);
        });

        var home = Directory.CreateTempSubdirectory("zelmark-click-").FullName;
        try
        {
            using var game = driver.Start(home, "--verbose", "gallery", "--frames", "180");
            var click = driver.SendToWindow(xdotool!, "mousemove", "--window", "{w}", at.X.ToString(), at.Y.ToString(), "mousedown", "1", "mouseup", "1");
            Assert.True(click.Code == 0, "xdotool: " + click.Err);
            Assert.True(game.Process.WaitForExit(ZelmarkProcess.Patience), "the gallery did not end");
            string said = game.Said();
            Assert.True(game.Process.ExitCode == 0, "exit " + game.Process.ExitCode + ": " + said);
            Assert.Contains("window: quick taps counted", said);
            var state = Regex.Match(said, @"gallery: loop list first line \d+, tile (\d+),");
            Assert.True(state.Success, said);
            Assert.Equal("5", state.Groups[1].Value);
        }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } }
    }

    [SkippableFact]
    public void A_key_pressed_and_released_in_one_go_is_seen_Esc_pauses_the_level()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var xdotool = WindowDriver.Which("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed (apt-get install xdotool)");
        var home = Directory.CreateTempSubdirectory("zelmark-key-").FullName;
        try
        {
            var dump = Path.Combine(home, "ui.json");
            using var game = driver.Start(home, "play", "--level", "0", "--frames", "360", "--ui-dump", dump);
            // Through the X test extension like a real keyboard, to the window under the pointer.
            var key = driver.SendToWindow(xdotool!, "mousemove", "--window", "{w}", "270", "480", "keydown", "Escape", "keyup", "Escape");
            Assert.True(key.Code == 0, "xdotool: " + key.Err);
            // Esc in a match opens the pause menu: the dump, rewritten whenever the screen changes, shows it; the
            // game is then ended as a user's signal ends it (its frames are only the most it may take).
            bool Paused() => File.Exists(dump) && WindowStartTests.ReadShared(dump).Contains("\"btnResume\"");
            for (var until = DateTime.UtcNow + ZelmarkProcess.Patience; !Paused() && !game.Process.HasExited && DateTime.UtcNow < until;) Thread.Sleep(20);
            if (!game.Process.HasExited)
                using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", game.Process.Id.ToString()])) term.WaitForExit();
            Assert.True(game.Process.WaitForExit(ZelmarkProcess.Patience), "the level did not end");
            game.Process.WaitForExit();
            Assert.True(game.Process.ExitCode is 0 or 143, "exit " + game.Process.ExitCode + ": " + game.Said());
            // The dump written at exit still shows the pause menu.
            Assert.True(File.Exists(dump), "no UI dump: " + game.Said());
            Assert.Contains("\"btnResume\"", File.ReadAllText(dump));
        }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } }
    }
}
