/*
 * Tests the small scene components that act on time or distance: sprite fading, random and
 * periodic activation, a joystick, rotations, pose records and movement effects. The tests build a
 * little node tree, attach the component, step the host with a fixed frame time and compare the
 * state on show with the time that has passed. Durations are therefore frame counts times
 * frameTime, and checks keep a margin of a frame or more wherever an edge may fall between frames.
 * The joystick is driven by calling its pointer handlers directly.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Tests.Utilities;

public class SceneBehaviourTests
{
    [Fact]
    public void SpriteAni_waits_two_seconds_fades_for_one_and_repeats_and_enabling_restarts_the_pause()
    {
        using var env = new TestEnv(frameTime: 0.05f);
        var go = new SceneObject("glow");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.color = new Color(1, 0.5f, 0, 1);
        var ani = go.AddComponent<SpriteAni>();
        var start = Time.RealtimeAsDouble;
        var shown = new List<(double t, bool on, float a)>();
        // 130 frames of 0.05 s make 6.5 s, which is two full cycles of 3 s and the start of a
        // third pause.
        for (int i = 0; i < 130; i++) { env.Host.Step(); shown.Add((Time.RealtimeAsDouble - start, sr.Enabled, sr.color.A)); }
        foreach (var (t, on, a) in shown)
        {
            double phase = t % 3.0;
            // The bounds leave 0.06 s around each switch, slightly more than one frame, so a
            // change landing one frame early or late is not judged.
            if (phase > 0.06 && phase < 1.94) Assert.False(on, $"hidden at {t:0.00}");
            if (phase > 2.06 && phase < 2.94)
            {
                Assert.True(on, $"shown at {t:0.00}");
                // Alpha follows the time since the run began: at t = 5.5 the phase is 2.5 and
                // alpha must be about 0.5.
                Assert.InRange(a, (float)(phase - 2.0) - 0.06f, (float)(phase - 2.0) + 0.06f);   // the default curve: 0 → 1 over the run
            }
        }
        Assert.Equal(0.5f, sr.color.G);                              // only the alpha is overwritten
        // mid-run: disabling and enabling restarts the pause
        while ((Time.RealtimeAsDouble - start) % 3.0 < 2.5) env.Host.Step();
        Assert.True(sr.Enabled);
        // Both assignments happen between two frames, so the restart has to come from the enable
        // change itself and not from a frame spent disabled.
        ani.Enabled = false; ani.Enabled = true;
        env.Host.Step();
        Assert.False(sr.Enabled);
        // With the step above this makes 37 frames, 1.85 s, still inside the pause of 2 s. Five
        // more reach 2.1 s, where the next run has begun.
        for (int i = 0; i < 36; i++) { env.Host.Step(); Assert.False(sr.Enabled); }
        env.Host.Step(5);
        Assert.True(sr.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void ActiveByRandom_shows_two_or_three_of_three_children_once_the_target_is_near(int seed)
    {
        using var env = new TestEnv(seed: seed);
        var root = new SceneObject("props");
        for (int i = 0; i < 3; i++) new SceneObject("c" + i).Transform.SetParent(root.Transform, false);
        var target = new SceneObject("player");
        target.Transform.Position = new Vector3(0, 0, -150);
        var ar = root.AddComponent<ActiveByRandom>();
        ar.target = target.Transform;
        // At a distance of 150 nothing is drawn yet: the component stays enabled and the children
        // keep their active state.
        env.Host.Step(3);
        Assert.True(ar.Enabled);
        Assert.All(root.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf));
        target.Transform.Position = new Vector3(0, 0, -100);             // exactly tDis: near enough
        env.Host.Step();
        // The component switches itself off after drawing, which is what keeps the choice from
        // being drawn again in the ten frames below.
        Assert.False(ar.Enabled);
        int on = root.Transform.Children.Count(c => c.SceneObject.ActiveSelf);
        Assert.InRange(on, 2, 3);
        var picked = root.Transform.Children.Select(c => c.SceneObject.ActiveSelf).ToArray();
        env.Host.Step(10);
        Assert.Equal(picked, root.Transform.Children.Select(c => c.SceneObject.ActiveSelf).ToArray());
    }

    [Fact]
    public void ActiveByRandom_caps_the_draw_at_the_number_of_children_and_draws_from_the_whole_range()
    {
        var counts = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var env = new TestEnv(seed: seed);
            var root = new SceneObject("props");
            for (int i = 0; i < 3; i++) new SceneObject("c" + i).Transform.SetParent(root.Transform, false);
            // Pick is called directly, so the draw needs neither a target nor a frame. A fresh
            // environment per seed gives a separate random sequence each time.
            root.AddComponent<ActiveByRandom>().Pick();
            counts.Add(root.Transform.Children.Count(c => c.SceneObject.ActiveSelf));
        }
        // Comparing sets demands that both counts turn up somewhere in the 40 seeds and that no
        // other count does.
        Assert.Equal(new HashSet<int> { 2, 3 }, counts);
    }

    [Fact]
    public void ActiveInterval_blinks_its_child_on_after_the_delay_for_its_length_every_period()
    {
        using var env = new TestEnv(frameTime: 0.125f);     // exact in binary: the edges fall on frames
        var go = new SceneObject("blinker");
        var child = new SceneObject("light");
        child.Transform.SetParent(go.Transform, false);
        var ai = go.AddComponent<ActiveInterval>();
        // The interval counts from the end of the lit span, not from its start: on at 1, off at
        // 1.5, on again at 1.5 + 2 = 3.5, so the full cycle is 2.5 s.
        ai.dealy = 1f; ai.length = 0.5f; ai.interval = 2f;
        var onAt = new List<float>();
        // 80 frames cover 10 s, which takes in the fourth lit span, while a fifth would only start
        // at 11.
        for (int f = 1; f <= 80; f++)
        {
            env.Host.Step();
            if (child.ActiveSelf) onAt.Add(f * 0.125f);
        }
        // on during [1.0, 1.5), [3.5, 4.0), [6.0, 6.5), [8.5, 9.0)
        var expected = new[] { 1f, 3.5f, 6f, 8.5f }.SelectMany(s => new[] { s, s + 0.125f, s + 0.25f, s + 0.375f }).ToList();
        // Half a second is four frames of 0.125 s. The frame at 1.5 must already be dark, since
        // the end of a span is exclusive.
        Assert.Equal(expected, onAt);
    }

    // pointer offset → value, direction angle
    [Theory]
    [InlineData(250f, 0f, 1f, 0f, 0f)]
    [InlineData(50f, 0f, 0.5f, 0f, 0f)]
    [InlineData(0f, 40f, 0f, 0.4f, 90f)]
    [InlineData(-300f, 0f, -1f, 0f, -180f)]
    [InlineData(60f, -80f, 0.6f, -0.8f, -53.130f)]
    [InlineData(300f, -400f, 0.6f, -0.8f, -53.130f)]
    public void Joystick_reports_the_handle_offset_over_its_radius(float dx, float dy, float vx, float vy, float angle)
    {
        using var env = new TestEnv();
        var canvas = SceneObject.CreateUI("canvas");
        canvas.AddComponent<Canvas>();
        RectTransform Part(string name, Transform parent) { var o = SceneObject.CreateUI(name, parent); return (RectTransform)o.Transform; }
        var bg = Part("bg", canvas.Transform);
        var handle = Part("handle", bg);
        var dir = Part("dir", bg);
        var stick = canvas.AddComponent<Joystick>();
        stick.backGround = bg; stick.handle = handle; stick.direction = dir;
        Vector2? last = null;
        stick.OnValueChanged = v => last = v;
        env.Host.Step();
        // The press at (200, 300) sets the origin, and the drag is measured from there.
        stick.OnPointerDown(new PointerEventData(null) { position = new Vector2(200, 300) });
        stick.OnDrag(new PointerEventData(null) { position = new Vector2(200 + dx, 300 + dy) });
        env.Host.Step();
        Assert.True(stick.IsDraging);
        // The value is the offset over a radius of 100, with its length capped at 1. An offset of
        // (60, -80) gives (0.6, -0.8), and (300, -400), 500 long, is shortened to the same value
        // with its direction kept.
        Assert.Equal(vx, stick.joysticValue.X, 4); Assert.Equal(vy, stick.joysticValue.Y, 4);
        Assert.Equal(stick.joysticValue, last);
        Assert.True(dir.SceneObject.ActiveSelf);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        // A quaternion and its negative describe the same turn, so the absolute dot product is
        // compared; this also makes -180° and 180° count as equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, dir.LocalRotation)) > 0.9999f, $"{dir.LocalEulerAngles}");
        // Letting go must send one last zero through the callback, otherwise a listener would keep
        // acting on the old value.
        stick.OnPointerUp(new PointerEventData(null));
        Assert.Equal(Vector2.Zero, last);
        Assert.False(stick.IsDraging);
        Assert.False(dir.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, handle.LocalPosition);
    }

    [Fact]
    public void Rotations_follow_their_speed_and_a_pose_record_restores_the_node()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        var a = new SceneObject("a");
        a.AddComponent<Rotate>();                                   // 20°/s about its own x
        var b = new SceneObject("b");
        b.AddComponent<AutoRotate>();                               // 45°/s about y
        // Ten frames of 0.1 s make one second, so the angles expected below equal the speeds in
        // degrees per second.
        env.Host.Step(10);
        var ra = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        var rb = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(ra, a.Transform.Rotation)) > 0.99999f);
        Assert.True(MathF.Abs(Quaternion.Dot(rb, b.Transform.Rotation)) > 0.99999f);

        b.Transform.LocalPosition = new Vector3(1, 2, 3); b.Transform.LocalScale = new Vector3(2);
        // The record takes its values when constructed, so it must be made after the pose is set
        // and before the pose is wiped below.
        var rec = new ResetData_Transform(b.Transform);
        var rot = b.Transform.LocalRotation;
        b.Transform.LocalPosition = Vector3.Zero; b.Transform.LocalScale = Vector3.One; b.Transform.LocalRotation = Quaternion.Identity;
        rec.Reset(b.Transform);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), b.Transform.LocalScale);
        Assert.Equal(rot, b.Transform.LocalRotation);
    }

    [Fact]
    public void Effects_play_while_their_object_moves_and_stop_a_third_of_a_second_after()
    {
        using var env = new TestEnv(frameTime: 0.05f);
        var go = new SceneObject("cart");
        var fx = new SceneObject("dust");
        fx.Transform.SetParent(go.Transform, false);
        var burst = fx.AddComponent<ParticleBurst>();
        var eff = go.AddComponent<ActiveEffBySpeed>();
        env.Host.Step(2);
        Assert.False(eff.isPlaying);
        // Moving 0.2 units a frame keeps the effects running, and isPlaying must hold from the
        // first moved frame on.
        for (int i = 0; i < 10; i++) { go.Transform.Position += new Vector3(0.2f, 0, 0); env.Host.Step(); Assert.True(eff.isPlaying); }
        env.Host.Step(5);                                          // 0.25 s still
        Assert.True(eff.isPlaying);
        // Seven frames at rest make 0.35 s. Playing on through the first 0.25 s bridges short
        // halts without flicker.
        env.Host.Step(2);                                          // past 0.3 s
        Assert.False(eff.isPlaying);
        go.Transform.Position += new Vector3(0.05f, 0, 0);        // under minDis: no restart
        env.Host.Step();
        Assert.False(eff.isPlaying);
    }
}
