using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// A picture on a quad in the object's XY plane (or facing the camera), sized by the sprite's pixels per unit.
/// Without a sprite it draws a plain unit square in its colour.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Turn to face the camera.</summary>
    public bool billboard { get; set; }

    /// <summary>World size of the quad before the object's scale.</summary>
    public Vector2 Size => sprite == null || sprite.PixelsPerUnit <= 0 ? Vector2.One : new Vector2(sprite.Rect.Z, sprite.Rect.W) / sprite.PixelsPerUnit;

    protected internal override void Collect(RenderList list)
    {
        if (color.A <= 0f) return;
        var s = Size;
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var world = Matrix4x4.CreateTranslation(0.5f - pivot.X, 0.5f - pivot.Y, 0f) * Matrix4x4.CreateScale(s.X, s.Y, 1f) * Transform.LocalToWorld;
        list.Sprites.Add(new SpriteItem { Sprite = sprite, World = world, Color = color, Layer = Layer, Order = sortingOrder, FlipX = flipX, FlipY = flipY, Billboard = billboard });
    }
}
