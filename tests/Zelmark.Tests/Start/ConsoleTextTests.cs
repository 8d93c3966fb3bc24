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
}
