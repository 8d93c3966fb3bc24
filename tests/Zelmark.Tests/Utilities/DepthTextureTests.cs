/*
 * Checks how depth textures, replacement passes and image hooks change the way a camera is drawn,
 * and that their render targets are freed. Tests put components on a camera, step the host and
 * read the recorded passes from Host.LastFrame; null passes mean the camera is drawn plainly.
 * Components meet in shared state: the camera's depth flags and target buffers, the global texture
 * "_LastDepthTexture" and the RenderTexture counters. The test window starts at 540 by 960, from
 * which the expected sizes follow.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Shell;
using Zelmark.Game.Utilities;
using Zelmark.Tests.Shell;

namespace Zelmark.Tests.Utilities;

public class DepthTextureTests
{
    /// <summary>
    /// The rectangle is x, y, width and height as fractions of the window, and without one the
    /// camera fills it.
    /// </summary>
    static Camera MakeCamera(Vector4? rect = null)
    {
        var cam = new SceneObject("depth camera").AddComponent<Camera>();
        cam.Rect = rect ?? new Vector4(0, 0, 1, 1);
        return cam;
    }

    /// <summary>
    /// Takes the camera by its place in the frame's list. Reading LastFrame has an effect of its
    /// own, since targets follow a new window size when the frame is drawn.
    /// </summary>
    static CameraPasses? Passes(TestEnv env, int camera = 0) => env.Host.LastFrame.Cameras[camera].Passes;

    [Theory]
    [InlineData(DepthTextureMode.None, DepthTextureMode.Depth, DepthTextureMode.None)]
    [InlineData(DepthTextureMode.DepthNormals, DepthTextureMode.Depth, DepthTextureMode.DepthNormals)]
    // A bit another component set too goes with it: the flags carry no owners.
    [InlineData(DepthTextureMode.Depth, DepthTextureMode.Depth, DepthTextureMode.None)]
    [InlineData(DepthTextureMode.Depth | DepthTextureMode.MotionVectors, DepthTextureMode.Depth | DepthTextureMode.DepthNormals, DepthTextureMode.MotionVectors)]
    public void Disabling_the_depth_mode_clears_its_own_bits_and_leaves_the_others(DepthTextureMode before, DepthTextureMode own, DepthTextureMode after)
    {
        using var env = new TestEnv();
        var cam = MakeCamera();
        cam.depthTextureMode = before;
        var mode = cam.SceneObject.AddComponent<CameraDepthTextureMode>();
        // Switched off while its mode changes, so that the enabling below applies the new bits.
        // For Depth | MotionVectors with own Depth | DepthNormals, enabling gives all three and
        // disabling leaves MotionVectors.
        mode.Enabled = false;
        mode.depthTextureMode = own;
        mode.Enabled = true;
        Assert.Equal(before | own, cam.depthTextureMode);
        mode.Enabled = false;
        Assert.Equal(after, cam.depthTextureMode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_replacement_pass_draws_through_its_material_into_the_last_depth_texture_or_passes_the_picture_through(bool withMaterial)
    {
        using var env = new TestEnv();
        var cam = MakeCamera();
        var pass = cam.SceneObject.AddComponent<DepthReplacementShader>();
        var mat = new Material { Name = "depth look" };
        if (withMaterial) pass.mat = mat;
        env.Host.Step();

        var rt = pass.renderTexture!;
        Assert.Equal(("_LastDepthTexture", 540, 960, 24), (rt.Name, rt.Width, rt.Height, rt.Depth));
        // The texture is published under its own name, which is how shaders reach it.
        Assert.Same(rt.Texture, ShaderGlobals.GetGlobalTexture("_LastDepthTexture"));
        Assert.True((cam.depthTextureMode & DepthTextureMode.Depth) != 0);
        var p = Passes(env)!;
        Assert.True(p.DepthTexture);
        var image = p.Image!;
        // No separate colour target is set, so the camera draws into the picture in p.Image, which
        // the steps below read.
        Assert.Null(p.ColorTarget);
        var steps = p.AfterRender.Select(s => (s.Source, s.Dest, s.Material)).ToList();
        // The picture goes on to the screen unchanged either way; only a material writes the texture.
        var expected = new List<(RenderTexture, RenderTexture?, Material?)>();
        // The order counts: the texture is written first, then the picture goes to the screen,
        // which a null destination stands for.
        if (withMaterial) expected.Add((image, rt, mat));
        expected.Add((image, null, null));
        Assert.Equal(expected, steps);
    }

    /// <summary>A backend offering every format but the ones it is told not to.</summary>
    sealed class FormatBackend(params RenderTextureFormat[] missing) : IGraphicsBackend, IRenderTargetBackend
    {
        /// <summary>
        /// Returns a blank picture of four bytes per pixel.
        /// </summary>
        public byte[] CaptureCamera(Camera cam, int w, int h) => new byte[w * h * 4];
        public bool SupportsFormat(RenderTextureFormat f) => !missing.Contains(f);
    }

    /// <summary>
    /// The depth copy uses R16 where the backend offers it and RHalf otherwise. With no backend
    /// set, R16 counts as available.
    /// </summary>
    [Theory]
    [InlineData(true, RenderTextureFormat.R16)]
    [InlineData(false, RenderTextureFormat.RHalf)]
    public void The_custom_depth_texture_draws_into_its_targets_copies_the_depth_and_shows_the_colour(bool r16, RenderTextureFormat copyFormat)
    {
        using var env = new TestEnv();
        // The backend is static and shared with other tests, so it is put back in the finally
        // block even when a check fails.
        var saved = Graphics.Backend;
        Graphics.Backend = r16 ? null : new FormatBackend(RenderTextureFormat.R16);
        try
        {
            // Half of 540 and a third of 960 give the 270 by 320 expected below, so targets sized
            // to the whole window would fail.
            var cam = MakeCamera(new Vector4(0.5f, 0, 0.5f, 1f / 3f));
            var depth = cam.SceneObject.AddComponent<CustomDepthTexture>();
            var ssaa = new Material { Name = "smooth" };
            depth.ssaa = ssaa;
            env.Host.Step();

            Assert.Contains("Camera pixel:270x320", env.Log.Lines);
            var targets = new[] { depth.depthRT!, depth.colorRT!, depth.depthTex! }.Select(t => (t.Name, t.Width, t.Height, t.Depth, t.Format));
            Assert.Equal(new[]
            {
                ("MainDepthBuffer", 270, 320, 24, RenderTextureFormat.Depth),
                ("MainColorBuffer", 270, 320, 0, RenderTextureFormat.RGB111110Float),
                ("SceneDepthTex", 270, 320, 0, copyFormat),
            }, targets);
            Assert.Same(depth.depthTex!.Texture, ShaderGlobals.GetGlobalTexture("_LastDepthTexture"));
            // Assert.Single also catches a buffer that was added twice.
            Assert.Equal("CommandBuffer_DepthBuffer", Assert.Single(cam.GetCommandBuffers(CameraEvent.AfterForwardOpaque)).name);

            var p = Passes(env)!;
            Assert.Equal((depth.colorRT, depth.depthRT), (p.ColorTarget, p.DepthTarget));
            // The copy runs after the opaque pass and reads the depth side of its source, so the
            // published texture holds the depth of opaque objects.
            var copy = Assert.Single(p.AfterOpaque);
            Assert.Equal((depth.depthRT, true, depth.depthTex), (copy.Source, copy.SourceDepth, copy.Dest));
            // The camera draws off screen here, so without this last step through the ssaa
            // material nothing would reach the screen.
            var show = Assert.Single(p.AfterRender);
            Assert.Equal((depth.colorRT, null, ssaa), (show.Source, show.Dest, show.Material));
        }
        finally { Graphics.Backend = saved; }
    }

    /// <summary>
    /// Resizes the window several times and checks that both components get targets of the new
    /// size, the old ones are released and the number of live textures stays the same.
    /// </summary>
    [Fact]
    public void Depth_targets_follow_the_window_and_free_the_old_ones()
    {
        using var env = new TestEnv();
        var cam = MakeCamera(new Vector4(0, 0, 0.5f, 0.5f));
        var depth = cam.SceneObject.AddComponent<CustomDepthTexture>();
        // Added after the other component, so this pass holds the global texture name from here
        // on.
        var pass = MakeCamera().SceneObject.AddComponent<DepthReplacementShader>();
        env.Host.Step();
        // Draws one frame first, so that the live count below already includes the targets of both
        // cameras.
        _ = env.Host.LastFrame;
        int live = RenderTexture.LiveCount;
        var old = new List<RenderTexture>();
        (int, int)[] sizes = { (540, 960), (600, 900), (600, 900), (300, 500), (540, 960) };
        foreach (var (w, h) in sizes)
        {
            // Collected before the resize. Where the size does not change, these are the same
            // objects as afterwards, which is why the current ones are left out of the release
            // check.
            old.AddRange(new[] { depth.depthRT!, depth.colorRT!, depth.depthTex!, pass.renderTexture! });
            Screen.Width = w; Screen.Height = h;
            env.Host.Step(20);
            _ = env.Host.LastFrame; // the targets follow when the frame is drawn
            Assert.Equal((w / 2, h / 2), (depth.colorRT!.Width, depth.depthTex!.Height));
            Assert.Equal((w, h), (pass.renderTexture!.Width, pass.renderTexture.Height));
            // The camera must point at the new textures, or it would go on drawing into released
            // ones.
            Assert.Equal((depth.colorRT, depth.depthRT), cam.TargetBuffers);
            // Each publishes its texture again only where it held the name: the pass came last.
            Assert.Same(pass.renderTexture.Texture, ShaderGlobals.GetGlobalTexture("_LastDepthTexture"));
            Assert.Equal(live, RenderTexture.LiveCount);
        }
        var current = new[] { depth.depthRT!, depth.colorRT!, depth.depthTex!, pass.renderTexture! };
        // The window ends at its starting size, but the targets are new: the first 540 by 960 set
        // was released on the way and has to stay so.
        Assert.All(old.Except(current), t => Assert.True(t.IsReleased, t.Name + " " + t.Width + "x" + t.Height));
        Assert.All(current, t => Assert.False(t.IsReleased));
        // Made again for each new size only.
        var made = env.Log.Lines.Where(l => l.StartsWith("Camera pixel:"));
        // Five sizes give four entries: one from the start, none for the unchanged 540 by 960 or
        // the repeated 600 by 900, and one for each of the other three changes.
        Assert.Equal(new[] { "Camera pixel:270x480", "Camera pixel:300x450", "Camera pixel:150x250", "Camera pixel:270x480" }, made);
    }

    [Fact]
    public void A_disabled_depth_texture_leaves_the_camera_drawing_plainly_and_a_destroyed_one_frees_its_targets()
    {
        using var env = new TestEnv();
        var cam = MakeCamera();
        var depth = cam.SceneObject.AddComponent<CustomDepthTexture>();
        env.Host.Step();
        Assert.NotNull(Passes(env));
        depth.Enabled = false;
        env.Host.Step();
        Assert.Null(Passes(env));
        // Disabling must take back the targets and the command buffer, or the camera would still
        // draw off screen.
        Assert.Equal((null, null), cam.TargetBuffers);
        Assert.Empty(cam.GetCommandBuffers(CameraEvent.AfterForwardOpaque));
        depth.Enabled = true;
        env.Host.Step();
        Assert.Equal(depth.colorRT, Passes(env)!.ColorTarget);

        // Kept in an array because the component is about to be destroyed, and the released state
        // is read from the textures themselves.
        var targets = new[] { depth.depthRT!, depth.colorRT!, depth.depthTex! };
        SceneObject.Destroy(depth);
        env.Host.Step(2);
        Assert.All(targets, t => Assert.True(t.IsReleased));
        // The name is cleared as well, so no shader is left with a released texture.
        Assert.Null(ShaderGlobals.GetGlobalTexture("_LastDepthTexture"));
        Assert.Null(Passes(env));
        Assert.Equal(0, RenderTexture.LiveCount);
    }

    [Fact]
    public void A_camera_that_only_wants_its_depth_draws_into_its_own_picture_and_shows_it_unchanged()
    {
        using var env = new TestEnv();
        var cam = MakeCamera();
        // The default mode is enough to ask for depth, as the DepthTexture check shows.
        cam.SceneObject.AddComponent<CameraDepthTextureMode>();
        env.Host.Step();
        var p = Passes(env)!;
        Assert.True(p.DepthTexture);
        var show = Assert.Single(p.AfterRender);
        Assert.Equal((p.Image, null, null), (show.Source, show.Dest, show.Material));
        Assert.Equal((540, 960, 24), (p.Image!.Width, p.Image.Height, p.Image.Depth));
        cam.GetComponent<CameraDepthTextureMode>()!.Enabled = false;
        env.Host.Step();
        Assert.Null(Passes(env));
        // The passes of the earlier frame still refer to the picture, which shows that it is freed
        // once no component needs it.
        Assert.True(p.Image.IsReleased);
    }

    /// <summary>An image step that draws its source through its material into its destination.</summary>
    sealed class Through : Behaviour, ICameraHook
    {
        /// <summary>
        /// Each instance has its own material, so the test can tell which hook made which step.
        /// </summary>
        public Material mat = new();
        /// <summary>
        /// Hooks run in the order they were added, which the chain test relies on.
        /// </summary>
        protected internal override void OnEnable() => GetComponent<Camera>()!.AddHook(this);
        protected internal override void OnDisable() => GetComponent<Camera>()!.RemoveHook(this);
        bool ICameraHook.WantsImage => true;
        /// <summary>
        /// Only records the draw into the command buffer it is given; source and destination are
        /// picked by the caller.
        /// </summary>
        void ICameraHook.OnRenderImage(RenderTexture source, RenderTexture? destination, CommandBuffer steps) => steps.Blit(source, destination, mat);
    }

    [Fact]
    public void Image_steps_chain_each_into_the_next_and_the_last_onto_the_screen()
    {
        using var env = new TestEnv();
        var cam = MakeCamera();
        var fx = new[] { cam.SceneObject.AddComponent<Through>(), cam.SceneObject.AddComponent<Through>(), cam.SceneObject.AddComponent<Through>() };
        env.Host.Step();
        var p = Passes(env)!;
        var steps = p.AfterRender.Select(s => (s.Source, s.Dest, s.Material)).ToArray();
        Assert.Equal(3, steps.Length);
        Assert.Same(p.Image, steps[0].Source);
        for (int i = 0; i < 3; i++) Assert.Same(fx[i].mat, steps[i].Material);
        // Each draws what the one before drew; two pictures take turns, the last goes to the screen.
        Assert.Same(steps[0].Dest, steps[1].Source);
        Assert.Same(steps[1].Dest, steps[2].Source);
        Assert.NotSame(steps[0].Dest, steps[0].Source);
        // With three steps the picture goes from p.Image to a second texture, back to p.Image and
        // then to the screen, so two textures serve a chain without a step reading what it writes.
        Assert.Same(p.Image, steps[1].Dest);
        Assert.Null(steps[2].Dest);
    }

    [Fact]
    public void A_match_frame_makes_no_render_target_and_runs_no_camera_passes()
    {
        using var f = new ShellFixture(() => new DBData { lastDailyAward = Zelmark.Game.Services.SDKStyle.Timestamp, curOnLineIndex = 3 }.Save());
        // Read once the fixture is up, so only textures made during the match count.
        int made = RenderTexture.MadeCount;
        f.Tap("btnPlay");
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            Assert.All(f.Host.LastFrame.Cameras, v => Assert.Null(v.Passes));
        }
        // These two checks keep the test from passing on nothing: Assert.All accepts an empty
        // list, so a match that never started or a frame without cameras would go unnoticed.
        Assert.NotNull(f.Main.mapMgr);
        Assert.NotEmpty(f.Host.LastFrame.Cameras);
        Assert.Equal(made, RenderTexture.MadeCount);
    }
}
