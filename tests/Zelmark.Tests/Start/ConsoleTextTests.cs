using Zelmark.Game.Match;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Start;

/// <summary>A file a verb quotes on the terminal (a replay passed around) cannot act on the terminal through it.</summary>
[Collection(nameof(ConsoleTextTests))]
public class ConsoleTextTests
{
    [Theory]
    [InlineData("level normal 0 \u001b]0;owned\u0007", "bad level hash ?]0;owned?")]
    [InlineData("\u001b[2J\u001b[31m 1", "unknown line '?[2J?[31m'")]
    public void A_replay_quoting_control_characters_is_refused_in_a_plain_line(string line, string says)
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-console-").FullName;
        try
        {
            var body = "zelmark-replay 1\n" + line + "\n";
            var path = Path.Combine(dir, "hostile.zrep");
            File.WriteAllText(path, body + "check " + ZelReplay.HashText(body) + "\n");
            var r = ZelmarkProcess.Run("", "replay", path, "--verify", "--data-dir", Path.Combine(dir, "user"));
            Assert.Equal(1, r.ExitCode);
            Assert.Contains(says, r.Err);
            Assert.DoesNotContain(r.Err, c => char.IsControl(c) && c is not ('\n' or '\r'));
        }
        finally { Directory.Delete(dir, true); }
    }
    [Fact]
    public void A_level_source_quoting_control_characters_is_refused_by_the_editor_in_a_plain_line()
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-console-").FullName;
        try
        {
            var data = ShippedData.CopyInto(dir);
            File.WriteAllText(Path.Combine(data, "levels", "src", "mini", "003.json"), "{\"\\u001b[2Jkey\": 1}");
            var r = ZelmarkProcess.Run("", TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_DATA"] = data },
                "edit", "--pack", "mini", "--level", "3", "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "user"));
            Assert.Equal(1, r.ExitCode);
            Assert.True(r.Err.Contains("unknown key \"?[2Jkey\""), r.Err);
            Assert.DoesNotContain(r.Err, c => char.IsControl(c) && c is not ('\n' or '\r'));
        }
        finally { Directory.Delete(dir, true); }
    }
}
