/*
 * Replays a captured match through plain Raylib calls to time drawing on its own. Run first steps
 * the headless host through every frame and keeps copies, then opens the window and builds a
 * Drawer, whose constructor loads the GPU resources and turns each Frame into a Prepared one with
 * its groups and sort order worked out. Draw then replays these by index, the warm-up ones outside
 * the stopwatch. The window must be open before the Drawer is built and until it is disposed. Draw
 * stores the current frame and camera axes in fields that its helper methods read, so they work
 * only from inside it.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zelmark.Engine;
using Zelmark.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using EColor = Zelmark.Engine.Color;

namespace Zelmark.Bench;

/// <summary>
/// The drawing floor of the heavy match: <c>bare-draw [frames] [shot.png]</c>. The match is played headless
/// until every camp is at its unit cap, then on for the frames look-gpu draws (120 to warm up, then the timed
/// ones); what each frame draws (meshes, ribbons, counter texts, sprites, instances, particles, the ground) is
/// kept as plain data, and a bare Raylib-cs window draws exactly those frames, the simplest good way: the game's own shaders with their uniforms set once, opaque meshes
/// and units instanced by mesh, everything blended in one stream that breaks only where the texture or the
/// blend changes, the same edge smoothing. No scene, no engine, no game runs while it draws.
/// Its last picture is the match's (compare with <c>look-gpu heavy N shot.png</c> of the same N).
/// </summary>
public static unsafe class BareDraw
{
    /// <summary>Frames drawn before the timing starts, as look-gpu does.</summary>
    public const int Warm = 120;

    /// <summary>
    /// One captured frame. Copy gives it its own materials and trimmed arrays, but mesh and texture
    /// objects are still the ones the match uses.
    /// </summary>
    sealed class Frame
    {
        public CameraView View;
        public EColor Background;
        public MeshItem[] Meshes = Array.Empty<MeshItem>();
        public LineItem[] Lines = Array.Empty<LineItem>();
        public TextItem[] Texts = Array.Empty<TextItem>();
        public SpriteItem[] Sprites = Array.Empty<SpriteItem>();
        public InstancedItem[] Instanced = Array.Empty<InstancedItem>();
        public ParticleItem[] Particles = Array.Empty<ParticleItem>();
    }

    /// <summary>
    /// Returns 0 once the timing line is printed. The first argument is skipped, so the frame count
    /// is args[1] and the picture path args[2].
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        string? shot = args.Length > 2 ? args[2] : null;
        Log.ToConsole = false;
        AppPaths.UserData = Directory.CreateTempSubdirectory("zelmark-bare-").FullName;
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        // Every frame is held in memory before the window opens, so no simulation falls into the
        // timing. With the default 600 this is 720 frames: 0 to 119 warm up, 120 to 719 are timed.
        var all = Capture(Warm + frames);
        var f = all[^1];
        int inst = f.Instanced.Sum(i => i.Count);
        string label = $"bare floor (last frame: {f.Meshes.Length} meshes, {f.Lines.Length} ribbons, {f.Texts.Length} texts, {f.Sprites.Length} sprites, {inst} instances, {f.Particles.Length} particles)";

        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.InitWindow(540, 960, "bare-draw");
        RL.SetTargetFPS(0);
        var d = new Drawer(all);
        for (int i = 0; i < Warm; i++) d.Draw(i, null);
        // Processor time covers all threads of the process, so over the timed stretch it can
        // exceed the wall time.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        // Only the last frame gets the path, so the picture shows the same frame the label counts.
        for (int i = 0; i < frames; i++) d.Draw(Warm + i, i == frames - 1 ? shot : null);
        sw.Stop();
        Console.WriteLine(LookGpu.FrameLine(label, frames, sw.Elapsed, Process.GetCurrentProcess().TotalProcessorTime - cpu) + " uncapped at 540x960");
        // The unload calls need the graphics context, which CloseWindow destroys.
        d.Dispose();
        RL.CloseWindow();
        return 0;
    }

    /// <summary>The heavy match from its caps on, frame by frame, as plain copies of what it draws.</summary>
    static Frame[] Capture(int count)
    {
        var hh = new HeadlessHost();
        LookScenes.FillCaps(LookScenes.Heavy());
        var frames = new Frame[count];
        for (int i = 0; i < count; i++)
        {
            // Stepping comes before copying, so the first frame kept is the first one after the
            // caps are filled.
            hh.Step(1);
            frames[i] = Copy(hh.LastFrame);
        }
        return frames;
    }

    /// <summary>
    /// Copies what the host's render list holds now, because the next step may change it. Only the
    /// first camera is kept, and point, matrix and colour arrays are cut to the Count entries in
    /// use.
    /// </summary>
    static Frame Copy(RenderList l)
    {
        // Materials as they are in this frame (effects fade theirs from frame to frame).
        var mats = new Dictionary<Zelmark.Engine.Material, Zelmark.Engine.Material>(ReferenceEqualityComparer.Instance);
        // Clones each material once per frame, looked up by reference. Items that shared a
        // material still share its clone, which Prepare relies on when it groups instanced items
        // by material.
        Zelmark.Engine.Material M(Zelmark.Engine.Material m) => mats.TryGetValue(m, out var c) ? c : mats[m] = new Zelmark.Engine.Material(m);
        var f = new Frame
        {
            View = l.Cameras[0],
            Background = l.Background,
            Meshes = l.Meshes.Select(x => { x.Material = M(x.Material); return x; }).ToArray(),
            Texts = l.Texts.ToArray(),
            Sprites = l.Sprites.ToArray(),
            Particles = l.Particles.ToArray(),
            Lines = l.Lines.Select(x => { x.Points = x.Points[..x.Count]; if (x.Material != null) x.Material = M(x.Material); return x; }).ToArray(),
            Instanced = l.Instanced.Select(x => { x.Matrices = x.Matrices[..x.Count]; x.Colors = x.Colors?[..x.Count]; x.Material = M(x.Material); return x; }).ToArray(),
        };
        return f;
    }

    /// <summary>
    /// One instanced draw call. Instances holds matrices already run through Pack, so they carry
    /// colours and are no longer plain transforms. Additive matters only when Blend is set.
    /// </summary>
    readonly record struct Group(Raylib_cs.Mesh Mesh, bool Lit, Raylib_cs.Texture2D Texture, Vector3 Emission, Matrix4x4[] Instances, bool Blend, bool Additive = false);
    enum Kind { Mesh, Ribbon, Sprite }
    /// <summary>
    /// One entry of the sorted stream. Index points into the frame's Meshes, Lines or Sprites as
    /// Kind says. Rank is 0 for ground sprites, 1 for ribbons and 2 for the rest; a larger Depth is
    /// farther from the camera.
    /// </summary>
    readonly record struct Blended(float Depth, int Rank, Kind Kind, int Index);

    sealed class Drawer : IDisposable
    {
        /// <summary>
        /// A frame with its draw calls and blend order settled, so that Draw neither groups nor
        /// sorts while it is timed.
        /// </summary>
        sealed class Prepared
        {
            public Frame F = null!;
            public Group[] Opaque = null!;
            public Blended[] Blended = null!;
        }

        readonly Prepared[] prepared;
        Frame f = null!;
        Group[] opaque = null!;
        Blended[] blended = null!;
        /// <summary>
        /// The camera's right and up axes in world space, set by Draw and used to turn particles
        /// and billboards to the viewer.
        /// </summary>
        Vector3 right, up;
        readonly Shader lit, unlit;
        readonly RaylibFxaa fxaa = new();
        Raylib_cs.Material litMat, unlitMat;
        /// <summary>
        /// Uniform locations in the order Load returns them. All seven are ints, so the compiler
        /// would not notice two of them swapped.
        /// </summary>
        readonly (int Light, int LightColor, int Sky, int Ground, int ViewPos, int Emission, int Flip) litLoc, unlitLoc;
        /// <summary>
        /// The scene is drawn into this texture first, because the edge smoothing needs it as an
        /// input when it draws to the window.
        /// </summary>
        readonly RenderTexture2D target;
        readonly Raylib_cs.Texture2D ribbon, dot;

        public Drawer(Frame[] frames)
        {
            lit = Load(true, out litLoc);
            unlit = Load(false, out unlitLoc);
            litMat = RL.LoadMaterialDefault(); litMat.Shader = lit;
            unlitMat = RL.LoadMaterialDefault(); unlitMat.Shader = unlit;
            fxaa.Load();
            target = RL.LoadRenderTexture(540, 960);
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            ribbon = RaylibAssets.FromPixels(RaylibRenderer.MakeRibbonEdge(32), 4, 32);
            dot = RaylibAssets.FromPixels(RaylibRenderer.MakeSoftDot(32), 32, 32);
            prepared = frames.Select(Prepare).ToArray();
        }

        /// <summary>What a frame draws in the order it draws it, worked out before the timing.</summary>
        Prepared Prepare(Frame f)
        {
            var v = f.View.View;

            // Opaque meshes and the units: one instanced draw per mesh and look, each instance's colour in its matrix.
            var groups = new List<Group>();
            // Colour is left out of the key because it travels with each instance: two meshes that
            // differ only in colour make one group of two. The texture is in the key, so the first
            // member's texture stands for the whole group.
            foreach (var g in f.Meshes.Where(m => !IsBlended(m.Material)).GroupBy(m => (m.Mesh, Key(m.Material))))
                groups.Add(new Group(RaylibAssets.Mesh(g.Key.Mesh), g.Key.Item2.Lit, RaylibAssets.Texture(g.First().Material.MainTexture), g.Key.Item2.Emission,
                    g.Select(m => Pack(m.World, m.Material.Color)).ToArray(), false));
            // An instance's colour is multiplied by the material's, with white where there are no
            // colours. Blended materials stay in this list too, not in the sorted stream; Draw
            // turns depth writes off for them.
            foreach (var g in f.Instanced.GroupBy(i => (i.Mesh, i.Material)))
                groups.Add(new Group(RaylibAssets.Mesh(g.Key.Mesh), g.Key.Material.Shader == ShaderKind.Lit, RaylibAssets.Texture(g.Key.Material.MainTexture),
                    Rgb(g.Key.Material.Emission), g.SelectMany(i => Enumerable.Range(0, i.Count).Select(k => Pack(i.Matrices[k], (i.Colors?[k] ?? EColor.White) * g.Key.Material.Color))).ToArray(),
                    IsBlended(g.Key.Material), g.Key.Material.Shader == ShaderKind.Additive));
            var opaque = groups.ToArray();

            // Blended things far to near, things on the ground first.
            var list = new List<Blended>();
            for (int i = 0; i < f.Meshes.Length; i++)
                if (IsBlended(f.Meshes[i].Material)) list.Add(new(Vector3.Transform(f.Meshes[i].World.Translation, v).Z, 2, Kind.Mesh, i));
            // A ribbon is sorted by its first point alone, so it needs at least one.
            for (int i = 0; i < f.Lines.Length; i++) list.Add(new(Vector3.Transform(f.Lines[i].Points[0], v).Z, 1, Kind.Ribbon, i));
            // Order pulls a sprite slightly nearer so that it is drawn later: at depth 20, Order 5
            // gives 19.995 and lands on top of Order 0 at 20.
            for (int i = 0; i < f.Sprites.Length; i++)
                list.Add(new(Vector3.Transform(f.Sprites[i].World.Translation, v).Z - f.Sprites[i].Order * 1e-3f, f.Sprites[i].OnGround ? 0 : 2, Kind.Sprite, i));
            // Rank outweighs depth, so a near ground sprite is still drawn before a far ring. The
            // sort is stable: equal entries keep the order they were added in.
            var blended = list.OrderBy(b => b.Rank).ThenByDescending(b => b.Depth).ToArray();
            // The results are dropped on purpose. The calls make the assets load here and not
            // during a timed frame.
            foreach (var m in f.Meshes) { RaylibAssets.Mesh(m.Mesh); RaylibAssets.Texture(m.Material.MainTexture); }
            foreach (var s in f.Sprites) if (s.Sprite != null) RaylibAssets.Texture(s.Sprite.Texture);
            foreach (var t in f.Texts) RaylibFonts.Get(t.Font, 32);
            return new Prepared { F = f, Opaque = opaque, Blended = blended };
        }

        static (bool Lit, Vector3 Emission, Zelmark.Engine.Texture2D? Tex) Key(Zelmark.Engine.Material m) => (m.Shader == ShaderKind.Lit, Rgb(m.Emission), m.MainTexture);
        static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
        /// <summary>
        /// A lit material also counts as blended once its alpha falls below 0.999. At 0.5 such a
        /// mesh leaves the instanced groups and goes through MeshTris, which applies no lighting.
        /// </summary>
        static bool IsBlended(Zelmark.Engine.Material m) => m.Shader is ShaderKind.Transparent or ShaderKind.Additive || m.Color.A < 0.999f;

        /// <summary>
        /// Stores the colour in the fourth column, which in an affine matrix is always 0, 0, 0, 1
        /// and so carries nothing. The transpose turns the row-vector layout of System.Numerics
        /// into the one Raylib expects.
        /// </summary>
        static Matrix4x4 Pack(Matrix4x4 m, EColor c)
        {
            m.M14 = c.R; m.M24 = c.G; m.M34 = c.B; m.M44 = c.A;
            return Matrix4x4.Transpose(m);
        }

        static Shader Load(bool isLit, out (int, int, int, int, int, int, int) loc)
        {
            var s = RL.LoadShaderFromMemory(RaylibShaders.InstancedVs, RaylibShaders.Variant(RaylibShaders.InstancedFs, isLit));
            // DrawMeshInstanced feeds the matrices to whatever attribute this slot names; without
            // this line the instances would not reach the shader.
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(s, "instanceTransform");
            loc = (RL.GetShaderLocation(s, "uLightDir"), RL.GetShaderLocation(s, "uLightColor"), RL.GetShaderLocation(s, "uAmbSky"),
                RL.GetShaderLocation(s, "uAmbGround"), RL.GetShaderLocation(s, "uViewPos"), RL.GetShaderLocation(s, "uEmission"), RL.GetShaderLocation(s, "uFlipV"));
            // The light is the same for the whole run, so these are set once. View position and
            // emission change and are set in Draw.
            RL.SetShaderValue(s, loc.Item1, Lighting.Direction, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, loc.Item2, Rgb(Lighting.LightColor), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, loc.Item3, Rgb(Lighting.AmbientSky), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, loc.Item4, Rgb(Lighting.AmbientGround), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, loc.Item7, 0, ShaderUniformDataType.Int);
            return s;
        }

        /// <summary>
        /// Draws one prepared frame: instanced groups, the sorted blended stream, particles, edge
        /// smoothing, then texts. The index must lie within the captured frames; a null path means
        /// no picture.
        /// </summary>
        public void Draw(int frame, string? shot)
        {
            var p0 = prepared[frame];
            f = p0.F; opaque = p0.Opaque; blended = p0.Blended;
            var view = f.View;
            // With row vectors the columns of the view matrix's rotation are the camera's axes in
            // world space.
            right = new Vector3(view.View.M11, view.View.M21, view.View.M31);
            up = new Vector3(view.View.M12, view.View.M22, view.View.M32);
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.BeginTextureMode(target);
            RL.ClearBackground(RaylibRenderer.ToRl(view.ClearColor.WithAlpha(1f)));
            // This camera only gets Raylib into 3D mode. Its matrices are replaced just below by
            // the captured ones, after a flush so that nothing pending is drawn with the wrong
            // ones.
            RL.BeginMode3D(new Camera3D { Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Zelmark.Engine.Camera.Projection(view.Orthographic, view.Fov, view.OrthoSize, 540f / 960f, view.Near, view.Far)));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // Mode 0 makes rlgl cull front faces instead of back faces for the instanced meshes;
            // mode 1 is restored after the loop.
            Rlgl.SetCullFace(0);
            RL.SetShaderValue(lit, litLoc.ViewPos, view.Position, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(unlit, unlitLoc.ViewPos, view.Position, ShaderUniformDataType.Vec3);
            foreach (var g in opaque)
            {
                var s = g.Lit ? lit : unlit;
                ref var mat = ref g.Lit ? ref litMat : ref unlitMat;
                // Groups share two shaders, so emission has to be set again for each group or it
                // would keep the previous one's value.
                RL.SetShaderValue(s, g.Lit ? litLoc.Emission : unlitLoc.Emission, g.Emission, ShaderUniformDataType.Vec3);
                mat.Maps[(int)MaterialMapIndex.Albedo].Texture = g.Texture;
                // Blended groups are still tested against depth but do not write it, so they
                // cannot hide things drawn after them.
                if (g.Blend) { Rlgl.DisableDepthMask(); RL.BeginBlendMode(g.Additive ? BlendMode.Additive : BlendMode.Alpha); }
                fixed (Matrix4x4* p = g.Instances) RL.DrawMeshInstanced(g.Mesh, mat, p, g.Instances.Length);
                if (g.Blend) { Rlgl.EnableDepthMask(); RL.EndBlendMode(); }
            }
            // From here on depth is tested but not written: opaque meshes hide the stream, while
            // its own parts only overlay each other. Culling is off because flipped quads may face
            // either way; MeshTris does its own.
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            var blend = BlendMode.Alpha;
            RL.BeginBlendMode(blend);
            foreach (var b in blended)
            {
                switch (b.Kind)
                {
                    case Kind.Mesh: MeshTris(f.Meshes[b.Index], view.Position, ref blend); break;
                    case Kind.Ribbon: Ribbon(f.Lines[b.Index], ref blend); break;
                    case Kind.Sprite: Sprite(f.Sprites[b.Index], ref blend); break;
                }
            }
            // Particles follow the whole sorted stream, unsorted: alpha ones first, then additive
            // ones, so the blend mode changes at most once between the passes.
            for (int pass = 0; pass < 2; pass++)
            {
                Mode(pass == 1 ? BlendMode.Additive : BlendMode.Alpha, ref blend);
                foreach (var p in f.Particles)
                {
                    if (p.Additive != (pass == 1)) continue;
                    // A particle without a texture gets the soft dot.
                    Rlgl.SetTexture(p.Texture != null ? RaylibAssets.Texture(p.Texture).Id : dot.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    var ax = right * (p.Size * 0.5f); var ay = up * (p.Size * 0.5f);
                    var c = RaylibRenderer.ToRl(p.Color);
                    V(p.Position - ax - ay, c, 0, 1); V(p.Position + ax - ay, c, 1, 1); V(p.Position + ax + ay, c, 1, 0); V(p.Position - ax + ay, c, 0, 0);
                    Rlgl.End();
                }
            }
            Rlgl.SetTexture(0);
            Mode(BlendMode.Alpha, ref blend);
            // Batched vertices are drawn with the state in force at the flush, so this must come
            // before depth writes and culling are switched back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            RL.EndMode3D();
            RL.EndTextureMode();

            fxaa.Draw(target.Texture, 0, 0, 540, 960);
            // Texts go straight to the window after the smoothing, which therefore does not soften
            // their edges.
            Texts();
            if (shot != null)
            {
                // Texts may still be waiting in the batch; without this flush they would be
                // missing from the picture.
                Rlgl.DrawRenderBatchActive();
                var img = RL.LoadImageFromScreen();
                RL.ExportImage(img, shot);
                RL.UnloadImage(img);
            }
            RL.EndDrawing();
        }

        /// <summary>
        /// Switches the blend mode only on a real change, since a switch ends the current batch.
        /// The caller's variable must always name the mode in force.
        /// </summary>
        static void Mode(BlendMode m, ref BlendMode cur)
        {
            if (m == cur) return;
            RL.BeginBlendMode(m);
            cur = m;
        }

        static void V(Vector3 p, Raylib_cs.Color c, float u, float v)
        {
            // Colour and texture coordinate come first because Vertex3f takes whichever are
            // current.
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        // An unlit blended mesh (rings, halos) as triangles in the stream: transformed here, the faces turned
        // away from the camera left out as the GPU's culling would.
        static void MeshTris(in MeshItem m, Vector3 eye, ref BlendMode blend)
        {
            Mode(m.Material.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha, ref blend);
            var mesh = m.Mesh;
            var tris = mesh.Triangles;
            // UVs and vertex colours count only when there is one per vertex. Otherwise the UV is
            // zero and the material's colour is used alone.
            bool hasUv = mesh.UV.Length == mesh.Vertices.Length, hasC = mesh.Colors.Length == mesh.Vertices.Length;
            Rlgl.SetTexture(RaylibAssets.Texture(m.Material.MainTexture).Id);
            // Triangles are sent as quads to keep the same draw mode as sprites and ribbons, so
            // switching between them does not break the batch.
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = Vector3.Transform(mesh.Vertices[tris[i]], m.World);
                var b = Vector3.Transform(mesh.Vertices[tris[i + 1]], m.World);
                var c = Vector3.Transform(mesh.Vertices[tris[i + 2]], m.World);
                // The normal must point towards the eye. Triangles seen edge-on or without area
                // give 0 and are dropped as well.
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) <= 0) continue;
                for (int k = 0; k < 4; k++)
                {
                    int vi = tris[i + Math.Min(k, 2)];
                    var uv = hasUv ? mesh.UV[vi] : Vector2.Zero;
                    var col = RaylibRenderer.ToRl(hasC ? m.Material.Color * mesh.Colors[vi] : m.Material.Color);
                    V(k == 0 ? a : k == 1 ? b : c, col, uv.X, 1f - uv.Y); // a quad with its last corner twice
                }
            }
            Rlgl.End();
        }

        /// <summary>
        /// Draws one straight quad from the first point to the last, with width and colour running
        /// from the start values to the end values.
        /// </summary>
        void Ribbon(in LineItem line, ref BlendMode blend)
        {
            Mode(line.Material?.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha, ref blend);
            var a = line.Points[0]; var b = line.Points[^1];
            var dir = b - a;
            // The height difference is removed first, so the ribbon's width stays level. A run
            // along +Z gives a side of +X.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir with { Y = 0 }));
            // The small lift keeps a flat ribbon from competing with the ground at the same depth.
            var lift = new Vector3(0, line.FlatOnGround ? 0.015f : 0f, 0);
            var sa = side * (0.5f * line.WidthStart); var sb = side * (0.5f * line.WidthEnd);
            var ca = RaylibRenderer.ToRl(line.ColorStart); var cb = RaylibRenderer.ToRl(line.ColorEnd);
            Rlgl.SetTexture(ribbon.Id);
            Rlgl.Begin(DrawMode.Quads);
            // U runs along the ribbon and V across it, so the 32-pixel height of the edge texture
            // spans the width.
            V(a + lift - sa, ca, 0, 0); V(b + lift - sb, cb, 1, 0); V(b + lift + sb, cb, 1, 1); V(a + lift + sa, ca, 0, 1);
            Rlgl.End();
        }

        void Sprite(in SpriteItem s, ref BlendMode blend)
        {
            Mode(BlendMode.Alpha, ref blend);
            var tex = s.Sprite != null ? RaylibAssets.Texture(s.Sprite.Texture) : RaylibAssets.White;
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            // Rect is x, y, width and height in pixels. In a 128x128 texture, (64, 0, 32, 32)
            // gives u 0.5 to 0.75 and v 0 to 0.25. With no sprite or a zero width the full 0 to 1
            // range stays.
            if (s.Sprite != null && tex.Width > 0 && s.Sprite.Rect.Z > 0)
            {
                var r = s.Sprite.Rect;
                u0 = r.X / tex.Width; v0 = r.Y / tex.Height; u1 = (r.X + r.Z) / tex.Width; v1 = (r.Y + r.W) / tex.Height;
            }
            if (s.FlipX) (u0, u1) = (u1, u0);
            if (s.FlipY) (v0, v1) = (v1, v0);
            Vector3 c = s.World.Translation, ax, ay;
            // A billboard takes only its scale from the matrix, as the length of each axis row;
            // its rotation is replaced by the camera's axes.
            if (s.Billboard)
            {
                ax = right * new Vector3(s.World.M11, s.World.M12, s.World.M13).Length();
                ay = up * new Vector3(s.World.M21, s.World.M22, s.World.M23).Length();
            }
            else { ax = new Vector3(s.World.M11, s.World.M12, s.World.M13); ay = new Vector3(s.World.M21, s.World.M22, s.World.M23); }
            var col = RaylibRenderer.ToRl(s.Color);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            V(c - ax * 0.5f - ay * 0.5f, col, u0, v1); V(c + ax * 0.5f - ay * 0.5f, col, u1, v1);
            V(c + ax * 0.5f + ay * 0.5f, col, u1, v0); V(c - ax * 0.5f + ay * 0.5f, col, u0, v0);
            Rlgl.End();
        }

        // Counters: the outline as eight shifted copies under the fill, all glyphs from one font picture.
        void Texts()
        {
            var view = f.View;
            var vp = view.View * Zelmark.Engine.Camera.Projection(view.Orthographic, view.Fov, view.OrthoSize, 540f / 960f, view.Near, view.Far);
            float t = MathF.Tan(view.Fov * 0.5f * MathUtil.Deg2Rad);
            foreach (var it in f.Texts)
            {
                var clip = Vector4.Transform(new Vector4(it.Position, 1), vp);
                float depth = Vector3.Transform(it.Position, view.View).Z;
                // At this depth half the screen, 480 pixels, spans depth * t world units. Size 1
                // at depth 10 with a 60 degree field of view gives about 83 pixels; 256 is the
                // cap.
                float px = MathF.Min(it.Size / (depth * t) * 960 * 0.5f, 256f);
                var font = RaylibFonts.Get(it.Font, px);
                var size = RL.MeasureTextEx(font, it.Text, px, 0);
                // Centres the text on the projected point, flipping Y because clip space points up
                // and the screen down. Rounding puts it on whole pixels.
                var pos = new Vector2(MathF.Round((clip.X / clip.W + 1) * 0.5f * 540 - size.X * 0.5f), MathF.Round((1 - clip.Y / clip.W) * 0.5f * 960 - px * 0.5f));
                // The outline width is a fraction of the text height: 0.08 at 40 pixels is 3.2. At
                // half a pixel or less it is skipped.
                float ow = it.OutlineWidth * px;
                var outline = RaylibRenderer.ToRl(it.Outline);
                if (ow > 0.5f && outline.A > 0)
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4;
                        RL.DrawTextEx(font, it.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, px, 0, outline);
                    }
                RL.DrawTextEx(font, it.Text, pos, px, 0, RaylibRenderer.ToRl(it.Color));
            }
        }

        /// <summary>
        /// Also empties the shared asset and font caches, so the handles kept in the prepared
        /// groups are dead afterwards.
        /// </summary>
        public void Dispose()
        {
            RL.UnloadShader(lit); RL.UnloadShader(unlit); fxaa.Dispose();
            RL.UnloadRenderTexture(target);
            RL.UnloadTexture(ribbon); RL.UnloadTexture(dot);
            RaylibAssets.UnloadAll();
            RaylibFonts.UnloadAll();
        }
    }
}
