/*
 * Turns a render list into RGBA bytes on the CPU. Render clears a colour array and a depth array,
 * then hands the meshes, and after them the instances, to DrawMesh. DrawMesh projects and clips
 * triangles, gives each a single flat colour and passes it to Fill, which tests and writes pixels.
 * Both arrays are shared by the whole call, so order matters: blended surfaces mix with what is
 * already there and leave no depth behind.
 */
using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Draws a camera's view without a GPU: the mesh and instanced items it sees as lit triangles with a depth
/// buffer over its clear colour. Lines, text and sprites are left out; it is for captures on the headless host.
/// </summary>
public static class SoftwareRasterizer
{
    public static byte[] Capture(Camera cam, int w, int h)
    {
        // The cast keeps the aspect ratio fractional: 200 × 150 gives 1.33, where integer division
        // would give 1.
        var list = cam.CollectForCapture((float)w / h, out var view);
        return Render(list, view, w, h);
    }

    /// <summary>Draws the list's meshes and instances as the view sees them into w × h RGBA pixels (row 0 at the top).</summary>
    public static byte[] Render(RenderList list, in CameraView view, int w, int h)
    {
        var px = new byte[w * h * 4];
        var depth = new float[w * h];
        // Infinity lets the first surface at a pixel pass the depth test in Fill.
        Array.Fill(depth, float.PositiveInfinity);
        var clear = view.ClearColorBuffer ? view.ClearColor : Color.Black;
        byte cr = B(clear.R), cg = B(clear.G), cb = B(clear.B);
        for (int i = 0; i < px.Length; i += 4) { px[i] = cr; px[i + 1] = cg; px[i + 2] = cb; px[i + 3] = 255; }
        var vp = view.View * view.Projection;
        foreach (var m in list.Meshes)
            if ((view.CullingMask & (1 << m.Layer)) != 0) DrawMesh(m.Mesh, m.Material, m.Material.Color, m.World, vp, px, depth, w, h);
        foreach (var it in list.Instanced)
        {
            if ((view.CullingMask & (1 << it.Layer)) == 0) continue;
            for (int k = 0; k < it.Count; k++)
                DrawMesh(it.Mesh, it.Material, it.Colors != null ? it.Colors[k] * it.Material.Color : it.Material.Color, it.Matrices[k], vp, px, depth, w, h);
        }
        return px;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, as the cast truncates: 0.5 becomes 128. The clamp holds sums
    /// above 1, as additive blending can make, at 255 instead of wrapping.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    static void DrawMesh(Mesh mesh, Material mat, Color color, in Matrix4x4 world, in Matrix4x4 vp, byte[] px, float[] depth, int w, int h)
    {
        var verts = mesh.Vertices; var tris = mesh.Triangles; var normals = mesh.Normals;
        var mvp = world * vp;
        Matrix4x4.Invert(world, out var inv);
        // The inverse transpose keeps normals perpendicular to their surface when the object is
        // scaled unevenly.
        var normalM = Matrix4x4.Transpose(inv);
        bool lit = mat.Shader == ShaderKind.Lit;
        Span<Vector4> clip = stackalloc Vector4[3];
        Span<Vector4> poly = stackalloc Vector4[4];
        Span<Vector3> sp = stackalloc Vector3[4];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            for (int k = 0; k < 3; k++) clip[k] = Vector4.Transform(new Vector4(verts[tris[t + k]], 1f), mvp);
            // Cut the triangle at the near plane (z >= -w) so shapes reaching behind the camera still show their front part.
            int n = 0;
            // One corner in front of the plane leaves three points and two leave four, hence the
            // size of poly. The cut lies where the distance reaches zero: da = 1 and db = -3 give
            // 1 / 4, a quarter of the way to b.
            for (int k = 0; k < 3; k++)
            {
                var a = clip[k]; var b = clip[(k + 1) % 3];
                float da = a.Z + a.W, db = b.Z + b.W;
                if (da >= 0) poly[n++] = a;
                if ((da >= 0) != (db >= 0)) poly[n++] = Vector4.Lerp(a, b, da / (da - db));
            }
            if (n < 3) continue;
            bool bad = false;
            for (int k = 0; k < n; k++)
            {
                var c = poly[k];
                // The division below needs a positive W, so one corner at or near zero drops the
                // whole triangle.
                if (c.W <= 1e-6f) { bad = true; break; }
                // Maps -1..1 to pixels with y flipped: at 200 × 100, (0.5, 0.5) lands on (150,
                // 25).
                sp[k] = new Vector3((c.X / c.W + 1f) * 0.5f * w, (1f - c.Y / c.W) * 0.5f * h, c.Z / c.W);
            }
            if (bad) continue;
            // Front faces are clockwise on screen; in these y-down pixel coordinates that is a positive area.
            float area = (sp[1].X - sp[0].X) * (sp[2].Y - sp[0].Y) - (sp[1].Y - sp[0].Y) * (sp[2].X - sp[0].X);
            if (area <= 0f) continue;
            var shade = color;
            // Vertex colours count only when there is one per vertex; the three are averaged.
            if (mesh.Colors.Length == verts.Length)
                shade = shade * ((mesh.Colors[tris[t]] + mesh.Colors[tris[t + 1]] + mesh.Colors[tris[t + 2]]) * (1f / 3f));
            if (lit)
            {
                var nrm = normals.Length == verts.Length
                    ? normals[tris[t]] + normals[tris[t + 1]] + normals[tris[t + 2]]
                    : Vector3.Cross(verts[tris[t + 1]] - verts[tris[t]], verts[tris[t + 2]] - verts[tris[t]]);
                shade = Lighting.Shade(shade, Vector3.TransformNormal(nrm, normalM));
            }
            Fill(sp[0], sp[1], sp[2], area, shade, mat.Shader, px, depth, w, h);
            if (n == 4)
            {
                // The second half of a clipped quad shares corner 0 and needs its own area,
                // because Fill divides by it.
                float area2 = (sp[2].X - sp[0].X) * (sp[3].Y - sp[0].Y) - (sp[2].Y - sp[0].Y) * (sp[3].X - sp[0].X);
                if (area2 > 0f) Fill(sp[0], sp[2], sp[3], area2, shade, mat.Shader, px, depth, w, h);
            }
        }
    }

