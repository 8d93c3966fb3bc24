using System.Globalization;
using System.Text.RegularExpressions;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Levels;

/// <summary>
/// The first level of a pack teaches the drag: drawing the hand's line (building 1 to building 0) and
/// holding it must win well within the level's star time, played headless through the real program.
/// </summary>
[Collection(nameof(FirstLevelTests))]
public class FirstLevelTests
{
    [Theory]
    [InlineData("normal", "")]
    [InlineData("extral", "900 drag 1 2 20\n")] // its larger map adds a neutral building to take as well
    [InlineData("instant", "")]
    [InlineData("mini", "")]
    public void Drawing_the_guided_line_and_holding_it_wins_the_first_level_soon(string pack, string more)
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-first-").FullName;
        try
        {
            var script = Path.Combine(dir, "drag.txt");
            File.WriteAllText(script, "20 drag 1 0 20\n" + more);
            var r = ZelmarkProcess.Run("", "play", "--verbose", "--headless", "--pack", pack, "--level", "0", "--script", script,
                "--frames", "12000", "--data-dir", Path.Combine(dir, "user"));
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var m = Regex.Match(r.Out, @"GameOver:(True|False),id:0,t:([0-9.]+)");
            Assert.True(m.Success, "no game over in 200 s of play:\n" + r.Out);
            Assert.Equal("True", m.Groups[1].Value);
            var t = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            var level = File.ReadAllText(Path.Combine(ShippedData.Root, "levels", "src", pack, "000.json"));
            var starTime = int.Parse(Regex.Match(level, "\"time\":([0-9]+)").Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.True(t < starTime, pack + " level 0 took " + t + " s with the guided line (its star time is " + starTime + " s)");
        }
        finally { Directory.Delete(dir, true); }
    }
}
