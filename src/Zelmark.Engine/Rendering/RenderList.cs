using System.Numerics;

namespace Zelmark.Engine;

/// <summary>One camera's view of the scene for this frame.</summary>
public struct CameraView
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 Position;
    public bool ClearColorBuffer;
    public bool ClearDepth;
    public Color ClearColor;
    public int CullingMask;
    public float Depth;
    /// <summary>Viewport in 0..1 of the content area (x, y from bottom-left, width, height).</summary>
    public Vector4 Viewport;
    public RenderTexture? Target;
    /// <summary>Its own targets, commands and image steps this frame, or null for a camera that draws plainly.</summary>
    public CameraPasses? Passes;
    public bool Orthographic;
    public float Fov, OrthoSize, Near, Far, Aspect;
}

public struct MeshItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    public int Layer;
    public int Order;
}

/// <summary>A polyline (two-point lines, trails) drawn as a flat ribbon facing the camera or the ground.</summary>
public struct LineItem
{
    public Vector3[] Points;
    public int Count;
    public float WidthStart, WidthEnd;
    public Color ColorStart, ColorEnd;
    public Material? Material;
    public int Layer;
    /// <summary>Ribbon lies in the ground plane (y up) instead of facing the camera.</summary>
    public bool FlatOnGround;
}

/// <summary>3D text: drawn crisp at its projected screen position.</summary>
public struct TextItem
{
    public string Text;
    public Vector3 Position;
    /// <summary>Character height in world units.</summary>
    public float Size;
    public Color Color;
    public Font? Font;
    public int Layer;
    public Color Outline;
    public float OutlineWidth;
    /// <summary>Which point of the text block sits at the position.</summary>
    public TextAnchor Anchor;
    /// <summary>Alignment of the lines within the block.</summary>
    public TextAlignment Alignment;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextAlignment { Left, Center, Right }

public struct SpriteItem
{
    /// <summary>The picture, or null for a plain unit square in the item's colour.</summary>
    public Sprite? Sprite;
    public Matrix4x4 World;
    public Color Color;
    public int Layer;
    public int Order;
    public bool FlipX, FlipY;
    /// <summary>Turn to face the camera.</summary>
    public bool Billboard;
    /// <summary>Lies on the ground (blob shadows, marks): drawn with the ground ribbons, before standing things.</summary>
    public bool OnGround;
}

public struct InstancedItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4[] Matrices;
    /// <summary>Per-instance colour, or null for the material's colour.</summary>
    public Color[]? Colors;
    public int Count;
    public int Layer;
}

public struct ParticleItem
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    public Texture2D? Texture;
    public bool Additive;
    public int Layer;
}

public enum UIItemKind { Quad, Text, PushClip, PopClip }
public enum FillMethod { None, Horizontal, Vertical, Radial360 }
public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One user-interface draw, in content pixels with the origin top-left, in drawing order.</summary>
public struct UIItem
{
    public UIItemKind Kind;
    /// <summary>x, y (top-left), width, height in pixels.</summary>
    public Vector4 Rect;
    public Color Color;
    public Sprite? Sprite;
    public FillMethod Fill;
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;
    public bool Grey;
    public string? Text;
    public Font? Font;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
    /// <summary>Degrees, clockwise, around the rectangle's centre.</summary>
    public float Rotation;
    public Color Outline;
    public float OutlineWidth;
    /// <summary>Draw a sprite with its 9-slice borders.</summary>
    public bool Sliced;
    /// <summary>When set, draw only inside Clip (x, y top-left, width, height in pixels): masks.</summary>
    public bool Clipped;
    public Vector4 Clip;
    /// <summary>Corner radius in pixels for plain rectangles (0: square corners).</summary>
    public float Radius;
}

/// <summary>
/// Everything to draw this frame: the scene seen by each camera, then the user interface on top.
/// The backend draws it; the headless host keeps it for tests to read.
/// </summary>
public sealed class RenderList
{
    public Vector2 ScreenSize;
    public readonly List<CameraView> Cameras = new();
    /// <summary>Cameras that draw into a render texture, drawn before the screen's cameras.</summary>
    public readonly List<CameraView> TextureCameras = new();
    public readonly List<MeshItem> Meshes = new();
    public readonly List<LineItem> Lines = new();
    public readonly List<TextItem> Texts = new();
    public readonly List<SpriteItem> Sprites = new();
    public readonly List<InstancedItem> Instanced = new();
    public readonly List<ParticleItem> Particles = new();
    public readonly List<UIItem> UI = new();
    public Color Background = new(0.08f, 0.09f, 0.12f);

    public void Clear()
    {
        Cameras.Clear(); TextureCameras.Clear(); Meshes.Clear(); Lines.Clear(); Texts.Clear(); Sprites.Clear();
        Instanced.Clear(); Particles.Clear(); UI.Clear();
        KeepsScene = false;
    }

    /// <summary>
    /// The meshes, sprites and texts stand as the last frame left them, to be patched in place by the render
    /// system (they all came from renderers that keep their items); cleared with everything else otherwise.
    /// </summary>
    internal bool KeepsScene;

    /// <summary>A new frame's start: everything goes but what <see cref="KeepsScene"/> holds.</summary>
    internal void ClearForFrame()
    {
        if (!KeepsScene) { Clear(); return; }
        Cameras.Clear(); TextureCameras.Clear(); Lines.Clear(); Instanced.Clear(); Particles.Clear(); UI.Clear();
    }

    public int InstanceCount { get { int n = 0; foreach (var i in Instanced) n += i.Count; return n; } }
}

/// <summary>
/// A picture a camera can draw into. A camera with it as its target draws there each frame instead of on the
/// screen; <see cref="Texture"/> shows that picture on materials and sprites (on the desktop backend).
/// </summary>
public sealed partial class RenderTexture : Asset
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>The drawn picture as a texture (its pixels live on the GPU; empty on the headless host).</summary>
    public Texture2D Texture { get; }

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        Width = width; Height = height;
        Texture = new Texture2D { Width = width, Height = height, Name = "RenderTexture", RenderTarget = this };
        Counted();
    }
}
