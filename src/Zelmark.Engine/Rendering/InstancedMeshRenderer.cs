using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// One mesh drawn many times in one instanced draw: a list of world matrices with a colour each.
/// The owner fills it each frame (or when things move); nothing is allocated once the capacity is reached.
/// </summary>
public sealed class InstancedMeshRenderer : Renderer
{
    [CloneIgnore] Matrix4x4[] matrices = new Matrix4x4[64];
    [CloneIgnore] Color[] colors = new Color[64];
    [CloneIgnore] int count;

    public Mesh? mesh { get; set; }
    public int Count => count;
    public Matrix4x4[] Matrices => matrices;
    public Color[] Colors => colors;

    public void Clear() => count = 0;

    /// <summary>Makes room for n instances up front, so filling up to n allocates nothing.</summary>
    public void EnsureCapacity(int n)
    {
        if (n <= matrices.Length) return;
        Array.Resize(ref matrices, n);
        Array.Resize(ref colors, n);
    }

    public void Add(in Matrix4x4 world, Color color)
    {
        if (count == matrices.Length)
        {
            Array.Resize(ref matrices, count * 2);
            Array.Resize(ref colors, count * 2);
        }
        matrices[count] = world; colors[count] = color; count++;
    }

    public void Add(Vector3 position, float scale, Color color) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position), color);

    public void Set(int index, in Matrix4x4 world, Color color)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        matrices[index] = world; colors[index] = color;
    }

    protected internal override void Collect(RenderList list)
    {
        if (mesh == null || count == 0) return;
        list.Instanced.Add(new InstancedItem { Mesh = mesh, Material = sharedMaterial ?? MeshRenderer.DefaultMaterial, Matrices = matrices, Colors = colors, Count = count, Layer = Layer });
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        matrices = new Matrix4x4[64]; colors = new Color[64]; count = 0;
    }
}
