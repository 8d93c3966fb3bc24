/*
 * Feeds report texts to ZelEditProve.Read through a file in the test environment's user folder and
 * checks the line it returns and its out flag. Sound reports give a tally; empty, cut-off or
 * wrongly shaped ones give a single failure line instead of an exception.
 */
using Zelmark.Game.Editor;

namespace Zelmark.Tests.Editor;

/// <summary>The editor reads the report its background proof wrote: a sound one gives the tally, a broken one a line saying so.</summary>
public class ProveReportTests
{
    /// <summary>
    /// The flag needs at least one run and no losses: three wins give true, one win out of two
    /// gives false, and an empty run list gives false although nothing was lost. Wins at 30, 50 and
    /// 70 seconds have the median 50, shown as 0:50. The time 1e400 is valid JSON but beyond a
    /// double's range.
    /// </summary>
    public static TheoryData<string, string, bool> Reports => new()
    {
        { "{\"runs\":[{\"won\":true,\"time\":30},{\"won\":true,\"time\":50},{\"won\":true,\"time\":70}]}", "Careful bot, 3 seeds: 3 won, median 0:50", true },
        { "{\"runs\":[{\"won\":true,\"time\":30},{\"won\":false,\"time\":0}]}", "Careful bot, 2 seeds: 1 won, median 0:30", false },
        { "{\"runs\":[]}", "Careful bot, 0 seeds: 0 won", false },
        { "", "The proof's report could not be read", false },
        { "{\"runs\":[{\"won\":true,\"time\":30},{\"won\":tr", "The proof's report could not be read", false },
        { "{\"other\":1}", "The proof's report could not be read", false },
        { "{\"runs\":{}}", "The proof's report could not be read", false },
        { "[1,2]", "The proof's report could not be read", false },
        { "{\"runs\":[{\"won\":\"yes\",\"time\":30}]}", "The proof's report could not be read", false },
        { "{\"runs\":[{\"won\":true}]}", "The proof's report could not be read", false },
        { "{\"runs\":[{\"won\":true,\"time\":-5}]}", "The proof's report could not be read", false },
        { "{\"runs\":[{\"won\":true,\"time\":1e400}]}", "The proof's report could not be read", false },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_proof_report_gives_its_tally_or_one_line_that_it_could_not_be_read(string text, string start, bool good)
    {
        using var env = new TestEnv();
        var file = Path.Combine(env.UserDir, "report.json");
        File.WriteAllText(file, text);
        var line = ZelEditProve.Read(file, "mini", out bool all);
        Assert.StartsWith(start, line);
        Assert.Equal(good, all);
    }
}
