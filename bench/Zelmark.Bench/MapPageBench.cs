using BenchmarkDotNet.Attributes;
using Zelmark.Engine;
using Zelmark.Game;
using Zelmark.Game.Shell;

namespace Zelmark.Bench;

/// <summary>
/// Painting one level-map page at the size it is shown in a window of 540 x 960 (scale 2) and 1080 x 1920
/// (scale 4): the cost a worker pays ahead of the page coming into view, or the frame that waits for it.
/// </summary>
[MemoryDiagnoser]
public class MapPageBench
{
    [Params(540, 1080)]
    public int width;

    Sprite page = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        GameStatics.Reset();
        Screen.Width = width;
        Screen.Height = width * 16 / 9;
        ZelArt.FitToScreen();
        page = ZelArt.PagePicture(10);
    }

    [Benchmark(Description = "level map page painted")]
    public int Paint()
    {
        // Another size and back: the next read paints the page anew.
        int other = width == 540 ? 1080 : 540;
        (Screen.Width, Screen.Height) = (other, other * 16 / 9);
        ZelArt.FitToScreen();
        (Screen.Width, Screen.Height) = (width, width * 16 / 9);
        ZelArt.FitToScreen();
        return page.Texture.Pixels!.Length;
    }
}
