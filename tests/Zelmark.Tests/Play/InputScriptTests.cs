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
        { "5", "script line 1: 5 (a frame needs a step: down, move, up, drag, tap, wait, gone, shot or quit)" },
        { "5 fly 1", "script line 1: 5 fly 1 (unknown step fly; the steps are down, move, up, drag, tap, wait, gone, shot and quit)" },
        { "5 tap", "script line 1: 5 tap (tap takes the name of a UI element)" },
        { "5 wait a b", "script line 1: 5 wait a b (wait takes the name of a UI element)" },
        { "5 up now", "script line 1: 5 up now (up takes nothing more)" },
        { "x up", "script line 1: x up" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_line_is_refused_with_its_number_and_why(string text, string message)
    {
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
            var e = Assert.Throws<FormatException>(() => ZelInputScript.Load(path));
            Assert.Equal("script " + path + " is " + new FileInfo(path).Length + " bytes; a script may have at most 1048576", e.Message);
            File.WriteAllText(path, "10 drag 1 0 3600\n20 up\n");
            Assert.Equal(2, ZelInputScript.Load(path).Steps.Count); // a drag is one step however long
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
        Vector2 a = ZelInputScript.OnScreen(0), b = ZelInputScript.OnScreen(1);
        Assert.True(Vector2.Distance(a, b) > 50);

        // Frames count from the script's installation; steps of one frame apply in script order.
        var script = ZelInputScript.Parse("3 move 2\n3 drag 0 1 4\n");
        script.Install();
        try
        {
            var host = f.Env.Host;
            host.PointerMove(7, 9); // the real pointer, passed through before and after
            var seen = new List<(bool Down, Vector2 At)>();
            for (int i = 0; i < 10; i++)
            {
                host.Step();
                seen.Add((Input.GetMouseButton(0), Input.MousePosition));
            }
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
            var r = ZelmarkProcess.Run("", "play", "--level", "0", "--script", script, "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "user"));
            Assert.Equal(2, r.ExitCode);
            Assert.Equal("zelmark: --script: script line 2: 20 drag 1 0 2147483647 (a drag slides over 1 to 3600 frames)", r.Err.Split('\n')[0].TrimEnd('\r'));
        }
        finally { Directory.Delete(dir, true); }
    }
}
