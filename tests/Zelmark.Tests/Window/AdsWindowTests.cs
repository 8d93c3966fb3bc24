using Zelmark.Engine;
using Zelmark.Game.Services;

namespace Zelmark.Tests.Window;

/// <summary>The local ad network's overlays in a real window, clicked by a script, and what they recorded.</summary>
public class AdsWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public AdsWindowTests(DisplayFixture display) => this.display = display;

    // The card's "Play now" and the close button of a 540 x 960 window, from its bottom left.
    const string PlayNow = "270 275", CloseButton = "415 915";

    [SkippableFact]
    public void An_interstitial_shows_over_the_screen_takes_a_click_closes_and_leaves_its_records()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-ads-").FullName;
        try
        {
            var user = Path.Combine(dir, "user");
            // The ad is shown once loaded (about 2.5 s); the script clicks the ad, then the close button
            // over and over: a click before the ad may be closed does nothing.
            var lines = new List<string>();
            for (int f = 170; f <= 290; f += 12) lines.AddRange(new[] { f + " down " + PlayNow, (f + 2) + " up" });
            for (int f = 330; f <= 560; f += 10) lines.AddRange(new[] { f + " down " + CloseButton, (f + 2) + " up" });
            var script = Path.Combine(dir, "clicks.txt");
            File.WriteAllLines(script, lines);

            var during = Path.Combine(dir, "during.png");
            var r = ZelmarkProcess.Run(display.Display, "ads", "--deterministic", "--show", "interstitial", "--frames", "220", "--screenshot", during, "--data-dir", Path.Combine(dir, "look"));
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var shot = PngReader.Read(during);
            ScreenshotCheck.AssertShowsAScene(shot);
            // The ad's blue card fills the middle; the screen below is darkened all round it.
            int card = ScreenshotCheck.Count(shot, 0.25f, 0.7f, (rr, g, b) => b > 170 && rr < 80 && g > 70 && g < 120);
            Assert.True(card > 60000, card + " pixels of the ad's card");
            int dark = ScreenshotCheck.Count(shot, 0.85f, 1f, (rr, g, b) => rr < 30 && g < 30 && b < 40);
            Assert.True(dark > 0.9 * 0.15 * 540 * 960, dark + " darkened pixels below the card");

            var after = Path.Combine(dir, "after.png");
            r = ZelmarkProcess.Run(display.Display, "ads", "--deterministic", "--show", "interstitial", "--script", script, "--frames", "580", "--screenshot", after, "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            // The overlay has gone: the tool's own screen with its blue button is back.
            int button = ScreenshotCheck.Count(PngReader.Read(after), 0.45f, 0.55f, (rr, g, b) => b > 200 && rr < 90 && g > 110 && g < 150);
            Assert.True(button > 20000, button + " pixels of the tool's blue button");

            var (records, bad) = AnalyticsSummary.Read(Path.Combine(user, AnalyticsRecorder.FileName));
            Assert.Equal(0, bad);
            var names = records.Select(x => x.Channel + " " + x.Name).ToList();
            foreach (var must in new[]
            {
                "appsflyer GAME_LOGIN", "tenjin GAME_LOGIN", "pellar login", "ads initialized", "ads interstitial_loaded",
                "appsflyer Interstitial_Show_True", "firebase Interstitial_Show_True", "ads interstitial_displayed",
                "ads interstitial_clicked", "ads interstitial_hidden", "pellar click_to_ad",
            })
                Assert.Contains(must, names);
            Assert.True(names.IndexOf("ads interstitial_displayed") < names.IndexOf("ads interstitial_hidden"));
            var ad = records.Single(x => x.Name == "click_to_ad").Params.ToDictionary(kv => kv.Key, kv => kv.Value);
            Assert.Equal(("AdTool", "Interstitial", "true", "PC"), (ad["ad_position"], ad["ad_type"], ad["ad_isclick"], ad["channel"]));
            Assert.True(long.Parse(ad["ad_stop_time"]) >= long.Parse(ad["ad_start_time"]) + 3, "closed before it could be");

            var summary = ZelmarkProcess.Run("", "analytics", "--data-dir", user);
            Assert.Equal(0, summary.ExitCode);
            Assert.Matches(@"(?m)^pellar\s+click_to_ad\s+1\s*$", summary.Out);
        }
        finally { Directory.Delete(dir, true); }
    }
}
