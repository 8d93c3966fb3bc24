using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// A picture (or a plain colour when it has no sprite) over its rectangle: simple, 9-slice or filled
/// (horizontal, vertical, radial 360 with an origin and direction), optionally with rounded corners.
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public Sprite? sprite;
    /// <summary>Drawn instead of <see cref="sprite"/> when set.</summary>
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    float _fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units for a plain colour image.</summary>
    public float cornerRadius;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public Sprite? activeSprite => overrideSprite ?? sprite;
    public bool hasBorder => activeSprite is { } s && s.Border != Vector4.Zero;

    protected internal override void Populate(UIEmitter e)
    {
        var rt = rectTransform;
        var local = rt.Rect;
        var s = activeSprite;
        if (preserveAspect && s != null && s.Rect.Z > 0 && s.Rect.W > 0 && local.Width > 0 && local.Height > 0)
        {
            float spriteAspect = s.Rect.Z / s.Rect.W, rectAspect = local.Width / local.Height;
            if (spriteAspect > rectAspect) { float h = local.Width / spriteAspect; local = new RectF(local.X, local.Y + (local.Height - h) * rt.Pivot.Y, local.Width, h); }
            else { float w = local.Height * spriteAspect; local = new RectF(local.X + (local.Width - w) * rt.Pivot.X, local.Y, w, local.Height); }
        }
        var r = e.ToItemRect(rt, local, out var rot);
        var item = new UIItem
        {
            Kind = UIItemKind.Quad, Rect = r, Rotation = rot, Color = DrawColor, Sprite = s, Grey = IsGrey,
            Sliced = type == Type.Sliced && hasBorder, Radius = cornerRadius * e.PixelScale(rt),
        };
        if (type == Type.Filled)
        {
            if (_fillAmount <= 0) return;
            item.Fill = fillMethod; item.FillAmount = _fillAmount; item.FillOrigin = fillOrigin; item.FillClockwise = fillClockwise;
        }
        if (GetComponent<Outline>() is { } o && o.IsActiveAndEnabled)
        {
            item.Outline = o.effectColor;
            item.OutlineWidth = MathF.Max(MathF.Abs(o.effectDistance.X), MathF.Abs(o.effectDistance.Y)) * e.PixelScale(rt);
        }
        e.Add(item);
    }
}
