namespace Zelmark.Engine;

/// <summary>Clips the children to this element's rectangle (no graphic needed).</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)Transform;
}
