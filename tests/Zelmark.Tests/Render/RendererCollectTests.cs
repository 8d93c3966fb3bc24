using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Render;

public class RendererCollectTests
{
    static MeshRenderer MeshObject(string name, Material mat, Vector3 pos)
    {
        var go = new SceneObject(name);
        go.Transform.Position = pos;
        go.AddComponent<MeshFilter>().mesh = Primitives.Cube;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    [Fact]
    public void Mesh_renderers_draw_while_enabled_and_active_with_swappable_materials()
    {
        using var env = new TestEnv();
        var red = new Material { Color = Color.Red };
        var blue = new Material { Color = Color.Blue };
        var a = MeshObject("a", red, new Vector3(1, 0, 0));
        var b = MeshObject("b", red, new Vector3(2, 0, 0));
        env.Host.Step();
        Assert.Equal(2, env.Host.LastFrame.Meshes.Count);
        Assert.All(env.Host.LastFrame.Meshes, m => Assert.Same(red, m.Material));
        Assert.Contains(env.Host.LastFrame.Meshes, m => m.World.Translation == new Vector3(2, 0, 0));

        b.sharedMaterial = blue;
        a.material!.Color = Color.Green; // a private copy: red itself stays red
        env.Host.Step();
        Assert.Equal(Color.Red, red.Color);
        Assert.Contains(env.Host.LastFrame.Meshes, m => ReferenceEquals(m.Material, blue));
        Assert.Contains(env.Host.LastFrame.Meshes, m => m.Material.Color == Color.Green && !ReferenceEquals(m.Material, red));

        a.enabled = false;
        b.SceneObject.SetActive(false);
        env.Host.Step();
        Assert.Empty(env.Host.LastFrame.Meshes);

        a.enabled = true;
        SceneObject.Destroy(a.SceneObject);
        env.Host.Step();
        env.Host.Step();
        Assert.Empty(env.Host.LastFrame.Meshes);
    }

    [Fact]
    public void A_shadow_casting_mesh_leaves_a_soft_blob_on_the_ground_under_it()
    {
        using var env = new TestEnv();
        var r = MeshObject("b", new Material(), new Vector3(3, 0.5f, -2));
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        env.Host.Step();
        Assert.Empty(env.Host.LastFrame.Sprites);
        r.castShadow = true;
        env.Host.Step();
        var s = Assert.Single(env.Host.LastFrame.Sprites);
        Assert.True(s.OnGround);
        Assert.Equal(0f, s.World.Translation.Y, 1);
        Assert.Equal(3f, s.World.Translation.X, 0);
        Assert.True(s.World.M11 > s.World.M23, "wider along the mesh's longer side");
        Assert.InRange(s.Color.A, 0.05f, 1f);
    }

    [Fact]
    public void Clones_draw_with_the_originals_shared_material()
    {
        using var env = new TestEnv();
        var mat = new Material { Color = Color.Yellow };
        var tpl = SceneObject.CreateTemplate("tpl");
        tpl.AddComponent<MeshFilter>().mesh = Primitives.Sphere;
        tpl.AddComponent<MeshRenderer>().sharedMaterial = mat;
        var c1 = SceneObject.Instantiate(tpl);
        var c2 = SceneObject.Instantiate(tpl);
        env.Host.Step();
        Assert.Equal(2, env.Host.LastFrame.Meshes.Count);
        Assert.All(env.Host.LastFrame.Meshes, m => { Assert.Same(mat, m.Material); Assert.Same(Primitives.Sphere, m.Mesh); });
        SceneObject.Destroy(c1);
        env.Host.Step(2);
        Assert.Single(env.Host.LastFrame.Meshes);
        Assert.NotNull(c2);
    }

    [Fact]
    public void Line_renderer_gives_a_ribbon_with_end_colours_and_widths()
    {
        using var env = new TestEnv();
        var go = new SceneObject("line");
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(4, 0, 1));
        line.startColor = Color.Red; line.endColor = Color.Blue;
        line.startWidth = 0.3f; line.endWidth = 0.1f;
        line.flatOnGround = true;
        env.Host.Step();
        var item = Assert.Single(env.Host.LastFrame.Lines);
        Assert.Equal(2, item.Count);
        Assert.Equal(new Vector3(4, 0, 1), item.Points[1]);
        Assert.Equal(Color.Red, item.ColorStart);
        Assert.Equal(Color.Blue, item.ColorEnd);
        Assert.Equal(0.3f, item.WidthStart);
        Assert.True(item.FlatOnGround);

        line.useWorldSpace = false;
        go.Transform.Position = new Vector3(0, 0, 10);
        env.Host.Step();
        Assert.Equal(new Vector3(4, 0, 11), env.Host.LastFrame.Lines[0].Points[1]);

        line.positionCount = 0;
        env.Host.Step();
        Assert.Empty(env.Host.LastFrame.Lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(0, Vector3.Zero));
    }

