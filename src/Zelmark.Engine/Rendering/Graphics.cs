namespace Zelmark.Engine;

/// <summary>What a drawing backend offers the engine beyond drawing the frame's render list.</summary>
public interface IGraphicsBackend
{
    /// <summary>Renders what the camera sees into w × h RGBA pixels (row 0 at the top).</summary>
    byte[] CaptureCamera(Camera cam, int w, int h);
}

/// <summary>Engine-level drawing services: camera capture through the backend, or in software without one.</summary>
public static class Graphics
{
    /// <summary>The window's backend; null on the headless host (captures use the software rasteriser).</summary>
    public static IGraphicsBackend? Backend { get; set; }

    /// <summary>The camera's picture as w × h RGBA pixels, row 0 at the top.</summary>
    public static byte[] CaptureCamera(Camera cam, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(cam);
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "capture size must be positive");
        if (Backend != null) return Backend.CaptureCamera(cam, w, h);
        return SoftwareRasterizer.Capture(cam, w, h);
    }
}
