/*
 * Builds the whole loading screen in code as one tree of objects and hands back its root. The 3D
 * board is made first, then the tree is moved to the title layer, and the canvas is added last.
 * Shape, Line and At place things on the board, while Label and Rect place things on the canvas.
 * Nothing here runs per frame: the motion comes from the TitleSpin, TitleUnits and TitleLoadingBar
 * components attached along the way.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// The loading screen: the name over a small lit board of building shapes in the four camps' colours,
/// joined by lines and slowly turning, while the game loads behind it.
/// </summary>
public static class TitleScene
{
    public const string Title = "Zelmark";
    public const string Tagline = "Draw a line. Take every building.";
    public const string LoadingLabel = "Loading\u2026";

    static readonly Color Sky = new(0.11f, 0.14f, 0.22f);
    static readonly Color Ground = new(0.2f, 0.26f, 0.36f);
    static readonly Color Board = new(0.74f, 0.77f, 0.74f);
    static readonly Color Main = new(0.22f, 0.52f, 0.96f);
    static readonly Color Green = new(0.27f, 0.76f, 0.42f);
    static readonly Color Yellow = new(0.98f, 0.78f, 0.22f);
    static readonly Color Red = new(0.91f, 0.3f, 0.3f);
    static readonly Color Neutral = new(0.62f, 0.64f, 0.68f);
    static readonly Color Coral = new(0.93f, 0.37f, 0.33f);

    /// <param name="loader">Bring in the game behind the screen (off: only the picture).</param>
    public static SceneObject Build(bool loader = true)
    {
        var root = new SceneObject("Title");
        if (loader) root.AddComponent<InitLoading>();
        BuildWorld(root.Transform);
        // Its camera sees only its own board, not the match's ground made behind the screen.
        SetLayer(root.Transform, TitleLayer);
        // Must follow SetLayer: the interface objects then keep the layer they are created with
        // instead of being moved to the board's.
        BuildInterface(root.Transform);
        return root;
    }

    /// <summary>The layer of the loading screen's board.</summary>
    public const int TitleLayer = 20;

    /// <summary>
    /// Walks the tree recursively because each object carries its own layer. It reaches only
    /// objects that exist at the time of the call, so a shape added to the board later must be
    /// given the layer separately.
    /// </summary>
    static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    static void BuildWorld(Transform root)
    {
        var camObj = new SceneObject("Camera", root) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 50f;
        cam.CullingMask = 1 << TitleLayer;
        camObj.Transform.Position = new Vector3(0, 8.6f, -10.5f);
        // The position has to be set first, since the direction to look in is worked out from it.
        camObj.Transform.LookAt(new Vector3(0, 1.2f, 0));

        // Kept in front of the camera: the far edge is the horizon.
        Shape(root, "Ground", Primitives.Plane, Ground, new Vector3(0, 0, 3), new Vector3(26, 1, 22));

        // Whatever is parented to the turntable turns with it; the camera and the ground hang from
        // the root and stay still.
        var table = new SceneObject("Turntable", root);
        table.AddComponent<TitleSpin>();
        var t = table.Transform;
        Shape(t, "Board", Primitives.Cylinder, Board, new Vector3(0, 0.12f, 0), new Vector3(6.6f, 0.24f, 6.6f));

        // The shapes stand on a circle of radius r, and y is the height they are raised from: the
        // board's centre, 0.12, plus half its vertical scale of 0.24. Green, yellow and red add
        // half their own vertical scale (0.9 gives 0.45, 0.8 gives 0.4), so change a scale and its
        // offset together.
        const float r = 2.2f, y = 0.24f;
        var main = Shape(t, "Main", Primitives.Cylinder, Main, At(0, r, y + 0.55f), new Vector3(1.1f, 1f, 1.1f));
        var green = Shape(t, "Green", Primitives.TriangularPrism, Green, At(90, r, y + 0.45f), new Vector3(1.3f, 0.9f, 1.3f));
        var yellow = Shape(t, "Yellow", Primitives.HexagonalPrism, Yellow, At(180, r, y + 0.4f), new Vector3(1.2f, 0.8f, 1.2f));
        var red = Shape(t, "Red", Primitives.Cube, Red, At(270, r, y + 0.45f), new Vector3(0.9f, 0.9f, 0.9f));
        Shape(t, "Neutral", Primitives.Sphere, Neutral, new Vector3(0, y + 0.5f, 0), new Vector3(1f, 1f, 1f));
        Shape(t, "Ring", Primitives.Torus, Neutral, new Vector3(0, y + 0.05f, 0), new Vector3(2.2f, 2.2f, 2.2f));

        Line(t, main.LocalPosition, green.LocalPosition, Main, y);
        Line(t, main.LocalPosition, red.LocalPosition, Main, y);
        Line(t, yellow.LocalPosition, green.LocalPosition, Yellow, y);
    }

    /// <summary>
    /// Angles start at the side facing the camera and go towards +x: with radius 2.2, 0 degrees
    /// gives z = -2.2 and 90 degrees gives x = 2.2.
    /// </summary>
    static Vector3 At(float degrees, float radius, float height)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
    }

    /// <summary>
    /// Position and scale are local to the parent. Each call makes its own material, so recolouring
    /// one shape leaves the others alone.
    /// </summary>
    static Transform Shape(Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material { Name = name, Color = color, Shader = ShaderKind.Lit };
        return o.Transform;
    }

    static void Line(Transform parent, Vector3 from, Vector3 to, Color color, float y)
    {
        var o = new SceneObject("Line", parent);
        var line = o.AddComponent<LineRenderer>();
        // Points are read in the line's local space, so the line turns with the table.
        line.useWorldSpace = false;
        line.flatOnGround = true;
        line.startWidth = line.endWidth = 0.22f;
        line.startColor = color;
        line.endColor = color.WithAlpha(0.6f);
        // Only x and z come from the shapes, whose centres are higher up (0.69 for green); the
        // line lies 0.02 above the base height, at 0.26.
        var a = new Vector3(from.X, y + 0.02f, from.Z);
        var b = new Vector3(to.X, y + 0.02f, to.Z);
        line.SetPosition(0, a);
        line.SetPosition(1, b);

        var walkers = o.AddComponent<TitleUnits>();
        // Raised by half the 0.24 scale of a unit. These are local points, as TitleUnits writes
        // LocalPosition.
        walkers.from = a + new Vector3(0, 0.12f, 0);
        walkers.to = b + new Vector3(0, 0.12f, 0);
        // All four start at the same point; TitleUnits spreads them on its first update, a quarter
        // of the line apart.
        for (int i = 0; i < 4; i++)
            walkers.units.Add(Shape(o.Transform, "Unit", Primitives.Sphere, color, walkers.from, new Vector3(0.24f, 0.24f, 0.24f)));
    }

    static void BuildInterface(Transform root)
    {
        new SceneObject("EventSystem", root).AddComponent<EventSystem>();
        var canvasObj = SceneObject.CreateUI("Canvas", root);
        var canvas = canvasObj.AddComponent<Canvas>();

        Label(canvas, "TitleText", Title, 200, FontStyle.Bold, Color.White, top: 250, height: 280)
            .SceneObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.45f);
        // One pill a camp, in the board's colours: the game in a glance.
        var camps = new[] { Main, Green, Yellow, Red };
        for (int i = 0; i < camps.Length; i++)
        {
            // The 1.5 centres a row of four: x is -165, -55, 55 and 165, with gaps of 20 between
            // pills 90 wide. Another camp needs a new middle value.
            var pill = Rect(canvas, "Camp" + i, new Vector2(0.5f, 1), new Vector2((i - 1.5f) * 110, -425), new Vector2(90, 22)).SceneObject.AddComponent<Image>();
            pill.color = camps[i];
            pill.cornerRadius = 11;
            pill.raycastTarget = false;
        }
        Label(canvas, "Tagline", Tagline, 54, FontStyle.Normal, new Color(0.82f, 0.87f, 0.96f), top: 540, height: 90);

        // A bar that fills while the game loads behind the screen.
        var track = Rect(canvas, "LoadingTrack", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(620, 36)).SceneObject.AddComponent<Image>();
        track.color = new Color(1, 1, 1, 0.16f);
        track.cornerRadius = 18;
        track.raycastTarget = false;
        // Same anchor, offset and size as the track, so that it covers it exactly when full;
        // change both together.
        var bar = Rect(canvas, "LoadingBar", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(620, 36)).SceneObject.AddComponent<Image>();
        bar.color = Coral;
        bar.cornerRadius = 18;
        bar.raycastTarget = false;
        bar.type = Image.Type.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Has to sit on the bar's own object, where it looks up the Image. It fills by elapsed
        // time, not by reported progress.
        bar.SceneObject.AddComponent<TitleLoadingBar>();
        // On a canvas 1920 high this is 390 above the bottom edge, 90 above the bar's centre.
        Label(canvas, "LoadingText", LoadingLabel, 48, FontStyle.Normal, new Color(0.82f, 0.87f, 0.96f), top: 1920 - 390, height: 80);

        var version = Rect(canvas, "Version", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(1000, 60)).SceneObject.AddComponent<Text>();
        // The first use of Instance reads the settings file; build 0 shows as v1.0.0.
        version.text = "v" + VersionStyle.Instance.FullVersion;
        version.fontSize = 34;
        version.alignment = TextAlign.MiddleCenter;
        version.color = new Color(1, 1, 1, 0.45f);
    }

    /// <summary>
    /// The top value runs from the canvas's upper edge down to the label's centre, not its upper
    /// side: the title, at 250 and 280 high, covers 110 to 390.
    /// </summary>
    static Text Label(Canvas canvas, string name, string text, int size, FontStyle style, Color color, float top, float height)
    {
        var rt = Rect(canvas, name, new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(1040, height));
        var t = rt.SceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = style;
        t.alignment = TextAlign.MiddleCenter;
        t.color = color;
        t.wrap = false;
        return t;
    }

    /// <summary>An element anchored at one point of the canvas (0..1 each way), placed at an offset from it.</summary>
    static RectTransform Rect(Canvas canvas, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, canvas.Transform).Transform;
        // With both anchors equal, SizeDelta is the element's actual size rather than a difference
        // from its parent's.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
        return rt;
    }
}