    [Fact]
    public void Trail_follows_the_object_drops_old_points_and_clears()
    {
        using var env = new TestEnv();
        var go = new SceneObject("trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        for (int i = 0; i < 10; i++) { go.Transform.Position = new Vector3(i * 0.5f, 0, 0); env.Host.Step(); }
        var item = Assert.Single(env.Host.LastFrame.Lines);
        Assert.Equal(new Vector3(4.5f, 0, 0), item.Points[0]); // newest end at the object
        // 0.25 s at 60 fps keeps about 15 frames of points; 10 moved frames all fit.
        Assert.InRange(item.Count, 9, 11);
        env.Host.Step(30); // standing still: the old points age out
        Assert.Empty(env.Host.LastFrame.Lines);

        for (int i = 0; i < 5; i++) { go.Transform.Position = new Vector3(0, 0, i); env.Host.Step(); }
        trail.Clear();
        go.Transform.Position = new Vector3(20, 0, 0);
        env.Host.Step();
        Assert.Empty(env.Host.LastFrame.Lines); // one point only after a clear: no line back to the old place
        go.Transform.Position = new Vector3(21, 0, 0);
        env.Host.Step();
        var after = Assert.Single(env.Host.LastFrame.Lines);
        Assert.All(after.Points.Take(after.Count), p => Assert.True(p.X >= 20));
    }

    [Fact]
    public void Text_sprite_and_instanced_items_carry_their_settings()
    {
        using var env = new TestEnv();
        var t = new SceneObject("count");
        t.Transform.Position = new Vector3(1, 2, 3);
        var text = t.AddComponent<TextMesh>();
        text.text = "42"; text.color = Color.Yellow; text.characterSize = 0.5f; text.anchor = TextAnchor.LowerCenter;

        var s = new SceneObject("lamp").AddComponent<SpriteRenderer>();
        s.sprite = Sprite.Create(new Texture2D { Width = 50, Height = 100 });
        s.color = Color.Green;

        var inst = new SceneObject("units").AddComponent<InstancedMeshRenderer>();
        inst.mesh = Primitives.Sphere;
        for (int i = 0; i < 100; i++) inst.Add(new Vector3(i, 0, 0), 0.2f, Color.Red);

        env.Host.Step();
        var f = env.Host.LastFrame;
        var ti = Assert.Single(f.Texts);
        Assert.Equal(("42", new Vector3(1, 2, 3), 0.5f, TextAnchor.LowerCenter), (ti.Text, ti.Position, ti.Size, ti.Anchor));
        var si = Assert.Single(f.Sprites);
        Assert.Equal(0.5f, si.World.M11, 4); // 50 px at 100 px a unit
        Assert.Equal(1f, si.World.M22, 4);
        var ii = Assert.Single(f.Instanced);
        Assert.Equal(100, ii.Count);
        Assert.Equal(100, env.Host.DrawCounts.Instances);

        text.text = "";
        inst.Clear();
        env.Host.Step();
        Assert.Empty(env.Host.LastFrame.Texts);
        Assert.Empty(env.Host.LastFrame.Instanced);
    }

    [Fact]
    public void Particle_burst_lives_its_life_then_stops()
    {
        using var env = new TestEnv();
        var p = new SceneObject("fx").AddComponent<ParticleBurst>();
        p.count = 12; p.life = 0.5f; p.startColor = Color.White; p.endColor = new Color(1, 1, 1, 0);
        Assert.False(p.isPlaying);
        p.Play();
        env.Host.Step();
        Assert.True(p.isPlaying);
        Assert.Equal(12, env.Host.LastFrame.Particles.Count);
        var first = env.Host.LastFrame.Particles[0].Color.A;
        env.Host.Step(15);
        Assert.True(env.Host.LastFrame.Particles[0].Color.A < first); // fades over its life
        env.Host.Step(30);
        Assert.False(p.isPlaying);
        Assert.Empty(env.Host.LastFrame.Particles);

        // A copy has particles of its own.
        p.Play();
        var twin = SceneObject.Instantiate(p.SceneObject).GetComponent<ParticleBurst>()!;
        twin.Transform.Position = new Vector3(100, 0, 0);
        twin.Play();
        env.Host.Step();
        Assert.Equal(12, env.Host.LastFrame.Particles.Count(q => q.Position.X < 50));
        Assert.Equal(12, env.Host.LastFrame.Particles.Count(q => q.Position.X > 50));
        twin.Clear();
        Assert.Equal(12, p.particleCount);
        p.Clear(); p.Stop();

        p.loop = true; p.duration = 0.2f;
        p.Play();
        env.Host.Step(20);
        Assert.True(p.particleCount > 12); // a second burst came
        p.Stop();
        env.Host.Step(60);
        Assert.False(p.isPlaying);
    }

    [Fact]
    public void Animator_plays_the_motion_of_its_true_parameter_and_holds_at_speed_zero()
    {
        using var env = new TestEnv();
        var go = new SceneObject("build");
        var ani = go.AddComponent<Animator>();
        ani.AddState("atk", AnimMotion.Pulse, 0.2f, 0.5f);
        env.Host.Step(5);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Null(ani.CurrentState);

        ani.SetBool("atk", true);
        Assert.True(ani.GetBool("atk"));
        float max = 1f;
        for (int i = 0; i < 40; i++) { env.Host.Step(); max = MathF.Max(max, go.Transform.LocalScale.X); }
        Assert.InRange(max, 1.1f, 1.2001f);

        ani.speed = 0;
        var held = go.Transform.LocalScale;
        env.Host.Step(10);
        Assert.Equal(held, go.Transform.LocalScale);

        ani.speed = 1;
        ani.SetBool(new string("atk".ToCharArray()), false); // the same name, not the same string
        Assert.False(ani.GetBool("atk"));
        var copy = SceneObject.Instantiate(go).GetComponent<Animator>()!;
        copy.SetBool("atk", true); // a copy has parameters of its own
        Assert.False(ani.GetBool("atk"));
        SceneObject.DestroyImmediate(copy.SceneObject);
        env.Host.Step(20);
        Assert.Equal(1f, go.Transform.LocalScale.X, 4); // back at rest
        go.Transform.LocalPosition = new Vector3(5, 0, 0); // others may move it at rest
        env.Host.Step(3);
        Assert.Equal(new Vector3(5, 0, 0), go.Transform.LocalPosition);
        Assert.False(ani.GetBool("unknown"));

        // Without set-up, a true parameter still shows: the default pulse.
        var plain = new SceneObject("plain").AddComponent<Animator>();
        plain.SetBool("atk", true);
        env.Host.Step(20);
        Assert.Same(Animator.DefaultState, plain.CurrentState);
        Assert.NotEqual(1f, plain.Transform.LocalScale.X);
    }

    [Fact]
    public void Cameras_enter_the_list_by_depth_and_immediate_draws_last_one_frame()
    {
        using var env = new TestEnv();
        var back = new SceneObject("back").AddComponent<Camera>();
        back.Depth = 1; back.BackgroundColor = Color.Red;
        var front = new SceneObject("front").AddComponent<Camera>();
        front.Depth = -1;
        env.Host.Step();
        Assert.Equal(2, env.Host.LastFrame.Cameras.Count);
        Assert.Equal(-1, env.Host.LastFrame.Cameras[0].Depth);
        Assert.Equal(Color.Red, env.Host.LastFrame.Cameras[1].ClearColor);

        var rt = new RenderTexture(64, 32);
        var toTexture = new SceneObject("rt").AddComponent<Camera>();
        toTexture.TargetTexture = rt;
        env.Host.Step();
        Assert.Equal(2, env.Host.LastFrame.Cameras.Count); // not on the screen
        var tv = Assert.Single(env.Host.LastFrame.TextureCameras);
        Assert.Same(rt, tv.Target);
        Assert.Equal(2f, tv.Aspect);
        Assert.Same(rt, rt.Texture.RenderTarget);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));

