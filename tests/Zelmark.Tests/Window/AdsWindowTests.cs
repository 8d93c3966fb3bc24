using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Window;

/// <summary>
/// The local ad network's overlays in a real window, clicked by a script, and what they recorded. Each path is
/// a class of its own: they share nothing but their helpers, and so run side by side.
/// </summary>
[Collection(nameof(AdsWindowTests))]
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
            // The ad is shown once loaded (about 2.5 s) and pictured before any click; the script clicks the ad,
            // then the close button over and over: a click before the ad may be closed does nothing.
            var during = Path.Combine(dir, "during.png");
            var lines = new List<string> { "160 shot " + during };
            for (int f = 170; f <= 290; f += 12) lines.AddRange(new[] { f + " down " + PlayNow, (f + 2) + " up" });
            for (int f = 330; f <= 560; f += 10) lines.AddRange(new[] { f + " down " + CloseButton, (f + 2) + " up" });
            var script = Path.Combine(dir, "clicks.txt");
            File.WriteAllLines(script, lines);

            var after = Path.Combine(dir, "after.png");
            var r = ZelmarkProcess.Run(display.Display, "ads", "--deterministic", "--show", "interstitial", "--script", script, "--frames", "580", "--screenshot", after, "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var shot = PngReader.Read(during);
            ScreenshotCheck.AssertShowsAScene(shot);
            // The ad's blue card fills the middle; the screen below is darkened all round it.
            int card = ScreenshotCheck.Count(shot, 0.25f, 0.7f, (rr, g, b) => b > 170 && rr < 80 && g > 70 && g < 120);
            Assert.True(card > 60000, card + " pixels of the ad's card");
            int dark = ScreenshotCheck.Count(shot, 0.85f, 1f, (rr, g, b) => rr < 30 && g < 30 && b < 40);
            Assert.True(dark > 0.9 * 0.15 * 540 * 960, dark + " darkened pixels below the card");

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

/// <summary>The interstitial and the rewarded video after a won level, in a real window.</summary>
[Collection(nameof(AdsAfterALevelWindowTests))]
public class AdsAfterALevelWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public AdsAfterALevelWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>A script that plunders buildings 1 to n, one every 30 frames from frame 90.</summary>
    internal static List<string> PlunderAll(int n)
    {
        var lines = new List<string>();
        for (int b = 1; b <= n; b++)
            lines.AddRange(new[] { (60 + b * 30) + " tap item1", (70 + b * 30) + " down " + b, (72 + b * 30) + " up" });
        return lines;
    }

    /// <summary>A copy of the game's data in which the local ad network never fails a load.</summary>
    static string DataWithSureAds(string dir)
    {
        var data = ShippedData.CopyInto(dir);
        File.WriteAllText(Path.Combine(data, "settings", "LocalAdStyle.json"),
            "{ \"initDelay\": 0.2, \"interstitialLoadDelay\": 0.5, \"rewardedLoadDelay\": 0.5, \"loadFailShare\": 0, \"interstitialCloseAfter\": 2, \"rewardedLength\": 3 }");
        return data;
    }

    [SkippableFact]
    public void Winning_level_6_shows_the_interstitial_over_the_result_and_the_whole_path_is_recorded()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-ads-").FullName;
        try
        {
            var data = DataWithSureAds(dir);
            var user = Path.Combine(dir, "user");
            // Four plunders: one for each building the player does not hold on level index 5.
            ChildSave.Seed(user, plunder: 4);
            var during = Path.Combine(dir, "during.png");
            var script = Path.Combine(dir, "win.txt");
            var lines = PlunderAll(4);
            // The interstitial over the result: a picture, then closed once it may be.
            lines.AddRange(new[] { "220 wait AdClose", "230 shot " + during, "380 tap AdClose", "390 gone AdClose" });
            // The result's video offer: watched to the end (3 s), then closed.
            lines.AddRange(new[] { "440 tap btnGetAD", "450 wait AdClose", "660 tap AdClose", "670 gone AdClose" });
            File.WriteAllLines(script, lines);
            var after = Path.Combine(dir, "after.png");
            var r = ZelmarkProcess.Run(display.Display, TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_DATA"] = data }, "play", "--pack", "normal", "--level", "5", "--script", script,
                "--frames", "760", "--screenshot", after, "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);

            var shot = PngReader.Read(during);
            int card = ScreenshotCheck.Count(shot, 0.25f, 0.7f, (rr, g, b) => b > 170 && rr < 80 && g > 70 && g < 120);
            Assert.True(card > 60000, card + " pixels of the ad's card over the result");
            ScreenshotCheck.AssertShowsAScene(PngReader.Read(after));
            int cardAfter = ScreenshotCheck.Count(PngReader.Read(after), 0.25f, 0.7f, (rr, g, b) => b > 170 && rr < 80 && g > 70 && g < 120);
            Assert.True(cardAfter < card / 4, "the ad is still up: " + cardAfter + " pixels of its card");

            var (records, _) = AnalyticsSummary.Read(Path.Combine(user, AnalyticsRecorder.FileName));
            var names = records.Select(x => x.Channel + " " + x.Name).ToList();
            int At(string n) { int i = names.IndexOf(n); Assert.True(i >= 0, n + " was not recorded"); return i; }
            // Start-up, the level's end, the interstitial accepted, shown, closed and its record, in that order.
            Assert.True(At("appsflyer GAME_LOGIN") < At("pellar enter_level"));
            Assert.True(At("pellar enter_level") < At("ads interstitial_displayed") || At("appsflyer Interstitial_Show_True") < At("ads interstitial_displayed"));
            Assert.True(At("appsflyer Interstitial_Show_True") < At("ads interstitial_displayed"));
            Assert.True(At("ads interstitial_displayed") < At("ads interstitial_hidden"));
            Assert.True(At("ads interstitial_hidden") < At("pellar click_to_ad"));
            var level = records.First(x => x.Name == "enter_level").Params.ToDictionary(kv => kv.Key, kv => kv.Value);
            Assert.Equal(("5", "1"), (level["level_index"], level["level_result"]));
            Assert.Contains("[{\"id\":1,\"num\":4}]", level["costitem"]);
            var ads = records.Where(x => x.Name == "click_to_ad").Select(x => x.Params.ToDictionary(kv => kv.Key, kv => kv.Value)).ToList();
            Assert.Equal(2, ads.Count);
            Assert.Equal(("GameResult", "Interstitial"), (ads[0]["ad_position"], ads[0]["ad_type"]));
            Assert.Equal(("GameResultWin", "RewardVideo", "1"), (ads[1]["ad_position"], ads[1]["ad_type"], ads[1]["ad_result"]));
            Assert.True(At("ads rewarded_reward") < At("appsflyer LeveL_VIDEO_REWARD_True"));
            At("tenjin AD_Reward_1");
            // The video paid its gold: the economy's gold event says so, after the reward.
            var coins = ProcessGate.Run(() => { using var env = new TestEnv(); return DBStyle.Inst.winRewardVideoCoinNum.ToString(); });
            var pay = records.FindIndex(x => x.Name == "product_coins" && x.Params.Any(kv => kv.Key == "gaincoin" && kv.Value == coins));
            Assert.True(pay > At("ads rewarded_reward"), "no gold event for the video's reward");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

}

/// <summary>The store review asked for after a level, in a real window.</summary>
[Collection(nameof(ReviewWindowTests))]
public class ReviewWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public ReviewWindowTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void Five_stars_on_the_review_panel_after_level_5_run_the_review_flow_which_without_a_store_page_only_logs()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-review-").FullName;
        try
        {
            var user = Path.Combine(dir, "user");
            ChildSave.Seed(user, plunder: 4);
            // Level index 4 first offers a free item: that panel is closed, then the level is won.
            var lines = new List<string> { "10 wait Close_btn", "20 tap Close_btn", "40 gone Close_btn" };
            lines.AddRange(AdsAfterALevelWindowTests.PlunderAll(4));
            lines.AddRange(new[] { "200 wait YesBtn", "230 tap star4", "240 tap YesBtn", "250 gone YesBtn" });
            var script = Path.Combine(dir, "review.txt");
            File.WriteAllLines(script, lines);
            var r = ZelmarkProcess.Run(display.Display, "play", "--pack", "normal", "--level", "4", "--script", script, "--frames", "340", "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var log = File.ReadAllLines(Path.Combine(user, "zelmark.log"));
            Assert.Contains(log, l => l.EndsWith(" requestFlowOperation:NoStorePage"));
            Assert.DoesNotContain(log, l => l.EndsWith(" open review over !"));
            // Level index 4 asks for the review, never for an interstitial.
            var (records, _) = AnalyticsSummary.Read(Path.Combine(user, AnalyticsRecorder.FileName));
            Assert.DoesNotContain(records, x => x.Name == "Interstitial_Show_True");
        }
        finally { Directory.Delete(dir, true); }
    }
}
