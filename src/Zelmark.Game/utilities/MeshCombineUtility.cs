using System.Numerics;
using System.Text;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>Merges many meshes into one triangle list, for static scenery drawn in one call.</summary>
public static class MeshCombineUtility
{
    /// <summary>One mesh to merge: the engine's meshes have a single triangle list (sub-mesh 0).</summary>
    public struct MeshInstance
    {
        public Mesh? mesh;
        public int subMeshIndex;
        public Matrix4x4 transform;
    }

    /// <summary>
    /// Merges <paramref name="combines"/>; strips are never made. <paramref name="simple"/> keeps positions and
    /// texture coordinates only (no normals, no colours).
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<MeshInstance> combines, bool generateStrips, bool simple)
    {
        int v = 0, idx = 0;
        foreach (var c in combines)
            if (c.mesh != null) { v += c.mesh.Vertices.Length; idx += c.mesh.Triangles.Length; }
        var pos = new Vector3[v];
        var uv = new Vector2[v];
        var normals = simple ? Array.Empty<Vector3>() : new Vector3[v];
        var colors = simple ? Array.Empty<Color>() : new Color[v];
        var tris = new int[idx];
        int at = 0, tAt = 0;
        foreach (var c in combines)
        {
            var m = c.mesh;
            if (m == null) continue;
            int n = m.Vertices.Length;
            for (int i = 0; i < n; i++) pos[at + i] = Vector3.Transform(m.Vertices[i], c.transform);
            for (int i = 0; i < n && i < m.UV.Length; i++) uv[at + i] = m.UV[i];
            if (!simple)
            {
                Matrix4x4.Invert(c.transform, out var inv);
                var nm = Matrix4x4.Transpose(inv);
                for (int i = 0; i < n && i < m.Normals.Length; i++)
                {
                    var d = Vector3.TransformNormal(m.Normals[i], nm);
                    normals[at + i] = d.LengthSquared() > 0 ? Vector3.Normalize(d) : d;
                }
                for (int i = 0; i < n && i < m.Colors.Length; i++) colors[at + i] = m.Colors[i];
            }
            foreach (int t in m.Triangles) tris[tAt++] = t + at;
            at += n;
        }
        return new Mesh { Name = name, Vertices = pos, UV = uv, Normals = normals, Colors = colors, Triangles = tris };
    }

    /// <summary>Merges the meshes of <paramref name="mfs"/> (world space) into <paramref name="mFilter"/>.</summary>
    public static void CombineMesh(MeshFilter mFilter, IReadOnlyList<MeshFilter> mfs)
    {
        var list = new List<MeshInstance>();
        var flipped = new StringBuilder();
        int uvCount = 0;
        foreach (var f in mfs)
        {
            if (ReferenceEquals(f, mFilter) || f.mesh == null) continue;
            var s = f.Transform.LocalScale;
            if (s.X < 0 || s.Y < 0 || s.Z < 0) flipped.Append(f.SceneObject.Name).Append('\n');
            list.Add(new MeshInstance { mesh = f.mesh, subMeshIndex = 0, transform = f.Transform.LocalToWorld });
            uvCount += f.mesh.UV.Length;
        }
        var mesh = Combine("1", list, false, true);
        mesh.Name = mFilter.SceneObject.Name + "_" + mfs.Count + "_" + uvCount;
        mFilter.mesh = mesh;
        if (flipped.Length > 0) Log.Error("缩放反转错误：\n" + flipped);
    }
}
