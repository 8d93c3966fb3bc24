using System.Numerics;

namespace Zelmark.Engine;

public enum CameraClear { SolidColor, Depth, Nothing }

/// <summary>
/// A view of the scene. Looks along its +Z with +Y up (left-handed). Screen points are content pixels
/// with the origin bottom-left; z of a screen point is the distance in front of the camera.
/// </summary>
public sealed partial class Camera : Behaviour
{
    static readonly List<Camera> all = new();

    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the vertical size of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public int CullingMask { get; set; } = LayerMask.Everything;
    public float Depth { get; set; }
    /// <summary>Viewport in 0..1 (x, y from bottom-left, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in all)
            {
                if (c.SceneObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }
    public static IReadOnlyList<Camera> AllCameras => all;

    protected internal override void OnEnable() { if (!all.Contains(this)) all.Add(this); RenderSystem.Hook(); }
    protected internal override void OnDisable() { all.Remove(this); ReleaseImages(); }
    internal static void ResetStatics() => all.Clear();

    public float PixelWidth => (TargetTexture?.Width ?? Screen.Width) * Rect.Z;
    public float PixelHeight => (TargetTexture?.Height ?? Screen.Height) * Rect.W;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>World to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors, like System.Numerics): x and y as <see cref="WorldToScreenPoint"/>
    /// maps them, w = depth (perspective), and depth from near to far mapped to -1..1.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => Projection(Orthographic, FieldOfView, OrthographicSize, Aspect, NearClip, FarClip);

    public static Matrix4x4 Projection(bool ortho, float fov, float orthoSize, float aspect, float near, float far)
    {
        float fn = far - near <= 1e-6f ? 1e-6f : far - near;
        if (ortho)
        {
            float h = orthoSize <= 0 ? 1e-6f : orthoSize;
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / fn, 0,
                0, 0, -(far + near) / fn, 1);
        }
        float t = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            1f / (t * aspect), 0, 0, 0,
            0, 1f / t, 0, 0,
            0, 0, (far + near) / fn, 1,
            0, 0, -2f * far * near / fn, 0);
    }

    /// <summary>This frame's view for the render list.</summary>
    internal CameraView BuildView() => BuildView(Aspect);

    /// <summary>Everything the scene draws this frame so far, and this camera's view of it at the given aspect (captures).</summary>
    public RenderList CollectForCapture(float aspect, out CameraView view)
    {
        var list = new RenderList();
        RenderSystem.CollectItems(list);
        Graphics.CopyQueued(list);
        view = BuildView(aspect);
        return list;
    }

    internal CameraView BuildView(float aspect) => new()
    {
        View = WorldToCamera,
        Projection = Projection(Orthographic, FieldOfView, OrthographicSize, aspect, NearClip, FarClip),
        Position = Transform.Position,
        ClearColorBuffer = ClearFlags == CameraClear.SolidColor,
        ClearDepth = ClearFlags != CameraClear.Nothing,
        ClearColor = BackgroundColor,
        CullingMask = CullingMask,
        Depth = Depth,
        Viewport = Rect,
        Target = TargetTexture,
        Orthographic = Orthographic,
        Fov = FieldOfView, OrthoSize = OrthographicSize, Near = NearClip, Far = FarClip,
        Aspect = aspect,
    };

    /// <summary>Ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (nx, ny) = ToNdc(screen);
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            var originCam = new Vector3(nx * w, ny * h, NearClip);
            return new Ray(Transform.Position + Vector3.Transform(originCam, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dirCam = new Vector3(nx * t * Aspect, ny * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirCam, rot));
        return new Ray(Transform.Position + dir * (NearClip / Vector3.Normalize(dirCam).Z), dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Screen pixels (origin bottom-left) of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        float nx, ny;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            nx = p.X / w; ny = p.Y / h;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * t * Aspect); ny = p.Y / (z * t);
        }
        float ox = Rect.X * (TargetTexture?.Width ?? Screen.Width), oy = Rect.Y * (TargetTexture?.Height ?? Screen.Height);
        return new Vector3(ox + (nx + 1f) * 0.5f * PixelWidth, oy + (ny + 1f) * 0.5f * PixelHeight, p.Z);
    }

    /// <summary>World point at a screen point and a distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (nx, ny) = ToNdc(new Vector2(screen.X, screen.Y));
        Vector3 cam;
        if (Orthographic) { float h = OrthographicSize; cam = new Vector3(nx * h * Aspect, ny * h, screen.Z); }
        else { float t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad); cam = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, screen.Z); }
        return Transform.Position + Vector3.Transform(cam, Transform.Rotation);
    }

    (float, float) ToNdc(Vector2 s)
    {
        float ox = Rect.X * (TargetTexture?.Width ?? Screen.Width), oy = Rect.Y * (TargetTexture?.Height ?? Screen.Height);
        float pw = PixelWidth <= 0 ? 1 : PixelWidth, ph = PixelHeight <= 0 ? 1 : PixelHeight;
        return ((s.X - ox) / pw * 2f - 1f, (s.Y - oy) / ph * 2f - 1f);
    }
}
