using Raylib_cs;
using Zelmark.Engine;
using Zelmark.Engine.Raylib;

namespace Zelmark.Tests.Picking;

/// <summary>Keys from Raylib: both sides' modifiers, and chords typed faster than a frame.</summary>
public class KeyChordTests
{
    static string Names(IEnumerable<Key> keys) => string.Join("+", keys.Select(k => k.ToString()).Order());

    static KeyboardKey Raylib(string name) => Enum.Parse<KeyboardKey>(name);

    /// <summary>
    /// Each poll is "HELD/QUEUE": the Raylib keys held at the poll, and the presses queued since the last one,
    /// in order (comma-separated). The last poll's sets are checked: down, tapped, modifiers held with a press.
    /// </summary>
    [Theory]
    // xdotool's ctrl+a: the whole chord between two polls.
    [InlineData("/LeftControl,A", "", "A+LeftControl", "LeftControl")]
    [InlineData("/RightControl,Z", "", "RightControl+Z", "RightControl")]
    [InlineData("/RightShift,LeftControl,S", "", "LeftControl+RightShift+S", "LeftControl+RightShift")]
    // Ctrl held at the last poll, then the key and both let go before this one.
    [InlineData("LeftControl/LeftControl;/Y", "", "Y", "LeftControl")]
    [InlineData("RightShift/RightShift;/Left", "", "Left", "RightShift")]
    // Still held: the chord shows as held keys (and A's press as fresh).
    [InlineData("LeftControl/LeftControl;LeftControl,A/A", "A+LeftControl", "A", "LeftControl")]
    // The key went down before the modifier: no chord.
    [InlineData("/A,LeftControl", "", "A+LeftControl", "")]
    // A modifier tapped alone, or let go with no key pressed, marks nothing.
    [InlineData("/RightControl", "", "RightControl", "")]
    [InlineData("LeftShift/LeftShift;/", "", "", "")]
    // Ctrl let go one poll earlier does not reach a key pressed later.
    [InlineData("LeftControl/LeftControl;/;/A", "", "A", "")]
    // A key Raylib has that the game does not know is passed over.
    [InlineData("/LeftControl,Grave,A", "", "A+LeftControl", "LeftControl")]
    public void A_poll_notes_the_modifiers_held_when_each_key_went_down(string polls, string down, string tapped, string heldWithPress)
    {
        var poll = new KeyPoll();
        foreach (var step in polls.Split(';'))
        {
            var parts = step.Split('/');
            var held = parts[0].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Raylib).ToHashSet();
            var queue = new Queue<int>(parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => (int)Raylib(n)));
            poll.Poll(held.Contains, () => queue.Count == 0 ? 0 : queue.Dequeue());
            Assert.Empty(queue);
        }
        Assert.Equal(down, Names(poll.Down));
        Assert.Equal(tapped, Names(poll.Tapped));
        Assert.Equal(heldWithPress, Names(poll.HeldWithPress));
    }

    [Theory]
    [InlineData(KeyboardKey.Grave)]
    [InlineData(KeyboardKey.Null)]
    [InlineData((KeyboardKey)999)]
    [InlineData((KeyboardKey)(-1))]
    public void A_key_code_the_game_does_not_use_is_no_key(KeyboardKey raylib) => Assert.Equal(Key.None, RaylibKeys.Of(raylib));

    [Theory]
    [InlineData(KeyboardKey.LeftShift, Key.LeftShift, true, false)]
    [InlineData(KeyboardKey.RightShift, Key.RightShift, true, false)]
    [InlineData(KeyboardKey.LeftControl, Key.LeftControl, false, true)]
    [InlineData(KeyboardKey.RightControl, Key.RightControl, false, true)]
    [InlineData(KeyboardKey.A, Key.A, false, false)]
    public void Either_side_s_modifier_is_seen_by_the_game(KeyboardKey raylib, Key key, bool shift, bool control)
    {
        Assert.Equal(key, RaylibKeys.Of(raylib));
        using var env = new TestEnv();
        env.Host.KeyDown(key);
        env.Host.Step();
        Assert.Equal((true, shift, control), (Input.GetKey(key), Input.Shift, Input.Control));
        env.Host.KeyUp(key);
        env.Host.Step();
        Assert.Equal((false, false), (Input.Shift, Input.Control));
    }

    [Fact]
    public void F11_in_the_queue_is_reported_even_when_already_let_go()
    {
        var poll = new KeyPoll();
        var queue = new Queue<int>(new[] { (int)KeyboardKey.F11 });
        poll.Poll(_ => false, () => queue.Count == 0 ? 0 : queue.Dequeue());
        Assert.True(poll.F11Pressed);
        poll.Poll(_ => false, () => 0);
        Assert.False(poll.F11Pressed);
    }

    /// <summary>A frame at a time: which of Ctrl, its press and its release the game sees, and A's press.</summary>
    sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update() =>
            Seen.Add((Input.Control ? "C" : "-") + (Input.GetKeyUp(Key.LeftControl) ? "^" : "") + (Input.GetKeyDown(Key.A) ? "a" : ""));
    }

    [Fact]
    public void A_modifier_let_go_with_a_key_pressed_under_it_shows_its_release_a_frame_late()
    {
        using var env = new TestEnv();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        HashSet<Key>? heldWithPress = null;
        Input.Script = s => { s.KeysHeldWithPress = heldWithPress; return s; };
        var h = env.Host;
        h.KeyDown(Key.LeftControl);
        h.Step();
        // Between two frames: A pressed and let go, and Ctrl let go after it.
        h.KeyUp(Key.LeftControl);
        h.KeyTap(Key.A);
        heldWithPress = new() { Key.LeftControl };
        h.Step();
        heldWithPress = null;
        h.Step(2);
        Assert.Equal("C,Ca,-^,-", string.Join(",", probe.Seen));
    }

    sealed class KeyProbe : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update() =>
            Seen.Add(Input.GetKeyDown(Key.Right) ? "+" : Input.GetKeyUp(Key.Right) ? "^" : Input.GetKey(Key.Right) ? "=" : "-");
    }

    // Each step is one frame: 't' the key tapped before it, 'd' pressed, 'u' let go, '.' nothing new.
    [Theory]
    [InlineData("t...", "+^--")]
    [InlineData("tt..", "+^+^")]
    [InlineData("ttt...", "+^+^+^")]
    [InlineData("t.t..", "+^+^-")]
    [InlineData("d.ut..", "+=^+^-")]
    // Pressed anew while held from the frame before (let go and pressed again between frames).
    [InlineData("dt.u..", "+^+^--")]
    public void Every_tap_shows_a_press_even_one_frame_after_the_last(string steps, string expected)
    {
        using var env = new TestEnv();
        var probe = new SceneObject("probe").AddComponent<KeyProbe>();
        var h = env.Host;
        foreach (char step in steps)
        {
            if (step == 't') h.KeyTap(Key.Right);
            else if (step == 'd') h.KeyDown(Key.Right);
            else if (step == 'u') h.KeyUp(Key.Right);
            h.Step();
        }
        Assert.Equal(expected, string.Concat(probe.Seen));
    }

    [Fact]
    public void A_chord_typed_twice_within_two_frames_counts_twice_with_its_modifier()
    {
        using var env = new TestEnv();
        int undos = 0, plain = 0;
        var probe = new SceneObject("probe").AddComponent<Hook>();
        probe.Each = () => { if (Input.GetKeyDown(Key.Z)) { if (Input.Control) undos++; else plain++; } };
        HashSet<Key>? heldWithPress = null;
        Input.Script = s => { s.KeysHeldWithPress = heldWithPress; return s; };
        var h = env.Host;
        // xdotool's ctrl+z ctrl+z: each whole chord between two frames, one frame after the other.
        for (int i = 0; i < 2; i++)
        {
            h.KeyTap(Key.LeftControl);
            h.KeyTap(Key.Z);
            heldWithPress = new() { Key.LeftControl };
            h.Step();
        }
        heldWithPress = null;
        h.Step(6);
        Assert.Equal((2, 0), (undos, plain));
        Assert.False(Input.Control);
    }

    sealed class Hook : Behaviour
    {
        public Action? Each;
        protected internal override void Update() => Each?.Invoke();
    }
}
