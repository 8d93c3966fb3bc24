using System.Numerics;

namespace Zelmark.Engine;

/// <summary>Conversions between screen pixels (origin bottom-left) and rectangle spaces of an overlay canvas.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's local space (the camera is not needed for an overlay canvas).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = rect.ScreenToLocal(screenPoint);
        return !float.IsNaN(localPoint.X) && !float.IsNaN(localPoint.Y);
    }

    /// <summary>The screen point as a world point on the canvas plane (screen pixels for an overlay canvas).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, rect.Position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) => rect.ContainsScreenPoint(screenPoint);

    /// <summary>A world point as a screen point: through the camera for scene points, as is for canvas points.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }
}