    static void Fill(Vector3 a, Vector3 b, Vector3 c, float area, Color col, ShaderKind shader, byte[] px, float[] depth, int w, int h)
    {
        // The box is cut to the picture, so a triangle wholly outside gives an empty loop.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        bool blend = shader is ShaderKind.Transparent or ShaderKind.Additive || col.A < 1f;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float pxx = x + 0.5f;
                // Each weight is twice the area of the triangle between the pixel centre and one
                // edge. Inside, all are non-negative and add up to area, which makes the depth
                // below a weighted average.
                float w0 = (b.X - pxx) * (c.Y - py) - (b.Y - py) * (c.X - pxx);
                float w1 = (c.X - pxx) * (a.Y - py) - (c.Y - py) * (a.X - pxx);
                float w2 = (a.X - pxx) * (b.Y - py) - (a.Y - py) * (b.X - pxx);
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = (w0 * a.Z + w1 * b.Z + w2 * c.Z) / area;
                int i = y * w + x;
                // On equal depth the earlier surface stays; beyond 1 is past the far plane.
                if (z >= depth[i] || z > 1f) continue;
                int o = i * 4;
                if (!blend)
                {
                    depth[i] = z;
                    px[o] = B(col.R); px[o + 1] = B(col.G); px[o + 2] = B(col.B);
                }
                else if (shader == ShaderKind.Additive)
                {
                    px[o] = B(px[o] / 255f + col.R * col.A); px[o + 1] = B(px[o + 1] / 255f + col.G * col.A); px[o + 2] = B(px[o + 2] / 255f + col.B * col.A);
                }
                else
                {
                    float al = col.A;
                    // Alpha 0.25 of full red over a red of 200 gives 150 + 63.75, stored as 214.
                    px[o] = B(px[o] / 255f * (1 - al) + col.R * al); px[o + 1] = B(px[o + 1] / 255f * (1 - al) + col.G * al); px[o + 2] = B(px[o + 2] / 255f * (1 - al) + col.B * al);
                }
            }
        }
    }
}
