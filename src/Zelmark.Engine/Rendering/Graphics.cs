using System.Numerics;

namespace Zelmark.Engine;

/// <summary>What a drawing backend offers the engine beyond drawing the frame's render list.</summary>
public interface IGraphicsBackend
{
    /// <summary>Renders what the camera sees into w × h RGBA pixels (row 0 at the top).</summary>
    byte[] CaptureCamera(Camera cam, int w, int h);

    /// <summary>Frees the GPU copies of meshes nothing refers to any more.</summary>
    void ReleaseUnused() { }
}

/// <summary>Engine-level drawing services: camera capture through the backend, or in software without one.</summary>
public static class Graphics
{
    /// <summary>The window's backend; null on the headless host (captures use the software rasteriser).</summary>
    public static IGraphicsBackend? Backend { get; set; }

    /// <summary>The camera's picture as w × h RGBA pixels, row 0 at the top.</summary>
    public static byte[] CaptureCamera(Camera cam, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(cam);
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "capture size must be positive");
        if (Backend != null) return Backend.CaptureCamera(cam, w, h);
        return SoftwareRasterizer.Capture(cam, w, h);
    }

    /// <summary>
    /// Frees the backend's copies of meshes nothing refers to any more. Call it between frames where dropped
    /// objects have just been collected (the start of a match); a freed mesh drawn again is simply uploaded again.
    /// </summary>
    public static void ReleaseUnused() => Backend?.ReleaseUnused();

    static readonly List<MeshItem> queuedMeshes = new();
    static readonly List<InstancedItem> queuedInstanced = new();

    /// <summary>Draws a mesh this frame only (call it during Update or LateUpdate).</summary>
    public static void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material, int layer = 0)
    {
        RenderSystem.Hook();
        queuedMeshes.Add(new MeshItem { Mesh = mesh, Material = material, World = world, Layer = layer });
    }

    /// <summary>
    /// Draws a mesh at many matrices this frame in one instanced draw. The arrays are read when the frame is
    /// drawn, not copied: keep them unchanged until the end of the frame.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, Material material, Matrix4x4[] matrices, int count, Color[]? colors = null, int layer = 0)
    {
        RenderSystem.Hook();
        count = Math.Min(count, matrices.Length);
        if (colors != null) count = Math.Min(count, colors.Length);
        if (count <= 0) return;
        queuedInstanced.Add(new InstancedItem { Mesh = mesh, Material = material, Matrices = matrices, Colors = colors, Count = count, Layer = layer });
    }

    /// <summary>How many queued draws belong to the frame whose updates ended last (-1: all of them).</summary>
    static int frameMeshes = -1, frameInstanced = -1;

    /// <summary>The frame's updates ended: what is queued so far is that frame's.</summary>
    internal static void MarkFrameQueue() { frameMeshes = queuedMeshes.Count; frameInstanced = queuedInstanced.Count; }

    /// <summary>The frame's list was built: further draws are the next frame's.</summary>
    internal static void EndFrameQueue() { frameMeshes = frameInstanced = -1; }

    /// <summary>The frame ended unread: its draws are dropped, later ones kept.</summary>
    internal static void DropFrameQueue()
    {
        Take(queuedMeshes, Math.Max(0, frameMeshes), null);
        Take(queuedInstanced, Math.Max(0, frameInstanced), null);
        EndFrameQueue();
    }

    internal static void FlushQueued(RenderList list)
    {
        Take(queuedMeshes, frameMeshes, list.Meshes);
        Take(queuedInstanced, frameInstanced, list.Instanced);
    }

    static void Take<T>(List<T> queue, int frameCount, List<T>? to)
    {
        int n = frameCount < 0 ? queue.Count : Math.Min(frameCount, queue.Count);
        if (n == queue.Count)
        {
            to?.AddRange(queue);
            queue.Clear();
            return;
        }
        for (int i = 0; i < n; i++) to?.Add(queue[i]);
        queue.RemoveRange(0, n);
    }

    /// <summary>Copies this frame's immediate draws so far without consuming them (captures).</summary>
    internal static void CopyQueued(RenderList list)
    {
        list.Meshes.AddRange(queuedMeshes);
        list.Instanced.AddRange(queuedInstanced);
    }

    internal static void ClearQueued()
    {
        queuedMeshes.Clear();
        queuedInstanced.Clear();
        // A frame that ended unread has no draws left.
        frameMeshes = Math.Min(frameMeshes, 0);
        frameInstanced = Math.Min(frameInstanced, 0);
    }
}
