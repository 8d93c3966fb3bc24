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
            File.WriteAllText(script, string.Join("\n",
                "# level 1: arm plunder, take the rival's building: won",
                "30 down 150 55", "32 up", "40 down 0", "42 up",
                "# the result's Next",
                "160 down 270 290", "162 up",
                "# level 2: the gold box opens the shop; buy 2 plunder; close",
                "200 down 450 820", "202 up",
                "230 down 270 569", "232 up",
                "260 down 485 845", "262 up",
                "# arm plunder and take the rival's building (2)",
                "290 down 150 55", "292 up", "300 down 2", "302 up", ""));
            var pic = Path.Combine(dir, "after.png");
            var r = ZelmarkProcess.Run(display.Display, "play", "--pack", "normal", "--level", "0", "--script", script,
                "--frames", "340", "--screenshot", pic, "--data-dir", user);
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
