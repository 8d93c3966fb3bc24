/*
 * Runs the sounds verb inside the test process and checks its exit code, its console text and the
 * files it leaves. Both tests go through Run, which swaps the console writers for string writers
 * around a call of Program.Main and then puts them back.
 */
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Sound;

public class SoundsCommandTests
{
    static (int Code, string Out, string Err) Run(TestEnv env, params string[] args)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        var (keepOut, keepErr) = (Console.Out, Console.Error);
        Console.SetOut(o);
        Console.SetError(e);
        int code;
        // The data folder goes after the test's own words, which keeps the run on the folder of
        // its TestEnv. The console writers belong to the whole process, so they are restored even
        // when Main throws.
        try { code = Zelmark.Program.Main(args.Append("--data-dir").Append(env.UserDir).ToArray()); }
        finally { Console.SetOut(keepOut); Console.SetError(keepErr); }
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Writes_every_sound_as_a_wav_of_its_length()
    {
        using var env = new TestEnv();
        var dir = Path.Combine(env.UserDir, "out", "sounds");
        var (code, output, err) = Run(env, "sounds", "--out", dir);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        foreach (var s in GameSounds.All)
        {
            var f = Path.Combine(dir, s.Name + ".wav");
            // Compared to two decimals, because a file holds a whole number of samples and its
            // length may differ slightly from Seconds.
            Assert.Equal(s.Seconds, AudioClipInfo.WavLength(File.ReadAllBytes(f)), 2);
            Assert.Contains(f + ": ", output);
        }
    }

    [Theory]
    [InlineData(false, 2, "--out")]          // no folder given: a usage error
    [InlineData(true, 1, "sounds: ")]        // a file stands where the folder should be
    public void Faults_say_what_is_wrong(bool fileInTheWay, int expected, string says)
    {
        using var env = new TestEnv();
        var blocked = Path.Combine(env.UserDir, "taken");
        File.WriteAllText(blocked, "x");
        var (code, _, err) = fileInTheWay ? Run(env, "sounds", "--out", blocked) : Run(env, "sounds");
        Assert.Equal(expected, code);
        Assert.Contains(says, err);
    }
}
