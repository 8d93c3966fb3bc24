using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// A picture on a quad in the object's XY plane (or facing the camera), sized by the sprite's pixels per unit.
/// Without a sprite it draws a plain unit square in its colour.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    Sprite? pic;
    Color tint = Color.White;
    bool fx, fy, face;
    public Sprite? sprite { get => pic; set { if (ReferenceEquals(pic, value)) return; pic = value; Changed(); } }
    public Color color { get => tint; set { if (tint == value) return; tint = value; Changed(); } }
    public bool flipX { get => fx; set { if (fx == value) return; fx = value; Changed(); } }
    public bool flipY { get => fy; set { if (fy == value) return; fy = value; Changed(); } }
    /// <summary>Turn to face the camera.</summary>
    public bool billboard { get => face; set { if (face == value) return; face = value; Changed(); } }

    // The quad follows the object's transform and the sprite's shape: kept until one of them changes.
    internal override bool KeepsItems => true;

    /// <summary>World size of the quad before the object's scale.</summary>
    public Vector2 Size => sprite == null || sprite.PixelsPerUnit <= 0 ? Vector2.One : new Vector2(sprite.Rect.Z, sprite.Rect.W) / sprite.PixelsPerUnit;

    /// <summary>The quad's world matrix as last made, with the transform version and the shape it was made for.</summary>
    [CloneIgnore] Matrix4x4 quad;
    [CloneIgnore] uint quadVersion;
    [CloneIgnore] Vector4 quadShape;
    [CloneIgnore] bool quadValid;

    protected internal override void Collect(RenderList list)
    {
        if (Make(out var item)) list.Sprites.Add(item);
    }

    internal override void Keep()
    {
        if (Make(out var item)) RenderSystem.PutSprite(this, item);
        else RenderSystem.DropSprite(this);
    }

    internal override void KeepMoved()
    {
        if (!RenderSystem.HasItem(this, RenderSystem.SpriteKind)) return;
        RenderSystem.SpriteAt(this).World = Quad();
    }

    bool Make(out SpriteItem item)
    {
        item = default;
        if (color.A <= 0f) return false;
        item = new SpriteItem { Sprite = sprite, World = Quad(), Color = color, Layer = Layer, Order = sortingOrder, FlipX = flipX, FlipY = flipY, Billboard = billboard };
        return true;
    }

    Matrix4x4 Quad()
    {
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
        return quad;
    }
}
