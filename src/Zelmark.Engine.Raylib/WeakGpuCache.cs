namespace Zelmark.Engine.Raylib;

/// <summary>
/// GPU copies of engine assets, each kept beside a weak reference to its asset: once nothing else refers to
/// the asset and it has been collected, <see cref="ReleaseCollected"/> frees its copy. A copy whose asset is
/// alive is never freed here, so nothing drawn later goes missing.
/// </summary>
internal sealed class WeakGpuCache<TAsset, TGpu> where TAsset : class where TGpu : class
{
    readonly List<(WeakReference<TAsset> Owner, TGpu Gpu)> entries = new();
    readonly Action<TGpu> free;

    public WeakGpuCache(Action<TGpu> free) => this.free = free;

    public int Count => entries.Count;

    public void Add(TAsset owner, TGpu gpu) => entries.Add((new WeakReference<TAsset>(owner), gpu));

    /// <summary>Frees one copy now (its asset changed and gets a new one).</summary>
    public void Free(TGpu gpu)
    {
        int i = entries.FindIndex(e => ReferenceEquals(e.Gpu, gpu));
        if (i >= 0) entries.RemoveAt(i);
        free(gpu);
    }

    /// <summary>Frees the copies of assets already collected; returns how many.</summary>
    public int ReleaseCollected()
    {
        int n = 0;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner.TryGetTarget(out _)) continue;
            free(entries[i].Gpu);
            entries[i] = entries[^1];
            entries.RemoveAt(entries.Count - 1);
            n++;
        }
        return n;
    }

    /// <summary>Frees every copy (the window closes); with <paramref name="gl"/> false the GL context goes with the window and the copies are only forgotten.</summary>
    public void Clear(bool gl = true)
    {
        if (gl) foreach (var e in entries) free(e.Gpu);
        entries.Clear();
    }
}
