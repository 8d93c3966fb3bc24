using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// Draws one mesh many times in one instanced draw. With <see cref="useCommandBuffer"/> the matrices are
/// recorded once at start (the command list) and replayed every frame until <see cref="Rebuild"/>.
/// </summary>
public sealed class InstDrawMesh : Behaviour
{
    public Material? material;
    public Mesh? mesh;
    public Transform? target;
    public bool useCommandBuffer;
    public Camera? m_Camera;
    public List<Matrix4x4> m_atrix4x4s = new();
    public Matrix4x4[]? m_buff;
    Matrix4x4[] scratch = Array.Empty<Matrix4x4>();

    protected override void Start()
    {
        if (useCommandBuffer) Rebuild();
    }

    /// <summary>Records the current matrices again ("update when positions changed").</summary>
    public void Rebuild() => m_buff = m_atrix4x4s.ToArray();

    protected override void Update()
    {
        if (mesh == null || material == null) return;
        if (useCommandBuffer)
        {
            if (m_buff != null && m_buff.Length > 0) Graphics.DrawMeshInstanced(mesh, material, m_buff, m_buff.Length, null, SceneObject.Layer);
            return;
        }
        int n = m_atrix4x4s.Count;
        if (n == 0) return;
        if (scratch.Length < n) scratch = new Matrix4x4[Math.Max(n, scratch.Length * 2)];
        m_atrix4x4s.CopyTo(scratch);
        // The backend reads the array after this frame's update: a fresh array when it had to grow keeps
        // an older frame's batch intact.
        Graphics.DrawMeshInstanced(mesh, material, scratch, n, null, SceneObject.Layer);
    }
}
