namespace Zelmark.Engine;

/// <summary>
/// Text placed in the scene, drawn crisp at its projected screen position (it does not turn with the object).
/// Its height in world units is <see cref="characterSize"/> × <see cref="fontSize"/> / 10 × the object's scale.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.White;
    public float characterSize { get; set; } = 1f;
    public int fontSize { get; set; } = 10;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment alignment { get; set; } = TextAlignment.Center;
    public Font? font { get; set; }
    public Color outlineColor { get; set; } = new(0, 0, 0, 0.6f);
    /// <summary>Outline thickness as a share of the character height (0: none).</summary>
    public float outlineWidth { get; set; }

    /// <summary>Height of one line in world units.</summary>
    public float WorldHeight => characterSize * (fontSize > 0 ? fontSize / 10f : 1f) * Transform.LossyScale.Y;

    protected internal override void Collect(RenderList list)
    {
        if (string.IsNullOrEmpty(text)) return;
        list.Texts.Add(new TextItem
        {
            Text = text, Position = Transform.Position, Size = WorldHeight, Color = color, Font = font, Layer = Layer,
            Outline = outlineColor, OutlineWidth = outlineWidth, Anchor = anchor, Alignment = alignment,
        });
    }
}