        var mats = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 0, 0) };
        Graphics.DrawMeshInstanced(Primitives.Cube, MeshRenderer.DefaultMaterial, mats, 2);
        env.Host.Step();
        Assert.Equal(2, env.Host.LastFrame.InstanceCount);
        env.Host.Step();
        Assert.Equal(0, env.Host.LastFrame.InstanceCount);
    }

    [Fact]
    public void Registry_survives_removals_in_any_order_and_a_fresh_world()
    {
        using var env = new TestEnv();
        var mat = new Material();
        var all = Enumerable.Range(0, 12).Select(i => MeshObject("m" + i, mat, new Vector3(i, 0, 0))).ToList();
        foreach (var r in all.Where((_, i) => i % 3 == 0)) SceneObject.Destroy(r.SceneObject);
        all[4].enabled = false;
        all[4].enabled = true;   // re-enabled: drawn once, not twice
        all[5].SceneObject.SetActive(false);
        env.Host.Step(2);
        var xs = env.Host.LastFrame.Meshes.Select(m => (int)m.World.Translation.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 1, 2, 4, 7, 8, 10, 11 }, xs);

        // A new world starts with nothing to draw.
        var fresh = new HeadlessHost();
        fresh.Step();
        Assert.Empty(fresh.LastFrame.Meshes);
    }

    /// <summary>Counts the times it is collected.</summary>
    sealed class Counted : Renderer
    {
        public int Collects;
        protected internal override void Collect(RenderList list) { Collects++; list.Texts.Add(new TextItem { Text = "x" }); }
    }

    /// <summary>Queues an instanced draw of two cubes in its update while on.</summary>
    sealed class Queuer : Behaviour
    {
        public bool On = true;
        readonly Matrix4x4[] two = { Matrix4x4.Identity, Matrix4x4.Identity };
        protected internal override void Update() { if (On) Graphics.DrawMeshInstanced(Primitives.Cube, MeshRenderer.DefaultMaterial, two, 2); }
    }

    [Fact]
    public void A_headless_frame_builds_its_list_once_when_read_from_the_world_as_it_is_then()
    {
        using var env = new TestEnv();
        var counted = new SceneObject("counted").AddComponent<Counted>();
        env.Host.Step(5);
        Assert.Equal(0, counted.Collects); // nobody asked
        Assert.Single(env.Host.LastFrame.Texts);
        Assert.Equal(1, env.Host.DrawCounts.Texts);
        Assert.Equal(1, counted.Collects); // once however often read

        var m = MeshObject("m", new Material(), Vector3.Zero);
        env.Host.Step();
        m.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), Assert.Single(env.Host.LastFrame.Meshes).World.Translation);
        SceneObject.Destroy(m.SceneObject);
        env.Host.Step(); // destroyed at the end of that frame, before its list is read
        Assert.Empty(env.Host.LastFrame.Meshes);
        Assert.Equal(3, counted.Collects);
    }

    [Fact]
    public void Immediate_draws_of_an_unread_frame_are_dropped_and_those_queued_after_a_frame_go_to_the_next()
    {
        using var env = new TestEnv();
        var q = new SceneObject("q").AddComponent<Queuer>();
        var three = new Matrix4x4[3];
        env.Host.Step(3); // unread: their draws go nowhere
        q.On = false;
        Graphics.DrawMeshInstanced(Primitives.Cube, MeshRenderer.DefaultMaterial, three, 3);
        env.Host.Step();
        Assert.Equal(3, env.Host.LastFrame.InstanceCount);

        q.On = true;
        env.Host.Step();
        Graphics.DrawMeshInstanced(Primitives.Cube, MeshRenderer.DefaultMaterial, three, 3); // after the frame, before its list is read
        Assert.Equal(2, env.Host.LastFrame.InstanceCount);
        q.On = false;
        env.Host.Step();
        Assert.Equal(3, env.Host.LastFrame.InstanceCount);
        env.Host.Step();
        Assert.Equal(0, env.Host.LastFrame.InstanceCount);
    }

    /// <summary>The sprite's quad made from scratch: its pivot, its size, then every local matrix up to the root.</summary>
    static Matrix4x4 FreshQuad(SpriteRenderer s)
    {
        var size = s.Size;
        var pivot = s.sprite!.Pivot;
        var m = Matrix4x4.CreateTranslation(0.5f - pivot.X, 0.5f - pivot.Y, 0) * Matrix4x4.CreateScale(size.X, size.Y, 1);
        for (var t = s.Transform; t != null; t = t.Parent) m *= t.LocalMatrix;
        return m;
    }

    [Fact]
    public void A_still_sprite_follows_a_moved_parent_a_new_parent_a_changed_picture_and_a_return_to_view()
    {
        using var env = new TestEnv();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(5, 0, 0);
        var origin = new SceneObject("origin");
        var go = new SceneObject("lamp", parent.Transform);
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        var s = go.AddComponent<SpriteRenderer>();
        s.sprite = Sprite.Create(new Texture2D { Width = 50, Height = 100 });
        var changes = new (string What, Action Change)[]
        {
            ("standing still", () => { }),
            ("the parent moved", () => parent.Transform.Position = new Vector3(2, 0, 3)),
            ("the lamp turned", () => go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f)),
            ("the lamp grew", () => go.Transform.LocalScale = new Vector3(1, 3, 1)),
            ("the parent turned and grew", () => { parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f); parent.Transform.LocalScale = new Vector3(2, 2, 2); }),
            ("a new parent", () => go.Transform.SetParent(other.Transform, worldPositionStays: false)),
            ("the new parent moved", () => other.Transform.Position = new Vector3(-4, 0, 0)),
            ("the pivot", () => s.sprite.Pivot = new Vector2(0, 1)),
            ("the picture's size", () => s.sprite.Rect = new Vector4(0, 0, 200, 100)),
            ("another picture", () => s.sprite = Sprite.Create(new Texture2D { Width = 10, Height = 10 })),
            ("moved while hidden, shown again", () => { go.SetActive(false); env.Host.Step(); Assert.Empty(env.Host.LastFrame.Sprites); other.Transform.Position = new Vector3(6, 0, 0); go.SetActive(true); }),
            ("moved while off, on again", () => { s.enabled = false; env.Host.Step(); Assert.Empty(env.Host.LastFrame.Sprites); other.Transform.Position = new Vector3(7, 1, 0); s.enabled = true; }),
            ("the parent of the parent", () => { other.Transform.SetParent(parent.Transform, worldPositionStays: false); }),
            ("under a parent at the origin, placed twice", () => { go.Transform.SetParent(origin.Transform); go.Transform.Position = new Vector3(3, 0, 1); go.Transform.Position = new Vector3(-2, 0, 4); }),
            ("placed again", () => go.Transform.Position = new Vector3(1, 2, 3)),
            ("hidden faded, back", () => { s.color = Color.White.WithAlpha(0); env.Host.Step(); Assert.Empty(env.Host.LastFrame.Sprites); parent.Transform.Position = Vector3.Zero; s.color = Color.White; }),
        };
        foreach (var (what, change) in changes)
        {
            change();
            env.Host.Step();
            var drawn = Assert.Single(env.Host.LastFrame.Sprites).World;
            var fresh = FreshQuad(s);
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    Assert.True(MathF.Abs(drawn[i, j] - fresh[i, j]) < 1e-5f, $"{what}: [{i},{j}] drawn {drawn[i, j]}, fresh {fresh[i, j]}");
        }
    }
}
