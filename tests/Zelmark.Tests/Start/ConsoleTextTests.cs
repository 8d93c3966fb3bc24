/*
 * Passes escape and bell characters to the program through a replay, a level source, an
 * environment variable and the command line, and expects the error text to show them as question
 * marks. Those tests start a child process through ZelmarkProcess, each in a temporary folder that
 * is deleted at the end. The last test drives PrintableWriter directly over a string writer, which
 * pins down what is replaced and what is kept.
 */
using Zelmark.Game.Match;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Start;

/// <summary>A file a verb quotes on the terminal (a replay passed around) cannot act on the terminal through it.</summary>
[Collection(nameof(ConsoleTextTests))]
public class ConsoleTextTests
{
    /// <summary>
    /// The message quotes only the piece at fault: the fourth word as the hash in the first case,
    /// and the line up to its first space in the second.
    /// </summary>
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
            // The check line is computed over the body with the bad line in it, so the refusal
            // comes from that line and not from a wrong checksum.
            File.WriteAllText(path, body + "check " + ZelReplay.HashText(body) + "\n");
            var r = ZelmarkProcess.Run("", "replay", path, "--verify", "--data-dir", Path.Combine(dir, "user"));
            Assert.Equal(1, r.ExitCode);
            Assert.Contains(says, r.Err);
            // The Contains check covers one message; this one covers the whole error text, where
            // only line breaks may remain as control characters.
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
            // The doubled backslash puts a JSON escape in the file, not the character itself, so
            // the control character first appears when the key is parsed. The level is overwritten
            // in a copy of the data, which ZELMARK_DATA names for the child.
            File.WriteAllText(Path.Combine(data, "levels", "src", "mini", "003.json"), "{\"\\u001b[2Jkey\": 1}");
            var r = ZelmarkProcess.Run("", TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_DATA"] = data },
                "edit", "--pack", "mini", "--level", "3", "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "user"));
            Assert.Equal(1, r.ExitCode);
            Assert.True(r.Err.Contains("unknown key \"?[2Jkey\""), r.Err);
            Assert.DoesNotContain(r.Err, c => char.IsControl(c) && c is not ('\n' or '\r'));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_fatal_error_quoting_a_path_with_control_characters_is_a_plain_line()
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-console-").FullName;
        try
        {
            var home = Path.Combine(dir, "home\u001b]0;owned\u0007");
            // A file stands at the path given as the home folder, which forces the fatal error
            // that has to quote that path.
            File.WriteAllText(home, "");
            var r = ZelmarkProcess.Run("", TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_HOME"] = home },
                "--headless", "--frames", "5");
            Assert.Equal(1, r.ExitCode);
            Assert.True(r.Err.Contains("home?]0;owned? is a file, not a folder"), r.Err);
            Assert.DoesNotContain(r.Err, c => char.IsControl(c) && c is not ('\n' or '\r'));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("levels|check|\u001b[2Jx", "argument '?[2Jx'")]
    [InlineData("replay|--verify|\u001b]0;owned\u0007.zrep", "?]0;owned?.zrep")]
    public void A_command_line_word_with_control_characters_is_quoted_in_a_plain_line(string args, string says)
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-console-").FullName;
        try
        {
            // One string carries several arguments, parted by '|': "levels|check|x" becomes three
            // words, and the data folder follows them.
            var r = ZelmarkProcess.Run("", [.. args.Split('|'), "--data-dir", dir]);
            Assert.NotEqual(0, r.ExitCode);
            Assert.True(r.Err.Contains(says), r.Err);
            Assert.DoesNotContain(r.Err, c => char.IsControl(c) && c is not ('\n' or '\r'));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>(what is written, how, what the terminal gets).</summary>
    public static TheoryData<string, string, string> Writes => new()
    {
        { "a\u001b[2Jb", "string", "a?[2Jb" },
        { "a\u001b[2Jb", "chars", "a?[2Jb" },
        { "a\u001b[2Jb", "span", "a?[2Jb" },
        { "\u0007", "char", "?" },
        { "x\ty\nz", "string", "x\ty\nz" },
        { "x\r\ny\rz", "string", "x\r\ny?z" },
        { "ok\u009b31m", "line", "ok?31m\n" },
        { "{0}\u001b", "format", "7?\n" },
    };

    /// <summary>
    /// The cases also fix what stays: tabs and line feeds pass, and a carriage return passes only
    /// right before a line feed, so "x\r\ny\rz" comes out as "x\r\ny?z".
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void The_console_writer_shows_control_characters_as_marks_and_keeps_line_breaks(string text, string how, string shown)
    {
        // The "line" and "format" cases expect a single line feed at the end, while the default on
        // Windows would be two characters.
        var inner = new StringWriter { NewLine = "\n" };
        var w = new Zelmark.PrintableWriter(inner);
        // Each case enters by a different overload, because one that handed its text on unfiltered
        // would let control characters through. An unknown word writes nothing, and the comparison
        // then fails.
        switch (how)
        {
            case "string": w.Write(text); break;
            case "chars": w.Write(text.ToCharArray(), 0, text.Length); break;
            case "span": w.Write(text.AsSpan()); break;
            case "char": foreach (var c in text) w.Write(c); break;
            case "line": w.WriteLine(text); break;
            case "format": w.WriteLine(text, 7); break;
        }
        Assert.Equal(shown, inner.ToString());
    }
}
