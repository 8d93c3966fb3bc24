/*
 * Tests replays by running the game as a child process on files in a temporary folder. The first
 * test records a match in this process, then has the child verify it, and refuse a shortened copy
 * and one with another level hash. The second wins a level headless by script, saves the replay
 * from the result screen and watches it in a window under a second script. That script's
 * screenshots come with UI dumps, which Element, Text and Clock read, so the pictures and the
 * dumps are judged once the child has ended.
 */
using System.Globalization;
using System.Text.Json;
using Zelmark.Engine;
using Zelmark.Tests.Match;

namespace Zelmark.Tests.Window;

[Collection(nameof(ReplayWindowTests))]
public class ReplayWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public ReplayWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>
    /// A plain Fact, since the child gets an empty display name throughout: this test runs on
    /// machines where the window tests are skipped.
    /// </summary>
    [Fact]
    public void A_recorded_match_is_verified_without_a_display_and_refused_when_cut_or_its_level_changed()
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-replay-").FullName;
        try
        {
            string file = Path.Combine(dir, "match.zrep");
            // The recording touches the engine in this process, so it goes through the gate; the
            // file is copied out before env is disposed.
            ProcessGate.Run(() =>
            {
                using var env = new TestEnv(seed: 5);
                File.Copy(ReplayTests.PlayByHand(env, 1, new ReplayTests.Style(true, false, false, false)), file);
            });
            string user = Path.Combine(dir, "user");

            var r = ZelmarkProcess.Run("", "replay", file, "--verify", "--data-dir", user);
            Assert.True(r.ExitCode == 0, r.Err);
            // The pattern spans the whole output, so an extra line before or after the verdict
            // fails it. Either outcome of the match will do.
            Assert.Matches(@"^replay .*match\.zrep: ok, (won|lost) normal 1 in [0-9.]+ s \(\d+ steps, \d+ actions\)\n$", r.Out);
            Assert.Equal("", r.Err);

            string cut = Path.Combine(dir, "cut.zrep");
            var text = File.ReadAllText(file);
            // Keeps the first two thirds, so 900 characters become 600 and the closing check line
            // is lost.
            File.WriteAllText(cut, text[..(text.Length * 2 / 3)]);
            r = ZelmarkProcess.Run("", "replay", cut, "--verify", "--data-dir", user);
            Assert.Equal(1, r.ExitCode);
            Assert.Matches(@"^replay .*cut\.zrep: cut short \(no check line\)\n$", r.Err);

            // A level changed since is refused before a window would open (here there is no display at all).
            var rec = Zelmark.Game.Match.ZelReplay.Read(text);
            // Starts from the full text, not the cut one. The hash is 64 characters long and the
            // message shows its first 12, hence the twelve b's expected below.
            rec.hash = new string('b', 64);
            string changed = Path.Combine(dir, "changed.zrep");
            File.WriteAllText(changed, rec.Write());
            r = ZelmarkProcess.Run("", "replay", changed, "--data-dir", user);
            Assert.Equal(1, r.ExitCode);
            Assert.Matches(@"^replay .*changed\.zrep: level normal 1 has changed since \(recorded bbbbbbbbbbbb, now [0-9a-f]{12}\)\n$", r.Err);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The visible element of that name in a screenshot's UI dump (the shot's FILE.png.json).</summary>
    static JsonElement? Element(string shot, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(shot + ".json"));
        // The first element of that name wins. It is cloned because the document that owns its
        // memory is disposed on return.
        foreach (var e in doc.RootElement.GetProperty("elements").EnumerateArray())
            if (e.GetProperty("name").GetString() == name) return e.Clone();
        return null;
    }

    /// <summary>
    /// Throws with the element and the shot named, so a missing label reads as a test failure and
    /// not as a null reference.
    /// </summary>
    static string Text(string shot, string name) =>
        (Element(shot, name) ?? throw new Xunit.Sdk.XunitException("no visible " + name + " in " + shot)).GetProperty("text").GetString()!;

    /// <summary>The replay's clock "m:ss / m:ss": the time shown and the whole, in seconds.</summary>
    static (int At, int Of) Clock(string shot)
    {
        // "1:05 / 2:10" gives (65, 130). Fractions of a second are not shown, so a reading can lag
        // the replay by almost one second.
        var parts = Text(shot, "ReplayClock").Split(" / ");
        int S(string c) => int.Parse(c.Split(':')[0], CultureInfo.InvariantCulture) * 60 + int.Parse(c.Split(':')[1], CultureInfo.InvariantCulture);
        return (S(parts[0]), S(parts[1]));
    }

    /// <summary>
    /// The sums are made as ints and cannot wrap: (40, 120, 200) passes, white fails because 255 is
    /// not above 335.
    /// </summary>
    static bool Blue(byte r, byte g, byte b) => b > r + 80 && b > g + 30;

    [SkippableFact]
    public void A_level_won_by_hand_is_saved_from_the_result_screen_and_watched_to_its_end_with_speed_pause_and_seeks()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-replay-").FullName;
        try
        {
            string user = Path.Combine(dir, "user");
            string P(string n) => Path.Combine(dir, n + ".png");
            var win = Path.Combine(dir, "win.txt");
            // Each line is a frame number and a command; the last empty string ends the file with
            // a newline. The shot comes ten frames after the tap on save, so that it shows the
            // button's new state.
            File.WriteAllText(win, string.Join("\n",
                "# level 1 at x3: the guided line from the player's 1 to the rival's 0, then keep the replay",
                "10 wait btnStop", "20 tap toSpeed3", "30 drag 1 0 20",
                "60 wait btnSaveReplay", "90 tap btnSaveReplay", "100 shot " + P("result"), "110 quit", ""));
            // Played headless (the same match in a window is the game path's test): the window is for watching.
            var r = ZelmarkProcess.Run("", TimeSpan.FromSeconds(180), "play", "--headless", "--pack", "normal", "--level", "0",
                "--script", win, "--frames", "20000", "--ui-dump", Path.Combine(dir, "play.json"), "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            Assert.Equal(Zelmark.Game.Shell.ZelResult.SavedReplayText, Text(P("result"), "btnSaveReplay"));
            // Once saved, the button must also be dead, so a second tap cannot save the match
            // again.
            Assert.False(Element(P("result"), "btnSaveReplay")!.Value.GetProperty("interactable").GetBoolean());
            var saved = Assert.Single(Directory.GetFiles(Path.Combine(user, "replays", "saved"), "*.zrep"));
            // GetFiles does not look into subfolders, so the saved copy is not in this list. It is
            // kept to compare with the folder after the watching.
            var recorded = Directory.GetFiles(Path.Combine(user, "replays"), "*.zrep");

            var watch = Path.Combine(dir, "watch.txt");
            // The replay is paused from 120 to 180, so the clock in the seek and back shots moves
            // by the seeks alone. The wait for ReplayEnd comes before the last shot, which must
            // show the finished match.
            File.WriteAllText(watch, string.Join("\n",
                "20 shot " + P("start"), "30 key D2", "60 shot " + P("twice"),
                "120 key Space", "130 shot " + P("paused"),
                "# a click on the middle of the bar, then back a few seconds, both while paused",
                "140 tap ReplayTrack", "150 shot " + P("seek"), "160 key Left", "170 shot " + P("back"),
                "180 key Space", "190 key D4", "200 wait ReplayEnd 3000", "230 shot " + P("end"), "240 quit", ""));
            r = ZelmarkProcess.Run(display.Display, TimeSpan.FromSeconds(120), "replay", saved, "--script", watch, "--frames", "5000",
                "--ui-dump", Path.Combine(dir, "watch.json"), "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            Assert.Equal("", r.Err);

            Assert.Equal(("1x", 0), (Text(P("start"), "ReplayState"), Clock(P("start")).At));
            Assert.Equal("2x", Text(P("twice"), "ReplayState"));
            var (paused, whole) = Clock(P("paused"));
            Assert.Equal("Paused", Text(P("paused"), "ReplayState"));
            // The step back is about 5 s from the middle, so the match has to last 10 s for it not
            // to run into the start.
            Assert.True(whole >= 10, "the match lasted " + whole + " s");
            // From frame 60 to the pause at 120 the replay ran two recorded steps a frame (steps of the x3 switch).
            double twice = 60 * 2 * Zelmark.Game.Match.ZelReplay.Read(File.ReadAllText(saved)).steps[^1];
            // If the recorded step were 0.05 s, the clock should gain 6 s. Both readings are whole
            // seconds, so their difference may be off by nearly one; 1.5 allows for that.
            Assert.InRange(paused - Clock(P("twice")).At, twice - 1.5, twice + 1.5);
            // The halving drops the remainder: a match of 25 s gives 12, and 11 to 13 pass.
            Assert.InRange(Clock(P("seek")).At, whole / 2 - 1, whole / 2 + 1);
            Assert.InRange(Clock(P("back")).At, whole / 2 - 6, whole / 2 - 4);
            Assert.Null(Element(P("back"), "ReplayEndText"));
            Assert.Equal(("Won", (whole, whole)), (Text(P("end"), "ReplayState"), Clock(P("end"))));
            Assert.Equal("The match was won", Text(P("end"), "ReplayEndText"));

            // The twice and paused shots are left out here; they are judged by their dumps.
            foreach (var shot in new[] { "start", "seek", "back", "end" })
            {
                var pic = PngReader.Read(P(shot));
                Assert.Equal((540, 960), (pic.Width, pic.Height));
                ScreenshotCheck.AssertShowsAScene(pic);
            }
            // The match stands drawn after a seek: the line between the two buildings.
            int line = ScreenshotCheck.Count(PngReader.Read(P("back")), 0.38f, 0.62f, Blue);
            // The band is rows 364 to 594 of the 960, between the two buildings' ends of the
            // picture.
            Assert.True(line > 600, line + " blue pixels of the line after seeking back");
            // Watching records nothing.
            Assert.Equal(recorded, Directory.GetFiles(Path.Combine(user, "replays"), "*.zrep"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
