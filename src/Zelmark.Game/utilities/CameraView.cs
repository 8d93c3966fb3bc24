using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// Where a perspective camera's view meets the ground: the view's corners at two distances and the points
/// where its corner rays cross y = 0. A framing aid: nothing in the game reads it.
/// </summary>
public sealed class CameraView : Behaviour
{
    public Camera? theCamera;
    public float nearDistance = 8.5f;
    public float farDistance = 12f;
    public Vector3[] planeCorners = new Vector3[4];

    public static readonly Plane plane = new(Vector3.UnitY, 0f);
    public static Vector3[] nearCorners = new Vector3[4];
    public static Vector3[] farCorners = new Vector3[4];

    internal static void ResetStatics() { nearCorners = new Vector3[4]; farCorners = new Vector3[4]; }

    /// <summary>Fills <see cref="planeCorners"/> for <see cref="theCamera"/>.</summary>
    public void Draw()
    {
        if (theCamera == null) return;
        DrawCamera(planeCorners, theCamera, plane, nearDistance, farDistance, false);
    }

    public static void DrawCamera(Vector3[] corners, Camera camera, bool showDraw) =>
        DrawCamera(corners, camera, plane, camera.NearClip, camera.FarClip, showDraw);

    public static void DrawCamera(Vector3[] corners, Camera camera, Plane plane, float near, float far, bool showDraw) =>
        DrawCamera(corners, camera.Transform, camera.Aspect, camera.FieldOfView, plane, near, far, showDraw);

    // showDraw only ever drew editor gizmos; there is no editor here, so it changes nothing.
    public static void DrawCamera(Vector3[] corners, Transform transform, float aspect, float fov, Plane plane, float near, float far, bool showDraw)
    {
        nearCorners = GetCorners(transform, aspect, fov, near, nearCorners);
        farCorners = GetCorners(transform, aspect, fov, far, farCorners);
        for (int i = 0; i < 4 && i < corners.Length; i++)
            corners[i] = GetProject(plane, farCorners[i], nearCorners[i]);
    }

    public static Vector3[] GetCorners(Camera camera, float distance, Vector3[]? corners) =>
        GetCorners(camera.Transform, camera.Aspect, camera.FieldOfView, distance, corners);

    /// <summary>Top left, top right, bottom right, bottom left of the view at <paramref name="distance"/>.</summary>
    public static Vector3[] GetCorners(Transform transform, float aspect, float fov, float distance, Vector3[]? corners)
        => GetCorners(transform.Position, transform.Rotation, aspect, fov, distance, corners);

    public static Vector3[] GetCorners(Vector3 position, Quaternion rotation, float aspect, float fov, float distance, Vector3[]? corners)
    {
        if (corners == null || corners.Length < 4) corners = new Vector3[4];
        float h = MathF.Tan(fov * 0.5f * MathF.PI / 180f) * distance, w = h * aspect;
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var c = position + distance * f;
        corners[0] = c - w * r + h * u;
        corners[1] = c + w * r + h * u;
        corners[2] = c + w * r - h * u;
        corners[3] = c - w * r - h * u;
        return corners;
    }

    /// <summary>The point where the segment a–b crosses the plane, for a and b on opposite sides.</summary>
    public static Vector3 GetProject(Plane plane, Vector3 left, Vector3 right)
    {
        float da = MathF.Abs(Plane.DotCoordinate(plane, left));
        float db = MathF.Abs(Plane.DotCoordinate(plane, right));
        // Both on the plane: any point of it will do; the first is the honest one (no 0/0).
        if (db == 0f) return da == 0f ? left : right;
        float r = da / db;
        return left + (right - left) * (r / (r + 1f));
    }

    public static Vector3 ProjectDotOfCameraToPlane(Transform transform, Plane plane) =>
        transform.Position + transform.Forward * MathF.Abs(Plane.DotCoordinate(plane, transform.Position));
}
