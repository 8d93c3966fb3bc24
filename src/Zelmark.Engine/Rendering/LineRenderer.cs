using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// A line through a few points (the game uses two), drawn as a ribbon with a width and colour at each end,
/// facing the camera or lying flat on the ground.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = new Vector3[2];
    int count = 2;
    [CloneIgnore] Vector3[]? worldScratch;

    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White;
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public float widthMultiplier { get; set; } = 1f;
    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool useWorldSpace { get; set; } = true;
    /// <summary>The ribbon lies in the ground plane instead of turning to the camera.</summary>
    public bool flatOnGround { get; set; }

    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (int i = count; i < value; i++) positions[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(Vector3[] points)
    {
        positionCount = points.Length;
        Array.Copy(points, positions, points.Length);
    }

    public Color color { set { startColor = value; endColor = value; } }

    protected internal override void Collect(RenderList list)
    {
        if (count < 2) return;
        var pts = positions;
        if (!useWorldSpace)
        {
            if (worldScratch == null || worldScratch.Length < count) worldScratch = new Vector3[positions.Length];
            var m = Transform.LocalToWorld;
            for (int i = 0; i < count; i++) worldScratch[i] = Vector3.Transform(positions[i], m);
            pts = worldScratch;
        }
        var mat = sharedMaterial;
        var tint = mat?.Color ?? Color.White;
        list.Lines.Add(new LineItem
        {
            Points = pts, Count = count,
            WidthStart = startWidth * widthMultiplier, WidthEnd = endWidth * widthMultiplier,
            ColorStart = startColor * tint, ColorEnd = endColor * tint,
            Material = mat, Layer = Layer, FlatOnGround = flatOnGround,
        });
    }

    protected internal override void OnCloned() { base.OnCloned(); worldScratch = null; }
}
