using System.Numerics;

namespace Zelmark.Engine;

public enum RenderMode { ScreenSpaceOverlay = 0 }

/// <summary>
/// The root of a user interface drawn over the scene. A root canvas lays out a rectangle of the reference
/// resolution (1080 x 1920 by default) scaled to the content area: the scale blends the width and height
/// ratios (0 = match width, 1 = match height) the way a canvas scaler does, and the canvas rectangle takes
/// the content area's shape. Its world space is screen pixels (origin bottom-left, y up).
/// A nested canvas with <see cref="overrideSorting"/> draws as its own layer at its own sort order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public bool overrideSorting;
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0: scale by width, 1: by height, in between: a blend in log space.</summary>
    public float matchWidthOrHeight = 0.5f;

    [CloneIgnore] internal World? world;
    [CloneIgnore] internal int registration;

    public RectTransform rectTransform => (RectTransform)Transform;
    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor { get; private set; } = 1f;
    public bool isRootCanvas => Transform.Parent == null || Transform.Parent.SceneObject.GetComponentInParent<Canvas>() == null;
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } p) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas draws as a layer of its own (root, or nested with its own sort order).</summary>
    internal bool IsLayer => isRootCanvas || overrideSorting;

    /// <summary>The scale that maps the reference resolution onto a content area of the given size.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    protected internal override void Awake()
    {
        if (Transform is not RectTransform) Log.Error("Canvas on " + Name + " needs a rectangle layout (SceneObject.CreateUI)");
    }

    protected internal override void OnEnable()
    {
        UISystem.Register(this);
        UpdateScaling();
    }

    protected internal override void OnDisable() => UISystem.Unregister(this);

    protected internal override void Update() => UpdateScaling();

    /// <summary>Fits a root canvas to the current content area (cheap when nothing changed).</summary>
    public void UpdateScaling()
    {
        if (!isRootCanvas || Transform is not RectTransform rt) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        float s = ScaleFor(screen, referenceResolution, matchWidthOrHeight);
        scaleFactor = s;
        var size = screen / s;
        rt.RootSize = size;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        var centre = new Vector3(screen.X / 2, screen.Y / 2, 0);
        if (rt.Parent == null)
        {
            if (rt.AnchoredPosition != new Vector2(centre.X, centre.Y)) rt.AnchoredPosition = new Vector2(centre.X, centre.Y);
            if (rt.LocalScale != new Vector3(s, s, 1)) rt.LocalScale = new Vector3(s, s, 1);
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        }
        else
        {
            // An overlay ignores the transforms above it.
            if (Vector3.DistanceSquared(rt.Position, centre) > 1e-6f) rt.Position = centre;
            if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
            var ps = rt.Parent.LossyScale;
            var ls = new Vector3(ps.X == 0 ? s : s / ps.X, ps.Y == 0 ? s : s / ps.Y, 1);
            if (rt.LocalScale != ls) rt.LocalScale = ls;
        }
    }
}
