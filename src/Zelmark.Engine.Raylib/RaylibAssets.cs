using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EMesh = Zelmark.Engine.Mesh;
using ETexture = Zelmark.Engine.Texture2D;

namespace Zelmark.Engine.Raylib;

/// <summary>GPU copies of the engine's meshes and pictures, made on first draw and again when they change.</summary>
internal static unsafe class RaylibAssets
{
    sealed class GpuMesh { public Raylib_cs.Mesh Mesh; public int Version; public long Bytes; }
    sealed class GpuTexture { public Raylib_cs.Texture2D Texture; public int Version; public bool Failed; }

    // The engine meshes are held weakly: the copy of a mesh nothing refers to any more is freed at the next sweep.
    static readonly WeakGpuCache<EMesh, GpuMesh> meshes = new(Free);
    static readonly List<GpuTexture> textures = new();
    static long meshesMade, meshesFreed, meshBytes;

    /// <summary>
    /// The GPU mesh of an engine mesh. Triangles are written unindexed (no 65,535-vertex limit) and in the
    /// engine's clockwise order; the renderer culls GL's "front" faces to match.
    /// </summary>
    public static Raylib_cs.Mesh Mesh(EMesh m)
    {
        if (m.BackendData is GpuMesh g && g.Version == m.Version) return g.Mesh;
        if (m.BackendData is GpuMesh old) meshes.Free(old);
        var tris = m.Triangles;
        int n = tris.Length - tris.Length % 3;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        rm.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        bool hasN = m.Normals.Length == m.Vertices.Length, hasUv = m.UV.Length == m.Vertices.Length;
        bool hasC = m.Colors.Length == m.Vertices.Length;
        if (hasC) rm.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int k = tris[i];
            var v = m.Vertices[k];
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            var nn = hasN ? m.Normals[k] : System.Numerics.Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var uv = hasUv ? m.UV[k] : System.Numerics.Vector2.Zero;
            // Engine pictures have row 0 at the top; v grows upwards in the mesh.
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = 1f - uv.Y;
            if (hasC)
            {
                var c = RaylibRenderer.ToRl(m.Colors[k]);
                rm.Colors[i * 4] = c.R; rm.Colors[i * 4 + 1] = c.G; rm.Colors[i * 4 + 2] = c.B; rm.Colors[i * 4 + 3] = c.A;
            }
        }
        RL.UploadMesh(ref rm, false);
        var gm = new GpuMesh { Mesh = rm, Version = m.Version, Bytes = (long)n * (hasC ? 36 : 32) };
        meshes.Add(m, gm);
        meshesMade++;
        meshBytes += gm.Bytes;
        m.BackendData = gm;
        return rm;
    }

    static void Free(GpuMesh g)
    {
        RL.UnloadMesh(g.Mesh);
        meshesFreed++;
        meshBytes -= g.Bytes;
    }

    /// <summary>
    /// Frees the GPU meshes whose engine meshes are gone (collected): between matches, right after the garbage
    /// of the last one was collected. A mesh still in use is kept; one drawn again later would be uploaded anew.
    /// </summary>
    public static int ReleaseUnusedMeshes() => meshes.ReleaseCollected();

    /// <summary>GPU meshes made, freed and held in this run, for the log.</summary>
    public static string MeshTally => "gpu meshes: " + meshesMade + " made, " + meshesFreed + " freed, " + meshes.Count + " held (" + (meshBytes / 1024) + " KiB); gpu pictures: " + textures.Count + " held";

    /// <summary>The GPU picture of an engine picture, or the white default when it cannot be read.</summary>
    public static Raylib_cs.Texture2D Texture(ETexture? t)
    {
        if (t == null) return White;
        if (t.RenderTarget != null) return RaylibTargets.Texture(t);
        if (t.BackendData is GpuTexture g && g.Version == t.Version) return g.Failed ? White : g.Texture;
        if (t.BackendData is GpuTexture old) { if (!old.Failed) RL.UnloadTexture(old.Texture); textures.Remove(old); }
        var gt = new GpuTexture { Version = t.Version };
        if (t.Pixels != null && t.Width > 0 && t.Height > 0 && t.Pixels.Length >= t.Width * t.Height * 4)
        {
            fixed (byte* p = t.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gt.Texture = RL.LoadTextureFromImage(img);
            }
        }
        else if (t.SourcePath != null && File.Exists(t.SourcePath)) gt.Texture = RL.LoadTexture(t.SourcePath);
        gt.Failed = gt.Texture.Id == 0;
        if (gt.Failed) Log.Warning("picture " + (t.SourcePath ?? t.Name) + " could not be loaded");
        else
        {
            if (t.Width == 0) { t.Width = gt.Texture.Width; t.Height = gt.Texture.Height; }
            RL.SetTextureFilter(gt.Texture, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            t.DropPixels();
        }
        textures.Add(gt);
        t.BackendData = gt;
        return gt.Failed ? White : gt.Texture;
    }

    /// <summary>The GPU target of a render texture (made on first use).</summary>
    public static RenderTexture2D Target(RenderTexture rt) => RaylibTargets.Target(rt);

    /// <summary>Pictures drawn by the GPU are bottom-up.</summary>
    public static bool IsFlipped(ETexture? t) => t?.RenderTarget != null;

    static Raylib_cs.Texture2D? white;
    public static Raylib_cs.Texture2D White => white ??= new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>A texture made from RGBA pixels in code (soft dots, ribbon edges).</summary>
    public static Raylib_cs.Texture2D FromPixels(byte[] rgba, int w, int h)
    {
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>Frees every mesh, texture and target; with <paramref name="gl"/> false the GL context is going anyway and they are only forgotten.</summary>
    public static void UnloadAll(bool gl = true)
    {
        meshes.Clear(gl);
        if (gl) foreach (var t in textures) if (!t.Failed) RL.UnloadTexture(t.Texture);
        RaylibTargets.UnloadAll(gl);
        textures.Clear();
        white = null;
    }
}
