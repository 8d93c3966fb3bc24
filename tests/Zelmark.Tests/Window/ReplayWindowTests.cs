using Zelmark.Tests.Match;

namespace Zelmark.Tests.Window;

public class ReplayWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public ReplayWindowTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void A_recorded_match_is_verified_without_a_display_refused_when_cut_and_played_back_in_the_window()
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-replay-").FullName;
        try
        {
            string file = Path.Combine(dir, "match.zrep");
            using (var env = new TestEnv(seed: 5))
                File.Copy(ReplayTests.PlayByHand(env, 1, new ReplayTests.Style(true, false, false, false)), file);
            string user = Path.Combine(dir, "user");

            var r = ZelmarkProcess.Run("", "replay", file, "--verify", "--data-dir", user);
            Assert.True(r.ExitCode == 0, r.Err);
            Assert.Matches(@"^replay .*match\.zrep: ok, (won|lost) normal 1 in [0-9.]+ s \(\d+ steps, \d+ actions\)\n$", r.Out);
            Assert.Equal("", r.Err);

            string cut = Path.Combine(dir, "cut.zrep");
            var text = File.ReadAllText(file);
            File.WriteAllText(cut, text[..(text.Length * 2 / 3)]);
            r = ZelmarkProcess.Run("", "replay", cut, "--verify", "--data-dir", user);
            Assert.Equal(1, r.ExitCode);
            Assert.Matches(@"^replay .*cut\.zrep: cut short \(no check line\)\n$", r.Err);

            // A level changed since is refused before a window would open (here there is no display at all).
            var rec = Zelmark.Game.Match.ZelReplay.Read(text);
            rec.hash = new string('b', 64);
            string changed = Path.Combine(dir, "changed.zrep");
            File.WriteAllText(changed, rec.Write());
            r = ZelmarkProcess.Run("", "replay", changed, "--data-dir", user);
            Assert.Equal(1, r.ExitCode);
            Assert.Matches(@"^replay .*changed\.zrep: level normal 1 has changed since \(recorded bbbbbbbbbbbb, now [0-9a-f]{12}\)\n$", r.Err);

            Skip.If(display.SkipReason != null, display.SkipReason);
            string shot = Path.Combine(dir, "replay.png");
            r = ZelmarkProcess.Run(display.Display, "replay", file, "--frames", "240", "--screenshot", shot, "--data-dir", user);
            Assert.True(r.ExitCode == 0, r.Err);
            Assert.True(File.Exists(shot));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
