using System.Text;
using System.Text.RegularExpressions;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Start;

/// <summary>
/// The game started on damaged files of the player's folder: it plays on, says so in a line or two, and loses
/// none of them (the preferences moved aside whole, the others left as they were or added to).
/// </summary>
[Collection(nameof(BrokenUserFilesTests))]
public class BrokenUserFilesTests
{
    static byte[] Content(string kind) => kind switch
    {
        "empty" => [],
        "cut short" => "{\"ints\": {\"level\": 3, \"gold"u8.ToArray(),
        "random bytes" => Enumerable.Range(0, 5000).Select(i => (byte)(i * 2654435761u >> 13)).ToArray(),
        "utf-16 without a mark" => Encoding.Unicode.GetBytes("{\"Game_Type\": \"B\"}"),
        "nul bytes" => new byte[3000],
        _ => throw new ArgumentException(kind),
    };

    static readonly string[] Files = ["prefs.json", "remote_config.json", "analytics.jsonl"];

    [Theory]
    [InlineData("empty")]
    [InlineData("cut short")]
    [InlineData("random bytes")]
    [InlineData("utf-16 without a mark")]
    [InlineData("nul bytes")]
    [InlineData("three gigabytes")]
    public void Damaged_files_of_the_player_s_folder_are_kept_and_the_game_plays_on(string kind)
    {
        var home = Directory.CreateTempSubdirectory("zelmark-userfiles-").FullName;
        try
        {
            var bytes = kind == "three gigabytes" ? null : Content(kind);
            foreach (var f in Files)
            {
                using var s = new FileStream(Path.Combine(home, f), FileMode.Create);
                if (bytes != null) s.Write(bytes);
                else s.SetLength(3L << 30); // sparse: no disk is spent
            }
            long size = bytes?.Length ?? 3L << 30;
            var r = ZelmarkProcess.Run("", "--headless", "--frames", "60", "--data-dir", home);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            Assert.DoesNotContain("exception", r.Err, StringComparison.OrdinalIgnoreCase);

            // The preferences: moved aside as they were, a fresh file in their place.
            var aside = Assert.Single(Directory.GetFiles(home, "prefs.json.broken-*"));
            Assert.Equal(size, new FileInfo(aside).Length);
            if (bytes != null) Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.True(File.Exists(Path.Combine(home, "prefs.json")));
            // The others are no file of the game's to replace: left whole, or added to at the end.
            Assert.Equal(size, new FileInfo(Path.Combine(home, "remote_config.json")).Length);
            var analytics = Path.Combine(home, "analytics.jsonl");
            var rolled = analytics + ".1";
            Assert.Equal(size, File.Exists(rolled) ? new FileInfo(rolled).Length : Math.Min(size, new FileInfo(analytics).Length));
            if (bytes is { Length: > 0 } && !File.Exists(rolled)) Assert.Equal(bytes, File.ReadAllBytes(analytics)[..bytes.Length]);

            var errors = File.ReadAllLines(Path.Combine(home, "zelmark.log")).Where(l => Regex.IsMatch(l, @"^\S+ \S+ E ")).ToList();
            Assert.True(errors.Count <= 3, string.Join("\n", errors));
        }
        finally { Directory.Delete(home, true); }
    }

    /// <summary>The editor keeps preferences of its own, read only when it opens: damaged, they go aside whole as the player's do.</summary>
    [Theory]
    [InlineData("cut short")]
    [InlineData("random bytes")]
    [InlineData("three gigabytes")]
    public void Damaged_editor_preferences_are_moved_aside_and_the_editor_opens(string kind)
    {
        var home = Directory.CreateTempSubdirectory("zelmark-userfiles-").FullName;
        try
        {
            var bytes = kind == "three gigabytes" ? null : Content(kind);
            var prefs = Path.Combine(home, "editor-prefs.json");
            using (var s = new FileStream(prefs, FileMode.Create))
            {
                if (bytes != null) s.Write(bytes);
                else s.SetLength(3L << 30);
            }
            long size = bytes?.Length ?? 3L << 30;
            var r = ZelmarkProcess.Run("", "edit", "--pack", "mini", "--level", "0", "--headless", "--frames", "5", "--data-dir", home);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            Assert.DoesNotContain("exception", r.Err, StringComparison.OrdinalIgnoreCase);
            var aside = Assert.Single(Directory.GetFiles(home, "editor-prefs.json.broken-*"));
            Assert.Equal(size, new FileInfo(aside).Length);
            if (bytes != null) Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.False(File.Exists(Path.Combine(home, "prefs.json")), "the player's preferences were written");
        }
        finally { Directory.Delete(home, true); }
    }
}
