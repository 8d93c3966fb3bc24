using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// Conversions between screen points and rectangle-local points used by the lists and movers. The user
/// interface is an overlay: its world space is screen pixels, so no camera is needed (the parameter is kept
/// for callers that hold one).
/// </summary>
public static class UIGeometry
{
    /// <summary>A screen point (pixels, origin bottom-left) in the local space of a rectangle.</summary>
    public static Vector2 ScreenToLocal(RectTransform rt, Vector2 screen, Camera? camera) => rt.ScreenToLocal(screen);

    /// <summary>The screen point of a rectangle's pivot.</summary>
    public static Vector2 WorldToScreen(RectTransform rt, Camera? camera)
    {
        var p = rt.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The anchored position that puts an element's pivot on a screen point.</summary>
    public static Vector2 ScreenToAnchored(RectTransform parent, RectTransform element, Vector2 screen, Camera? camera)
    {
        var local = parent.ScreenToLocal(screen);
        return element.AnchoredPosition + (local - element.PivotLocalPosition);
    }

    /// <summary>Where a child's pivot sits in its parent's local space.</summary>
    public static Vector2 LocalPositionInParent(RectTransform rt) => rt.PivotLocalPosition;
}
