using Zelmark.Engine;

namespace Zelmark.Engine.Raylib;

/// <summary>Draws the user-interface items of a frame (content pixels, origin top-left, in list order).</summary>
internal static class RaylibUi
{
    /// <param name="list">The frame's render list; its UI items are drawn in order.</param>
    /// <param name="originX">Left edge of the content area in window pixels.</param>
    /// <param name="originY">Top edge of the content area in window pixels.</param>
    public static void Draw(RenderList list, int originX, int originY)
    {
    }
}
