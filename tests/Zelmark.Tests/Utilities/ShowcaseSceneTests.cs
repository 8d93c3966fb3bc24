/*
 * Builds the complete showcase scene and checks its corners together, first running untouched and
 * then under pointer and key input. ShowcaseScene.Build returns the object whose fields lead to
 * the cameras, the crate, the puck and the depth view, and the tests step the host and read those
 * fields or the last rendered frame. Input is given in screen coordinates measured from the bottom
 * left, so positions of scene objects are first projected through the camera of their corner.
 */
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Tests.Utilities;

public class ShowcaseSceneTests
{
    [Fact]
    public void Left_alone_every_corner_of_the_showcase_runs_by_itself()
    {
        using var env = new TestEnv(frameTime: 1f / 30f);
        var d = ShowcaseScene.Build();
        int startPose = d.PoseIndex;
        bool broke = false, glided = false;
        int maxInFlight = 0;
        // 300 frames at 30 per second are 10 s of running without input.
        for (int f = 0; f < 300; f++)
        {
            env.Host.Step();
            // Breaking and gliding may start and finish within the run, so they are latched here
            // instead of being read once at the end.
            broke |= d.crate!.IsPlaying;
            glided |= d.PoseIndex != startPose;
            maxInFlight = Math.Max(maxInFlight, BulletPool.Inst.list.Count);
        }
        Assert.True(d.Shots >= 5, "shots " + d.Shots);
        // The pool's list holds the bullets in flight. It can't exceed the shots fired, and at its
        // fullest it must hold five or more at the same time.
        Assert.InRange(maxInFlight, 5, d.Shots);
        Assert.True(broke);
        Assert.True(glided);
        var frame = env.Host.LastFrame;
        // One camera is rendered per cell of the grid.
        Assert.Equal(ShowcaseScene.Columns * ShowcaseScene.Rows, frame.Cameras.Count);
        // 10,000 tiles in 10 batches, the preview arc and the Bezier points besides
        Assert.True(frame.InstanceCount >= 10000 + 12, "instances " + frame.InstanceCount);
        Assert.True(frame.Instanced.Count >= 12);
        Assert.True(PhysicsScene.BodyCount > 27 + 5);
        // the footprint lies on the ground
        for (int i = 0; i < 4; i++) Assert.Equal(0.05f, d.footprint!.GetPosition(i).Y, 3);
    }

    [Fact]
    public void The_cart_raises_its_dust_as_it_moves_where_the_resting_stick_does_not_cover_it()
    {
        using var env = new TestEnv();
        var d = ShowcaseScene.Build();
        // Inactive nodes are included in the search, and Single below fails if a name is missing
        // or occurs twice.
        var all = World.Current.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true)).ToList();
        var cart = all.Single(t => t.SceneObject.Name == "cart");
        var dust = cart.SceneObject.GetComponentInChildren<ParticleBurst>(true)!;
        var stick = (RectTransform)all.Single(t => t.SceneObject.Name == "stick");
        var cam = d.cameras[5];
        int dusty = 0;
        for (int f = 0; f < 300; f++)
        {
            env.Host.Step();
            // Past the cart's first jump to the end of its run: dust while it drives, not only once.
            if (f >= 60 && dust.particleCount > 0) dusty++;
            // The cart, seen from its corner's camera, stays clear of the stick at rest (both from the bottom left).
            var at = cam.WorldToScreenPoint(cart.Position);
            var rest = stick.ScreenRect;
            // The forbidden zone is the stick's rectangle widened by 20 pixels at the sides and 10
            // above and below, since only the cart's position is projected and not its extent.
            Assert.False(at.X > rest.X - 20 && at.X < rest.XMax + 20 && at.Y > rest.Y - 10 && at.Y < rest.YMax + 10, "frame " + f + ": the cart at " + at + " is under the stick at " + rest);
        }
        // Counting starts at frame 60, which leaves 240 frames; more than a quarter of them must
        // show particles.
        Assert.True(dusty > 60, "the cart raised its dust in " + dusty + " frames of 240");
    }

    [Theory]
    [InlineData(10f, 900f, 0)]
    [InlineData(400f, 900f, 1)]
    [InlineData(10f, 500f, 2)]
    [InlineData(539f, 321f, 3)]
    [InlineData(100f, 10f, 4)]
    [InlineData(300f, 300f, 5)]
    [InlineData(-5f, 300f, -1)]
    public void The_pointer_goes_to_the_corner_under_it(float x, float y, int corner)
    {
        using var env = new TestEnv();
        var d = ShowcaseScene.Build();
        // Corners are numbered from the top left, row by row, while y grows upwards: y = 900 falls
        // in corners 0 and 1, y = 10 in corner 4. The points (539, 321) and (300, 300) lie on
        // either side of a row border and give 3 and 5. A point left of the screen gives -1.
        Assert.Equal(corner, d.CornerAt(new System.Numerics.Vector2(x, y)));
    }

    [Fact]
    public void A_click_on_the_crate_breaks_it_where_it_was_hit()
    {
        using var env = new TestEnv();
        var d = ShowcaseScene.Build();
        env.Host.Step();
        var cam = d.cameras[1];
        var at = cam.WorldToScreenPoint(d.crate!.Transform.Position);
        // Hovering slightly off the crate's centre comes first, to show that moving the pointer
        // over it is not enough; only the press below starts the break.
        env.Host.PointerMove(at.X + 3, at.Y + 3);
        env.Host.Step();
        Assert.False(d.crate.IsPlaying);
        env.Host.PointerDown(at.X, at.Y);
        env.Host.Step();
        Assert.True(d.crate.IsPlaying);
        Assert.True(d.crate.center.Length() < 1.5f, d.crate.center.ToString());   // a point on the crate's surface
    }
}

