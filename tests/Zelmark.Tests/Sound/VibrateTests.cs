/*
 * Checks when Vibrate accepts a request, how far it shakes a camera, and that the camera comes to
 * rest in the right place. Each test makes a TestEnv and a SaveState, installs settings, then
 * calls Vibrate.Instance.Play and steps the host frame by frame, since the shake only moves as
 * frames run. The tests share the static settings and the Vibrate instance, so Settings has to run
 * before Play.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;
using Zelmark.Tests.Save;

namespace Zelmark.Tests.Sound;

public class VibrateTests
{
    /// <summary>
    /// Looks at the origin, the point whose place on the screen Shake measures.
    /// </summary>
    static Camera BoardCamera(bool ortho = false)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 8f;
        cam.Transform.Position = new Vector3(0, 20, -6);
        cam.Transform.LookAt(Vector3.Zero);
        return cam;
    }

    /// <summary>
    /// Installs settings that carry the vibrate switch and empty shop data, and returns the object
    /// so that a test can flip the switch in the middle of a run.
    /// </summary>
    static DBStyle Settings(bool vibrate)
    {
        var s = new DBStyle { data = new DBData { vibrate = vibrate }, shopData = new ZelShopData() };
        DBStyle.ResetForTests(s);
        return s;
    }

    /// <summary>
    /// Frames last 1/60 s and Play is given 0.15: 6 and 8 frames make 0.1 and 0.133, too soon for a
    /// second vibration, while 12 make 0.2 and let it through.
    /// </summary>
    [Theory]
    [InlineData(6, 1)]   // two captures 0.1 s apart
    [InlineData(12, 2)]  // 0.2 s apart
    [InlineData(8, 1)]   // 0.133 s apart
    public void Captures_closer_than_the_gap_vibrate_once(int framesApart, int expected)
    {
        using var env = new TestEnv();
        using var save = new SaveState();
        Settings(vibrate: true);
        env.Host.Step(30);
        var v = Vibrate.Instance;
        int count = 0;
        float seen = v.last;
        // An accepted request shows as a change of last; a refused one leaves it alone and is not
        // counted.
        void Capture() { v.Play(0, 0.15f); if (v.last != seen) { count++; seen = v.last; } }
        Capture();
        env.Host.Step(framesApart);
        Capture();
        Assert.Equal(expected, count);
    }

    /// <summary>Largest distance in pixels the board's centre moved on screen while the shake ran, and where the camera ended.</summary>
    static (float MaxPixels, Vector3 End) Shake(TestEnv env, Camera cam, int lv)
    {
        // Taken before Play, so each frame is measured against the view at rest. Only X and Y are
        // compared, as a change of depth is no movement on the screen.
        var rest = cam.WorldToScreenPoint(Vector3.Zero);
        Vibrate.Instance.Play(lv, 0f);
        float max = 0f;
        // Forty frames are two thirds of a second, and the shake must be over by then, because the
        // position returned below is taken as the resting place.
        for (int i = 0; i < 40; i++)
        {
            env.Host.Step();
            var p = cam.WorldToScreenPoint(Vector3.Zero);
            max = MathF.Max(max, new Vector2(p.X - rest.X, p.Y - rest.Y).Length());
        }
        return (max, cam.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, false, 2.0f, 3.2f)]
    [InlineData(1, false, 2.0f, 3.2f)]
    [InlineData(2, false, 3.0f, 4.2f)]
    [InlineData(9, false, 0.8f, 1.7f)]
    [InlineData(0, true, 2.0f, 3.2f)]
    public void A_vibration_shakes_the_view_a_few_pixels_and_puts_it_back(int lv, bool ortho, float atLeast, float atMost)
    {
        using var env = new TestEnv();
        using var save = new SaveState();
        Settings(vibrate: true);
        var cam = BoardCamera(ortho);
        var start = cam.Transform.LocalPosition;
        var (max, end) = Shake(env, cam, lv);
        Assert.InRange(max, atLeast, atMost);
        Assert.True(max <= Vibrate.MaxShakePixels + 0.2f);
        // Compared without a tolerance: the position must come back exactly, or small errors would
        // add up over many shakes.
        Assert.Equal(start, end);
        Assert.False(Vibrate.Instance.IsShaking);
    }

    [Fact]
    public void With_the_switch_off_nothing_moves()
    {
        using var env = new TestEnv();
        using var save = new SaveState();
        var s = Settings(vibrate: false);
        var cam = BoardCamera();
        var start = cam.Transform.LocalPosition;
        Assert.Equal((0f, start), Shake(env, cam, 0));
        // Play must leave last untouched when the switch is off, not merely hold the camera still.
        Assert.Equal(float.NegativeInfinity, Vibrate.Instance.last);

        // Switched off in the middle of a shake: the view goes straight back.
        s.Vibrate = true;
        Vibrate.Instance.Play(2, 0f);
        env.Host.Step(3);
        // Proves that the shake was under way; without this the check after switching off would
        // pass for a camera that had never moved.
        Assert.NotEqual(start, cam.Transform.LocalPosition);
        s.Vibrate = false;
        env.Host.Step();
        Assert.Equal(start, cam.Transform.LocalPosition);
    }

    [Fact]
    public void A_camera_moved_during_the_shake_rests_where_it_was_moved()
    {
        using var env = new TestEnv();
        using var save = new SaveState();
        Settings(vibrate: true);
        var cam = BoardCamera();
        Vibrate.Instance.Play(0, 0f);
        env.Host.Step(3);
        var moved = new Vector3(5, 20, -6);
        // Overwrites a position that already holds some shake. The value set here must become the
        // new resting place, neither pulled back to the start nor left with an offset.
        cam.Transform.LocalPosition = moved;
        env.Host.Step(30);
        Assert.Equal(moved, cam.Transform.LocalPosition);
    }

    [Fact]
    public void The_board_camera_shakes_and_the_main_camera_stays()
    {
        using var env = new TestEnv();
        using var save = new SaveState();
        Settings(vibrate: true);
        var main = BoardCamera();
        main.SceneObject.Tag = "MainCamera";
        var board = BoardCamera();
        var (mainAt, boardAt) = (main.Transform.LocalPosition, board.Transform.LocalPosition);
        // Both cameras have the same pose and one has the main camera's tag, so only this
        // assignment tells Vibrate which to shake.
        Vibrate.Instance.view = board;
        Vibrate.Instance.Play(0, 0f);
        bool moved = false;
        for (int i = 0; i < 30; i++)
        {
            env.Host.Step();
            moved |= board.Transform.LocalPosition != boardAt;
            // Checked on each frame, since a shake that was put back would not show at the end.
            Assert.Equal(mainAt, main.Transform.LocalPosition);
        }
        Assert.True(moved);
        Assert.Equal(boardAt, board.Transform.LocalPosition);
    }
}
