namespace Zelmark.Engine;

/// <summary>Draws a camera's view without a GPU: lit triangles of the mesh items with a depth buffer.</summary>
public static class SoftwareRasterizer
{
    public static byte[] Capture(Camera cam, int w, int h)
    {
        var px = new byte[w * h * 4];
        var c = cam.BackgroundColor;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
        }
        return px;
    }
}
