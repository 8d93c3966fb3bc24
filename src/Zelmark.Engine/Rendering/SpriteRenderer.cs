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

    /// <summary>The quad's world matrix as last made, with the transform version and the shape it was made for.</summary>
    [CloneIgnore] Matrix4x4 quad;
    [CloneIgnore] uint quadVersion;
    [CloneIgnore] Vector4 quadShape;
    [CloneIgnore] bool quadValid;

    protected internal override void Collect(RenderList list)
    {
        if (color.A <= 0f) return;
        var s = Size;
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var shape = new Vector4(0.5f - pivot.X, 0.5f - pivot.Y, s.X, s.Y);
        var t = Transform;
        ref readonly var w = ref t.WorldMatrix;
        // Most sprites stand still: the matrix is made again only when the object, a parent or the sprite changed.
        if (!quadValid || quadVersion != t.version || shape != quadShape)
        {
            quad = Matrix4x4.CreateTranslation(shape.X, shape.Y, 0f) * Matrix4x4.CreateScale(shape.Z, shape.W, 1f) * w;
            quadVersion = t.version;
            quadShape = shape;
            quadValid = true;
        }
        list.Sprites.Add(new SpriteItem { Sprite = sprite, World = quad, Color = color, Layer = Layer, Order = sortingOrder, FlipX = flipX, FlipY = flipY, Billboard = billboard });
    }
}
