using System.Text.RegularExpressions;
using Zelmark.Engine;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Play;

/// <summary>
/// The soak cycle of tools/soak-cycle.txt, short: levels played to their end by the pointer script through
/// the host's input path (win, next, win, next, lose, try again, win, next), twice on one data folder (the
/// second time the levels were won before). tools/soak.sh runs it for long, in a window.
/// </summary>
public class SoakTests
{
    static string Cycle => Path.Combine(AppPaths.DataRoot, "..", "tools", "soak-cycle.txt");

    [Fact]
    public void The_soak_cycle_plays_four_matches_to_their_end_twice_and_the_log_stays_free_of_errors()
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-soak-").FullName;
        try
        {
            var user = Path.Combine(dir, "user");
            foreach (var run in new[] { "first", "again" })
            {
                var r = ZelmarkProcess.Run("", "play", "--verbose", "--headless", "--pack", "normal", "--level", "0", "--script", Cycle,
                    "--frames", "60000", "--data-dir", user);
                Assert.True(r.ExitCode == 0, run + ": exit " + r.ExitCode + ": " + r.Err);
                // Exactly these: a fifth (level 4 left alone till it is lost) would mean the closing Escape was not taken.
                var overs = Regex.Matches(r.Out, @"^GameOver:(True|False),id:(\d+),", RegexOptions.Multiline).Select(m => m.Groups[1].Value + " " + m.Groups[2].Value);
                Assert.Equal(new[] { "True 0", "True 1", "False 2", "True 2" }, overs);
                var log = File.ReadAllLines(Path.Combine(user, "zelmark.log"));
                Assert.DoesNotContain(log, l => Regex.IsMatch(l, @"^\S+ \S+ E "));
            }
            // The three wins reached the disk: the fourth level is open.
            var prefs = new PreferencesStore(Path.Combine(user, "prefs.json"));
            Assert.Equal(3, prefs.GetInt("normal_curMaxIndex"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
