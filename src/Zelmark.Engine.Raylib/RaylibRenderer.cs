using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EMesh = Zelmark.Engine.Mesh;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Draws the scene part of a render list with the GPU, camera by camera: opaque meshes and instances with the
/// lit shader, then ribbons, sprites, particles and transparent meshes back to front, then the 3D text at its
/// projected pixel position. The view and projection are the camera's own matrices, so the picture matches
/// <see cref="Camera.WorldToScreenPoint"/> and <see cref="Camera.ScreenPointToRay"/> exactly.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IGraphicsBackend, IDisposable
{
    // Lit and unlit programs of the single-mesh and the instanced shader, their uniform locations looked up once.
    Program meshLit, meshUnlit, instLit, instUnlit;
    Raylib_cs.Texture2D softDot, ribbonEdge;
    readonly InstanceBatcher batcher = new();
    Matrix4x4[] instScratch = new Matrix4x4[256];
    readonly List<int> transparent = new();
    readonly OpaqueRuns opaque = new();
    readonly List<(float Depth, int Kind, int Index)> blended = new();
    // What the stream of blended quads and triangles is drawn with now (a change starts a new draw).
    BlendMode streamBlend;

    /// <summary>A shader program with its material and the uniform locations the renderer sets.</summary>
    struct Program
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int LightDir, LightColor, AmbSky, AmbGround, ViewPos, Emission, FlipV;
        // Last values set, so a run of draws with the same look sets nothing.
        public Vector3 LastEmission;
        public int LastFlip;

        public static Program Load(string vs, string fs, bool lit, bool instanced)
        {
            var p = new Program { Shader = RL.LoadShaderFromMemory(vs, RaylibShaders.Variant(fs, lit)) };
            // Raylib 5.5 reads the instance matrix attribute at the model-matrix location.
            if (instanced) p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(p.Shader, "instanceTransform");
            p.Material = RL.LoadMaterialDefault();
            p.Material.Shader = p.Shader;
            p.LightDir = RL.GetShaderLocation(p.Shader, "uLightDir");
            p.LightColor = RL.GetShaderLocation(p.Shader, "uLightColor");
            p.AmbSky = RL.GetShaderLocation(p.Shader, "uAmbSky");
            p.AmbGround = RL.GetShaderLocation(p.Shader, "uAmbGround");
            p.ViewPos = RL.GetShaderLocation(p.Shader, "uViewPos");
            p.Emission = RL.GetShaderLocation(p.Shader, "uEmission");
            p.FlipV = RL.GetShaderLocation(p.Shader, "uFlipV");
            p.LastEmission = new Vector3(-1);
            p.LastFlip = -1;
            return p;
        }

        public void SetLight(Vector3 viewPos)
        {
            RL.SetShaderValue(Shader, LightDir, Lighting.Direction, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, LightColor, Rgb(Lighting.LightColor), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, AmbSky, Rgb(Lighting.AmbientSky), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, AmbGround, Rgb(Lighting.AmbientGround), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, ViewPos, viewPos, ShaderUniformDataType.Vec3);
        }

        /// <summary>Sets the look of the next draws: texture, emission, flip (the colour comes with each draw).</summary>
        public void Use(Material m)
        {
            var e = Rgb(m.Emission);
            if (e != LastEmission) { RL.SetShaderValue(Shader, Emission, e, ShaderUniformDataType.Vec3); LastEmission = e; }
            int flip = RaylibAssets.IsFlipped(m.MainTexture) ? 1 : 0;
            if (flip != LastFlip) { RL.SetShaderValue(Shader, FlipV, flip, ShaderUniformDataType.Int); LastFlip = flip; }
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = RaylibAssets.Texture(m.MainTexture);
        }

        public readonly bool Loaded => Shader.Id != 0;

        public void Unload() { if (Loaded) RL.UnloadShader(Shader); }
    }

    // Where the camera drawing now stands: a program made in the middle of its draws is lit for it.
    Vector3 viewPos;

    /// <summary>
    /// The program opaque meshes and instances of a look are drawn with (every opaque mesh goes instanced), made
    /// the first time something is drawn with it: a screen with only lit shapes (the loading screen) makes no
    /// unlit program, which it would link for nothing.
    /// </summary>
    ref Program Instanced(bool lit)
    {
        if (lit) return ref Made(ref instLit, RaylibShaders.InstancedVs, RaylibShaders.InstancedFs, true, true);
        return ref Made(ref instUnlit, RaylibShaders.InstancedVs, RaylibShaders.InstancedFs, false, true);
    }

    /// <summary>The program of a blended mesh drawn by itself, made the first time one is.</summary>
    ref Program Single(bool lit)
    {
        if (lit) return ref Made(ref meshLit, RaylibShaders.MeshVs, RaylibShaders.MeshFs, true, false);
        return ref Made(ref meshUnlit, RaylibShaders.MeshVs, RaylibShaders.MeshFs, false, false);
    }

    ref Program Made(ref Program p, string vs, string fs, bool lit, bool instanced)
    {
        if (!p.Loaded)
        {
            p = Program.Load(vs, fs, lit, instanced);
            p.SetLight(viewPos);
        }
        return ref p;
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
    bool ready;
    readonly RaylibFxaa fxaa = new();
    bool fxaaLoaded;
    RenderTexture2D sceneTarget;
    bool hasSceneTarget;

    /// <summary>Draw the scene into an offscreen picture and smooth its edges on the way to the window (at <see cref="RenderQuality.High"/>).</summary>
    public bool AntiAlias { get; set; } = true;

    /// <summary>What the next frames spend per pixel of the scene.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;


    // Framebuffer placement of the content area (GL y grows upwards).
    int fbX, fbY, fbW, fbH, winH;
    (int X, int Y, int W, int H) content;

    public void Init()
    {
        // The shader programs are compiled when a frame first draws with them (a level's first frame shows only
        // its interface): compiling all of them here held back the first frame.
        softDot = RaylibAssets.FromPixels(MakeSoftDot(32), 32, 32);
        ribbonEdge = RaylibAssets.FromPixels(MakeRibbonEdge(32), 4, 32);
        ready = true;
    }

    internal static byte[] MakeSoftDot(int n)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3 - 2 * a);
                int o = (y * n + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255; px[o + 3] = (byte)(a * 255);
            }
        return px;
    }

    // Across the ribbon: opaque in the middle, fading over the outer pixels so edges look anti-aliased.
    internal static byte[] MakeRibbonEdge(int n)
    {
        var px = new byte[4 * n * 4];
        for (int y = 0; y < n; y++)
        {
            float v = (y + 0.5f) / n, e = MathF.Min(v, 1 - v) * 2f;
            float a = Math.Clamp(e / 0.35f, 0f, 1f);
            a = a * a * (3 - 2 * a);
            for (int x = 0; x < 4; x++) { int o = (y * 4 + x) * 4; px[o] = px[o + 1] = px[o + 2] = 255; px[o + 3] = (byte)(a * 255); }
        }
        return px;
    }

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    /// <summary>Draws the frame's cameras into the content area of the window.</summary>
    public void DrawFrame(RenderList list, (int X, int Y, int W, int H) contentArea, int windowW, int windowH)
    {
        content = contentArea;
        winH = windowH;
        bool offscreen = ready && list.Cameras.Count > 0 && content.W > 0 && content.H > 0
            && (Quality == RenderQuality.Low || (Quality == RenderQuality.High && AntiAlias));
        // The offscreen scene covers the whole content area, background included; so does a camera that
        // clears all of it.
        if (!offscreen && !(ready && CoversContent(list)))
        {
            Rlgl.DrawRenderBatchActive();
            RL.DrawRectangle(content.X, content.Y, content.W, content.H, ToRl(list.Background));
            Rlgl.DrawRenderBatchActive();
        }
        if (!ready) return;
        if (list.Instanced.Count > 0) batcher.Build(list.Instanced);
        RunOffscreenPasses(list);
        foreach (var view in list.TextureCameras)
            if (view.Target != null) DrawTextureCamera(list, view);
        if (offscreen)
        {
            DrawOffscreen(list, Quality == RenderQuality.Low);
            return;
        }
        foreach (var view in list.Cameras)
        {
            var vp = view.Viewport;
            int x = content.X + (int)MathF.Round(vp.X * content.W);
            int w = (int)MathF.Round(vp.Z * content.W);
            int h = (int)MathF.Round(vp.W * content.H);
            int yBottom = (windowH - (content.Y + content.H)) + (int)MathF.Round(vp.Y * content.H);
            if (w <= 0 || h <= 0) continue;
            DrawCameraOnScreen(list, view, x, yBottom, w, h, windowH, texts: true);
        }
    }

    void EnsureSceneTarget(int w, int h)
    {
        if (hasSceneTarget && sceneTarget.Texture.Width == w && sceneTarget.Texture.Height == h) return;
        if (hasSceneTarget) RL.UnloadRenderTexture(sceneTarget);
        sceneTarget = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
        hasSceneTarget = true;
    }

    /// <summary>Whether the first camera clears the colour of the whole content area (nothing drawn before it shows).</summary>
    static bool CoversContent(RenderList list) =>
        list.Cameras.Count > 0 && list.Cameras[0].ClearColorBuffer && list.Cameras[0].Viewport == new Vector4(0, 0, 1, 1)
        && list.Cameras[0].Passes?.SceneTarget.Color == null; // a camera drawing into its own target clears that, not the window

    /// <summary>
    /// Scene of every camera into one picture, onto the window: content-sized and smoothed, or (small) at half
    /// the size each way and scaled up; then the crisp text.
    /// </summary>
    void DrawOffscreen(RenderList list, bool small)
    {
        int cw = content.W, ch = content.H;
        int tw = small ? Math.Max(1, cw / 2) : cw, th = small ? Math.Max(1, ch / 2) : ch;
        EnsureSceneTarget(tw, th);
        var onScreen = content;
        RL.BeginTextureMode(sceneTarget);
        content = (0, 0, tw, th);
        RL.ClearBackground(ToRl(list.Background.WithAlpha(1f)));
        foreach (var view in list.Cameras)
        {
            var (x, yBottom, w, h) = Place(view.Viewport, tw, th);
            if (w <= 0 || h <= 0) continue;
            DrawCameraOnScreen(list, view, x, yBottom, w, h, th, texts: false);
        }
        RL.EndTextureMode();
        content = onScreen;

        if (small) Stretch(sceneTarget.Texture, content.X, content.Y, cw, ch);
        else
        {
            if (!fxaaLoaded) { fxaa.Load(); fxaaLoaded = true; }
            fxaa.Draw(sceneTarget.Texture, content.X, content.Y, cw, ch);
        }

        foreach (var view in list.Cameras)
        {
            var (x, yBottom, w, h) = Place(view.Viewport, cw, ch);
            if (w <= 0 || h <= 0) continue;
            DrawTexts(list, view, content.X + x, content.Y + (ch - (yBottom + h)), w, h);
        }
    }

    /// <summary>A bottom-up picture drawn over (x, y, w, h) of the window, filtered, replacing what was there.</summary>
    static void Stretch(Raylib_cs.Texture2D picture, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    static (int X, int YBottom, int W, int H) Place(Vector4 vp, int cw, int ch) =>
        ((int)MathF.Round(vp.X * cw), (int)MathF.Round(vp.Y * ch), (int)MathF.Round(vp.Z * cw), (int)MathF.Round(vp.W * ch));

    void DrawView(RenderList list, in CameraView view, int x, int yBottom, int w, int h, int framebufferH, bool texts = true)
    {
        fbX = x; fbY = yBottom; fbW = w; fbH = h;
        int topY = framebufferH - (yBottom + h);
        // Clear this camera's rectangle only.
        Rlgl.DrawRenderBatchActive();
        RL.BeginScissorMode(x, topY, w, h);
        if (view.ClearColorBuffer) { RL.ClearBackground(ToRl(view.ClearColor.WithAlpha(1f))); }
        else if (view.ClearDepth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        RL.EndScissorMode();

        Draw3D(list, view, w, h);
        if (texts) DrawTexts(list, view, x, topY, w, h);
    }

    void Draw3D(RenderList list, in CameraView view, int w, int h)
    {
        var cam3 = new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };
        RL.BeginMode3D(cam3);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(fbX, fbY, fbW, fbH);
        // Aspect of the drawn rectangle (the camera's own aspect can differ for a moment after a resize).
        var proj = Camera.Projection(view.Orthographic, view.Fov, view.OrthoSize, (float)w / h, view.Near, view.Far);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        viewPos = view.Position;
        if (instLit.Loaded) instLit.SetLight(viewPos);
        if (instUnlit.Loaded) instUnlit.SetLight(viewPos);
        if (meshLit.Loaded) meshLit.SetLight(viewPos);
        if (meshUnlit.Loaded) meshUnlit.SetLight(viewPos);

        // Engine front faces are clockwise on screen; GL calls those back faces, so cull the other side.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        int mask = view.CullingMask;
        transparent.Clear();
        opaque.Order.Clear();
        for (int i = 0; i < list.Meshes.Count; i++)
        {
            var m = list.Meshes[i];
            if ((mask & (1 << m.Layer)) == 0) continue;
            (IsBlended(m.Material) ? transparent : opaque.Order).Add(i);
        }
        DrawOpaque(list);
        if (list.Instanced.Count > 0) DrawInstanced(mask);
        Rlgl.SetCullFace(1);

        // Blended things: depth-tested, not depth-writing, far to near.
        blended.Clear();
        var viewM = view.View;
        foreach (int i in transparent) blended.Add((Vector3.Transform(list.Meshes[i].World.Translation, viewM).Z, 0, i));
        for (int i = 0; i < list.Lines.Count; i++)
            if ((mask & (1 << list.Lines[i].Layer)) != 0 && list.Lines[i].Count >= 2)
                blended.Add((Vector3.Transform(list.Lines[i].Points[0], viewM).Z, 1, i));
        for (int i = 0; i < list.Sprites.Count; i++)
            if ((mask & (1 << list.Sprites[i].Layer)) != 0)
                blended.Add((Vector3.Transform(list.Sprites[i].World.Translation, viewM).Z - list.Sprites[i].Order * 1e-3f, list.Sprites[i].OnGround ? 3 : 2, i));
        // Things on the ground first (shadows, then ribbons) so what stands on them blends over them.
        blended.Sort(static (a, b) =>
        {
            int ga = a.Kind == 3 ? 0 : a.Kind == 1 ? 1 : 2, gb = b.Kind == 3 ? 0 : b.Kind == 1 ? 1 : 2;
            return ga != gb ? ga.CompareTo(gb) : b.Depth.CompareTo(a.Depth);
        });
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var camPos = view.Position;
        var camRight = new Vector3(view.View.M11, view.View.M21, view.View.M31);
        var camUp = new Vector3(view.View.M12, view.View.M22, view.View.M32);
        // One stream of quads and triangles: it breaks into another draw only where the texture or the blend changes.
        streamBlend = BlendMode.Alpha;
        RL.BeginBlendMode(BlendMode.Alpha);
        foreach (var (_, kind, idx) in blended)
        {
            switch (kind)
            {
                case 0: DrawBlendedMesh(list.Meshes[idx], view); break;
                case 1: DrawRibbon(list.Lines[idx], camPos); break;
                case 2:
                case 3: DrawSprite(list.Sprites[idx], camRight, camUp); break;
            }
        }
        DrawParticles(list, mask, camRight, camUp);
        Rlgl.SetTexture(0);
        StreamBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    static bool IsBlended(Material m) => m.Shader is ShaderKind.Transparent or ShaderKind.Additive || m.Color.A < 0.999f;

    void StreamBlend(BlendMode mode)
    {
        if (mode == streamBlend) return;
        // Raylib draws what the stream holds before the blend changes.
        RL.BeginBlendMode(mode);
        streamBlend = mode;
    }

    /// <summary>Opaque meshes as instanced draws, one a run of the same mesh and look, each colour in its matrix.</summary>
    void DrawOpaque(RenderList list)
    {
        var order = opaque.Order;
        if (order.Count == 0) return;
        opaque.Sort(list.Meshes);
        if (instScratch.Length < order.Count) instScratch = new Matrix4x4[Math.Max(order.Count, instScratch.Length * 2)];
        for (int start = 0, end; start < order.Count; start = end)
        {
            end = opaque.RunEnd(list.Meshes, start);
            var first = list.Meshes[order[start]];
            var gm = RaylibAssets.Mesh(first.Mesh);
            if (gm.VertexCount == 0) continue;
            for (int i = start; i < end; i++)
            {
                var m = list.Meshes[order[i]];
                instScratch[i - start] = PackColor(m.World, m.Material.Color);
            }
            ref var p = ref Instanced(first.Material.Shader == ShaderKind.Lit);
            p.Use(first.Material);
            p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            fixed (Matrix4x4* mp = instScratch) RL.DrawMeshInstanced(gm, p.Material, mp, end - start);
        }
    }

    /// <summary>Puts an instance colour into the matrix's fourth column (zero for affine matrices); the shader takes it out.</summary>
    static Matrix4x4 PackColor(in Matrix4x4 m, Color c)
    {
        var r = m;
        r.M14 = c.R; r.M24 = c.G; r.M34 = c.B; r.M44 = c.A;
        return Matrix4x4.Transpose(r);
    }

    void DrawInstanced(int mask)
    {
        var mats = batcher.Matrices; var cols = batcher.Colors;
        foreach (var b in batcher.Batches)
        {
            if ((mask & (1 << b.Layer)) == 0 || b.Count == 0) continue;
            var gm = RaylibAssets.Mesh(b.Mesh);
            if (gm.VertexCount == 0) continue;
            if (instScratch.Length < b.Count) instScratch = new Matrix4x4[Math.Max(b.Count, instScratch.Length * 2)];
            for (int i = 0; i < b.Count; i++) instScratch[i] = PackColor(mats[b.Start + i], cols[b.Start + i]);
            var mat = b.Material;
            ref var p = ref Instanced(mat.Shader == ShaderKind.Lit);
            p.Use(mat);
            // The material colour is already in each instance colour.
            p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            bool blend = IsBlended(mat);
            if (blend)
            {
                Rlgl.DisableDepthMask();
                RL.BeginBlendMode(mat.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            }
            fixed (Matrix4x4* mp = instScratch) RL.DrawMeshInstanced(gm, p.Material, mp, b.Count);
            if (blend)
            {
                Rlgl.EnableDepthMask();
                RL.EndBlendMode();
            }
        }
    }

    // A small unlit blended mesh (rings, halos, marks) joins the stream as triangles transformed here; the faces
    // turned away are left out as the GPU's culling would. Anything else is drawn by itself with its shader.
    const int StreamedMeshVertices = 96;

    void DrawBlendedMesh(in MeshItem item, in CameraView view)
    {
        var mat = item.Material;
        var mesh = item.Mesh;
        StreamBlend(mat.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
        var tris = mesh.Triangles;
        if (mat.Shader == ShaderKind.Lit || mat.Emission != Color.Black || tris.Length > StreamedMeshVertices || RaylibAssets.IsFlipped(mat.MainTexture))
        {
            var gm = RaylibAssets.Mesh(mesh);
            if (gm.VertexCount == 0) return;
            Rlgl.DrawRenderBatchActive();
            ref var p = ref Single(mat.Shader == ShaderKind.Lit);
            p.Use(mat);
            p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color);
            Rlgl.SetCullFace(0); Rlgl.EnableBackfaceCulling();
            RL.DrawMesh(gm, p.Material, Matrix4x4.Transpose(item.World));
            Rlgl.DisableBackfaceCulling(); Rlgl.SetCullFace(1);
            return;
        }
        var verts = mesh.Vertices;
        bool hasUv = mesh.UV.Length == verts.Length, hasC = mesh.Colors.Length == verts.Length;
        var tint = ToRl(mat.Color);
        // As quads with the last corner twice: a change of draw mode would reset the stream's texture.
        Rlgl.SetTexture(RaylibAssets.Texture(mat.MainTexture).Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            if ((uint)ia >= (uint)verts.Length || (uint)ib >= (uint)verts.Length || (uint)ic >= (uint)verts.Length) continue;
            var a = Vector3.Transform(verts[ia], item.World);
            var b = Vector3.Transform(verts[ib], item.World);
            var c = Vector3.Transform(verts[ic], item.World);
            if (!FacesEye(a, b, c, ToEye(view, a))) continue;
            MeshVert(a, mesh, ia, hasUv, hasC, mat.Color, tint);
            MeshVert(b, mesh, ib, hasUv, hasC, mat.Color, tint);
            MeshVert(c, mesh, ic, hasUv, hasC, mat.Color, tint);
            MeshVert(c, mesh, ic, hasUv, hasC, mat.Color, tint);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Whether a world-space triangle shows its front (clockwise on screen, the engine's rule) to the eye;
    /// <paramref name="toEye"/> points from the triangle towards the eye (the camera's back for orthographic views).
    /// </summary>
    internal static bool FacesEye(Vector3 a, Vector3 b, Vector3 c, Vector3 toEye) => Vector3.Dot(Vector3.Cross(b - a, c - a), toEye) > 0;

    /// <summary>From a point towards the camera's eye; for an orthographic view the same everywhere (against its view axis).</summary>
    internal static Vector3 ToEye(in CameraView view, Vector3 p) =>
        view.Orthographic ? -new Vector3(view.View.M13, view.View.M23, view.View.M33) : view.Position - p;

    static void MeshVert(Vector3 p, EMesh mesh, int i, bool hasUv, bool hasC, Color color, Raylib_cs.Color tint)
    {
        var k = hasC ? ToRl(color * mesh.Colors[i]) : tint;
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        var uv = hasUv ? mesh.UV[i] : Vector2.Zero;
        // Engine pictures have row 0 at the top; v grows upwards in the mesh.
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawRibbon(in LineItem line, Vector3 camPos)
    {
        int n = line.Count;
        var pts = line.Points;
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(pts[i - 1], pts[i]);
        if (total <= 1e-6f) return;
        StreamBlend(line.Material?.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(ribbonEdge.Id);
        Rlgl.Begin(DrawMode.Quads);
        float run = 0;
        Vector3 prevL = default, prevR = default; Color prevC = default;
        float lift = line.FlatOnGround ? 0.015f : 0f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) run += Vector3.Distance(pts[i - 1], pts[i]);
            float t = run / total;
            var dir = i == 0 ? pts[1] - pts[0] : i == n - 1 ? pts[i] - pts[i - 1] : pts[i + 1] - pts[i - 1];
            if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitX;
            Vector3 side = line.FlatOnGround
                ? Vector3.Cross(Vector3.UnitY, dir with { Y = 0 })
                : Vector3.Cross(dir, camPos - pts[i]);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(Vector3.UnitY, dir);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            side = Vector3.Normalize(side) * (0.5f * (line.WidthStart + (line.WidthEnd - line.WidthStart) * t));
            var p = pts[i] + new Vector3(0, lift, 0);
            var l = p - side; var r = p + side;
            var c = Color.Lerp(line.ColorStart, line.ColorEnd, t);
            if (i > 0)
            {
                // Quad corners in the order GL wants them; culling is off for ribbons.
                Vert(prevL, prevC, 0, 0); Vert(l, c, 1, 0); Vert(r, c, 1, 1); Vert(prevR, prevC, 0, 1);
            }
            prevL = l; prevR = r; prevC = c;
        }
        Rlgl.End();
    }

    static void Vert(Vector3 p, Color c, float u, float v)
    {
        var k = ToRl(c);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawSprite(in SpriteItem s, Vector3 camRight, Vector3 camUp)
    {
        var tex = s.Sprite != null ? RaylibAssets.Texture(s.Sprite.Texture) : RaylibAssets.White;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (s.Sprite != null && tex.Width > 0 && s.Sprite.Rect.Z > 0)
        {
            var r = s.Sprite.Rect;
            u0 = r.X / tex.Width; v0 = r.Y / tex.Height; u1 = (r.X + r.Z) / tex.Width; v1 = (r.Y + r.W) / tex.Height;
        }
        if (s.FlipX) (u0, u1) = (u1, u0);
        if (s.FlipY != (s.Sprite != null && RaylibAssets.IsFlipped(s.Sprite.Texture))) (v0, v1) = (v1, v0);
        Vector3 c, ax, ay;
        if (s.Billboard)
        {
            c = Vector3.Transform(Vector3.Zero, s.World);
            float sx = new Vector3(s.World.M11, s.World.M12, s.World.M13).Length(), sy = new Vector3(s.World.M21, s.World.M22, s.World.M23).Length();
            ax = camRight * sx; ay = camUp * sy;
        }
        else
        {
            c = s.World.Translation;
            ax = new Vector3(s.World.M11, s.World.M12, s.World.M13);
            ay = new Vector3(s.World.M21, s.World.M22, s.World.M23);
        }
        StreamBlend(BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        var h = 0.5f;
        Vert(c - ax * h - ay * h, s.Color, u0, v1);
        Vert(c + ax * h - ay * h, s.Color, u1, v1);
        Vert(c + ax * h + ay * h, s.Color, u1, v0);
        Vert(c - ax * h + ay * h, s.Color, u0, v0);
        Rlgl.End();
    }

    void DrawParticles(RenderList list, int mask, Vector3 right, Vector3 up)
    {
        if (list.Particles.Count == 0) return;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            StreamBlend(additive ? BlendMode.Additive : BlendMode.Alpha);
            uint texId = softDot.Id;
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var p in list.Particles)
            {
                if (p.Additive != additive || (mask & (1 << p.Layer)) == 0) continue;
                uint t = p.Texture != null ? RaylibAssets.Texture(p.Texture).Id : softDot.Id;
                if (t != texId) { Rlgl.End(); Rlgl.SetTexture(t); texId = t; Rlgl.Begin(DrawMode.Quads); }
                var ax = right * (p.Size * 0.5f); var ay = up * (p.Size * 0.5f);
                Vert(p.Position - ax - ay, p.Color, 0, 1);
                Vert(p.Position + ax - ay, p.Color, 1, 1);
                Vert(p.Position + ax + ay, p.Color, 1, 0);
                Vert(p.Position - ax + ay, p.Color, 0, 0);
            }
            Rlgl.End();
        }
    }

    void DrawTexts(RenderList list, in CameraView view, int x, int topY, int w, int h)
    {
        if (list.Texts.Count == 0) return;
        var vp = view.View * Camera.Projection(view.Orthographic, view.Fov, view.OrthoSize, (float)w / h, view.Near, view.Far);
        float t = MathF.Tan(view.Fov * 0.5f * MathUtil.Deg2Rad);
        RL.BeginScissorMode(x, topY, w, h);
        foreach (var it in list.Texts)
        {
            if ((view.CullingMask & (1 << it.Layer)) == 0 || string.IsNullOrEmpty(it.Text)) continue;
            var clip = Vector4.Transform(new Vector4(it.Position, 1), vp);
            if (clip.W <= 1e-4f) continue;
            float nx = clip.X / clip.W, ny = clip.Y / clip.W, nz = clip.Z / clip.W;
            if (nz < -1 || nz > 1) continue;
            float depth = Vector3.Transform(it.Position, view.View).Z;
            float px = view.Orthographic ? it.Size / view.OrthoSize * h * 0.5f : it.Size / (depth * t) * h * 0.5f;
            if (px < 4f) continue;
            px = MathF.Min(px, 256f);
            float sx = x + (nx + 1) * 0.5f * w, sy = topY + (1 - ny) * 0.5f * h;
            DrawTextBlock(it, sx, sy, px, Quality == RenderQuality.High ? 8 : 4);
        }
        RL.EndScissorMode();
    }

    static readonly string[] one = new string[1];
    static string[] One(string s) { one[0] = s; return one; }

    /// <param name="outlineCopies">8 copies around the fill make the outline; 4 (on the diagonals, a little
    /// further out) look nearly as round for half the glyphs drawn.</param>
    static void DrawTextBlock(in TextItem it, float sx, float sy, float px, int outlineCopies)
    {
        var font = RaylibFonts.Get(it.Font, px, it.Text);
        var lines = it.Text.Contains('\n') ? it.Text.Split('\n') : One(it.Text);
        float spacing = 0f;
        float lineH = px * 1.1f;
        float blockW = 0;
        foreach (var l in lines) blockW = MathF.Max(blockW, RL.MeasureTextEx(font, l, px, spacing).X);
        float blockH = lineH * lines.Length - (lineH - px);
        int col = (int)it.Anchor % 3, row = (int)it.Anchor / 3;
        float left = sx - blockW * (col * 0.5f), top = sy - blockH * (row * 0.5f);
        var color = ToRl(it.Color);
        var outline = ToRl(it.Outline);
        float ow = it.OutlineWidth * px;
        for (int i = 0; i < lines.Length; i++)
        {
            float lw = RL.MeasureTextEx(font, lines[i], px, spacing).X;
            float lx = it.Alignment switch { TextAlignment.Left => left, TextAlignment.Right => left + blockW - lw, _ => left + (blockW - lw) * 0.5f };
            // Whole pixels keep the glyphs sharp.
            var pos = new Vector2(MathF.Round(lx), MathF.Round(top + i * lineH));
            if (ow > 0.5f && outline.A > 0)
            {
                if (outlineCopies == 8)
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4;
                        RL.DrawTextEx(font, lines[i], pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, px, spacing, outline);
                    }
                else
                    for (int k = 0; k < 4; k++)
                        RL.DrawTextEx(font, lines[i], pos + new Vector2(k < 2 ? -0.85f : 0.85f, (k & 1) == 0 ? -0.85f : 0.85f) * ow, px, spacing, outline);
            }
            RL.DrawTextEx(font, lines[i], pos, px, spacing, color);
        }
    }

    /// <summary>Renders one camera into an offscreen target and reads the pixels back (row 0 at the top).</summary>
    public byte[] CaptureCamera(Camera cam, int w, int h)
    {
        if (!ready) return SoftwareRasterizer.Capture(cam, w, h);
        var list = cam.CollectForCapture((float)w / h, out var view);
        view.Viewport = new Vector4(0, 0, 1, 1);
        if (list.Instanced.Count > 0) batcher.Build(list.Instanced);
        var rt = RL.LoadRenderTexture(w, h);
        try
        {
            RenderInto(rt, list, view, w, h);
            var img = RL.LoadImageFromTexture(rt.Texture);
            try
            {
                RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var px = new byte[w * h * 4];
                var src = (byte*)img.Data;
                // GL textures are bottom-up.
                for (int y = 0; y < h; y++)
                    new ReadOnlySpan<byte>(src + (h - 1 - y) * w * 4, w * 4).CopyTo(px.AsSpan(y * w * 4, w * 4));
                return px;
            }
            finally { RL.UnloadImage(img); }
        }
        finally { RL.UnloadRenderTexture(rt); }
    }

    /// <summary>Draws one camera's view into an offscreen target.</summary>
    void RenderInto(RenderTexture2D rt, RenderList list, CameraView view, int w, int h)
    {
        var saved = content;
        RL.BeginTextureMode(rt);
        content = (0, 0, w, h);
        if (view.ClearColorBuffer || view.ClearDepth) RL.ClearBackground(ToRl(view.ClearColorBuffer ? view.ClearColor.WithAlpha(1f) : Color.Clear));
        fbX = 0; fbY = 0; fbW = w; fbH = h;
        Draw3D(list, view, w, h);
        Rlgl.Viewport(0, 0, w, h);
        DrawTexts(list, view, 0, 0, w, h);
        RL.EndTextureMode();
        content = saved;
    }

    public void Dispose() => Close(gl: true);

    /// <summary>
    /// The renderer stops; with <paramref name="gl"/> false the window is closing and its GL context takes every
    /// GPU object along (freeing them one by one first only made the exit slower), so they are only forgotten.
    /// </summary>
    public void Close(bool gl)
    {
        if (!ready) return;
        ready = false;
        if (!gl)
        {
            Log.Info(RaylibTargets.Tally + " at close");
            hasSceneTarget = false;
            RaylibAssets.UnloadAll(gl: false);
            return;
        }
        meshLit.Unload(); meshUnlit.Unload(); instLit.Unload(); instUnlit.Unload();
        if (fxaaLoaded) fxaa.Dispose();
        if (hasSceneTarget) RL.UnloadRenderTexture(sceneTarget);
        DisposePasses();
        RL.UnloadTexture(softDot);
        RL.UnloadTexture(ribbonEdge);
        RaylibAssets.UnloadAll();
    }
}
