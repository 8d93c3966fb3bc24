using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Game.Editor;

/// <summary>
/// The edited level on the field, drawn by the match's own map: the level is built as the game builds it
/// (buildings, counters, walls) on one map object kept for the whole session, with a grid over the ground,
/// the legal lines between buildings and a ring under the selection. A move only moves what is shown; any
/// other change builds the map again.
/// </summary>
public sealed class ZelEditField
{
    public readonly ZelMapMgr map;
    readonly SceneObject root;
    readonly List<SceneObject> rings = new();
    readonly List<LineRenderer> lines = new();
    readonly Transform lineRoot;
    List<EditBuilding> shown = new();
    List<EditWall> shownWalls = new();
    int linesUsed;

    /// <summary>Height of the grid and the join lines over the board.</summary>
    const float GridY = 0.03f, LineY = 0.06f;

    static Material? lineMat, ringMat;
    static (Vector3 Pos, Quaternion Rot)? fitted;

    public static readonly Color Legal = new(0.62f, 0.93f, 1f, 0.55f);
    public static readonly Color Blocked = new(1f, 0.28f, 0.24f, 0.55f);

    public ZelEditField(Transform parent)
    {
        root = new SceneObject("EditField", parent);
        var mapGo = new SceneObject("EditMap", root.Transform);
        map = mapGo.AddComponent<ZelMapMgr>();
        // Shown, never played: the logic step stays off.
        map.Enabled = false;
        BuildGrid(new SceneObject("EditGrid", root.Transform).Transform);
        lineRoot = new SceneObject("EditJoins", root.Transform).Transform;
    }

    public void SetActive(bool on) => root.SetActive(on);

    static Material RingMaterial => ringMat ??= new Material
    {
        Name = "edit_selection", Shader = ShaderKind.Additive, Color = new Color(1f, 0.85f, 0.35f), MainTexture = ZelLookTextures.DashRing,
    };

    static Material LineMaterial => lineMat ??= new Material { Name = "edit_join", Shader = ShaderKind.Transparent, Color = Color.White };

    // Widths in screen pixels, so the grid stays sharp at any zoom (a picture of it blurred when magnified).
    const float MinorPx = 1f, MajorPx = 1.5f, EdgePx = 2f;
    static readonly Color Minor = Color.White.WithAlpha(0.05f), Major = Color.White.WithAlpha(0.15f), Edge = Color.White.WithAlpha(0.32f);

    readonly List<(LineRenderer Line, Vector3 A, Vector3 B, float Px)> grid = new();
    float gridPxPerUnit = float.NaN;

    /// <summary>
    /// Faint lines every 40 level units (one world unit), stronger every 200, and the edge of the area where
    /// centres may stand.
    /// </summary>
    void BuildGrid(Transform parent)
    {
        int ex = (int)MathF.Round(ZelField.HalfWidthUnits * ZelField.Unit), ez = (int)MathF.Round(ZelField.HalfDepthUnits * ZelField.Unit);
        void Add(Vector3 a, Vector3 b, Color c, float px)
        {
            var l = new SceneObject("grid", parent).AddComponent<LineRenderer>();
            l.sharedMaterial = LineMaterial;
            l.flatOnGround = true;
            l.positionCount = 2;
            l.color = c;
            grid.Add((l, a with { Y = GridY }, b with { Y = GridY }, px));
        }
        for (int x = 1 - ex; x < ex; x++) Add(new(x, 0, -ez), new(x, 0, ez), x % 5 == 0 ? Major : Minor, x % 5 == 0 ? MajorPx : MinorPx);
        for (int z = 1 - ez; z < ez; z++) Add(new(-ex, 0, z), new(ex, 0, z), z % 5 == 0 ? Major : Minor, z % 5 == 0 ? MajorPx : MinorPx);
        Add(new(-ex, 0, -ez), new(ex, 0, -ez), Edge, EdgePx);
        Add(new(-ex, 0, ez), new(ex, 0, ez), Edge, EdgePx);
        Add(new(-ex, 0, -ez), new(-ex, 0, ez), Edge, EdgePx);
        Add(new(ex, 0, -ez), new(ex, 0, ez), Edge, EdgePx);
        FitGrid(1f);
    }

