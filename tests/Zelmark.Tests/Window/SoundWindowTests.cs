namespace Zelmark.Tests.Window;

/// <summary>
/// The game in a real window with a sound device: ALSA's null device (set up in a home folder of the test's
/// own) takes the sound, so the road a player's machine takes (the device opened, a line's sound as a gesture
/// draws it, the game's own start with its music) runs here too. Each run once, never again after a crash.
/// </summary>
[Collection(nameof(SoundWindowTests))]
public class SoundWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public SoundWindowTests(DisplayFixture display) => this.display = display;

    static (int Code, string Out, string Err) Run(string display, string home, string audioSwitch, params string[] args)
    {
        var r = ZelmarkProcess.Run(display, TimeSpan.FromSeconds(90), new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["ZELMARK_AUDIO"] = audioSwitch,
            // No sound server either: the audio library falls through to ALSA and its null device.
            ["PULSE_SERVER"] = "unix:/nonexistent/zelmark-test",
        }, args);
        return (r.ExitCode, r.Out, r.Err);
    }

    [SkippableFact]
    public void A_match_and_the_game_play_on_the_device_and_the_console_stays_quiet()
    {
        const string audioSwitch = "on", logLine = "audio: sound device open";
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-sound-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            var script = Path.Combine(dir, "drag.txt");
            File.WriteAllText(script, "20 drag 1 0 20\n");
            var user = Path.Combine(dir, "user");
            var r = Run(display.Display!, dir, audioSwitch, "play", "--pack", "normal", "--level", "0", "--script", script,
                "--frames", "90", "--data-dir", user);
            var log = File.ReadAllText(Path.Combine(user, "zelmark.log"));
            Skip.If(log.Contains("audio: no device"), "the audio library could not open ALSA's null device here");
            Assert.True(r.Code == 0, "exit " + r.Code + ": " + r.Err);
            Assert.Contains(logLine, log);
            Assert.Single(log.Split('\n'), l => l.Contains("audio: "));
            Assert.DoesNotContain("ALSA", r.Err + r.Out);
            Assert.DoesNotContain("audio", r.Err + r.Out, StringComparison.OrdinalIgnoreCase);

            // The game itself from its start (its music), on the same device.
            var user2 = Path.Combine(dir, "user2");
            var g = Run(display.Display!, dir, audioSwitch, "--frames", "60", "--data-dir", user2);
            Assert.True(g.Code == 0, "exit " + g.Code + ": " + g.Err);
            Assert.Contains(logLine, File.ReadAllText(Path.Combine(user2, "zelmark.log")));
            Assert.DoesNotContain("ALSA", g.Err + g.Out);
        }
        finally { Directory.Delete(dir, true); }
    }
}
