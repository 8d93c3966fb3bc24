/*
 * Checks that the camera's ways of relating world and screen agree with one another. A world point
 * is projected to a pixel, then recovered through the pixel's ray and through the inverse call,
 * and last projected again by hand with the matrices from BuildView. Further tests pin the depth
 * range of the projection and the letterbox rectangle.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Render;

public class CameraProjectionTests
{
    public static IEnumerable<object[]> Cases()
    {
        // ortho, fov/size, camera position, euler angles, viewport rect, world point
        yield return new object[] { false, 60f, new Vector3(0, 10, -6), new Vector3(60, 0, 0), new Vector4(0, 0, 1, 1), new Vector3(1.5f, 0, 2f) };
        yield return new object[] { false, 35f, new Vector3(3, 4, -9), new Vector3(20, -15, 5), new Vector4(0, 0, 1, 1), new Vector3(-2, 1, 3) };
        // Looks straight down and draws into the right half of the screen only, so an ignored
        // viewport offset would show.
        yield return new object[] { false, 60f, new Vector3(0, 12, 0), new Vector3(90, 0, 0), new Vector4(0.5f, 0, 0.5f, 1), new Vector3(0.8f, 0, -1.2f) };
        yield return new object[] { true, 5f, new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Vector4(0, 0, 1, 1), new Vector3(2, 0, -3) };
        yield return new object[] { true, 8f, new Vector3(-1, 6, -6), new Vector3(45, 30, 0), new Vector4(0.1f, 0.2f, 0.8f, 0.6f), new Vector3(1, 0.5f, 1) };
    }

    /// <summary>
    /// Builds the camera as a scene object, so callers open a TestEnv first. The one parameter sets
    /// size or field of view depending on the mode.
    /// </summary>
    static Camera MakeCamera(bool ortho, float param, Vector3 pos, Vector3 euler, Vector4 rect)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        if (ortho) cam.OrthographicSize = param; else cam.FieldOfView = param;
        cam.Transform.Position = pos;
        cam.Transform.EulerAngles = euler;
        cam.Rect = rect;
        return cam;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Screen_point_ray_and_projection_matrix_agree(bool ortho, float param, Vector3 pos, Vector3 euler, Vector4 rect, Vector3 world)
    {
        using var env = new TestEnv();
        var cam = MakeCamera(ortho, param, pos, euler, rect);

        var s = cam.WorldToScreenPoint(world);
        Assert.True(s.Z > 0, "point must be in front of the camera");

        // The ray through that pixel passes through the world point.
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toPoint = world - ray.Origin;
        // The dot product is the distance along the ray only because the direction has length one.
        // Stepping that far gives the ray's closest point to the target.
        float along = Vector3.Dot(toPoint, ray.Direction);
        var closest = ray.Origin + ray.Direction * along;
        Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses by {Vector3.Distance(closest, world)}");

        // ScreenToWorldPoint inverts WorldToScreenPoint.
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(s), world) < 1e-3f);

        // The view and projection matrices the backend draws with put the point on the same pixel.
        var view = cam.BuildView();
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var clip = Vector4.Transform(new Vector4(world, 1), view.View * view.Projection);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W, nz = clip.Z / clip.W;
        // Maps -1..1 to 0..1 and then into the viewport. With rect (0.5, 0, 0.5, 1) and nx = 0 the
        // pixel is at 0.5 + 0.5 * 0.5 = 0.75 of the screen width. The height works alike, counted
        // upwards.
        float px = rect.X * Screen.Width + (nx + 1) * 0.5f * rect.Z * Screen.Width;
        float py = rect.Y * Screen.Height + (ny + 1) * 0.5f * rect.W * Screen.Height;
        Assert.Equal(s.X, px, 2);
        Assert.Equal(s.Y, py, 2);
        Assert.InRange(nz, -1f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Depth_grows_from_near_to_far_plane(bool ortho)
    {
        using var env = new TestEnv();
        var cam = MakeCamera(ortho, ortho ? 5f : 60f, Vector3.Zero, Vector3.Zero, new Vector4(0, 0, 1, 1));
        cam.NearClip = 0.5f; cam.FarClip = 50f;
        // The camera stands unrotated at the origin and looks along +Z, so z is the distance from
        // it.
        float Ndc(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), cam.WorldToCamera * cam.ProjectionMatrix); return c.Z / c.W; }
        Assert.Equal(-1f, Ndc(0.5f), 3);
        Assert.Equal(1f, Ndc(50f), 3);
        Assert.True(Ndc(5f) < Ndc(10f));
    }

    /// <summary>
    /// The larger rectangle that fits is taken: 1080 high gives 607.5 wide, rounded to 608, with
    /// (1920 - 608) / 2 = 656 left of it. A window 540 by 1200 is too tall and gets bars of 120
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(100, 100, 22, 0, 56, 100)]
    public void Letterbox_keeps_nine_by_sixteen_centred(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal((x, y, w, h), Letterbox.Fit(ww, wh));
    }
}
