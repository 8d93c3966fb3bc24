/*
 * Plays one scripted session through the result screen, the shop and the item bar, in a child
 * process with a window. LosingData builds a data folder whose first level is soon lost, and
 * ChildSave seeds the gold and items that the script spends. The child finds the data through an
 * environment variable and the save through its data-dir argument. When it has quit, the test
 * checks the log for the order of loss and win, the save for what is left, and the last screenshot
 * for the state of the map.
 */
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Window;

/// <summary>The result screen, the shop and the item bar played in a real window by injected pointer input.</summary>
[Collection(nameof(ShellScreensWindowTests))]
public class ShellScreensWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public ShellScreensWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>
    /// The game's data with a normal pack of two levels: a lost cause (one building of 5 against three strong
    /// rivals close by) and the shipped second level.
    /// </summary>
    static string LosingData(string dir)
    {
        // Returns the folder to hand to the child. It is built under the test's own temporary
        // folder and goes when that is deleted.
        var data = Path.Combine(dir, "data");
        foreach (var sub in new[] { "settings", "fonts" })
        {
            Directory.CreateDirectory(Path.Combine(data, sub));
            foreach (var file in Directory.GetFiles(Path.Combine(ShippedData.Root, sub)))
                File.Copy(file, Path.Combine(data, sub, Path.GetFileName(file)));
        }
        var levels = Path.Combine(data, "levels");
        Directory.CreateDirectory(levels);
        // Files directly in levels are copied, not its subfolders. The copies come first because
        // the two normal pack files are then written over them.
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedData.Root, "levels")))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        // A 5 faces three 60s, which brings the loss without any input. The order of the ball
        // entries matters: the script's down 1, 2 and 3 point at the three rivals after entry 0.
        const string lost = "{\"mission\":1,\"time\":80,\"aidelay\":30,\"aidelay2\":30,\"item\":0,\"ball\":[[1,0,0,-100,5,50],"
            + "[2,3,-120,60,60,60],[2,3,120,60,60,60],[2,3,0,140,60,60]],\"wall\":[]}";
        var second = File.ReadAllText(Path.Combine(ShippedData.Root, "levels", "src", "normal", "001.json")).Trim();
        // The place in the array is the level's number: the lost cause is the --level 0 of the
        // run, and the shipped level follows it.
        var (index, bytes) = Zelmark.Game.Match.ZelMapDataStyle.Pack(new[] { lost, second });
        File.WriteAllText(Path.Combine(levels, "normal.index.txt"), index);
        File.WriteAllBytes(Path.Combine(levels, "normal.data.bytes"), bytes);
        return data;
    }

    [SkippableFact]
    public void Lose_buy_the_continue_win_it_then_shop_and_use_an_item_in_the_next_level()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-shell-").FullName;
        try
        {
            var user = Path.Combine(dir, "user");
            // Must be done before the child starts, in the same folder it is given as data-dir.
            // The 400 gold covers the continue (200) and the two plunder (100).
            ChildSave.Seed(user, gold: 400, plunder: 5);
            // The child alone reads the losing data: the tests running beside this one keep the game's own.
            var env = new Dictionary<string, string> { ["ZELMARK_DATA"] = LosingData(dir) };
            var script = Path.Combine(dir, "flow.txt");
            var pic = Path.Combine(dir, "after.png");
            // The waits hold until a button is there, since the loss and the win come when the
            // match decides. An item is tapped first and the building pressed a few frames later,
            // so that the press lands with the item chosen.
            File.WriteAllText(script, string.Join("\n",
                "# level 1 is lost within seconds; then the loss screen's Continue (200 gold)",
                "10 wait btnFail", "40 tap btnFail",
                "# the replay: freeze the rivals, then plunder each of the three",
                "60 wait item3", "70 tap item3",
                "100 tap item1", "106 down 1", "108 up",
                "120 tap item1", "126 down 2", "128 up",
                "140 tap item1", "146 down 3", "148 up",
                "# the result's Next leads to the level map; its gold box opens the shop: buy 2 plunder, close",
                "160 wait btnNext", "190 tap btnNext",
                "200 wait btnPlay", "230 tap goldBox",
                "260 down 270 569", "262 up",
                "290 tap Close_btn",
                "# level 2 from the play button: plunder the rival (2)",
                "320 tap btnPlay", "330 wait item1", "350 tap item1", "360 down 2", "362 up",
                "410 shot " + pic, "420 quit", ""));
            var r = ZelmarkProcess.Run(display.Display, TimeSpan.FromSeconds(90), env, "play", "--pack", "normal", "--level", "0", "--script", script,
                "--frames", "5000", "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var log = File.ReadAllText(Path.Combine(user, "zelmark.log"));
            // IndexOf gives -1 for a missing line and the first place otherwise. With the loss at
            // 500 and no win, -1 is not above 500, so the assertion fails and prints the log.
            int lostAt = log.IndexOf("GameOver:False,id:0", StringComparison.Ordinal);
            int wonAt = log.IndexOf("GameOver:True,id:0", StringComparison.Ordinal);
            Assert.True(lostAt >= 0 && wonAt > lostAt, "a loss of the first level, then a win of it:\n" + log);
            // 400 - the continue (200) + a first 4-star win (5) - two plunder (100); plunder 5 - 3 + 2 - 1; one frozen used.
            Assert.Equal((105, 3, 1), ChildSave.Read(user));
            var shot = PngReader.Read(pic);
            ScreenshotCheck.AssertShowsAScene(shot);
            // About rows 115 to 336 of a 960-row picture. Level 2's plunder is released at 362 and
            // the shot taken at 410, so blue up here is the sign that it took effect.
            int blue = ScreenshotCheck.Count(shot, 0.12f, 0.35f, (rr, g, b) => b > rr + 80 && b > g + 30);
            Assert.True(blue > 300, blue + " blue pixels in the upper part of the map");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
