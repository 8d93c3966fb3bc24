namespace Zelmark.Engine;

/// <summary>
/// Text placed in the scene, drawn crisp at its projected screen position (it does not turn with the object).
/// Its height in world units is <see cref="characterSize"/> × <see cref="fontSize"/> / 10 × the object's scale.
/// </summary>
public sealed class TextMesh : Renderer
{
    string shown = "";
    Color tint = Color.White, outline = new(0, 0, 0, 0.6f);
    float charSize = 1f, outlineW;
    int size = 10;
    TextAnchor anchorAt = TextAnchor.MiddleCenter;
    TextAlignment align = TextAlignment.Center;
    Font? face;

    public string text { get => shown; set { if (string.Equals(shown, value, StringComparison.Ordinal)) return; shown = value; Changed(); } }
    public Color color { get => tint; set { if (tint == value) return; tint = value; Changed(); } }
    public float characterSize { get => charSize; set { if (charSize == value) return; charSize = value; Changed(); } }
    public int fontSize { get => size; set { if (size == value) return; size = value; Changed(); } }
    public TextAnchor anchor { get => anchorAt; set { if (anchorAt == value) return; anchorAt = value; Changed(); } }
    public TextAlignment alignment { get => align; set { if (align == value) return; align = value; Changed(); } }
    public Font? font { get => face; set { if (ReferenceEquals(face, value)) return; face = value; Changed(); } }
    public Color outlineColor { get => outline; set { if (outline == value) return; outline = value; Changed(); } }
    /// <summary>Outline thickness as a share of the character height (0: none).</summary>
    public float outlineWidth { get => outlineW; set { if (outlineW == value) return; outlineW = value; Changed(); } }

    // Placed by the object's position and scale: kept until the text, a setting or the transform changes.
    internal override bool KeepsItems => true;

    /// <summary>Height of one line in world units.</summary>
    public float WorldHeight => characterSize * (fontSize > 0 ? fontSize / 10f : 1f) * Transform.LossyScale.Y;

    protected internal override void Collect(RenderList list)
    {
        if (Make(out var item)) list.Texts.Add(item);
    }

    internal override void Keep()
    {
        if (Make(out var item)) RenderSystem.PutText(this, item);
        else RenderSystem.DropText(this);
    }

    internal override void KeepMoved()
    {
        if (!RenderSystem.HasItem(this, RenderSystem.TextKind)) return;
        ref var it = ref RenderSystem.TextAt(this);
        it.Position = Transform.Position;
        it.Size = WorldHeight;
    }

    bool Make(out TextItem item)
    {
        item = default;
        if (string.IsNullOrEmpty(text)) return false;
        item = new TextItem
        {
            Text = text, Position = Transform.Position, Size = WorldHeight, Color = color, Font = font, Layer = Layer,
            Outline = outlineColor, OutlineWidth = outlineWidth, Anchor = anchor, Alignment = alignment,
        };
        return true;
    }
}
