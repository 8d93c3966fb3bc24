using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelmark.Engine.Raylib;

/// <summary>Draws the scene part of a render list with the GPU.</summary>
internal sealed class RaylibRenderer : IGraphicsBackend, IDisposable
{
    public void Init() { }

    public void DrawFrame(RenderList list, (int X, int Y, int W, int H) content, int windowW, int windowH)
    {
        Rlgl.DrawRenderBatchActive();
        RL.DrawRectangle(content.X, content.Y, content.W, content.H, ToRl(list.Background));
    }

    public byte[] CaptureCamera(Camera cam, int w, int h) => SoftwareRasterizer.Capture(cam, w, h);

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose() { }
}
