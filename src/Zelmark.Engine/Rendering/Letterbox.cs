namespace Zelmark.Engine;

/// <summary>The content area kept at a fixed aspect inside a window, centred, with bars on the other sides.</summary>
public static class Letterbox
{
    /// <summary>Content rectangle (x, y from the window's top-left, width, height) in window pixels.</summary>
    public static (int X, int Y, int W, int H) Fit(int windowW, int windowH, int aspectW = 9, int aspectH = 16)
    {
        if (windowW <= 0 || windowH <= 0) return (0, 0, Math.Max(windowW, 0), Math.Max(windowH, 0));
        int w = windowW, h = (int)Math.Round((double)windowW * aspectH / aspectW);
        if (h > windowH) { h = windowH; w = (int)Math.Round((double)windowH * aspectW / aspectH); }
        w = Math.Max(1, w); h = Math.Max(1, h);
        return ((windowW - w) / 2, (windowH - h) / 2, w, h);
    }
}