    /// <summary>Gives the grid's lines their widths in pixels for what the camera shows, when that changed.</summary>
    public void FitGrid(Camera cam)
    {
        // Pixels per world unit at the middle of the view.
        var r = cam.Rect;
        var mid = new Vector2((r.X + r.Z * 0.5f) * Screen.Width, (r.Y + r.W * 0.5f) * Screen.Height);
        if (GroundPoint(cam, mid, anywhere: true) is not Vector3 p) return;
        var a = cam.WorldToScreenPoint(p);
        var b = cam.WorldToScreenPoint(p + Vector3.UnitX);
        float px = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        if (!float.IsFinite(px) || px < 0.01f) return;
        FitGrid(px);
    }

    void FitGrid(float pxPerUnit)
    {
        if (MathF.Abs(pxPerUnit - gridPxPerUnit) < pxPerUnit * 1e-3f) return;
        gridPxPerUnit = pxPerUnit;
        foreach (var (l, a, b, px) in grid)
        {
            float w = px / pxPerUnit;
            // Each end reaches half a width further, so the edge's corners close.
            var along = Vector3.Normalize(b - a) * (w * 0.5f);
            l.SetPosition(0, a - along);
            l.SetPosition(1, b + along);
            l.startWidth = l.endWidth = w;
        }
    }

    /// <summary>The grid's lines: ends and width in world units (tests).</summary>
    public IEnumerable<(Vector3 A, Vector3 B, float Width)> GridLines =>
        grid.Select(g => (g.Line.GetPosition(0), g.Line.GetPosition(1), g.Line.startWidth));

    /// <summary>Brings the shown map in line with the level.</summary>
    public void Show(LevelEditDoc doc)
    {
        var b = doc.Buildings;
        var w = doc.Walls;
        if (SameShape(b, w)) MoveInPlace(b, w);
        else Rebuild(doc);
        shown = b.ToList();
        shownWalls = w.ToList();
    }

    bool SameShape(IReadOnlyList<EditBuilding> b, IReadOnlyList<EditWall> w)
    {
        if (b.Count != shown.Count || w.Count != shownWalls.Count || map.builds.Count != b.Count) return false;
        for (int i = 0; i < b.Count; i++)
            if (b[i].Camp != shown[i].Camp || b[i].Type != shown[i].Type) return false;
        return true;
    }

    void MoveInPlace(IReadOnlyList<EditBuilding> b, IReadOnlyList<EditWall> w)
    {
        for (int i = 0; i < b.Count; i++)
        {
            var mb = map.builds[i];
            if (b[i].X != shown[i].X || b[i].Z != shown[i].Z) mb.Transform.Position = ZelField.ToWorld(b[i].X, b[i].Z);
            if (b[i].Count != shown[i].Count || b[i].Ceiling != shown[i].Ceiling)
            {
                mb.startValue = mb.curValue = StartCount(b[i]);
                mb.MaxValue = b[i].Ceiling;
                mb.UpdateTitle();
            }
        }
        int k = 0;
        foreach (var t in map.Transform.Children)
        {
            if (t.SceneObject.GetComponent<ZelBuild>() != null) continue;
            if (k < w.Count && (w[k].X != shownWalls[k].X || w[k].Z != shownWalls[k].Z)) t.Position = ZelField.ToWorld(w[k].X, w[k].Z);
            k++;
        }
    }

    /// <summary>What the building shows at the start of a match: a neutral one starts with a third.</summary>
    public static int StartCount(EditBuilding b) => b.Camp == (int)eCamp.None ? b.Count / 3 : b.Count;

