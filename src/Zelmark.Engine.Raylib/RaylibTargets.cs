using Raylib_cs;
using RL = Raylib_cs.Raylib;
using ERenderTexture = Zelmark.Engine.RenderTexture;
using ETexture = Zelmark.Engine.Texture2D;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// GPU objects of the engine's render textures: a colour texture, a depth texture (never a renderbuffer, so
/// shaders can sample it) and a framebuffer joining them; and framebuffers joining one texture's colour
/// with another's depth (a camera's target buffers). Made on first use, freed when the texture is released.
/// </summary>
internal static unsafe class RaylibTargets
{
    sealed class Gpu
    {
        public uint Fbo;
        public Raylib_cs.Texture2D Color, Depth;
    }

    static readonly Dictionary<ERenderTexture, Gpu> made = new();
    static readonly Dictionary<(ERenderTexture, ERenderTexture), uint> joined = new();
    static readonly List<ERenderTexture> releasing = new();

    /// <summary>
    /// GL 3.3 through Raylib has no packed 11-11-10 float format and no 16-bit unsigned single channel:
    /// Raylib's 16-bit single channel is half float.
    /// </summary>
    public static bool SupportsFormat(RenderTextureFormat f) => f is not (RenderTextureFormat.R16 or RenderTextureFormat.RGB111110Float);

    // The nearest GL 3.3 formats: packed 11-11-10 float becomes RGBA16F (the nearest float colour format GL 3.3
    // must render into; RGB16F need not be), 16-bit single channel becomes R16F.
    static PixelFormat ColorFormat(RenderTextureFormat f) => f switch
    {
        RenderTextureFormat.RGB111110Float => PixelFormat.UncompressedR16G16B16A16,
        RenderTextureFormat.R16 or RenderTextureFormat.RHalf => PixelFormat.UncompressedR16,
        _ => PixelFormat.UncompressedR8G8B8A8,
    };

    static int madeInRun, freedInRun;

    /// <summary>Targets (a render texture's objects, or a joined framebuffer) made and freed so far, and held now.</summary>
    public static string Tally => "render targets: " + madeInRun + " made, " + freedInRun + " freed, " + (made.Count + joined.Count) + " held";

    static Gpu? Get(ERenderTexture rt)
    {
        if (rt.IsReleased) return null;
        if (made.TryGetValue(rt, out var g)) return g;
        g = new Gpu();
        bool color = rt.Format != RenderTextureFormat.Depth;
        if (color)
        {
            var pf = ColorFormat(rt.Format);
            uint id = Rlgl.LoadTexture(null, rt.Width, rt.Height, pf, 1);
            g.Color = new Raylib_cs.Texture2D { Id = id, Width = rt.Width, Height = rt.Height, Mipmaps = 1, Format = pf };
            RL.SetTextureFilter(g.Color, TextureFilter.Bilinear);
        }
        if (rt.Depth > 0)
        {
            // Raylib makes one depth precision (24 bits) whatever the bits asked for.
            uint id = Rlgl.LoadTextureDepth(rt.Width, rt.Height, false);
            g.Depth = new Raylib_cs.Texture2D { Id = id, Width = rt.Width, Height = rt.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        }
        // A depth-only texture is drawn into through a joined framebuffer only.
        if (color)
        {
            g.Fbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(g.Fbo, g.Color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (g.Depth.Id != 0) Rlgl.FramebufferAttach(g.Fbo, g.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(g.Fbo)) Log.Error("render texture " + rt.Name + " (" + rt.Width + "x" + rt.Height + ", " + rt.Format + ") could not be made");
        }
        rt.BackendData = g;
        made[rt] = g;
        madeInRun++;
        return g;
    }

    static RenderTexture2D Wrap(uint fbo, Raylib_cs.Texture2D color, Raylib_cs.Texture2D depth) => new() { Id = fbo, Texture = color, Depth = depth };

    /// <summary>The framebuffer to draw into a render texture (Id 0 when it is released).</summary>
    public static RenderTexture2D Target(ERenderTexture rt)
    {
        var g = Get(rt);
        return g == null || g.Fbo == 0 ? default : Wrap(g.Fbo, g.Color, g.Depth);
    }

    /// <summary>The framebuffer drawing into one texture's colour and another's depth.</summary>
    public static RenderTexture2D Joined(ERenderTexture color, ERenderTexture? depth)
    {
        if (depth == null || ReferenceEquals(color, depth)) return Target(color);
        var c = Get(color); var d = Get(depth);
        if (c == null || d == null || c.Color.Id == 0 || d.Depth.Id == 0) return default;
        if (!joined.TryGetValue((color, depth), out uint fbo))
        {
            fbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(fbo, c.Color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, d.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) Log.Error("target buffers " + color.Name + " and " + depth.Name + " could not be joined");
            joined[(color, depth)] = fbo;
            madeInRun++;
        }
        return Wrap(fbo, c.Color, d.Depth);
    }

    /// <summary>The colour (or depth) texture of a render texture; Id 0 when it is released.</summary>
    public static Raylib_cs.Texture2D Texture(ERenderTexture rt, bool depth)
    {
        var g = Get(rt);
        if (g == null) return default;
        return depth || rt.Format == RenderTextureFormat.Depth ? g.Depth : g.Color;
    }

    /// <summary>The GPU picture of an engine texture that belongs to a render texture.</summary>
    public static Raylib_cs.Texture2D Texture(ETexture t)
    {
        var rt = t.RenderTarget!;
        var tex = Texture(rt, rt.IsDepthTexture(t));
        return tex.Id == 0 ? RaylibAssets.White : tex;
    }

    // Raylib's framebuffer unload deletes the depth texture attached to it: detach it first, the texture
    // belongs to its render texture.
    static void UnloadFbo(uint fbo)
    {
        Rlgl.FramebufferAttach(fbo, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.UnloadFramebuffer(fbo);
    }

    static void Free(ERenderTexture rt)
    {
        if (!made.Remove(rt, out var g)) return;
        List<(ERenderTexture, ERenderTexture)>? gone = null;
        foreach (var key in joined.Keys)
            if (ReferenceEquals(key.Item1, rt) || ReferenceEquals(key.Item2, rt)) (gone ??= new()).Add(key);
        if (gone != null)
            foreach (var key in gone) { UnloadFbo(joined[key]); joined.Remove(key); freedInRun++; }
        if (g.Fbo != 0) UnloadFbo(g.Fbo);
        if (g.Color.Id != 0) Rlgl.UnloadTexture(g.Color.Id);
        if (g.Depth.Id != 0) Rlgl.UnloadTexture(g.Depth.Id);
        rt.BackendData = null;
        freedInRun++;
    }

    /// <summary>Frees what the textures released since the last frame held (before a frame binds anything).</summary>
    public static void FreeReleased()
    {
        ERenderTexture.TakeReleased(releasing);
        foreach (var rt in releasing) Free(rt);
        releasing.Clear();
    }

    /// <summary>Frees every target; with <paramref name="gl"/> false the GL context is going anyway and they are only forgotten.</summary>
    public static void UnloadAll(bool gl = true)
    {
        if (gl) foreach (var rt in made.Keys.ToList()) Free(rt);
        else foreach (var rt in made.Keys) rt.BackendData = null;
        made.Clear();
        joined.Clear();
    }
}
