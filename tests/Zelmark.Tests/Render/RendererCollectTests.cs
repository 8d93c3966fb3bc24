/*
 * Checks what the renderers hand to the frame's RenderList. A test opens a TestEnv, builds scene
 * objects, steps the headless host and reads LastFrame; the list is built on the first read, from
 * the world as it stands then. Later tests cover items kept from frame to frame: a list patched
 * after a change must equal one collected from nothing, which SameAsFresh compares. Lighting,
 * queued immediate draws and the render system's counters are reached through static members, so
 * the order of change, step and read matters, and a frame that nobody reads is a case of its own.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Render;

public class RendererCollectTests
{
    /// <summary>
    /// The renderer takes its mesh from the MeshFilter beside it, so both go on the same object.
    /// The material is set through sharedMaterial, which keeps the caller's instance, and tests
    /// rely on that when they compare by reference.
    /// </summary>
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

        // Two ways to change a look: b gets another shared instance, while reading a.material
        // gives a an instance of its own. Painting that one green must leave red, which both used
        // until now, as it was.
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

        // Enabled again first, so that the empty list below is owed to the destruction and not to
        // the switch above.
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
        // The same scene gave no sprite a step ago, so the one found next can only be the shadow.
        // It comes beside the mesh item, as a sprite marked OnGround.
        r.castShadow = true;
        env.Host.Step();
        var s = Assert.Single(env.Host.LastFrame.Sprites);
        Assert.True(s.OnGround);
        // Precision 1 compares to one decimal, which leaves room for a small height above the
        // ground; precision 0 compares whole numbers, so the blob may sit a little off x = 3.
        Assert.Equal(0f, s.World.Translation.Y, 1);
        Assert.Equal(3f, s.World.Translation.X, 0);
        // The first matrix row is the quad's width, along world x, and the second its height, here
        // laid along world z. The mesh is scaled 2 by 1, so M11 must exceed M23.
        Assert.True(s.World.M11 > s.World.M23, "wider along the mesh's longer side");
        Assert.InRange(s.Color.A, 0.05f, 1f);
    }

    [Fact]
    public void Clones_draw_with_the_originals_shared_material()
    {
        using var env = new TestEnv();
        var mat = new Material { Color = Color.Yellow };
        // The template has a mesh and a material like its clones but is not drawn itself: two
        // clones give exactly two items. Both items must point at the template's own mesh and
        // material, not at copies.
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

        // Points now count from the object, but the item still holds world positions: (4, 0, 1)
        // under an object at (0, 0, 10) comes out as (4, 0, 11).
        line.useWorldSpace = false;
        go.Transform.Position = new Vector3(0, 0, 10);
        env.Host.Step();
        Assert.Equal(new Vector3(4, 0, 11), env.Host.LastFrame.Lines[0].Points[1]);

        // Without positions there is no item at all, and even index 0 is out of range:
        // positionCount has to be set before SetPosition.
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
        // Ten steps last about 0.17 s at 60 frames a second, less than the trail's 0.25 s, so no
        // point is dropped yet. The last position is 9 * 0.5 = 4.5.
        for (int i = 0; i < 10; i++) { go.Transform.Position = new Vector3(i * 0.5f, 0, 0); env.Host.Step(); }
        var item = Assert.Single(env.Host.LastFrame.Lines);
        Assert.Equal(new Vector3(4.5f, 0, 0), item.Points[0]); // newest end at the object
        // 0.25 s at 60 fps keeps about 15 frames of points; 10 moved frames all fit.
        Assert.InRange(item.Count, 9, 11);
        // 30 steps are 0.5 s, twice the trail's time, so even the newest of the moved points is
        // too old by then.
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
        // Points is read only up to Count, the part that belongs to this line. It may hold the
        // places at x = 20 and 21 but none from x = 0, where the object stood before the clear.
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
        // A hundred units make one instanced item with a count of 100, and DrawCounts.Instances
        // counts the units, not the items.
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

        // Renderers with nothing to show leave their item out instead of handing on an empty one.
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
        // A life of 0.5 s is 30 frames at 60 a second. After 1 + 15 steps the particles are about
        // halfway and partly faded; 30 more steps carry them past the end, and isPlaying turns
        // false without a call to Stop.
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
        // The two bursts are told apart by x = 50, halfway between the first at 0 and its twin at
        // 100. Clearing the twin must then leave the first one's 12 particles alone.
        Assert.Equal(12, env.Host.LastFrame.Particles.Count(q => q.Position.X < 50));
        Assert.Equal(12, env.Host.LastFrame.Particles.Count(q => q.Position.X > 50));
        twin.Clear();
        Assert.Equal(12, p.particleCount);
        p.Clear(); p.Stop();

        // The loop starts a burst every 0.2 s, which is 12 frames, while a particle lives 30.
        // After 20 frames two bursts overlap, hence more than 12 particles. Stop ends the repeats,
        // and 60 frames outlast whatever is still alive.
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
        // The state's name is also the parameter that switches it on. While that is false the
        // scale stays at 1 and CurrentState is null.
        ani.AddState("atk", AnimMotion.Pulse, 0.2f, 0.5f);
        env.Host.Step(5);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Null(ani.CurrentState);

        ani.SetBool("atk", true);
        Assert.True(ani.GetBool("atk"));
        float max = 1f;
        for (int i = 0; i < 40; i++) { env.Host.Step(); max = MathF.Max(max, go.Transform.LocalScale.X); }
        // The pulse peaks at 1 + 0.2, and 1.2001 leaves room for rounding. The lower bound only
        // asks that the growth was plainly seen in one of the 40 frames.
        Assert.InRange(max, 1.1f, 1.2001f);

        // Speed zero freezes the pose where it stands, although the parameter is still true; it
        // does not send the object back to rest.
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
        // Removed at once, not at the end of a frame, so the copy takes no part in the steps that
        // follow.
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
        // Sorted by depth with the lowest first, though the camera with -1 was made second.
        Assert.Equal(-1, env.Host.LastFrame.Cameras[0].Depth);
        Assert.Equal(Color.Red, env.Host.LastFrame.Cameras[1].ClearColor);

        var rt = new RenderTexture(64, 32);
        var toTexture = new SceneObject("rt").AddComponent<Camera>();
        toTexture.TargetTexture = rt;
        env.Host.Step();
        // A camera with a target texture stands in TextureCameras and not in the screen's list.
        // Its aspect comes from the texture, 64 / 32 = 2.
        Assert.Equal(2, env.Host.LastFrame.Cameras.Count); // not on the screen
        var tv = Assert.Single(env.Host.LastFrame.TextureCameras);
        Assert.Same(rt, tv.Target);
        Assert.Equal(2f, tv.Aspect);
        Assert.Same(rt, rt.Texture.RenderTarget);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));

        var mats = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 0, 0) };
        Graphics.DrawMeshInstanced(Primitives.Cube, MeshRenderer.DefaultMaterial, mats, 2);
        env.Host.Step();
        // An immediate draw lasts for one frame: its two instances show after the first step, and
        // the next step gives none because nothing was queued again.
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
        // Numbers 0, 3, 6 and 9 are destroyed and 5 is hidden below, so seven of the twelve stay:
        // 1, 2, 4, 7, 8, 10 and 11. The result is sorted because order is not asked here, but a
        // second 4 would show that switching it off and on had entered it twice.
        foreach (var r in all.Where((_, i) => i % 3 == 0)) SceneObject.Destroy(r.SceneObject);
        all[4].enabled = false;
        all[4].enabled = true;   // re-enabled: drawn once, not twice
        all[5].SceneObject.SetActive(false);
        env.Host.Step(2);
        var xs = env.Host.LastFrame.Meshes.Select(m => (int)m.World.Translation.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 1, 2, 4, 7, 8, 10, 11 }, xs);

        // A new world starts with nothing to draw.
        var fresh = new HeadlessHost();
        // The seven meshes of the first world were not destroyed, so an empty list shows that a
        // new host does not take over what was registered before.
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
        /// <summary>
        /// Two instances here against three in the test's own array, so InstanceCount tells whose
        /// draws arrived.
        /// </summary>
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
        // The mesh moved after the step, yet the read gives its new place, since the list is made
        // at the read and not at the step.
        Assert.Equal(new Vector3(3, 0, 0), Assert.Single(env.Host.LastFrame.Meshes).World.Translation);
        SceneObject.Destroy(m.SceneObject);
        env.Host.Step(); // destroyed at the end of that frame, before its list is read
        Assert.Empty(env.Host.LastFrame.Meshes);
        // Three frames were read, so there were three collections; the steps nobody read added
        // none, and neither did reading DrawCounts beside LastFrame.
        Assert.Equal(3, counted.Collects);
    }

    /// <summary>
    /// Queued draws belong to the step that comes next. Three cubes queued before a step count as 3
    /// in its frame. Queued after a step but before its list is read, they stay out of that frame,
    /// which shows only the Queuer's 2, and turn up in the following one. A last step with nothing
    /// queued gives 0.
    /// </summary>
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
        // Vectors are rows here, so the leftmost factor applies first: pivot, size, the sprite's
        // own matrix, then each parent outwards. The unit quad is centred on the origin, so a
        // pivot of (0, 1) moves it by (0.5, -0.5) and puts that corner on the origin. The renderer
        // must have a sprite.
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
        // Each change starts from the state the ones before it left, so their order is part of the
        // test. The hidden, switched-off and faded cases step once inside the change, so the
        // sprite misses a frame and something above it moves before it returns; a matrix kept from
        // before the gap would then be wrong.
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
            // Compared entry by entry within 0.00001, since products of the same matrices can
            // round differently when they are grouped differently.
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    Assert.True(MathF.Abs(drawn[i, j] - fresh[i, j]) < 1e-5f, $"{what}: [{i},{j}] drawn {drawn[i, j]}, fresh {fresh[i, j]}");
        }
    }

    /// <summary>
    /// These descriptions let two lists be compared as plain strings and their difference be
    /// printed. The number after a name parts two assets that are called the same, so a copy of a
    /// material does not pass for the material itself.
    /// </summary>
    static string Describe(MeshItem m) => $"mesh {m.Mesh.Name}#{Id(m.Mesh)} {m.Material.Name}#{Id(m.Material)} {m.World} layer {m.Layer} order {m.Order}";
    static string Describe(SpriteItem s) => $"sprite {s.Sprite?.Name}#{Id(s.Sprite)} {s.World} {s.Color} layer {s.Layer} order {s.Order} {s.FlipX}{s.FlipY}{s.Billboard}{s.OnGround}";
    static string Describe(TextItem t) => $"text '{t.Text}' {t.Position} {t.Size} {t.Color} {t.Font?.Name}#{Id(t.Font)} layer {t.Layer} {t.Outline} {t.OutlineWidth} {t.Anchor} {t.Alignment}";
    /// <summary>
    /// RuntimeHelpers.GetHashCode goes by the object's identity, even where a type overrides
    /// GetHashCode; null gives 0.
    /// </summary>
    static int Id(object? o) => o == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    /// <summary>
    /// The frame's meshes, sprites and texts are, in the same order, what every renderer gives when asked
    /// afresh in turn, with nothing kept from earlier frames; and every enabled renderer of the scene is asked.
    /// </summary>
    /// <param name="immediate">Meshes drawn immediately this frame, which come after the renderers' items.</param>
    internal static void SameAsFresh(RenderList drawn, string what, int immediate = 0)
    {
        var fresh = new RenderList();
        RenderSystem.CollectAfresh(fresh);
        // The fresh list settles the order, this one settles completeness. A renderer lost by the
        // render system could be missing from the drawn and the fresh list alike, and those two
        // would still agree; searching the scene for renderers brings it back into the comparison.
        var everyOne = new RenderList();
        // This asks the renderers once more, so one whose output changes from call to call, such
        // as Twins, cannot be checked with this method.
        foreach (var r in SceneObject.FindObjectsOfType<Renderer>())
            if (r.IsActiveAndEnabled) r.Collect(everyOne);
        // Made into arrays once, as the checks and the messages go through them several times.
        static string[] Kind(IEnumerable<string> items) => items.ToArray();
        // Immediate meshes stand at the end of the drawn list, so they are cut off its tail; the
        // two lists made here hold none.
        foreach (var (name, a, b, all) in new[]
        {
            ("meshes", Kind(drawn.Meshes.Take(drawn.Meshes.Count - immediate).Select(Describe)), Kind(fresh.Meshes.Select(Describe)), Kind(everyOne.Meshes.Select(Describe))),
            ("sprites", Kind(drawn.Sprites.Select(Describe)), Kind(fresh.Sprites.Select(Describe)), Kind(everyOne.Sprites.Select(Describe))),
            ("texts", Kind(drawn.Texts.Select(Describe)), Kind(fresh.Texts.Select(Describe)), Kind(everyOne.Texts.Select(Describe))),
        })
        {
            // Both the items and their order have to match. The message lists what stands on one
            // side only, and says so when nothing but the order differs.
            Assert.True(a.SequenceEqual(b), $"{what}, {name}:\n drawn only: {string.Join("\n  ", a.Except(b))}\n fresh only: {string.Join("\n  ", b.Except(a))}\n{(a.Order().SequenceEqual(b.Order()) ? " (the same, in another order)" : "")}");
            // The scene search need not follow the drawing order, so both sides are sorted before
            // they are compared.
            Assert.True(a.Order(StringComparer.Ordinal).SequenceEqual(all.Order(StringComparer.Ordinal)), $"{what}, {name}: not every enabled renderer drawn");
        }
    }

    /// <summary>
    /// Body, lamp and count hang under parent, which hangs under root and later under other. One
    /// move up there therefore has to reach a mesh, its shadow, a sprite and a text together. After
    /// each change the frame is checked in three ways: against a fresh collection, against the
    /// number of whole builds, and against the product of the local matrices.
    /// </summary>
    [Fact]
    public void Items_kept_between_frames_are_what_a_fresh_collection_gives_after_every_kind_of_change()
    {
        using var env = new TestEnv();
        var root = new SceneObject("root");
        var parent = new SceneObject("parent", root.Transform);
        parent.Transform.Position = new Vector3(1, 0, 0);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(-3, 0, 2);
        var mesh = MeshObject("body", new Material { Name = "body" }, Vector3.Zero);
        mesh.Transform.SetParent(parent.Transform, worldPositionStays: false);
        mesh.Transform.LocalPosition = new Vector3(0, 1, 0);
        mesh.castShadow = true;
        var lampGo = new SceneObject("lamp", parent.Transform);
        var lamp = lampGo.AddComponent<SpriteRenderer>();
        lamp.sprite = Sprite.Create(new Texture2D { Width = 50, Height = 100 });
        var count = new SceneObject("count", parent.Transform).AddComponent<TextMesh>();
        count.text = "12";
        var glass = new Material { Name = "glass", Color = Color.Blue };
        // Filled by one change and destroyed by a later one, so these changes cannot be reordered
        // or dropped one by one; the later ones count on a value being there.
        MeshRenderer? extra = null;
        SpriteRenderer? badge = null;
        TextMesh? note = null;
        SpriteRenderer Badge(string name) { var r = new SceneObject(name).AddComponent<SpriteRenderer>(); r.sprite = Sprite.Create(new Texture2D { Width = 8, Height = 8 }); return r; }
        TextMesh Note(string text) { var t = new SceneObject(text).AddComponent<TextMesh>(); t.text = text; return t; }
        // A mesh of its own, because the changes rewrite its vertices and triangles and the
        // Primitives are used by other objects.
        var tall = new Mesh { Name = "tall", Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 3, 0), new Vector3(0, 0, 1) }, Triangles = new[] { 0, 1, 2 } };
        // The changes run in order on one scene and add up. Where a change steps the host itself,
        // a frame passes between its two halves: the renderer goes through it hidden, switched off
        // or empty, and only then is it moved and brought back, so that an item kept from before
        // would be out of date.
        var changes = new (string What, Action Change)[]
        {
            ("standing still", () => { }),
            ("the parent moved", () => parent.Transform.Position = new Vector3(2, 0, 3)),
            ("the root turned", () => root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f)),
            ("the parent pulsed", () => parent.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f)),
            ("the shadowed body rose, its shadow fainter", () => mesh.Transform.LocalPosition = new Vector3(0, 2.5f, 0)),
            ("the body turned and the parent pulsed back", () => { mesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); parent.Transform.LocalScale = Vector3.One; }),
            ("moved twice in a frame", () => { parent.Transform.Position = new Vector3(5, 0, 0); env.Host.Step(); parent.Transform.Position = new Vector3(6, 0, 1); }),
            ("a new parent", () => parent.Transform.SetParent(other.Transform, worldPositionStays: false)),
            ("the new parent moved", () => other.Transform.Position = new Vector3(4, 0, -1)),
            ("a shared material", () => mesh.sharedMaterial = glass),
            ("a private copy of it", () => mesh.material!.Color = Color.Green),
            ("the materials array", () => mesh.sharedMaterials = new[] { glass }),
            ("another mesh in the filter", () => mesh.GetComponent<MeshFilter>()!.mesh = tall),
            ("the mesh's shape", () => tall.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(2, 5, 0), new Vector3(0, 0, 2) }),
            ("the mesh emptied", () => tall.Triangles = Array.Empty<int>()),
            ("the mesh filled again", () => tall.Triangles = new[] { 0, 1, 2 }),
            ("the filter removed", () => SceneObject.Destroy(mesh.GetComponent<MeshFilter>())),
            ("a filter added", () => mesh.SceneObject.AddComponent<MeshFilter>().mesh = Primitives.Sphere),
            ("no shadow", () => mesh.castShadow = false),
            ("a shadow again", () => mesh.castShadow = true),
            ("the ground rose", () => Lighting.GroundHeight = 0.5f),
            ("the shadow's tone", () => Lighting.ShadowColor = new Color(0, 0, 0, 0.8f)),
            ("the light turned", () => Lighting.Direction = new Vector3(0.5f, -1, 0)),
            ("a layer", () => { mesh.SceneObject.Layer = 3; lampGo.Layer = 4; }),
            ("a sorting order", () => { mesh.sortingOrder = 2; lamp.sortingOrder = -1; }),
            ("the lamp's tint and flips", () => { lamp.color = Color.Red; lamp.flipX = true; lamp.flipY = true; lamp.billboard = true; }),
            ("the lamp's pivot", () => lamp.sprite!.Pivot = new Vector2(0, 1)),
            ("the picture's size", () => lamp.sprite!.Rect = new Vector4(0, 0, 200, 100)),
            ("its pixels a unit", () => lamp.sprite!.PixelsPerUnit = 50),
            ("another picture", () => lamp.sprite = Sprite.Create(new Texture2D { Width = 10, Height = 10 })),
            ("the lamp faded out", () => lamp.color = Color.White.WithAlpha(0)),
            ("moved while faded, back", () => { env.Host.Step(); lampGo.Transform.LocalPosition = new Vector3(0, 2, 0); lamp.color = Color.White; }),
            ("the counter's text", () => count.text = "13"),
            ("the counter emptied, moved, back", () => { count.text = ""; env.Host.Step(); count.Transform.LocalPosition = new Vector3(1, 1, 1); count.text = "7"; }),
            ("the counter's settings", () => { count.color = Color.Yellow; count.characterSize = 0.4f; count.fontSize = 20; count.anchor = TextAnchor.LowerLeft; count.alignment = TextAlignment.Right; count.outlineColor = Color.Black; count.outlineWidth = 0.1f; count.font = new Font { Name = "f" }; }),
            ("the counter's parent grew", () => other.Transform.LocalScale = new Vector3(2, 2, 2)),
            ("the body off, moved, on", () => { mesh.enabled = false; env.Host.Step(); mesh.Transform.LocalPosition = new Vector3(0, 3, 0); mesh.enabled = true; }),
            ("the parent hidden, moved, shown", () => { parent.SetActive(false); env.Host.Step(); other.Transform.Position = new Vector3(-6, 0, 0); parent.SetActive(true); }),
            ("the lamp destroyed", () => SceneObject.Destroy(lampGo)),
            ("a copy of the parent", () => SceneObject.Instantiate(parent, other.Transform).Transform.LocalPosition = new Vector3(0, 0, 4)),
            ("the copy's source moved", () => parent.Transform.LocalPosition = new Vector3(0, 0, -4)),
            ("a mesh, a sprite and a text come", () => { extra = MeshObject("extra", glass, new Vector3(2, 0, 2)); badge = Badge("badge"); note = Note("note"); }),
            ("the first of them goes, the later two keep their items", () => SceneObject.Destroy(extra!.SceneObject)),
            ("the sprite between goes, the text after it stays", () => SceneObject.Destroy(badge!.SceneObject)),
            ("the body hidden, a shadowed one comes", () => { mesh.SceneObject.SetActive(false); extra = MeshObject("extra2", glass, new Vector3(0, 2, 0)); extra.castShadow = true; }),
            ("the body shown, the last text gone", () => { mesh.SceneObject.SetActive(true); SceneObject.Destroy(note!.SceneObject); }),
            ("come, hidden and shown in one frame", () => { var t = Note("blink"); var m = MeshObject("blink", glass, Vector3.One); t.SceneObject.SetActive(false); m.SceneObject.SetActive(false); t.SceneObject.SetActive(true); }),
            ("the counter off and on, a text between", () => { count.enabled = false; Note("between"); count.enabled = true; }),
            ("many come and go while nobody draws", () =>
            {
                // 150 meshes come and go with a step after each and no read, so arrivals and
                // removals pile up until the list is next asked for.
                for (int i = 0; i < 150; i++)
                {
                    var m = MeshObject("churn" + i, glass, new Vector3(i, 0, 0));
                    env.Host.Step();
                    SceneObject.Destroy(m.SceneObject);
                }
            }),
            ("most of a crowd goes from the middle, frame after frame", () =>
            {
                // Every third of the 160 is a text, 54 texts among 106 meshes, so both kinds lose
                // items from between those that stay.
                var crowd = Enumerable.Range(0, 160).Select(i => i % 3 == 0 ? (Renderer)Note("c" + i) : MeshObject("c" + i, glass, new Vector3(0, 0, i))).ToList();
                Note("after the crowd");
                // Asked every frame: still asked once the registry closes up.
                var asked = new SceneObject("asked").AddComponent<LineRenderer>();
                env.Host.Step();
                SameAsFresh(env.Host.LastFrame, "the crowd");
                for (int i = 0; i < crowd.Count; i++)
                {
                    // One in five stays, 32 of the 160. A frame is checked at every twentieth
                    // index, so a check after the first covers 16 removals: from 1 to 20, for
                    // example, all but 4, 9, 14 and 19. The 15 removals after index 140 are left
                    // to the step of the outer loop.
                    if (i % 5 == 4) continue;
                    SceneObject.Destroy(crowd[i].SceneObject);
                    if (i % 20 != 0) continue;
                    env.Host.Step();
                    SameAsFresh(env.Host.LastFrame, "the crowd thinned to " + i);
                    Assert.True(env.Host.LastFrame.Lines.Count == 1, "the crowd thinned to " + i + ": the line asked every frame not drawn");
                }
            }),
            ("effects come and go frame after frame", () =>
            {
                for (int i = 0; i < 6; i++)
                {
                    var m = MeshObject("spark" + i, glass, new Vector3(0, i, 0));
                    // At first extra still holds the shadowed mesh of an earlier change. Even
                    // rounds add one mesh and remove the one before it, odd rounds only add, so
                    // the number of meshes holds in one round and grows in the next.
                    if (i % 2 == 0) SceneObject.Destroy(extra!.SceneObject);
                    extra = m;
                    env.Host.Step();
                    SameAsFresh(env.Host.LastFrame, "effect " + i);
                }
            }),
        };
        // Matched by the exact text of a change, so renaming one above means renaming it here.
        // These changes are allowed to build the whole list; nothing checks that they do.
        var buildsWhole = new HashSet<string> { "standing still", "many come and go while nobody draws", "most of a crowd goes from the middle, frame after frame" };
        foreach (var (what, change) in changes)
        {
            // Read before the change, because some changes step and read frames of their own, and
            // a whole build in there has to count as well.
            int whole = RenderSystem.WholeBuilds;
            change();
            env.Host.Step();
            var frame = env.Host.LastFrame;
            SameAsFresh(frame, what);
            // The list is edited in place, not built whole, save the first one and where the places are lost.
            if (!buildsWhole.Contains(what))
                Assert.True(RenderSystem.WholeBuilds == whole, $"{what}: the list was built whole instead of edited in place");
            // And each mesh where the chain of local matrices from the root puts it.
            foreach (var r in SceneObject.FindObjectsOfType<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.GetComponent<MeshFilter>()?.mesh?.Triangles.Length > 0))
            {
                // Both lists in SameAsFresh come from the renderers' own Collect, so an outdated
                // world matrix could stand in both and go unnoticed. This product uses local
                // matrices only, the object's own first and the root's last.
                var m = Matrix4x4.Identity;
                for (var t = r.Transform; t != null; t = t.Parent) m *= t.LocalMatrix;
                // An item does not say which renderer gave it, so it is enough that some mesh of
                // the frame lies in this place.
                Assert.True(frame.Meshes.Any(it => Close(it.World, m)), $"{what}: {r.SceneObject.Name} not where its transforms put it");
            }
        }
    }

    [Fact]
    public void An_asset_or_light_set_to_the_value_it_has_makes_no_kept_item_again_and_a_new_value_does()
    {
        using var env = new TestEnv();
        var sprite = Sprite.Create(new Texture2D { Width = 20, Height = 10 });
        var lamp = new SceneObject("lamp").AddComponent<SpriteRenderer>();
        lamp.sprite = sprite;
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Triangles = new[] { 0, 1, 2 } };
        var vertices = mesh.Vertices;
        // Drawn, with a shadow that reads its bounds.
        var body = MeshObject("body", new Material { Name = "body" }, new Vector3(0, 1, 0));
        body.GetComponent<MeshFilter>()!.mesh = mesh;
        body.castShadow = true;
        var settings = new (string What, Action Same, Action Other)[]
        {
            ("the picture's rectangle", () => sprite.Rect = sprite.Rect, () => sprite.Rect = new Vector4(0, 0, 10, 10)),
            ("the pivot", () => sprite.Pivot = sprite.Pivot, () => sprite.Pivot = new Vector2(0, 1)),
            ("pixels a unit", () => sprite.PixelsPerUnit = sprite.PixelsPerUnit, () => sprite.PixelsPerUnit = 40),
            ("a mesh's version", () => mesh.Version = mesh.Version, () => mesh.Version++),
            ("the light", () => Lighting.Direction = Lighting.Direction, () => Lighting.Direction = new Vector3(0.2f, -1, 0)),
            ("the shadows' tone", () => Lighting.ShadowColor = Lighting.ShadowColor, () => Lighting.ShadowColor = new Color(0, 0, 0, 0.7f)),
            ("the ground", () => Lighting.GroundHeight = Lighting.GroundHeight, () => Lighting.GroundHeight = 0.25f),
            // An array set again may have been changed in place.
            ("the vertices, changed in place", () => { }, () => { vertices[1] = new Vector3(2, 0, 0); mesh.Vertices = vertices; }),
        };
        foreach (var (what, same, other) in settings)
        {
            env.Host.Step();
            // Reading builds the list, so there are kept items that the next change can outdate.
            _ = env.Host.LastFrame;
            // AssetsVersion is the sign that kept items have to be made again. Setting the same
            // value must leave it alone and a new value must move it. One starting number serves
            // both checks, because the first has just shown that it did not move.
            int before = RenderSystem.AssetsVersion;
            same();
            Assert.True(before == RenderSystem.AssetsVersion, what + ": the same value made every kept item again");
            other();
            Assert.True(before != RenderSystem.AssetsVersion, what + ": a new value went unseen");
            env.Host.Step();
            SameAsFresh(env.Host.LastFrame, what);
        }
    }

    [Fact]
    public void A_new_sprite_makes_no_kept_item_again()
    {
        using var env = new TestEnv();
        var lamp = new SceneObject("lamp").AddComponent<SpriteRenderer>();
        lamp.sprite = Sprite.Create(new Texture2D { Width = 20, Height = 10 });
        env.Host.Step();
        _ = env.Host.LastFrame;
        foreach (var (what, make, ppu) in new (string, Func<Texture2D, Sprite>, float)[]
        {
            ("made", t => Sprite.Create(t), 100f),
            ("made with its pixels a unit", t => Sprite.Create(t, "named", 40f), 40f),
        })
        {
            // A sprite receives its rectangle and pixels a unit while it is being made. Those
            // first values must not count as a change to an asset in use, or each new sprite would
            // cost the remaking of every kept item.
            int before = RenderSystem.AssetsVersion;
            var s = make(new Texture2D { Width = 30, Height = 12 });
            Assert.True(before == RenderSystem.AssetsVersion, what + ": every kept item made again for a sprite nobody draws");
            // With no rectangle given, Rect covers the whole texture, 30 by 12, and pixels a unit
            // is 100 unless it is passed.
            Assert.Equal((new Vector4(0, 0, 30, 12), ppu), (s.Rect, s.PixelsPerUnit));
            // The lamp has to notice its new sprite by this assignment, as making the sprite left
            // AssetsVersion where it was.
            lamp.sprite = s;
            env.Host.Step();
            SameAsFresh(env.Host.LastFrame, what);
        }
    }

    [Fact]
    public void Effects_shown_again_and_again_while_nobody_draws_keep_the_stale_list_bounded_and_draw_right_after()
    {
        using var env = new TestEnv();
        var ring = MeshObject("ring", new Material { Name = "ring" }, Vector3.Zero);
        var still = MeshObject("still", new Material { Name = "still" }, new Vector3(3, 0, 0));
        env.Host.Step();
        SameAsFresh(env.Host.LastFrame, "at first");
        int most = 0;
        for (int i = 0; i < 5000; i++)
        {
            // Off and on again in one round makes the renderer leave and return, and no read comes
            // in between to use up what that leaves behind. StaleCount is watched in every round,
            // since its peak matters and not its last value: it has to stay under 1000 although
            // there are 5000 rounds.
            ring.SceneObject.SetActive(false);
            ring.SceneObject.SetActive(true);
            ring.Transform.Position = new Vector3(0, 0, i % 7);
            env.Host.Step(); // nobody reads it
            most = Math.Max(most, RenderSystem.StaleCount);
        }
        Assert.True(most < 1000, "the stale list grew to " + most);
        // Both meshes must be right after the long gap: the still one, moved just now, and the
        // ring, which the last round put at z = 4999 % 7 = 1.
        still.Transform.Position = new Vector3(4, 0, 0);
        env.Host.Step();
        SameAsFresh(env.Host.LastFrame, "read again");
        Assert.Contains(env.Host.LastFrame.Meshes, m => m.World.Translation == new Vector3(0, 0, 4999 % 7));
    }

    static bool Close(in Matrix4x4 a, in Matrix4x4 b)
    {
        // Stops at the first entry that is more than 0.0001 apart. Exact equality would fail on
        // rounding, because the matrices compared are products formed in different ways.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (MathF.Abs(a[i, j] - b[i, j]) > 1e-4f) return false;
        return true;
    }

    /// <summary>Draws something new every frame and gives two meshes: collected every frame, never kept.</summary>
    sealed class Twins : Renderer
    {
        /// <summary>
        /// Goes into the x of both meshes, so an item kept from an earlier frame would show by its
        /// old number.
        /// </summary>
        public int Collects;
        protected internal override void Collect(RenderList list)
        {
            Collects++;
            list.Meshes.Add(new MeshItem { Mesh = Primitives.Cube, Material = MeshRenderer.DefaultMaterial, World = Matrix4x4.CreateTranslation(Collects, 0, 0) });
            list.Meshes.Add(new MeshItem { Mesh = Primitives.Cube, Material = MeshRenderer.DefaultMaterial, World = Matrix4x4.CreateTranslation(-Collects, 0, 0) });
        }
    }

    [Fact]
    public void A_renderer_of_its_own_is_collected_every_frame_beside_kept_ones_and_a_capture_sees_both()
    {
        using var env = new TestEnv();
        var still = MeshObject("still", new Material(), new Vector3(9, 0, 0));
        var twins = new SceneObject("twins").AddComponent<Twins>();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        env.Host.Step(3);
        // One kept mesh and two from Twins make 3, although three steps were made: only the frame
        // being read is collected.
        Assert.Equal(3, env.Host.LastFrame.Meshes.Count);
        Assert.Contains(env.Host.LastFrame.Meshes, m => m.World.Translation.X == 9);
        env.Host.Step();
        // LastFrame is read before the predicate runs, so Collects already includes this
        // collection and the mesh must carry the newest number.
        Assert.Contains(env.Host.LastFrame.Meshes, m => m.World.Translation.X == twins.Collects);
        // The capture comes back as a list of its own, and it too has to hold the kept mesh next
        // to the two that Twins gives when asked.
        var capture = cam.CollectForCapture(1f, out _);
        Assert.Equal(3, capture.Meshes.Count);
        Assert.Contains(capture.Meshes, m => m.World.Translation.X == 9);
        SceneObject.Destroy(still.SceneObject);
        env.Host.Step();
        Assert.Equal(2, env.Host.LastFrame.Meshes.Count);
    }

    /// <summary>Asked every frame; gives a mesh and a text only while on.</summary>
    sealed class Sometimes : Renderer
    {
        /// <summary>
        /// On and X are plain fields, so setting them tells nobody. The change is seen only because
        /// this renderer is asked again in every frame that is read.
        /// </summary>
        public bool On;
        public float X;
        protected internal override void Collect(RenderList list)
        {
            if (!On) return;
            list.Meshes.Add(new MeshItem { Mesh = Primitives.Sphere, Material = MeshRenderer.DefaultMaterial, World = Matrix4x4.CreateTranslation(X, 0, 0) });
            list.Texts.Add(new TextItem { Text = "on " + X });
        }
    }

    [Fact]
    public void A_renderer_asked_every_frame_that_starts_giving_meshes_between_kept_ones_keeps_the_registry_order()
    {
        using var env = new TestEnv();
        // A mesh used by the immediate draws alone, so that they can be told from the renderers'
        // meshes below.
        var dot = new Mesh { Name = "dot", Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Triangles = new[] { 0, 1, 2 } };
        var before = MeshObject("before", new Material { Name = "a" }, new Vector3(1, 0, 0));
        var sometimes = new SceneObject("sometimes").AddComponent<Sometimes>();
        var after = MeshObject("after", new Material { Name = "b" }, new Vector3(2, 0, 0));
        new SceneObject("label").AddComponent<TextMesh>().text = "label";
        // Queued before the first step and therefore part of its frame, which is why the first
        // entry below expects one immediate mesh.
        Graphics.DrawMesh(dot, Matrix4x4.Identity, MeshRenderer.DefaultMaterial);
        // The number is how many dots the frame of that step must hold. The renderer called
        // sometimes was made between before and after, so its mesh has to be slotted between
        // theirs when it starts and taken out when it stops, also in a frame where a neighbour
        // moves.
        var steps = new (string What, Action Change, int Immediate)[]
        {
            ("nothing asked gives meshes", () => { }, 1),
            ("standing still, patched", () => before.Transform.Position = new Vector3(1, 1, 0), 0),
            ("one starts giving", () => { sometimes.On = true; sometimes.X = 5; }, 0),
            ("it gives again", () => sometimes.X = 6, 0),
            ("it stops", () => sometimes.On = false, 0),
            ("patched again, one moved", () => after.Transform.Position = new Vector3(3, 0, 0), 0),
            ("it starts while patched", () => { sometimes.On = true; sometimes.X = 7; after.Transform.Position = new Vector3(4, 0, 0); }, 0),
            ("an immediate mesh and a move", () => { sometimes.On = false; Graphics.DrawMesh(dot, Matrix4x4.CreateTranslation(0, 9, 0), MeshRenderer.DefaultMaterial); before.Transform.Position = Vector3.Zero; }, 1),
            ("the frame after it", () => { }, 0),
        };
        foreach (var (what, change, immediate) in steps)
        {
            change();
            env.Host.Step();
            var frame = env.Host.LastFrame;
            SameAsFresh(frame, what, immediate);
            // The items of the renderers come first, in the order the renderers stand; immediate draws after them.
            var xs = frame.Meshes.Where(m => m.Mesh != dot).Select(m => m.World.Translation.X).ToArray();
            // The two kept meshes are drawn in each step; the third comes from Sometimes while it
            // is on.
            Assert.Equal(sometimes.On ? 3 : 2, xs.Length);
            Assert.True(frame.Meshes.Take(xs.Length).All(m => m.Mesh != dot), what + ": an immediate mesh before a renderer's");
            Assert.True(immediate == frame.Meshes.Count(m => m.Mesh == dot), what + ": immediate meshes");
        }
    }

    /// <summary>Asked every frame; once armed it switches off its victims while asked and gives a mesh.</summary>
    sealed class Sweeper : Renderer
    {
        public List<Renderer> Victims = new();
        public bool Armed;
        protected internal override void Collect(RenderList list)
        {
            if (!Armed) return;
            // Switching renderers off in here changes the set of renderers while it is being
            // collected, which is the case under test. The victims are then forgotten, so another
            // call, such as the ones SameAsFresh makes, only gives the mesh again.
            foreach (var v in Victims) v.enabled = false;
            Victims.Clear();
            list.Meshes.Add(new MeshItem { Mesh = Primitives.Cube, Material = MeshRenderer.DefaultMaterial, World = Matrix4x4.CreateTranslation(0, 7, 0) });
        }
    }

    [Fact]
    public void A_renderer_that_ends_most_others_while_asked_leaves_the_list_whole_and_in_order()
    {
        using var env = new TestEnv();
        var glass = new Material { Name = "glass" };
        // Items come in the order the renderers were made: the hundred cubes, then early, sweeper,
        // tail and last. The names below follow that order, and the final check depends on it.
        var crowd = Enumerable.Range(0, 100).Select(i => MeshObject("k" + i, glass, new Vector3(i, 0, 0))).ToList();
        // Asked every frame too, before the sweeper, and ended by it: the one after the sweeper is still asked.
        var early = new SceneObject("early").AddComponent<Sometimes>();
        var sweeper = new SceneObject("sweeper").AddComponent<Sweeper>();
        var tail = new SceneObject("tail").AddComponent<Sometimes>();
        MeshObject("last", glass, new Vector3(0, 0, 9));
        // Enough of them go for the registry to close up.
        sweeper.Victims.AddRange(crowd.Take(80));
        sweeper.Victims.Add(early);
        env.Host.Step();
        SameAsFresh(env.Host.LastFrame, "at first");
        // A second frame without changes, so that the sweep meets a list that is already in use
        // and not one being built for the first time.
        env.Host.Step();
        SameAsFresh(env.Host.LastFrame, "patched");
        sweeper.Armed = true;
        tail.On = true;
        tail.X = 500;
        // The sweep happens in the first round. The other two make sure that the list stays right
        // once the victims are gone and the sweeper has none left.
        foreach (var what in new[] { "the crowd swept", "the frame after", "and the next" })
        {
            env.Host.Step();
            var frame = env.Host.LastFrame;
            SameAsFresh(frame, what);
            // 20 cubes are left, and sweeper, tail and last give one mesh each, 23 in all. This
            // must hold in the very frame of the sweep, although the swept cubes stand before the
            // sweeper in the order.
            Assert.True(frame.Meshes.Count == 20 + 1 + 1 + 1, $"{what}: {frame.Meshes.Count} meshes");
            // The expected places are those of k80 to k99, then (0, 7, 0) from the sweeper, (500,
            // 0, 0) from tail and (0, 0, 9) from last.
            Assert.True(frame.Meshes.Select(m => m.World.Translation).SequenceEqual(
                crowd.Skip(80).Select(r => r.Transform.Position).Append(new Vector3(0, 7, 0)).Append(new Vector3(500, 0, 0)).Append(new Vector3(0, 0, 9))),
                what + ": meshes out of the registry's order");
        }
    }
}
