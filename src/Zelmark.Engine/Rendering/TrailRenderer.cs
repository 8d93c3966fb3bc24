using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// A ribbon through the positions the object passed during the last <see cref="time"/> seconds; the newest
/// end (start) follows the object.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [CloneIgnore] Vector3[] points = new Vector3[64];
    [CloneIgnore] float[] stamps = new float[64];
    [CloneIgnore] int head, count; // ring buffer, oldest at head
    [CloneIgnore] Vector3[] drawn = new Vector3[65];

    /// <summary>Seconds a point stays.</summary>
    public float time { get; set; } = 0.5f;
    /// <summary>A new point is added once the object moved this far.</summary>
    public float minVertexDistance { get; set; } = 0.05f;
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = new(1, 1, 1, 0);
    public float startWidth { get; set; } = 0.2f;
    public float endWidth { get; set; } = 0f;
    public float widthMultiplier { get; set; } = 1f;
    public bool emitting { get; set; } = true;
    public bool flatOnGround { get; set; }

    /// <summary>Points currently kept (without the head at the object).</summary>
    public int positionCount => count;

    /// <summary>Drops every point: the trail starts again from where the object is.</summary>
    public void Clear() { head = 0; count = 0; }

    protected internal override void OnEnable() { base.OnEnable(); Clear(); }

    protected internal override void LateUpdate()
    {
        float now = Time.TimeSinceStart;
        while (count > 0 && now - stamps[head] > time) { head = (head + 1) % points.Length; count--; }
        if (!emitting) return;
        var p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(points[(head + count - 1) % points.Length], p) < minVertexDistance * minVertexDistance) return;
        if (count == points.Length) Grow();
        int i = (head + count) % points.Length;
        points[i] = p; stamps[i] = now; count++;
    }

    void Grow()
    {
        int n = points.Length * 2;
        var np = new Vector3[n]; var ns = new float[n];
        for (int k = 0; k < count; k++) { np[k] = points[(head + k) % points.Length]; ns[k] = stamps[(head + k) % points.Length]; }
        points = np; stamps = ns; head = 0;
        drawn = new Vector3[n + 1];
    }

    protected internal override void Collect(RenderList list)
    {
        if (count == 0) return;
        // Newest first: the start of the ribbon is at the object.
        int n = 0;
        var p = Transform.Position;
        drawn[n++] = p;
        for (int k = count - 1; k >= 0; k--)
        {
            var q = points[(head + k) % points.Length];
            if (n == 1 && q == p) continue;
            drawn[n++] = q;
        }
        if (n < 2) return;
        var mc = sharedMaterial?.Color ?? Color.White;
        list.Lines.Add(new LineItem
        {
            Points = drawn, Count = n,
            WidthStart = startWidth * widthMultiplier, WidthEnd = endWidth * widthMultiplier,
            ColorStart = startColor * mc, ColorEnd = endColor * mc,
            Material = sharedMaterial, Layer = Layer, FlatOnGround = flatOnGround,
        });
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        points = new Vector3[64]; stamps = new float[64]; drawn = new Vector3[65]; head = count = 0;
    }
}
