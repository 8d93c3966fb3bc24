/*
 * Runs the `zelmark analytics` command and checks its exit code, output and error text. Each test
 * makes a TestEnv and passes its UserDir as --data-dir, so a run reads a folder of its own. Input
 * files are built by Line, which calls AnalyticsRecorder.Line, so the command is tested on the
 * recorder's own format.
 */
using Zelmark.Game.Services;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Services;

/// <summary>`zelmark analytics`: the summary a person reads on the terminal.</summary>
public class AnalyticsVerbTests
{
    /// <summary>
    /// A fixed UTC moment lets printed times be asserted literally: T0 plus 3 seconds is
    /// 06:00:03.000Z.
    /// </summary>
    static readonly DateTime T0 = new(2026, 12, 24, 6, 0, 0, DateTimeKind.Utc);

    static string Line(int s, string ch, string name, params (string, string)[] ps) =>
        AnalyticsRecorder.Line(T0.AddSeconds(s), ch, name, ps.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2)).ToList());

    [Fact]
    public void It_counts_by_channel_and_name_and_lists_the_last_records()
    {
        using var env = new TestEnv();
        var file = Path.Combine(env.UserDir, "a.jsonl");
        // The broken line sits between good ones, so the counts also show that reading goes on
        // after it: seconds 0, 2 and 3 are appsflyer, 1 and 4 are pellar.
        File.WriteAllLines(file, new[]
        {
            Line(0, "appsflyer", "GAME_LOGIN"),
            Line(1, "pellar", "login", ("level_index", "0"), ("coins", "5")),
            "{ not json",
            Line(2, "appsflyer", "Interstitial_Show_True"),
            Line(3, "appsflyer", "Interstitial_Show_True"),
            Line(4, "pellar", "click_to_ad", ("ad_position", "GameResult")),
        });
        var r = ZelmarkProcess.Run("", "analytics", "--file", file, "--last", "2", "--data-dir", env.UserDir);
        Assert.True(r.ExitCode == 0, r.Err);
        var lines = r.Out.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Equal(file + ": 5 records, 1 unreadable line skipped", lines[0]);
        // The same name appears again among the last records, so First finds the count row just
        // because the table is printed before them.
        Assert.Matches(@"^appsflyer\s+Interstitial_Show_True\s+2$", lines.First(l => l.Contains("Interstitial_Show_True")));
        Assert.Matches(@"^pellar\s+click_to_ad\s+1$", lines.First(l => l.Contains("click_to_ad")));
        Assert.Contains("by channel: appsflyer 3, pellar 2", lines);
        int last = lines.IndexOf("last 2 records");
        Assert.True(last > 0);
        Assert.StartsWith("2026-12-24T06:00:03.000Z  appsflyer  Interstitial_Show_True", lines[last + 1]);
        Assert.Matches(@"^2026-12-24T06:00:04.000Z  pellar\s+click_to_ad\s+ad_position=GameResult$", lines[last + 2]);
    }

    [Fact]
    public void Texts_of_the_file_reach_the_terminal_without_their_control_characters()
    {
        using var env = new TestEnv();
        var file = Path.Combine(env.UserDir, "a.jsonl");
        File.WriteAllLines(file, new[] { Line(0, "pellar", "x\u001b[2Jy", ("k\u001b]0;t\u0007", "a\nb\u009bc")) });
        var r = ZelmarkProcess.Run("", "analytics", "--file", file, "--data-dir", env.UserDir);
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.DoesNotContain(r.Out, c => char.IsControl(c) && c is not ('\n' or '\r'));
        Assert.Contains("x?[2Jy", r.Out);
        // The newline becomes a space and the other control characters become "?".
        Assert.Contains("k?]0;t?=a b?c", r.Out);
    }

    /// <summary>
    /// A file that can't be read ends with code 1, a bad option value with code 2.
    /// </summary>
    [Theory]
    [InlineData("--file /nonexistent/a.jsonl", 1, "analytics: no such file: /nonexistent/a.jsonl")]
    [InlineData("--file /", 1, "analytics: / is a folder, not a file")]
    [InlineData("--last -1", 2, "--last must be 0 or more")]
    public void Bad_input_is_an_error_not_a_crash(string args, int code, string says)
    {
        using var env = new TestEnv();
        // Split makes each word one argument, so neither the rows nor UserDir may contain a space.
        var r = ZelmarkProcess.Run("", ("analytics " + args + " --data-dir " + env.UserDir).Split(' '));
        Assert.Equal(code, r.ExitCode);
        Assert.Contains(says, r.Err);
        // Lines of a .NET stack trace start this way; none may reach the user.
        Assert.DoesNotContain("   at ", r.Err);
    }

    [Fact]
    public void Nothing_recorded_yet_is_said_plainly()
    {
        using var env = new TestEnv();
        var r = ZelmarkProcess.Run("", "analytics", "--data-dir", env.UserDir);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("No analytics recorded yet (" + Path.Combine(env.UserDir, "analytics.jsonl") + ").", r.Out.Trim());
    }
}
