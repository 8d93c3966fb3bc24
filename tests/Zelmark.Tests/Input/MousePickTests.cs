/*
 * Drives the press state that MousePickEvent exposes through static members, and the picks it
 * hands to IMousePick components. A test makes its TestEnv first, builds what it needs (often a
 * camera with the picker, and a box), gives the host pointer input and then calls Step, because
 * the input shows in the frame that follows. Picker counts the calls it gets, and PressProbe logs
 * the static state from inside the frame. Some tests leave pointer input out and call PickEvent,
 * the layer mask test or RayCastData directly.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Tests.UI;

namespace Zelmark.Tests.Picking;

/// <summary>A pickable box that records what it was told.</summary>
public sealed class Picker : Behaviour, IMousePick
{
    public int downs, ups;
    /// <summary>
    /// Forwards to the behaviour's own switch, so turning the component off also makes PickEvent
    /// pass over it.
    /// </summary>
    public bool enabled { get => Enabled; set => Enabled = value; }
    public void OnPointerDown(RaycastHit hit) => downs++;
    public void OnPointerUp() => ups++;
}

/// <summary>Reads the press state in both passes of each frame.</summary>
public sealed class PressProbe : Behaviour
{
    /// <summary>
    /// Each list gains one entry per frame, so [^1] is the newest frame. The values are logged
    /// during the pass because isDowning may have changed by the time Step returns.
    /// </summary>
    public readonly List<(int frame, bool down, bool up, bool downing)> update = new(), late = new();
    protected internal override void Update() => update.Add((Time.FrameCount, MousePickEvent.IsDown(), MousePickEvent.IsUp(), MousePickEvent.isDowning));
    protected internal override void LateUpdate() => late.Add((Time.FrameCount, MousePickEvent.IsDown(), MousePickEvent.IsUp(), MousePickEvent.isDowning));
}

public class MousePickTests
{
    /// <summary>A camera looking down +z from the origin, its picker, and the screen centre.</summary>
    static (MousePickEvent pick, Vector2 centre) Scene()
    {
        var cam = new SceneObject("cam");
        cam.AddComponent<Camera>();
        var pick = cam.AddComponent<MousePickEvent>();
        // The ray through the middle of the screen runs along +z, so a press there meets the boxes
        // that Box places at x = y = 0.
        return (pick, new Vector2(Screen.Width / 2f, Screen.Height / 2f));
    }

    /// <summary>
    /// The collider and the Picker sit on the same object, so the SceneObject of a hit leads
    /// straight to its Picker.
    /// </summary>
    static Picker Box(string name, float z)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, z);
        o.AddComponent<BoxCollider>();
        return o.AddComponent<Picker>();
    }

    [Fact]
    public void A_tap_over_two_frames_reports_down_then_up_in_both_passes()
    {
        using var env = new TestEnv();
        var (_, c) = Scene();
        var p = Box("box", 5);
        var probe = new SceneObject("probe").AddComponent<PressProbe>();
        env.Host.Step();
        env.Host.PointerDown(c.X, c.Y);
        env.Host.Step();
        Assert.True(probe.update[^1].down);
        Assert.True(MousePickEvent.isDowning);
        Assert.Equal(1, p.downs);
        Assert.Same(p, MousePickEvent.CurDown);
        env.Host.PointerUp(c.X, c.Y);
        env.Host.Step();
        Assert.True(probe.update[^1].up);
        Assert.True(probe.update[^1].downing); // still pressed during the update pass
        Assert.True(probe.late[^1].up);
        // Read after the whole frame: the release frame still counts as pressed in its update pass
        // and ends unpressed.
        Assert.False(MousePickEvent.isDowning);
        Assert.Equal(1, p.ups);
        Assert.Null(MousePickEvent.CurDown);
    }

    [Fact]
    public void A_cancelled_touch_ends_the_press_only_once_no_touch_is_left()
    {
        using var env = new TestEnv();
        var (_, c) = Scene();
        var probe = new SceneObject("probe").AddComponent<PressProbe>();
        env.Host.PointerDown(c.X, c.Y);
        env.Host.Step();
        env.Host.PointerCancel();
        env.Host.Step();
        // The first frame after the cancel still counts as pressed. The release is reported one
        // frame later, and that same frame ends the press.
        Assert.False(probe.update[^1].up);
        Assert.True(MousePickEvent.isDowning);
        env.Host.Step();
        Assert.True(probe.update[^1].up);
        Assert.False(MousePickEvent.isDowning);
    }

    [Fact]
    public void While_disabled_there_is_no_down_or_up_and_the_press_waits_for_a_release_seen_later()
    {
        using var env = new TestEnv();
        var (pick, c) = Scene();
        env.Host.PointerDown(c.X, c.Y);
        env.Host.Step();
        pick.Enabled = false;
        env.Host.PointerUp(c.X, c.Y);
        env.Host.Step();
        Assert.False(MousePickEvent.IsUp());
        env.Host.Step(3);
        // The button is up by now, but none of the four frames run while disabled clears the
        // press.
        Assert.True(MousePickEvent.isDowning);
        pick.Enabled = true;
        // Turns true without a Step, so it is no record of the frame in which the button went up.
        // The press itself ends only when the next frame runs.
        Assert.True(MousePickEvent.IsUp());
        env.Host.Step();
        Assert.False(MousePickEvent.isDowning);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_press_on_an_interface_image_picks_nothing_unless_it_lets_rays_through(bool rayIgnore, int picks)
    {
        using var env = new TestEnv();
        var (_, c) = Scene();
        var p = Box("box", 5);
        UIKit.Events();
        var canvas = UIKit.Canvas();
        var img = UIKit.Image(canvas, "img", 0, 0, 400, 400);
        if (rayIgnore) img.SceneObject.AddComponent<RayIgnore>();
        env.Host.Step();
        env.Host.PointerDown(c.X, c.Y);
        env.Host.Step();
        Assert.Equal(picks, p.downs);
        // The flag is true when the interface blocks the pick, so it is the reverse of rayIgnore:
        // with RayIgnore on the image the box gets its one press and the flag is false.
        Assert.Equal(!rayIgnore, MousePickEvent.IsIgnoreRay());
    }

    [Fact]
    public void Only_the_first_enabled_picker_in_the_cast_gets_the_press()
    {
        using var env = new TestEnv();
        var (pick, c) = Scene();
        var near = Box("near", 4);
        var far = Box("far", 8);
        env.Host.Step();
        // First and second are taken from the cast itself, not from the distances, because
        // PickEvent goes by the order of the array it is given.
        var order = Physics.RaycastAll(pick.mCamera!.ScreenPointToRay(c), 1000f).ToArray();
        var first = order[0].SceneObject.GetComponent<Picker>()!;
        var second = order[1].SceneObject.GetComponent<Picker>()!;
        pick.PickEvent(order);
        Assert.Equal((1, 0), (first.downs, second.downs));
        first.enabled = false;
        // The same hits are passed again and only the switch differs: the first picker stays at 1
        // and the second goes from 0 to 1.
        pick.PickEvent(order);
        Assert.Equal((1, 1), (first.downs, second.downs));
        Assert.Same(second, MousePickEvent.CurDown);
        Assert.NotSame(near, far);
    }

    [Fact]
    public void Movement_is_zero_on_the_press_frame_and_when_idle_and_moveDis_measures_from_the_press()
    {
        using var env = new TestEnv();
        var (_, c) = Scene();
        env.Host.Step();
        Assert.Equal(Vector2.Zero, MousePickEvent.dtMoveMouse);
        env.Host.PointerDown(100, 100);
        env.Host.Step();
        // A new press has no earlier point to measure from, so the jump to (100, 100) must not
        // count as movement.
        Assert.Equal(Vector2.Zero, MousePickEvent.dtMoveMouse);
        env.Host.PointerMove(130, 140);
        env.Host.Step();
        Assert.Equal(new Vector2(30, 40), MousePickEvent.dtMoveMouse);
        // From (100, 100) to (130, 140) is (30, 40), and its length is the root of 900 + 1600,
        // which is 50.
        Assert.Equal(50f, MousePickEvent.moveDis, 3);
        Assert.Equal(30f / Screen.Width, MousePickEvent.dtMoveXProgress, 5);
        env.Host.PointerUp(130, 140);
        env.Host.Step();
        Assert.Equal(Vector2.Zero, MousePickEvent.dtMoveMouse);
        Assert.NotEqual(default, c);
    }

    /// <summary>
    /// 1 &lt;&lt; 31 is the sign bit of an int, so that mask is negative. A check for a masked
    /// value above zero would miss layer 31.
    /// </summary>
    [Theory]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, 1 << 9, false)]
    [InlineData(31, 1 << 31, true)]
    public void Layer_mask_test_reads_the_object_layer(int layer, int mask, bool expected)
    {
        using var env = new TestEnv();
        var o = new SceneObject("o") { Layer = layer };
        Assert.Equal(expected, mask.Contains(o));
    }

    [Fact]
    public void RayCastData_casts_from_the_offset_origin_within_its_distance()
    {
        using var env = new TestEnv();
        Box("box", 5);
        var probe = new RayCastData { distance = 10f };
        Assert.True(probe.Check(Vector3.Zero, Vector3.UnitZ));
        // The box is centred at z = 5 and its near face lies half a unit closer, at 4.5.
        Assert.Equal(4.5f, probe.hit.Distance, 3);
        probe.off = new Vector3(0, 0, -8);
        // The offset moves the origin to z = -8, so the near face is 8 + 4.5 = 12.5 away, beyond
        // the distance of 10.
        Assert.False(probe.Check(Vector3.Zero, Vector3.UnitZ));
    }
}
