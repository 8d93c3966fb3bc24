/*
 * Checks pointer scripts from their text to the input the game sees. Parse and Load turn text into
 * steps or refuse it with an exact message; Install then puts the script in charge of the input,
 * and each host step plays one frame of it until the real pointer takes over again. The first
 * class covers reading and the drag, the second the steps that depend on the screen: wait, gone,
 * tap, key and shot. Those look elements up through ZelInputScript.FindElement, which has to be
 * set first.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;
using Zelmark.Tests.Match;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Play;

/// <summary>Pointer scripts: bounded when read, played a frame at a time through the host's input path.</summary>
public class InputScriptTests
{
    /// <summary>
    /// Each pair is a script and the whole message expected for it: the line's number, counting
    /// comment lines, then the line itself, then mostly a reason in brackets. A number that reads
    /// but is out of range gets the reason, as -1 does; one too big to read, such as 99999999999,
    /// gets the line alone. In the quoted line control characters become question marks, a tab
    /// becomes a space and a trailing carriage return is dropped.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // Counts that once built every step of the slide up front (gigabytes, or out of memory).
        { "20 drag 1 0 2147483647", "script line 1: 20 drag 1 0 2147483647 (a drag slides over 1 to 3600 frames)" },
        { "# a comment\n20 drag 1 0 30000000", "script line 2: 20 drag 1 0 30000000 (a drag slides over 1 to 3600 frames)" },
        { "20 drag 1 0 0", "script line 1: 20 drag 1 0 0 (a drag slides over 1 to 3600 frames)" },
        // A frame near the end of the int range once overflowed into negative frames for the slide.
        { "1 move 0\n2147483647 drag 0 1 5", "script line 2: 2147483647 drag 0 1 5 (the frame is 0 to 10000000)" },
        { "-1 up", "script line 1: -1 up (the frame is 0 to 10000000)" },
        { "99999999999 up", "script line 1: 99999999999 up" },
        { "5 drag -1 0 5", "script line 1: 5 drag -1 0 5 (a building is 0 to 999)" },
        { "5 down 5000", "script line 1: 5 down 5000 (a building is 0 to 999)" },
        { "5 move 1e39 3", "script line 1: 5 move 1e39 3" },
        { "5 move NaN 3", "script line 1: 5 move NaN 3" },
        { "5", "script line 1: 5 (a frame needs a step: down, move, up, drag, tap, wait, gone, key, shot or quit)" },
        { "5 fly 1", "script line 1: 5 fly 1 (unknown step fly; the steps are down, move, up, drag, tap, wait, gone, key, shot and quit)" },
        { "5 key Banana", "script line 1: 5 key Banana (key takes a key name such as Escape, Enter or S)" },
        { "5 key 7", "script line 1: 5 key 7 (key takes a key name such as Escape, Enter or S)" },
        { "5 tap", "script line 1: 5 tap (tap takes the name of a UI element)" },
        { "5 wait a b", "script line 1: 5 wait a b" },
        { "5 wait btnNext 0", "script line 1: 5 wait btnNext 0 (a wait holds for 1 to 10000000 frames)" },
        { "5 gone btnNext 99999999999", "script line 1: 5 gone btnNext 99999999999" },
        { "5 wait a 2 3", "script line 1: 5 wait a 2 3 (wait takes the name of a UI element and at most a number of frames)" },
        { "5 up now", "script line 1: 5 up now (up takes nothing more)" },
        { "x up", "script line 1: x up" },
        // The line is shown on the console: a terminal's escape sequences in it must not reach the terminal.
        { "\u001b]0;owned\u0007\u001b[2J up", "script line 1: ?]0;owned??[2J up" },
        { "5 tap a\u009b31m\tb\r", "script line 1: 5 tap a?31m b (tap takes the name of a UI element)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_line_is_refused_with_its_number_and_why(string text, string message)
    {
        // The message is compared in full because the play command prints it to the user as it
        // stands.
        var e = Assert.Throws<FormatException>(() => ZelInputScript.Parse(text));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_script_bigger_than_the_bound_is_refused_before_it_is_read()
    {
        var path = Path.GetTempFileName();
        try
        {
            // Many short lines: each would be a step.
            File.WriteAllText(path, string.Concat(Enumerable.Repeat("1 up\n", ZelInputScript.MaxBytes / 5 + 1)));
            // The five-byte line is repeated 1048576 / 5 + 1 = 209716 times, which makes 1048580
            // bytes, four over the bound.
            var e = Assert.Throws<FormatException>(() => ZelInputScript.Load(path));
            Assert.Equal("script " + path + " is " + new FileInfo(path).Length + " bytes; a script may have at most 1048576", e.Message);
            // The same path now holds a small script with the longest slide allowed, 3600 frames.
            File.WriteAllText(path, "10 drag 1 0 3600\n20 up\n");
            Assert.Equal(2, ZelInputScript.Load(path).Steps.Count); // a drag is one step however long
            var folder = Path.GetDirectoryName(path)!;
            Assert.Equal("script " + folder + " is a folder, not a file", Assert.Throws<FormatException>(() => ZelInputScript.Load(folder)).Message);
            if (OperatingSystem.IsLinux())
            {
                // A device that never ends and says its length is 0.
                e = Assert.Throws<FormatException>(() => ZelInputScript.Load("/dev/zero"));
                // A reported length of 0 would pass a check of the size alone, so the bound must
                // also hold while reading. The real size is unknown at that point, hence "more
                // than" in the message.
                Assert.Equal("script /dev/zero is more than 1048576 bytes; a script may have at most 1048576", e.Message);
            }
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-8 with a byte order mark")]
    [InlineData("utf-16 little-endian")]
    [InlineData("utf-16 big-endian")]
    public void A_script_saved_in_any_of_the_editors_encodings_reads_the_same(string kind)
    {
        // In UnicodeEncoding the first flag selects big-endian and the second a byte order mark,
        // so both UTF-16 cases carry a mark. Plain UTF-8 without one is the default arm.
        System.Text.Encoding enc = kind switch
        {
            "utf-8 with a byte order mark" => new System.Text.UTF8Encoding(true),
            "utf-16 little-endian" => new System.Text.UnicodeEncoding(false, true),
            "utf-16 big-endian" => new System.Text.UnicodeEncoding(true, true),
            _ => new System.Text.UTF8Encoding(false),
        };
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "# a comment\n10 drag 1 0 30\n20 tap btnPlay\n30 quit\n", enc);
            var s = ZelInputScript.Load(path);
            // Steps are compared by value with those parsed from the same text in memory; the
            // check after it rules out two empty lists being equal.
            Assert.Equal(ZelInputScript.Parse("# a comment\n10 drag 1 0 30\n20 tap btnPlay\n30 quit\n").Steps, s.Steps);
            Assert.NotEmpty(s.Steps);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_drag_presses_on_A_slides_to_B_a_frame_at_a_time_releases_and_then_hands_the_pointer_back()
    {
        using var f = new MatchFixture();
        DBStyle.Inst.Init();
        DBStyle.Inst.mapdata_normal.curIndex = 5; // no tutorial hand
        f.Build(new B[] { new(eCamp.Main, 0, -6, 20), new(eCamp.None, -4, 5, 8), new(eCamp.Red, 4, 5, 8) });
        f.NoAi();
        f.Env.Host.Step(); // the camera frames the map
        // Taken after the frame that sets the camera, so these are the same pixels the script will
        // aim at.
        Vector2 a = ZelInputScript.OnScreen(0), b = ZelInputScript.OnScreen(1);
        // Over 50 pixels, a quarter of the slide is more than 12, far above the 0.01 tolerance
        // used below.
        Assert.True(Vector2.Distance(a, b) > 50);

        // Frames count from the script's installation; steps of one frame apply in script order.
        var script = ZelInputScript.Parse("3 move 2\n3 drag 0 1 4\n");
        script.Install();
        // Input.Script is static: unless the finally clears it, a failed check here would leave
        // the script driving later tests.
        try
        {
            var host = f.Env.Host;
            host.PointerMove(7, 9); // the real pointer, passed through before and after
            var seen = new List<(bool Down, Vector2 At)>();
            for (int i = 0; i < 10; i++)
            {
                host.Step();
                // Read after the step, so seen[i] holds what the game saw on frame i + 1.
                seen.Add((Input.GetMouseButton(0), Input.MousePosition));
            }
            // A slide over 4 frames moves a quarter of the way on each: pressed on frame 3,
            // sliding on 4 to 7, released on 8, and from 9 on the real pointer at (7, 9) shows
            // again.
            var expected = new (bool, Vector2)[]
            {
                (false, new(7, 9)), (false, new(7, 9)),
                (true, a), // frame 3: the move to 2, then the press on 0 of the same frame
                (true, Vector2.Lerp(a, b, 0.25f)), (true, Vector2.Lerp(a, b, 0.5f)), (true, Vector2.Lerp(a, b, 0.75f)), (true, b),
                (false, b), // released where the slide ended
                (false, new(7, 9)), (false, new(7, 9)),
            };
            for (int i = 0; i < expected.Length; i++)
            {
                Assert.True(expected[i].Item1 == seen[i].Down, "frame " + (i + 1) + " pressed " + seen[i].Down);
                Assert.True(Vector2.Distance(expected[i].Item2, seen[i].At) < 0.01f, "frame " + (i + 1) + " at " + seen[i].At + ", expected " + expected[i].Item2);
            }
            Assert.True(script.Finished);
            // The pointer positions alone do not prove a drag; the line shows that the match took
            // them as one.
            Assert.True(f[0].isLink(f[1]), "the drag drew the line from 0 to 1");
        }
        finally { Input.Script = null; }
    }

    [Fact]
    public void The_play_command_refuses_a_bad_script_before_it_starts_with_exit_code_2()
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-script-").FullName;
        try
        {
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllText(script, "10 drag 1 0 5\n20 drag 1 0 2147483647\n");
            // Runs the command as a process of its own. The frame limit ends the run even if the
            // script were accepted, and the data folder keeps its files inside the temporary
            // directory.
            var r = ZelmarkProcess.Run("", "play", "--level", "0", "--script", script, "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "user"));
            Assert.Equal(2, r.ExitCode);
            // Only the first line of the error output is compared, with a carriage return trimmed
            // for Windows line ends.
            Assert.Equal("zelmark: --script: script line 2: 20 drag 1 0 2147483647 (a drag slides over 1 to 3600 frames)", r.Err.Split('\n')[0].TrimEnd('\r'));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>Script steps that wait for the screen: wait holds the clock, tap presses an element, key taps a key.</summary>
public class InputScriptScreenTests
{
    /// <summary>
    /// Sets the element lookup for one test and puts the earlier one back, clearing the script as
    /// well. Declared after the TestEnv, it is disposed before it.
    /// </summary>
    sealed class Finder : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so this keeps the lookup that the
        /// constructor is about to replace.
        /// </summary>
        readonly Func<string, System.Numerics.Vector2?>? old = ZelInputScript.FindElement;
        public Finder() => ZelInputScript.FindElement = Zelmark.Game.Shell.ZelUIDump.Find;
        public void Dispose() { ZelInputScript.FindElement = old; Input.Script = null; }
    }

    [Fact]
    public void Wait_holds_later_steps_until_the_element_shows_then_tap_clicks_it_and_key_taps_a_key()
    {
        using var env = new TestEnv();
        using var finder = new Finder();
        var canvas = UI.UIKit.Canvas();
        UI.UIKit.Events();
        var other = UI.UIKit.Button(canvas, "other", -300, 0, 200, 100);
        var ok = UI.UIKit.Button(canvas, "ok", 200, -300, 300, 120);
        ok.SceneObject.SetActive(false);
        int clicks = 0, otherClicks = 0;
        ok.onClick.AddListener(() => clicks++);
        other.onClick.AddListener(() => otherClicks++);

        // The bar separates alternatives and one visible element is enough: nothing never exists,
        // so the wait ends with ok. Its limit of 100 frames is well past frame 20, when the button
        // shows.
        var script = ZelInputScript.Parse("2 wait nothing|ok 100\n5 tap ok\n9 key s\n");
        script.Install();
        var keyFrames = new List<int>();
        var clickFrames = new List<int>();
        for (int frame = 1; frame <= 40; frame++)
        {
            // Shown before the step, so the script can already find the button on frame 20.
            if (frame == 20) ok.SceneObject.SetActive(true);
            int before = clicks;
            env.Host.Step();
            // GetKeyDown reports the press on its first frame alone, so a key tapped once gives
            // one entry.
            if (Input.GetKeyDown(Key.S)) keyFrames.Add(frame);
            if (clicks != before) clickFrames.Add(frame);
        }
        // Held at script frame 2 until the button showed on frame 20, which counts as script frame 3: the tap
        // presses on 22 (frame 5) and lets go on 24, the key comes on 26 (frame 9).
        Assert.Equal(new[] { 24 }, clickFrames);
        Assert.Equal(new[] { 26 }, keyFrames);
        // The tap must land on the element it names and not on the other button on the same
        // canvas.
        Assert.Equal(0, otherClicks);
        Assert.True(script.Finished);
        Assert.Empty(env.Log.Errors);
    }

    /// <summary>
    /// Each script ends with a press on frame 30 that must never be played, since the step before
    /// it fails. The line number in the error counts comment lines, as the second line of the last
    /// case shows.
    /// </summary>
    [Theory]
    [InlineData("1 wait nothing 10\n30 down 0\n", "script line 1: nothing did not show within 10 frames; the script stops")]
    [InlineData("1 gone other 10\n30 down 0\n", "script line 1: other did not go within 10 frames; the script stops")]
    [InlineData("# first\n3 tap nothing\n30 down 0\n", "script line 2: no visible element nothing to tap; the script stops")]
    public void A_step_that_cannot_go_on_stops_the_script_and_fails_the_run_with_one_error_line(string text, string error)
    {
        using var env = new TestEnv();
        using var finder = new Finder();
        var canvas = UI.UIKit.Canvas();
        UI.UIKit.Button(canvas, "other", -300, 0, 200, 100);
        var script = ZelInputScript.Parse(text);
        script.Install();
        env.Host.PointerMove(5, 6);
        // Runs past the 10-frame limits and past frame 30, so a script that went on would have
        // pressed by now.
        env.Host.Step(40);
        Assert.Equal(error, Assert.Single(env.Log.Errors));
        Assert.True(script.Finished);
        Assert.False(Input.GetMouseButton(0), "the later press never happens");
        Assert.Equal(new System.Numerics.Vector2(5, 6), Input.MousePosition); // the real pointer again
        // Exit code 1 marks a script that failed while playing; one refused before the start gives
        // 2.
        Assert.True(Application.QuitRequested && Application.ExitCode == 1, "the run ends as failed");
    }

    [Fact]
    public void A_shot_in_a_headless_run_writes_what_the_screen_shows_once()
    {
        using var env = new TestEnv();
        using var finder = new Finder();
        var dir = Directory.CreateTempSubdirectory("zelmark-shot-").FullName;
        try
        {
            var canvas = UI.UIKit.Canvas();
            UI.UIKit.Button(canvas, "ok", 0, 0, 200, 100);
            // Without a window the shot is observed through the screen dump, so the dump is
            // installed before the script runs.
            Zelmark.Game.Shell.ZelUIDump.Install(Path.Combine(dir, "dump.json"));
            var shot = Path.Combine(dir, "a.png");
            ZelInputScript.Parse("3 shot " + shot + "\n").Install();
            env.Host.Step(5);
            // The screen's contents go to the shot's own name with .json added.
            Assert.True(File.Exists(shot + ".json"), "the shot's screen was written");
            // Removing the file makes a repeat visible: it can only be there after five more
            // frames if the shot was written again.
            File.Delete(shot + ".json");
            env.Host.Step(5);
            Assert.False(File.Exists(shot + ".json"), "the shot was written again in later frames");
        }
        finally { Directory.Delete(dir, true); }
    }
}
