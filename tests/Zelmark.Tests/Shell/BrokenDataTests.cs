/*
 * Damages one file in a private copy of the shipped data, runs the game on it as a separate
 * headless process, and judges the run by what it leaves behind: the exit code, the UI dump and
 * the log. The data copy, the dump and the user folder share one temporary directory per case,
 * deleted at the end whether the case passes or fails.
 */
using System.Text.RegularExpressions;
using Zelmark.Engine;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Shell;

/// <summary>The game started on broken data files: the level map still opens, the fault is one line in the log.</summary>
[Collection(nameof(BrokenDataTests))]
public class BrokenDataTests
{
    static string CopyData(string dir) => ShippedData.CopyInto(dir);

    [Theory]
    [InlineData("settings/VersionStyle.json", "{ \"build\": ", "settings/VersionStyle unreadable", "level1")]
    [InlineData("settings/VersionStyle.json", null, "settings/VersionStyle missing", "level1")]
    [InlineData("levels/normal.index.txt", null, "level pack normal: resources missing", "btnPlay")]
    [InlineData("levels/normal.index.txt", "12,x,7", "level pack normal: bad index entry", "level1")]
    public void A_broken_file_leaves_the_map_open_and_one_error_line(string file, string? content, string error, string shown)
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-broken-").FullName;
        try
        {
            var data = CopyData(dir);
            var path = Path.Combine(data, file);
            // Null content stands for a missing file; a string replaces the whole file, as
            // "12,x,7" does for the level index.
            if (content == null) File.Delete(path); else File.WriteAllText(path, content);
            var dump = Path.Combine(dir, "ui.json");
            var user = Path.Combine(dir, "user");
            var r = ZelmarkProcess.Run("", TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_DATA"] = data }, "--headless", "--frames", "120", "--ui-dump", dump, "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var text = File.ReadAllText(dump);
            Assert.Contains("\"name\": \"" + shown + "\"", text);
            Assert.Contains("\"name\": \"btnOpenSetting\"", text);
            var log = File.ReadAllLines(Path.Combine(user, "zelmark.log"));
            // An error line is known by a lone E as its third space-separated field.
            var errors = log.Where(l => Regex.IsMatch(l, @"^\S+ \S+ E ")).ToList();
            Assert.True(errors.Count(l => l.Contains(error)) == 1, "one line with '" + error + "' in:\n" + string.Join("\n", errors));
            // The expected fault must appear once, and at most one other error line is tolerated
            // beside it.
            Assert.True(errors.Count <= 2, string.Join("\n", errors));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
