using System.Globalization;
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;
using static Zelmark.Game.Shell.ZelUIKit;

namespace Zelmark.Game.Editor;

/// <summary>
/// Each building's start count over the field, large enough to read in a small window, on a plate of its
/// camp's colour, with its id beside it (the guided levels and the checker name buildings by id). Marks
/// follow the camera at every zoom and hide outside the field's rectangle.
/// </summary>
public sealed class ZelEditMarks
{
    /// <summary>Pixels the count is at least, whatever the window's size.</summary>
    const float MinCountPixels = 17f;
    /// <summary>Height above the ground of a building's top: the mark stands on it.</summary>
    const float MarkHeight = 1.3f;

    sealed class Mark
    {
        public SceneObject go = null!;
        public Image plate = null!;
        public Text count = null!, id = null!;
    }

    readonly Transform parent;
    readonly Canvas canvas;
    readonly List<Mark> marks = new();

    public ZelEditMarks(Transform parent, Canvas canvas)
    {
        this.parent = parent;
        this.canvas = canvas;
    }

    Mark Make(int i)
    {
        var go = Node(parent, "edMark" + i, BottomLeft, Vector2.Zero, new Vector2(110, 60));
        var m = new Mark { go = go };
        m.plate = Box(go, Color.Black, 22);
        m.count = Shadowed(Caption(go.Transform, "edNum" + i, "", 44, Color.White), 0.6f);
        m.id = Label(go.Transform, "edId" + i, "", Left, new Vector2(-26, 0), new Vector2(48, 44), 28, ZelArt.Muted, TextAlign.MiddleRight, true);
        Shadowed(m.id, 0.8f);
        return m;
    }

    /// <summary>Places the marks over the buildings as the camera shows them now.</summary>
    public void Show(Camera cam, IReadOnlyList<EditBuilding> buildings)
    {
        float scale = canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        int font = (int)MathF.Ceiling(MathF.Max(44f, MinCountPixels / scale));
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < Math.Max(buildings.Count, marks.Count); i++)
        {
            if (i >= buildings.Count)
            {
                if (marks[i].go.ActiveSelf) marks[i].go.SetActive(false);
                continue;
            }
            if (i == marks.Count) marks.Add(Make(i));
            var m = marks[i];
            var b = buildings[i];
            var p = cam.WorldToScreenPoint(ZelField.ToWorld(b.X, b.Z) + new Vector3(0, MarkHeight, 0));
            var at = new Vector2(p.X, p.Y);
            bool shown = p.Z > 0 && ZelEditField.InRect(cam, at);
            if (m.go.ActiveSelf != shown) m.go.SetActive(shown);
            if (!shown) continue;
            string text = ZelEditField.StartCount(b).ToString(inv);
            if (m.count.text != text) m.count.text = text;
            string id = i.ToString(inv);
            if (m.id.text != id) m.id.text = id;
            if (m.count.fontSize != font)
            {
                m.count.fontSize = font;
                m.id.fontSize = (int)(font * 0.66f);
            }
            var rt = (RectTransform)m.go.Transform;
            var size = new Vector2(font * (0.45f + 0.62f * text.Length), font * 1.3f);
            rt.AnchoredPosition = at / scale + new Vector2(0, size.Y * 0.5f);
            rt.SizeDelta = size;
            ((RectTransform)m.id.Transform).AnchoredPosition = new Vector2(-font * 0.55f, 0);
            ((RectTransform)m.id.Transform).SizeDelta = new Vector2(font * 1.1f, font);
            var plate = (ZelLook.CampColor((eCamp)Math.Clamp(b.Camp, 0, 4)) * 0.55f) with { A = 0.88f };
            if (m.plate.color != plate) m.plate.color = plate;
        }
    }

    /// <summary>The screen pixels of building i's mark, or null when it is hidden (tests).</summary>
    public Vector2? MarkAt(int i)
    {
        if (i >= marks.Count || !marks[i].go.ActiveSelf) return null;
        float scale = canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        return ((RectTransform)marks[i].go.Transform).AnchoredPosition * scale;
    }
}
