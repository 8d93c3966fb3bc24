using System.Text.Json;
using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>The real program in a real window (own display or a private Xvfb), one child process per run.</summary>
[Collection(nameof(WindowTests))]
public class WindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public WindowTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void The_loading_screen_runs_in_a_window_and_its_screenshot_shows_the_scene()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shots", "title.png");
            var r = ZelmarkProcess.Run(display.Display, "--frames", "8", "--screenshot", shot, "--data-dir", Path.Combine(dir, "user"));
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            Assert.True(File.Exists(shot), "no screenshot written; stderr: " + r.Err);
            var pic = PngReader.Read(shot);
            Assert.Equal((540, 960), (pic.Width, pic.Height));
            ScreenshotCheck.AssertShowsAScene(pic);
            // Where the loading screen puts things: the white name on top, the board with the camps'
            // colours in the middle, the coral loading bar low down.
            int white = ScreenshotCheck.Count(pic, 0, 0.22f, (r, g, b) => r > 220 && g > 220 && b > 220);
            int blue = ScreenshotCheck.Count(pic, 0.35f, 0.8f, (r, g, b) => b > r + 80 && b > g + 30);
            int green = ScreenshotCheck.Count(pic, 0.35f, 0.8f, (r, g, b) => g > r + 60 && g > b + 30);
            int coral = ScreenshotCheck.Count(pic, 0.8f, 0.88f, (r, g, b) => r > 190 && g is > 60 and < 140 && b is > 40 and < 130);
            Assert.True(white > 3000, white + " white pixels where the name should be");
            Assert.True(blue > 1500, blue + " blue pixels on the board");
            Assert.True(green > 800, green + " green pixels on the board");
            Assert.True(coral > 300, coral + " coral pixels where the loading bar should be");
            // The run used the data folder it was given and wrote its log and preferences there.
            Assert.True(File.Exists(Path.Combine(dir, "user", "zelmark.log")));
            Assert.True(File.Exists(Path.Combine(dir, "user", "prefs.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void While_saving_fails_its_band_takes_the_windows_top_and_the_game_moves_down_under_it()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-window-").FullName;
        try
        {
            // A folder where the preferences file should be: every save fails, the third in a row shows the band.
            var user = Path.Combine(dir, "user");
            Directory.CreateDirectory(Path.Combine(user, "prefs.json"));
            var shot = Path.Combine(dir, "map.png");
            var dump = Path.Combine(dir, "ui.json");
            var r = ZelmarkProcess.Run(display.Display, "--frames", "360", "--screenshot", shot, "--ui-dump", dump, "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            Assert.Contains("3 failed saves in a row", r.Err);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var window = doc.RootElement.GetProperty("window");
            int top = window.GetProperty("contentY").GetInt32();
            Assert.InRange(top, 60, 80);
            // Still 9:16 below the band, and every element of the map within the picture.
            Assert.Equal(window.GetProperty("contentHeight").GetInt32(), 960 - top);
            foreach (var e in doc.RootElement.GetProperty("elements").EnumerateArray())
            {
                var name = e.GetProperty("name").GetString();
                if (name is not ("goldBox" or "btnQ" or "btnOpenSetting" or "btnOnlineAward")) continue;
                Assert.True(e.GetProperty("rect").GetProperty("y").GetSingle() >= top, name + " lies under the band");
            }
            var pic = PngReader.Read(shot);
            int red = ScreenshotCheck.Count(pic, 0, top / 960f, (r, g, b) => r > 120 && g < 60 && b < 60);
            Assert.True(red > 540 * top / 2, red + " red pixels in the band");
        }
        finally { Directory.Delete(dir, true); }
    }
}
