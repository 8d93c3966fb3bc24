using System.Numerics;

namespace Zelmark.Engine;

/// <summary>One instanced draw: a run of instances of one mesh with one material.</summary>
public struct InstanceBatch
{
    public Mesh Mesh;
    public Material Material;
    public int Layer;
    public int Start;
    public int Count;
}

/// <summary>
/// Groups the frame's instanced items by mesh, material and layer into as few draws as possible, copying
/// their matrices and colours into one packed buffer (a draw holds at most <see cref="MaxPerBatch"/>).
/// Reused frame after frame, it allocates nothing once its buffers are large enough.
/// </summary>
public sealed class InstanceBatcher
{
    public const int MaxPerBatch = 4096;

    Matrix4x4[] matrices = new Matrix4x4[256];
    Color[] colors = new Color[256];
    readonly List<InstanceBatch> batches = new();
    readonly List<int> order = new();
    readonly Comparison<int> compare;
    List<InstancedItem>? items;

    public InstanceBatcher() => compare = Compare;

    /// <summary>The batches in drawing order; a list (not an interface) so the backend's walk over it each frame makes no garbage.</summary>
    public List<InstanceBatch> Batches => batches;
    public Matrix4x4[] Matrices => matrices;
    public Color[] Colors => colors;

    int Compare(int a, int b)
    {
        var x = items![a]; var y = items[b];
        int c = x.Layer.CompareTo(y.Layer);
        if (c != 0) return c;
        c = x.Mesh!.Serial.CompareTo(y.Mesh!.Serial);
        if (c != 0) return c;
        c = Asset.SerialOf(x.Material).CompareTo(Asset.SerialOf(y.Material));
        return c != 0 ? c : a.CompareTo(b);
    }


    public void Build(List<InstancedItem> list)
    {
        batches.Clear();
        order.Clear();
        int total = 0;
        for (int i = 0; i < list.Count; i++) { if (list[i].Count > 0 && list[i].Mesh != null) { order.Add(i); total += list[i].Count; } }
        if (matrices.Length < total)
        {
            int cap = Math.Max(total, matrices.Length * 2);
            matrices = new Matrix4x4[cap]; colors = new Color[cap];
        }
        items = list;
        order.Sort(compare);
        items = null;
        int w = 0;
        InstanceBatch cur = default;
        bool open = false;
        foreach (int idx in order)
        {
            var it = list[idx];
            var tint = it.Material.Color;
            // A run at a time (up to where the draw is full): the matrices copied in one go, the colours tinted.
            for (int k = 0; k < it.Count;)
            {
                if (!open || !ReferenceEquals(cur.Mesh, it.Mesh) || !ReferenceEquals(cur.Material, it.Material) || cur.Layer != it.Layer || cur.Count == MaxPerBatch)
                {
                    if (open) batches.Add(cur);
                    cur = new InstanceBatch { Mesh = it.Mesh, Material = it.Material, Layer = it.Layer, Start = w, Count = 0 };
                    open = true;
                }
                int n = Math.Min(it.Count - k, MaxPerBatch - cur.Count);
                it.Matrices.AsSpan(k, n).CopyTo(matrices.AsSpan(w, n));
                var to = colors.AsSpan(w, n);
                if (it.Colors == null) to.Fill(tint);
                else
                {
                    var from = it.Colors.AsSpan(k, n);
                    for (int j = 0; j < to.Length; j++) to[j] = from[j] * tint;
                }
                w += n; k += n; cur.Count += n;
            }
        }
        if (open) batches.Add(cur);
    }
}
