using System.Text.RegularExpressions;
using Zelmark.Engine;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Play;

/// <summary>
/// The soak cycle of tools/soak-cycle.txt, short: levels played to their end by the pointer script through
/// the host's input path (win, next, win, next, lose, try again, win, next) on the game's own result and
/// map screens; then a second run on the same data folder, which starts where the progress left it.
/// tools/soak.sh runs cycles for long, in a window.
/// </summary>
[Collection(nameof(SoakTests))]
public class SoakTests
{
    static string Cycle => Path.Combine(ShippedData.Repo, "tools", "soak-cycle.txt");

    static (string[] Overs, string[] Log) Run(string user)
    {
        var r = ZelmarkProcess.Run("", "play", "--verbose", "--headless", "--pack", "normal", "--level", "0", "--script", Cycle,
            "--frames", "60000", "--data-dir", user);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
        var overs = Regex.Matches(r.Out, @"^GameOver:(True|False),id:(\d+),", RegexOptions.Multiline).Select(m => m.Groups[1].Value + " " + m.Groups[2].Value);
        var log = File.ReadAllLines(Path.Combine(user, "zelmark.log"));
        Assert.DoesNotContain(log, l => Regex.IsMatch(l, @"^\S+ \S+ E "));
        return (overs.ToArray(), log);
    }

    [Fact]
    public void The_soak_cycle_plays_its_matches_to_their_end_and_the_log_stays_free_of_errors()
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-soak-").FullName;
        try
        {
            var user = Path.Combine(dir, "user");
            // Exactly these: a fifth (level 4 left alone till it is lost) would mean the closing quit was not taken.
            Assert.Equal(new[] { "True 0", "True 1", "False 2", "True 2" }, Run(user).Overs);
            // The three wins reached the disk: the fourth level is open.
            Assert.Equal(3, new PreferencesStore(Path.Combine(user, "prefs.json")).GetInt("normal_curMaxIndex"));

            // Again on the same folder: level 1 won before ("OK"), then the map stands on level 4, where the
            // script's moves lose; every match still ends and nothing goes wrong.
            var again = Run(user).Overs;
            Assert.Equal("True 0", again[0]);
            Assert.True(again.Length >= 2 && again.Skip(1).All(o => o.EndsWith(" 3")), string.Join(", ", again));
        }
        finally { Directory.Delete(dir, true); }
    }
}
