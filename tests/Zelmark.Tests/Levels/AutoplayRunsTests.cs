/*
 * Checks that AutoplayParallel.ReadRuns gives back a list only when the file holds the expected
 * number of usable runs, and null otherwise. Whole lets WriteRuns produce a valid text of two
 * runs, the rows of Files pass it on or spoil it, and the test reads the result with an expected
 * count of 2.
 */
using Zelmark.Commands;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Levels;

/// <summary>The runs an autoplay child hands back to its parent: the whole list, or none (its levels are then marked failed).</summary>
public class AutoplayRunsTests
{
    static string Whole()
    {
        var path = Path.GetTempFileName();
        AutoplayParallel.WriteRuns(path, new() { new("mini", 0, 1, true, 12.5f, 10, 1, null), new("mini", 0, 2, false, 0, 0, 1, "x") });
        var text = File.ReadAllText(path);
        File.Delete(path);
        return text;
    }

    /// <summary>
    /// The text of "one run too few" is still valid JSON, so only the count gives it away. "A null
    /// run" does have two entries, so the count alone is not enough.
    /// </summary>
    public static TheoryData<string, Func<string, string>, bool> Files => new()
    {
        { "the whole list", t => t, true },
        { "cut short", t => t[..(t.Length / 2)], false },
        { "empty", _ => "", false },
        { "one run too few", t => t[..t.IndexOf("},{", StringComparison.Ordinal)] + "}]", false },
        { "a null run", t => t[..t.IndexOf("},{", StringComparison.Ordinal)] + "},null]", false },
        { "another shape", _ => "{\"runs\":[]}", false },
        { "a number of the wrong kind", t => t.Replace("\"Level\":0", "\"Level\":\"zero\""), false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_child_s_runs_are_taken_whole_or_not_at_all(string what, Func<string, string> spoil, bool taken)
    {
        using var env = new TestEnv();
        var file = Path.Combine(env.UserDir, "runs.json");
        File.WriteAllText(file, spoil(Whole()));
        var runs = AutoplayParallel.ReadRuns(file, 2);
        Assert.True(taken == (runs != null), what);
        if (taken) Assert.Equal(new GMAutoplay.Result("mini", 0, 1, true, 12.5f, 10, 1, null), runs![0]);
        Assert.Null(AutoplayParallel.ReadRuns(Path.Combine(env.UserDir, "none.json"), 2));
    }
}
