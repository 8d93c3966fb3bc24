using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Keeps the enabled renderers of the current world and fills its render list each frame:
/// the cameras (by depth), then every renderer's items, then immediate draws queued during the frame.
/// </summary>
internal static class RenderSystem
{
    static readonly List<Renderer> renderers = new();
    static readonly List<Camera> cameraOrder = new();
    static World? hooked;

    /// <summary>Makes sure the current world fills its render list (cameras call it when enabled).</summary>
    public static void Hook()
    {
        var w = World.Current;
        if (ReferenceEquals(hooked, w)) return;
        if (hooked != null) hooked.CollectRender -= Collect;
        renderers.Clear();
        Graphics.ClearQueued();
        hooked = w;
        w.CollectRender += Collect;
    }

    public static void Add(Renderer r)
    {
        Hook();
        int s = r.registeredSlot;
        if (s >= 0 && s < renderers.Count && ReferenceEquals(renderers[s], r)) return;
        r.registeredSlot = renderers.Count;
        renderers.Add(r);
    }

    public static void Remove(Renderer r)
    {
        int i = r.registeredSlot;
        if (i < 0) return;
        r.registeredSlot = -1;
        if (i >= renderers.Count || !ReferenceEquals(renderers[i], r)) return;
        // Swap-remove keeps removal O(1); drawing order among opaque items does not matter and the
        // backend sorts transparent items itself.
        int last = renderers.Count - 1;
        if (i != last) { renderers[i] = renderers[last]; renderers[i].registeredSlot = i; }
        renderers.RemoveAt(last);
    }

    internal static void Collect(RenderList list)
    {
        cameraOrder.Clear();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) cameraOrder.Add(all[i]);
        cameraOrder.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var c in cameraOrder)
        {
            var view = c.TargetTexture == null ? c.BuildView() : c.BuildView((float)c.TargetTexture.Width / c.TargetTexture.Height);
            view.Passes = c.FramePasses();
            (c.TargetTexture == null ? list.Cameras : list.TextureCameras).Add(view);
        }
        CollectRenderers(list);
        Graphics.FlushQueued(list);
    }

    internal static void ResetStatics()
    {
        renderers.Clear();
        cameraOrder.Clear();
        if (hooked != null) hooked.CollectRender -= Collect;
        hooked = null;
        Graphics.ClearQueued();
    }

    /// <summary>Collects every item of the current world without the per-camera filtering (captures).</summary>
    internal static void CollectItems(RenderList list)
    {
        Hook();
        CollectRenderers(list);
    }

    static void CollectRenderers(RenderList list)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            try { r.Collect(list); } catch (Exception e) { ExceptionSink.Report("render collect", r, e); }
        }
    }
}