public class ShowcaseDepthViewTests
{
    [Fact]
    public void D_or_the_button_steps_the_glide_corner_through_its_depth_views()
    {
        using var env = new TestEnv();
        var d = ShowcaseScene.Build();
        env.Host.Step();
        var view = d.depthView!;
        var cam = d.cameras[2];
        // The record of this corner's camera is found by its viewport, which must be unique among
        // the cameras for Single to succeed. A null result means the camera has no extra passes.
        CameraPasses? Passes() => env.Host.LastFrame.Cameras.Single(c => c.Viewport == cam.Rect).Passes;
        // Checks the view's labels, its inset and the passes of the rendered frame as one, so a
        // view that changes only its text or only its rendering fails.
        void Shows(ShowcaseDepthView.View v)
        {
            Assert.Equal(v, view.Current);
            Assert.Equal((ShowcaseDepthView.Titles[(int)v], ShowcaseDepthView.Hints[(int)v]), (view.title!.text, view.hint!.text));
            Assert.Equal(v == ShowcaseDepthView.View.Pass, view.insetFrame!.ActiveSelf);
            var p = Passes();
            Assert.Equal(v == ShowcaseDepthView.View.Plain, p == null);
            // Own targets in the depth view; the camera's own picture, passed on unchanged, in the pass view.
            Assert.Equal(v == ShowcaseDepthView.View.Depth ? view.depth!.colorRT : null, p?.ColorTarget);
            Assert.Equal(v == ShowcaseDepthView.View.Pass, p?.Image != null);
        }
        Shows(ShowcaseDepthView.View.Plain);
        // Pressing and releasing are given a frame each, and the pair must advance the view by
        // exactly one.
        env.Host.KeyDown(Key.D);
        env.Host.Step();
        env.Host.KeyUp(Key.D);
        env.Host.Step();
        Shows(ShowcaseDepthView.View.Depth);
        Assert.Same(view.depth!.depthTex!.Texture, ShaderGlobals.GetGlobalTexture("_LastDepthTexture"));

        var at = Zelmark.Game.Shell.ZelUIDump.Find("depth view");
        Assert.NotNull(at);
        // The pose index is remembered before the taps, because a click reaching the corner itself
        // could change it.
        int pose = d.PoseIndex;
        env.Host.Tap(at!.Value.X, at.Value.Y);
        Shows(ShowcaseDepthView.View.Pass);
        Assert.Same(view.pass!.renderTexture!.Texture, view.inset!.sprite!.Texture);
        env.Host.Tap(at.Value.X, at.Value.Y);
        // The third change wraps round from the last view to the first, and 60 further frames show
        // that the view stays there.
        env.Host.Step(60);
        Shows(ShowcaseDepthView.View.Plain);
        // The clicks went to the button, not into the corner behind it.
        Assert.Equal(pose, d.PoseIndex);
    }
}

public class ShowcaseStickTests
{
    [Fact]
    public void Dragging_the_stick_steers_the_puck_and_letting_go_stops_it()
    {
        using var env = new TestEnv();
        var d = ShowcaseScene.Build();
        env.Host.Step(2);
        var start = d.puck!.Position;
        env.Host.PointerDown(400, 80);
        env.Host.Step();
        // The pointer moves right by 6 pixels a frame, from 400 to 520, at a constant height, so
        // steering must be clearly positive in x and close to zero in y.
        for (int i = 1; i <= 20; i++) { env.Host.PointerMove(400 + 6 * i, 80); env.Host.Step(); }
        Assert.True(d.steer.X > 0.5f && MathF.Abs(d.steer.Y) < 0.05f, d.steer.ToString());
        // The pointer is held still here: steering depends on the offset and not on movement, so
        // the puck keeps going.
        env.Host.Step(10);
        Assert.True(d.puck.Position.X > start.X + 0.3f, d.puck.Position + " from " + start);
        env.Host.PointerUp(520, 80);
        env.Host.Step();
        Assert.Equal(System.Numerics.Vector2.Zero, d.steer);
        var stopped = d.puck.Position;
        env.Host.Step(10);
        // Exact equality is meant: after the release the puck may not coast.
        Assert.Equal(stopped, d.puck.Position);
    }
}
