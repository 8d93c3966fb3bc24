namespace Zelmark.Engine;

/// <summary>Clips the children to this element's rectangle; the element's own graphic may be hidden.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
    public RectTransform rectTransform => (RectTransform)Transform;
}

