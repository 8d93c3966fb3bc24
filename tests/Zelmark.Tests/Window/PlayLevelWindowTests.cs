using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>Level 0 played in a real window by a pointer script fed through the window's own input path.</summary>
[Collection(nameof(PlayLevelWindowTests))]
public class PlayLevelWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public PlayLevelWindowTests(DisplayFixture display) => this.display = display;

    static ZelmarkProcess.Result Run(string? display, params string[] args) => ZelmarkProcess.Run(display, args);

    /// <summary>Mean brightness of a patch of ground left of the buildings, away from the line and the hand.</summary>
    static double GroundTone(PngImage pic)
    {
        double sum = 0; int n = 0;
        for (int y = (int)(pic.Height * 0.40); y < pic.Height * 0.60; y += 4)
            for (int x = (int)(pic.Width * 0.05); x < pic.Width * 0.25; x += 4)
            {
                var c = pic.GetPixel(x, y);
                sum += (c.R + c.G + c.B) / 3.0; n++;
            }
        return sum / n;
    }

    static bool Blue(byte r, byte g, byte b) => b > r + 80 && b > g + 30;

    /// <summary>Blue pixels in the middle of the picture, between the two buildings of level 0.</summary>
    static int BlueBetween(PngImage pic) => ScreenshotCheck.Count(pic, 0.38f, 0.62f, Blue);

    [SkippableFact]
    public void Dragging_from_the_players_building_to_the_other_draws_the_line_on_the_map()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-play-").FullName;
        try
        {
            var script = Path.Combine(dir, "drag.txt");
            var drawn = Path.Combine(dir, "drawn.png");
            var idle = Path.Combine(dir, "idle.png");
            // Level 0: building 1 is the player's (low on the screen), building 0 the rival's (high). The board
            // is pictured just before the drag, with no line and no unit yet.
            File.WriteAllText(script, "19 shot " + idle + "\n# press on 1, slide to 0, let go\n20 drag 1 0 20\n");
            var a = Run(display.Display, "play", "--pack", "normal", "--level", "0", "--script", script,
                "--frames", "150", "--screenshot", drawn, "--data-dir", Path.Combine(dir, "user"));
            Assert.True(a.ExitCode == 0, "exit " + a.ExitCode + ": " + a.Err);

            var with = PngReader.Read(drawn);
            var without = PngReader.Read(idle);
            Assert.Equal((540, 960), (with.Width, with.Height));
            ScreenshotCheck.AssertShowsAScene(with);
            ScreenshotCheck.AssertShowsAScene(without);
            int lineBlue = BlueBetween(with), idleBlue = BlueBetween(without);
            Assert.True(lineBlue > 600 && lineBlue > idleBlue * 3 + 300,
                lineBlue + " blue pixels between the buildings with the line, " + idleBlue + " without");
            // Units on the line must not change how the rest of the board is drawn (a shared mesh's vertex
            // state once turned the whole ground dark as soon as units were drawn).
            var (gw, gi) = (GroundTone(with), GroundTone(without));
            Assert.True(Math.Abs(gw - gi) < 12, "ground brightness away from the line " + gw + " with units, " + gi + " without");
            // The counters and the level label are drawn: plenty of white text pixels.
            int white = ScreenshotCheck.Count(with, 0f, 1f, (r, g, b) => r > 235 && g > 235 && b > 235);
            Assert.True(white > 400, white + " white pixels (labels and counters)");
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void Every_quality_draws_the_match_with_its_counters_and_the_last_one_asked_is_kept()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-play-").FullName;
        try
        {
            var user = Path.Combine(dir, "user");
            var pics = new Dictionary<string, PngImage>();
            foreach (var q in new[] { "high", "medium", "low" })
            {
                var shot = Path.Combine(dir, q + ".png");
                var r = Run(display.Display, "play", "--pack", "normal", "--level", "5", "--quality", q,
                    "--frames", "60", "--screenshot", shot, "--data-dir", user);
                Assert.True(r.ExitCode == 0, q + ": exit " + r.ExitCode + ": " + r.Err);
                var pic = PngReader.Read(shot);
                ScreenshotCheck.AssertShowsAScene(pic);
                // The counters stay sharp text at every quality.
                int white = ScreenshotCheck.Count(pic, 0f, 1f, (r, g, b) => r > 235 && g > 235 && b > 235);
                Assert.True(white > 400, q + ": " + white + " white pixels (labels and counters)");
                pics[q] = pic;
            }
            // The same scene each time, drawn differently: lower qualities are not the high picture again.
            foreach (var q in new[] { "medium", "low" })
            {
                var (differ, meanGap) = Compare(pics["high"], pics[q]);
                Assert.True(differ > 1000, q + ": only " + differ + " pixels differ from high");
                Assert.True(meanGap < 4, q + ": mean brightness " + meanGap + " away from high");
            }
            Assert.Equal("low", new PreferencesStore(Path.Combine(user, "prefs.json")).GetString("@QUALITY@"));

            // The settings show the kept quality, and a tap there changes the window's at once and keeps it.
            var script = Path.Combine(dir, "settings.txt");
            var before = Path.Combine(dir, "settings.png");
            File.WriteAllLines(script, new[] { "10 wait Close_btn 600", "20 tap Close_btn", "40 tap btnOpenSetting", "50 wait btnQuality", "60 shot " + before, "70 tap btnQuality", "90 quit" });
            var s = Run(display.Display, "--script", script, "--ui-dump", Path.Combine(dir, "after.json"), "--data-dir", user);
            Assert.True(s.ExitCode == 0, "settings: exit " + s.ExitCode + ": " + s.Err);
            static string? Shown(string dump) => System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("elements")
                .EnumerateArray().Where(e => e.GetProperty("name").GetString() == "btnQuality").Select(e => e.GetProperty("text").GetString()).FirstOrDefault();
            Assert.Equal("low", Shown(before + ".json"));
            Assert.Equal("auto", Shown(Path.Combine(dir, "after.json")));
            Assert.Contains("quality: auto (chosen in the settings)", File.ReadAllText(Path.Combine(user, "zelmark.log")));
            Assert.Equal("auto", new PreferencesStore(Path.Combine(user, "prefs.json")).GetString("@QUALITY@"));
        }
        finally { Directory.Delete(dir, true); }
    }

    static (int Differ, double MeanGap) Compare(PngImage a, PngImage b)
    {
        int differ = 0; double sa = 0, sb = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 6) differ++;
                sa += p.R + p.G + p.B; sb += q.R + q.G + q.B;
            }
        return (differ, Math.Abs(sa - sb) / (3.0 * a.Width * a.Height));
    }

    [SkippableFact]
    public void A_level_past_the_end_of_the_pack_is_refused_with_a_clear_line()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-play-").FullName;
        try
        {
            var r = Run(display.Display, "play", "--pack", "normal", "--level", "9999", "--frames", "5", "--data-dir", Path.Combine(dir, "user"));
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("--level 9999", r.Err);
        }
        finally { Directory.Delete(dir, true); }
    }
}
