/*
 * Checks the built-in meshes and the software capture that turns a camera's view into RGBA bytes.
 * The mesh tests compare each triangle's winding with its stored normals and with the direction
 * away from the origin. The capture tests each build a small scene inside a TestEnv, step the
 * host, call Graphics.CaptureCamera and read single pixels or count colours. Rows in the result
 * run from top to bottom with four bytes per pixel, while screen points count y upwards.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Render;

public class CaptureAndPrimitivesTests
{
    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { "cube" }, new object[] { "sphere" }, new object[] { "cylinder" }, new object[] { "cone" },
        new object[] { "prism3" }, new object[] { "prism6" }, new object[] { "capsule" },
    };

    /// <summary>
    /// The last arm takes any other name, so a new shape needs its own arm here or the capsule is
    /// tested in its place.
    /// </summary>
    static Mesh Get(string name) => name switch
    {
        "cube" => Primitives.Cube, "sphere" => Primitives.Sphere, "cylinder" => Primitives.Cylinder, "cone" => Primitives.Cone,
        "prism3" => Primitives.TriangularPrism, "prism6" => Primitives.HexagonalPrism, _ => Primitives.Capsule,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outward_with_unit_normals(string name)
    {
        var m = Get(name);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        // Twelve indices are four triangles, the fewest that can close a solid.
        Assert.True(m.Triangles.Length >= 12 && m.Triangles.Length % 3 == 0);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]]; var b = m.Vertices[m.Triangles[i + 1]]; var c = m.Vertices[m.Triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle without area has no direction to test.
            if (face.LengthSquared() < 1e-12f) continue;
            var centroid = (a + b + c) / 3f;
            // The vector from the origin to the triangle's middle points outward because these
            // shapes are convex and surround the origin. A hollow or shifted shape would need
            // another test.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{name}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(m.Normals[m.Triangles[i]], face) > 0, $"{name}: normal of triangle {i / 3} disagrees with its winding");
        }
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        var (min, max) = m.Bounds;
        Assert.True(max.Y - min.Y <= 1.0001f && max.X - min.X <= 1.0001f);
    }

    [Fact]
    public void Flat_shapes_face_up_or_to_the_viewer()
    {
        Assert.All(Primitives.Plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Primitives.Ring.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // An unrotated camera looks along +Z, so a normal of -Z points back at it.
        Assert.All(Primitives.Quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.NotEmpty(Primitives.Torus.Triangles);
    }

    [Fact]
    public void Software_capture_of_a_lit_cube_shows_shaded_faces_over_the_clear_colour()
    {
        using var env = new TestEnv();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.2f);
        // Right of, above and in front of the cube, so that three of its faces are in view.
        cam.Transform.Position = new Vector3(2.2f, 2.5f, -3f);
        cam.Transform.LookAt(Vector3.Zero);
        var cube = new SceneObject("cube");
        cube.AddComponent<MeshFilter>().mesh = Primitives.Cube;
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material { Color = new Color(0.9f, 0.5f, 0.2f) };
        env.Host.Step();

        const int w = 90, h = 160;
        var px = Graphics.CaptureCamera(cam, w, h);
        Assert.Equal(w * h * 4, px.Length);
        var colours = new HashSet<int>();
        // Packs red, green and blue into one number and leaves alpha out, so only visible colours
        // are counted.
        for (int i = 0; i < px.Length; i += 4) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(colours.Count >= 4, $"expected background and three shaded faces, got {colours.Count} colours");

        // The cube sits where the camera projects its centre; the corners show the clear colour.
        var s = cam.WorldToScreenPoint(Vector3.Zero);
        // The row is flipped because screen y counts up and capture rows count down: the middle of
        // the screen gives 160 - 1 - 80 = 79.
        int cx = (int)(s.X / Screen.Width * w), cy = h - 1 - (int)(s.Y / Screen.Height * h);
        int o = (cy * w + cx) * 4;
        // Red above blue tells the cube from the background, where blue is the stronger.
        Assert.True(px[o] > px[o + 2], "centre pixel should be the orange cube");
        // The first pixel is the top left corner: 0.1 * 255 = 25.5 is rounded to 26, and 0.2 * 255
        // is 51.
        Assert.Equal(new byte[] { 26, 26, 51, 255 }, px.Take(4).ToArray());

        // PNG is lossless, so encoding and decoding must return the very same bytes.
        var img = PngReader.Decode(PngWriter.Encode(px, w, h));
        Assert.Equal(px, img.Pixels);
    }

    [Fact]
    public void Capture_leaves_out_layers_the_camera_does_not_see()
    {
        using var env = new TestEnv();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -4);
        // Only bit 0 is set, so a cube on layer 3 is outside the mask.
        cam.CullingMask = 1 << 0;
        var cube = new SceneObject("cube") { Layer = 3 };
        cube.AddComponent<MeshFilter>().mesh = Primitives.Cube;
        cube.AddComponent<MeshRenderer>();
        env.Host.Step();
        int Colours(byte[] px) => Enumerable.Range(0, 256).Select(i => px[i * 4] << 16 | px[i * 4 + 1] << 8 | px[i * 4 + 2]).Distinct().Count();
        // A single colour over all 256 pixels means that only the background was drawn.
        Assert.Equal(1, Colours(Graphics.CaptureCamera(cam, 16, 16)));
        // The same cube on a layer the camera sees is in the picture: the capture draws at all.
        cube.Layer = 0;
        env.Host.Step();
        Assert.True(Colours(Graphics.CaptureCamera(cam, 16, 16)) > 1, "the cube on a seen layer is not captured");
    }

    [Fact]
    public void Capture_keeps_the_visible_part_of_a_ground_that_reaches_behind_the_camera()
    {
        using var env = new TestEnv();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 2, 0);
        cam.Transform.EulerAngles = new Vector3(20, 0, 0);
        var ground = new SceneObject("ground");
        // The ground stretches out under the camera and behind it, so its triangles have corners
        // that cannot be projected. They must be clipped, since dropping them whole would lose the
        // visible part too.
        ground.Transform.LocalScale = new Vector3(100, 1, 100);
        ground.AddComponent<MeshFilter>().mesh = Primitives.Plane;
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material { Color = Color.Green, Shader = ShaderKind.Unlit };
        env.Host.Step();
        const int w = 32, h = 48;
        var px = Graphics.CaptureCamera(cam, w, h);
        // Middle of the last row: (47 * 32 + 16) * 4 = 6080.
        int o = ((h - 1) * w + w / 2) * 4;
        Assert.Equal(new byte[] { 0, 255, 0 }, px.Skip(o).Take(3).ToArray()); // bottom: ground
        Assert.Equal(new byte[] { 0, 0, 0 }, px.Skip(w / 2 * 4).Take(3).ToArray()); // top: sky
    }

    [Fact]
    public void Capture_tints_by_vertex_colours()
    {
        using var env = new TestEnv();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -3);
        var quad = Primitives.MakeQuad(4, 4);
        // With the same blue on each vertex, blending across the quad cannot change the colour.
        quad.Colors = Enumerable.Repeat(new Color(0, 0, 1), quad.Vertices.Length).ToArray();
        var o = new SceneObject("q");
        o.AddComponent<MeshFilter>().mesh = quad;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material { Shader = ShaderKind.Unlit };
        env.Host.Step();
        var px = Graphics.CaptureCamera(cam, 8, 8);
        // Pixel (4, 4) of the 8 by 8 picture, near its centre.
        int c = (4 * 8 + 4) * 4;
        Assert.Equal(new byte[] { 0, 0, 255 }, px.Skip(c).Take(3).ToArray());
    }
}
