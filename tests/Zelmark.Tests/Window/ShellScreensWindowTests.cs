using Zelmark.Engine;
using Zelmark.Game.Shell;
using Zelmark.Tests.Save;

namespace Zelmark.Tests.Window;

/// <summary>The result screen, the shop and the item bar played in a real window by injected pointer input.</summary>
public class ShellScreensWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public ShellScreensWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>Writes a save with this much gold into dir, as the game writes it.</summary>
    static void SeedSave(string dir, int gold)
    {
        using (var env = new TestEnv())
        using (new SaveState(testKey: false))
        {
            DBStyle.Inst.Init();
            DBStyle.Inst.Gold = gold;
            DBStyle.Inst.SaveShop();
            Directory.CreateDirectory(dir);
            File.Copy(AppPaths.PrefsFile, Path.Combine(dir, Path.GetFileName(AppPaths.PrefsFile)), true);
        }
    }

    static (int Gold, int Plunder) ReadSave(string dir)
    {
        using var env = new TestEnv();
        using var save = new SaveState(testKey: false);
        File.Copy(Path.Combine(dir, Path.GetFileName(AppPaths.PrefsFile)), AppPaths.PrefsFile, true);
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        DBStyle.Inst.Init();
        return (DBStyle.Inst.Gold, DBStyle.Inst.shopData.Get(1)!.num);
    }

    [SkippableFact]
    public void Win_by_an_item_see_the_result_and_gold_go_on_buy_in_the_shop_and_use_an_item_in_the_next_level()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-shell-").FullName;
        try
        {
            var user = Path.Combine(dir, "user");
            SeedSave(user, 400);
            // Screen pixels from the bottom-left of the 540 x 960 window.
            var script = Path.Combine(dir, "flow.txt");
            var pic = Path.Combine(dir, "after.png");
            File.WriteAllText(script, string.Join("\n",
                "# level 1: arm plunder, take the rival's building: won",
                "10 wait item1", "30 tap item1", "40 down 0", "42 up",
                "# the result's Next, back to the level map",
                "50 wait btnNext", "60 tap btnNext",
                "# the gold box opens the shop; buy 2 plunder; close",
                "70 wait btnPlay", "100 tap goldBox",
                "130 down 270 569", "132 up",
                "160 tap Close_btn",
                "# level 2 from the play button: arm plunder and take the rival's building (2)",
                "190 tap btnPlay", "200 wait item1", "230 tap item1", "240 down 2", "242 up",
                "300 shot " + pic, ""));
            var r = ZelmarkProcess.Run(display.Display, "play", "--pack", "normal", "--level", "0", "--script", script,
                "--frames", "900", "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var log = File.ReadAllText(Path.Combine(user, "zelmark.log"));
            Assert.Contains("GameOver:True,id:0", log);
            // 400 + the first 4-star win of a level (5) - two plunder (100); plunder: 2 - 1 + 2 - 1.
            Assert.Equal((305, 2), ReadSave(user));
            var shot = PngReader.Read(pic);
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            ScreenshotCheck.AssertShowsAScene(shot);
            // Level 2 is on: its rival's building (top right) is the player's blue now.
            int blue = ScreenshotCheck.Count(shot, 0.12f, 0.35f, (rr, g, b) => b > rr + 80 && b > g + 30);
            Assert.True(blue > 300, blue + " blue pixels in the upper part of the map");
        }
        finally { Directory.Delete(dir, true); }
    }
}
