/*
 * Checks the camera geometry against the ground plane and the timed glide between two camera
 * poses. The geometry tests compare CameraView's results with values worked out by hand or by
 * trigonometry. The glide tests call Play on a CameraMoveData and then, after each host step, its
 * Update, which is what moves the camera and finally runs the callback.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Utilities;
using CameraView = Zelmark.Game.Utilities.CameraView;

namespace Zelmark.Tests.Utilities;

public class CameraFramingTests
{
    // a, b → the crossing point of the segment with y = 0
    [Theory]
    [InlineData(0f, 5f, 0f, 10f, -5f, 0f, 5f, 0f, 0f)]     // equal distances: the midpoint
    [InlineData(2f, 3f, 4f, 6f, -3f, 8f, 4f, 0f, 6f)]
    [InlineData(0f, 9f, 0f, 10f, -1f, 0f, 9f, 0f, 0f)]      // nine to one: nine tenths of the way
    [InlineData(0f, -2f, 0f, 0f, 6f, 4f, 0f, 0f, 1f)]       // from below
    public void GetProject_finds_where_the_segment_crosses_the_ground(float ax, float ay, float az, float bx, float by, float bz, float x, float y, float z)
    {
        // The crossing lies at |ay| / (|ay| + |by|) of the way from a to b. From y = −2 to y = 6
        // that is 2/8, so z reaches 1 of 4.
        var p = CameraView.GetProject(CameraView.plane, new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        Assert.Equal(x, p.X, 4); Assert.Equal(y, p.Y, 4); Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void A_camera_looking_straight_down_from_ten_units_meets_the_ground_at_its_corner_rays()
    {
        using var env = new TestEnv();
        var go = new SceneObject("cam");
        go.Transform.Position = new Vector3(3, 10, -2);
        // A pitch of 90 degrees turns the forward axis to −y, which the next check confirms before
        // the corners rely on it.
        go.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        Assert.Equal(-1f, go.Transform.Forward.Y, 4);
        var corners = new Vector3[4];
        CameraView.DrawCamera(corners, go.Transform, 0.5f, 60f, CameraView.plane, 8.5f, 12f, false);
        var atTen = CameraView.GetCorners(go.Transform, 0.5f, 60f, 10f, null);
        // The 60 degrees are the full vertical angle, so half of it gives the half height, tan 30°
        // · 10 ≈ 5.77. The aspect of 0.5 makes the half width about 2.89.
        float h = MathF.Tan(MathF.PI / 6) * 10f, w = h * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0f, corners[i].Y, 3);
            Assert.True(Vector3.Distance(atTen[i], corners[i]) < 1e-3f, $"corner {i}: {corners[i]} vs {atTen[i]}");
            Assert.Equal(w, MathF.Abs(corners[i].X - 3f), 3);
            Assert.Equal(h, MathF.Abs(corners[i].Z + 2f), 3);
        }
        // corner order: top left, top right, bottom right, bottom left (seen through the camera)
        Assert.True(corners[0].X < corners[1].X && corners[3].X < corners[2].X);
        // Looking straight down, the top of the picture points to +z, so the top corners have the
        // larger z.
        Assert.True(corners[0].Z > corners[3].Z && corners[1].Z > corners[2].Z);
        var dot = CameraView.ProjectDotOfCameraToPlane(go.Transform, CameraView.plane);
        Assert.True(Vector3.Distance(new Vector3(3, 0, -2), dot) < 1e-3f);
    }

    [Fact]
    public void A_glide_moves_the_camera_over_half_a_second_of_real_time_and_calls_back_once()
    {
        using var env = new TestEnv(frameTime: 0.05f);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.FieldOfView = 40;
        var from = new CameraMoveData(cam);
        // Built from the same camera, then given another position, field of view and rotation, so
        // that all three have to be interpolated.
        var to = new CameraMoveData(cam) { pos = new Vector3(10, 0, 0), fov = 80, q = MathUtil.FromEuler(0, 90, 0) };
        int calls = 0;
        from.Play(() => calls++, to, false);
        var start = Time.RealtimeAsDouble;
        bool wasHalfway = false;
        // Runs past the half second so that further updates would expose a second callback.
        while (Time.RealtimeAsDouble - start < 0.75)
        {
            env.Host.Step();
            from.Update();
            double t = Time.RealtimeAsDouble - start;
            // The window is slightly wider than half a frame of 0.05 s, so a frame must fall into
            // it. Midway means x = 5 and a field of view of 60, with some slack for the exact
            // time.
            if (Math.Abs(t - 0.25) < 0.026)
            {
                Assert.InRange(cam.Transform.Position.X, 4.4f, 5.6f);
                Assert.InRange(cam.FieldOfView, 57f, 63f);
                wasHalfway = true;
            }
            if (t < 0.49) Assert.Equal(0, calls);
        }
        // Without this the midway checks could be skipped unnoticed.
        Assert.True(wasHalfway);
        Assert.Equal(1, calls);
        Assert.Null(from.target);
        Assert.Equal(new Vector3(10, 0, 0), cam.Transform.Position);
        Assert.Equal(80f, cam.FieldOfView);
        // The dot product of two equal unit quaternions is 1, so this allows only a tiny rounding
        // difference.
        Assert.True(Quaternion.Dot(to.q, cam.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_glide_onto_its_own_pose_keeps_the_camera_still_and_still_calls_back()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 2, 3);
        var pose = new CameraMoveData(cam);
        int calls = 0;
        pose.Play(() => calls++, pose, true);
        // Four steps make 0.4 s, short of the half second, so no callback is due yet; the three
        // steps after that reach 0.7 s.
        for (int i = 0; i < 4; i++) { env.Host.Step(); pose.Update(); Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position); }
        Assert.Equal(0, calls);
        for (int i = 0; i < 3; i++) { env.Host.Step(); pose.Update(); }
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
    }
}
