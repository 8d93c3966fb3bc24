/*
 * Runs scripted mouse states through PressTracker and on into the headless host, and compares the
 * touch phase a component sees in each frame. A step goes from tracker to snapshot to host, then
 * one host step lets the probe record one entry, so script and expectation line up by index. A
 * second test covers the change from window pixels, counted from the top, to content pixels
 * counted from the bottom.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Engine.Raylib;

namespace Zelmark.Tests.Render;

/// <summary>The desktop window's press rules, fed through the engine's input as the window feeds it.</summary>
public class PressTrackerTests
{
    // Each step: button held, window lost the press (left, resized, unfocused) -> the touch phase seen by the game.
    public static IEnumerable<object[]> Scripts() => new[]
    {
        new object[] { "plain press", new[] { (true, false), (true, false), (false, false) }, new TouchPhase?[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended } },
        new object[] { "left the window mid-press", new[] { (true, false), (true, true), (true, false), (false, false), (true, false) }, new TouchPhase?[] { TouchPhase.Began, TouchPhase.Canceled, null, null, TouchPhase.Began } },
        new object[] { "a press starting in a resize frame begins", new[] { (false, true), (true, true), (true, false) }, new TouchPhase?[] { null, TouchPhase.Began, TouchPhase.Stationary } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_lost_press_is_cancelled_once_and_needs_a_release(string name, (bool Held, bool Lost)[] steps, TouchPhase?[] expected)
    {
        using var env = new TestEnv();
        var tracker = new PressTracker();
        var seen = new List<TouchPhase?>();
        var probe = new SceneObject("probe").AddComponent<PhaseProbe>();
        // Handed over before the first step, so no phase lands in the component's own default
        // list.
        probe.Seen = seen;
        foreach (var (held, lost) in steps)
        {
            // The pointer stays on one spot, so a held press reads Stationary.
            var s = new InputSnapshot { PointerPosition = new Vector2(100, 100) };
            tracker.Update(ref s, held, lost);
            // Hand the window's snapshot to the headless host the same way.
            if (s.PointerCancel) env.Host.PointerCancel();
            else if (s.PointerDown) env.Host.PointerDown(s.PointerPosition.X, s.PointerPosition.Y);
            else env.Host.PointerUp();
            env.Host.Step();
        }
        Assert.True(expected.SequenceEqual(seen), name + ": " + string.Join(",", seen));
    }

    sealed class PhaseProbe : Behaviour
    {
        public List<TouchPhase?> Seen = new();
        /// <summary>
        /// A frame without a touch is recorded as null, not skipped, which keeps the two sequences
        /// equally long.
        /// </summary>
        protected internal override void Update() => Seen.Add(Input.TouchCount > 0 ? Input.GetTouch(0).Phase : null);
    }

    [Theory]
    [InlineData(0, 0, 540, 960, 10, 950, 10, 10)]
    [InlineData(656, 0, 608, 1080, 656, 0, 0, 1080)]
    [InlineData(0, 120, 540, 960, 270, 600, 270, 480)]
    public void Window_pixels_become_content_pixels_from_the_bottom_left(int cx, int cy, int cw, int ch, float wx, float wy, float ex, float ey)
    {
        // x loses the content's left edge and y is turned over within its height: with the content
        // at top 120 and 960 high, 600 becomes 960 - (600 - 120) = 480.
        Assert.Equal(new Vector2(ex, ey), PressTracker.ToContent(new Vector2(wx, wy), (cx, cy, cw, ch)));
    }
}
