using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Turns graphics into render-list items: screen pixels with the origin top-left, the group opacity
/// applied and the mask's clip attached.
/// </summary>
public sealed class UIEmitter
{
    RenderList list = null!;
    UINode node;
    float screenH;

    internal void Begin(RenderList l) { list = l; screenH = l.ScreenSize.Y > 0 ? l.ScreenSize.Y : Screen.Height; }
    internal void End() { list = null!; }
    internal void SetNode(UINode n) => node = n;

    /// <summary>The opacity the groups above the current graphic impose.</summary>
    public float GroupAlpha => node.Alpha;

    /// <summary>Canvas units to pixels for the current graphic (its lossy scale).</summary>
    public float PixelScale(RectTransform rt)
    {
        var m = rt.LocalToWorld;
        return new Vector2(m.M11, m.M12).Length();
    }

    /// <summary>A local rectangle of an element in item form: top-left pixel rectangle and clockwise rotation.</summary>
    public Vector4 ToItemRect(RectTransform rt, RectF local, out float rotation)
    {
        var m = rt.LocalToWorld;
        var c0 = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        var c1 = Vector3.Transform(new Vector3(local.X, local.YMax, 0), m);
        var c3 = Vector3.Transform(new Vector3(local.XMax, local.Y, 0), m);
        var c2 = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        float w = new Vector2(c3.X - c0.X, c3.Y - c0.Y).Length();
        float h = new Vector2(c1.X - c0.X, c1.Y - c0.Y).Length();
        float cx = (c0.X + c2.X) / 2, cy = (c0.Y + c2.Y) / 2;
        float angle = MathF.Atan2(c3.Y - c0.Y, c3.X - c0.X) * 180f / MathF.PI;
        rotation = MathF.Abs(angle) < 0.01f ? 0 : -angle;
        return new Vector4(cx - w / 2, screenH - cy - h / 2, w, h);
    }

    /// <summary>Adds an item, applying group opacity and the clip of the current graphic.</summary>
    public void Add(UIItem item)
    {
        item.Color = item.Color.WithAlpha(item.Color.A * node.Alpha);
        item.Outline = item.Outline.WithAlpha(item.Outline.A * node.Alpha);
        if (item.Color.A <= 0.001f && item.OutlineWidth <= 0) return;
        if (node.Clipped)
        {
            var c = node.Clip;
            if (c.Width <= 0 || c.Height <= 0) return;
            item.Clipped = true;
            item.Clip = new Vector4(c.X, screenH - c.YMax, c.Width, c.Height);
            // Entirely outside the clip: nothing to draw.
            if (item.Rotation == 0 && (item.Rect.X > item.Clip.X + item.Clip.Z || item.Rect.X + item.Rect.Z < item.Clip.X
                || item.Rect.Y > item.Clip.Y + item.Clip.W || item.Rect.Y + item.Rect.W < item.Clip.Y)) return;
        }
        list.UI.Add(item);
    }

    /// <summary>A plain or textured quad over a local rectangle of an element.</summary>
    public void Quad(RectTransform rt, RectF local, Color color, Sprite? sprite = null, bool grey = false, float radius = 0)
    {
        var r = ToItemRect(rt, local, out var rot);
        Add(new UIItem { Kind = UIItemKind.Quad, Rect = r, Rotation = rot, Color = color, Sprite = sprite, Grey = grey, Radius = radius * PixelScale(rt) });
    }
}