    void Rebuild(LevelEditDoc doc)
    {
        foreach (var t in map.Transform.Children.ToList()) SceneObject.DestroyImmediate(t.SceneObject);
        map.builds.Clear();
        if (doc.Buildings.Count == 0 && doc.Walls.Count == 0) return;
        // The game's own builder makes the objects; they move over to the kept map.
        var built = doc.ToLevel().Serialize(doc.Index);
        foreach (var t in built.Transform.Children.ToList()) t.SetParent(map.Transform, true);
        map.builds = built.builds;
        map.json = built.json;
        SceneObject.DestroyImmediate(built.SceneObject);
        // Shown only: their colliders would stand in the way of the level's own line test.
        foreach (var c in map.SceneObject.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        map.Init();
        foreach (var mb in map.builds)
        {
            mb.UpdateTitle();
            // The editor shows each count larger, with the id, over the field.
            mb.title?.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Lines between buildings: every legal pair faint, or from the selected building its legal lines bright and
    /// its blocked ones red; thinner the nearer the view (by <paramref name="zoom"/>), so they stay lines.
    /// </summary>
    public void ShowJoins(LevelEditDoc doc, int selected, float zoom = 1f)
    {
        linesUsed = 0;
        lineScale = 1f / MathF.Max(1f, zoom);
        var b = doc.Buildings;
        var joins = b.Count > 1 ? doc.Joins(out _) : null;
        if (joins != null && joins.GetLength(0) == b.Count)
        {
            for (int i = 0; i < b.Count; i++)
                for (int j = i + 1; j < b.Count; j++)
                {
                    bool ok = joins[i, j] || joins[j, i];
                    if (selected == i || selected == j)
                    {
                        var camp = ZelLook.CampColor((eCamp)b[selected].Camp);
                        if (ok) Line(b[i], b[j], Color.Lerp(camp, Color.White, 0.35f).WithAlpha(0.9f), 0.2f);
                        else Line(b[i], b[j], Blocked, 0.13f);
                    }
                    else if (ok) Line(b[i], b[j], Legal, 0.15f);
                }
        }
        for (int i = linesUsed; i < lines.Count; i++)
            if (lines[i].SceneObject.ActiveSelf) lines[i].SceneObject.SetActive(false);
    }

    float lineScale = 1f;

    void Line(EditBuilding a, EditBuilding b, Color c, float width)
    {
        width *= lineScale;
        LineRenderer l;
        if (linesUsed < lines.Count) l = lines[linesUsed];
        else
        {
            var go = new SceneObject("join", lineRoot);
            l = go.AddComponent<LineRenderer>();
            l.sharedMaterial = LineMaterial;
            l.flatOnGround = true;
            l.positionCount = 2;
            lines.Add(l);
        }
        linesUsed++;
        if (!l.SceneObject.ActiveSelf) l.SceneObject.SetActive(true);
        l.SetPosition(0, ZelField.ToWorld(a.X, a.Z) + new Vector3(0, LineY, 0));
        l.SetPosition(1, ZelField.ToWorld(b.X, b.Z) + new Vector3(0, LineY, 0));
        l.color = c;
        l.startWidth = l.endWidth = width;
    }

    /// <summary>A ring under each selected building or wall piece (place and size).</summary>
    public void ShowSelection(IReadOnlyList<(Vector3 At, float Size)> selected)
    {
        float pulse = 1f + 0.06f * MathF.Sin(Time.RealtimeSinceStartup * 5f);
        for (int i = 0; i < Math.Max(selected.Count, rings.Count); i++)
        {
            if (i >= selected.Count)
            {
                if (rings[i].ActiveSelf) rings[i].SetActive(false);
                continue;
            }
            if (i == rings.Count)
            {
                var r = new SceneObject("EditSelection", root.Transform);
                r.AddComponent<MeshFilter>().mesh = ZelLookMeshes.Disc;
                r.AddComponent<MeshRenderer>().sharedMaterial = RingMaterial;
                rings.Add(r);
            }
            var ring = rings[i];
            if (!ring.ActiveSelf) ring.SetActive(true);
            ring.Transform.Position = selected[i].At + new Vector3(0, LineY + 0.01f, 0);
            float s = selected[i].Size * pulse;
            ring.Transform.LocalScale = new Vector3(s, 1f, s);
        }
    }

    /// <summary>Rings shown now (tests).</summary>
    public int RingsShown => rings.Count(r => r.ActiveSelf);

    /// <summary>
    /// The camera pose that shows the area where buildings may stand, and the counters above it, as large as
    /// the field's rectangle allows, seen at the match's own angle.
    /// </summary>
    public static (Vector3 Pos, Quaternion Rot) Fit() => fitted ??= Solve();

    /// <summary>The ground point at the middle of the fitted view: zoom and pan move about it.</summary>
    public static Vector3 FitTarget
    {
        get
        {
            var (pos, rot) = Fit();
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            return (pos + fwd * (-pos.Y / fwd.Y)) with { Y = 0 };
        }
    }

    static (Vector3, Quaternion) Solve()
    {
        var rot = ZelLookCamera.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float t = MathF.Tan(ZelLookCamera.Fov * 0.5f * MathUtil.Deg2Rad), aspect = ZelLookCamera.Aspect;
        // The area's corners with room for a building's body, on the ground and at the counters' height.
        float hx = ZelField.HalfWidthUnits * ZelField.Unit + 1.1f, hz = ZelField.HalfDepthUnits * ZelField.Unit + 1.1f;
        var pts = new List<Vector3>();
        foreach (float x in new[] { -hx, hx })
            foreach (float z in new[] { -hz, hz })
            {
                pts.Add(new Vector3(x, 0, z));
                pts.Add(new Vector3(x, ZelLookCamera.CounterHeight, z));
            }
        const float margin = 0.97f;
        bool Fits(Vector3 pos)
        {
            foreach (var w in pts)
            {
                var c = w - pos;
                float cz = Vector3.Dot(c, fwd);
                if (cz <= 0.1f) return false;
                if (MathF.Abs(Vector3.Dot(c, right) / (cz * t * aspect)) > margin || MathF.Abs(Vector3.Dot(c, up) / (cz * t)) > margin) return false;
            }
            return true;
        }
        (float Top, float Bottom) Extent(Vector3 pos)
        {
            float top = -9, bottom = 9;
            foreach (var w in pts)
            {
                var c = w - pos;
                float ny = Vector3.Dot(c, up) / (Vector3.Dot(c, fwd) * t);
                top = MathF.Max(top, ny);
                bottom = MathF.Min(bottom, ny);
            }
            return (top, bottom);
        }
        // The nearest camera that fits, with the spare height shared evenly above and below.
        float best = float.MaxValue;
        var bestPos = Vector3.Zero;
        for (int step = 0; step <= 240; step++)
        {
            var target = new Vector3(0, 0, -6f + step * 0.05f);
            float lo = 1f, hi = 400f;
            if (!Fits(target - fwd * hi)) continue;
            for (int k = 0; k < 40; k++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Fits(target - fwd * mid)) hi = mid; else lo = mid;
            }
            var (top, bottom) = Extent(target - fwd * hi);
            float score = hi + 20f * MathF.Abs((1f - top) - (bottom + 1f));
            if (score < best) { best = score; bestPos = target - fwd * hi; }
        }
        return (bestPos, rot);
    }

    /// <summary>The field point (level units) under a screen point, or null off the ground or outside the camera's rectangle.</summary>
    public static (int X, int Z)? FieldPoint(Camera cam, Vector2 screen)
    {
        if (GroundPoint(cam, screen) is not Vector3 p) return null;
        return ((int)MathF.Round(p.X / ZelField.Unit), (int)MathF.Round(p.Z / ZelField.Unit));
    }

    /// <summary>Whether a screen point falls in the camera's rectangle.</summary>
    public static bool InRect(Camera cam, Vector2 screen)
    {
        var r = cam.Rect;
        float x0 = r.X * Screen.Width, y0 = r.Y * Screen.Height;
        return screen.X >= x0 && screen.Y >= y0 && screen.X <= x0 + r.Z * Screen.Width && screen.Y <= y0 + r.W * Screen.Height;
    }

    /// <summary>The ground point (world) under a screen point; null off the ground, or outside the camera's rectangle unless <paramref name="anywhere"/>.</summary>
    public static Vector3? GroundPoint(Camera cam, Vector2 screen, bool anywhere = false)
    {
        if (!anywhere && !InRect(cam, screen)) return null;
        var ray = cam.ScreenPointToRay(screen);
        if (ray.Direction.Y > -1e-4f) return null;
        var p = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return null;
        return p with { Y = 0 };
    }

    /// <summary>Screen pixels of a field point (level units).</summary>
    public static Vector2 ScreenOf(Camera cam, int x, int z)
    {
        var p = cam.WorldToScreenPoint(ZelField.ToWorld(x, z));
        return new Vector2(p.X, p.Y);
    }
}
