using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// A scripted pointer for the gallery (window tests, demos): after a short wait it flicks the loop list upwards
/// with a pressed drag, lets it coast, then taps a grid tile. It goes through the engine's input path, so the
/// event system, the scroll view and the lists see it exactly as they see the mouse.
/// </summary>
public sealed class GalleryDemo
{
    public const int PressFrame = 30, DragFrames = 16, TapFrame = 90;
    readonly RectTransform loopView;
    readonly MList grid;
    int frame;
    Vector2 from, to;

    GalleryDemo(RectTransform loopView, MList grid)
    {
        this.loopView = loopView;
        this.grid = grid;
    }

    /// <summary>A second script: opens the panel with its button, then flips its toggle.</summary>
    public static void InstallPanel(WidgetGallery gallery)
    {
        int frame = 0;
        Input.Script = real =>
        {
            int f = frame++;
            Vector2? at = f is 30 or 31 ? Centre(gallery.btnOpen)
                : f is 50 or 51 ? Centre(UIManager.Get<GalleryPanel>(UINameType.CouponPanel)?.tgSound)
                : null;
            if (at == null) return real;
            real.PointerPosition = at.Value;
            real.PointerDown = f % 2 == 0;
            return real;
        };
    }

    static Vector2? Centre(Component? c) => c?.Transform is RectTransform rt ? rt.ScreenRect.Center : null;

    /// <summary>Installs the script on the engine's input.</summary>
    public static void Install(WidgetGallery gallery)
    {
        if (gallery.loopList?.Transform is not RectTransform view || gallery.gridList == null) return;
        var demo = new GalleryDemo(view, gallery.gridList);
        Input.Script = demo.Next;
    }

    InputSnapshot Next(InputSnapshot real)
    {
        int f = frame++;
        if (f < PressFrame) return real;
        var s = real;
        if (f == PressFrame)
        {
            var r = loopView.ScreenRect;
            from = new Vector2(r.Center.X, r.Y + r.Height * 0.1f);
            to = new Vector2(r.Center.X, r.Y + r.Height * 0.9f);
        }
        if (f <= PressFrame + DragFrames)
        {
            float t = (f - PressFrame) / (float)DragFrames;
            s.PointerPosition = Vector2.Lerp(from, to, t);
            s.PointerDown = true;
            return s;
        }
        if (f == PressFrame + DragFrames + 1)
        {
            s.PointerPosition = to;
            s.PointerDown = false;
            return s;
        }
        if (f == TapFrame || f == TapFrame + 1)
        {
            // The middle tile (entry 5), once the grid has made its cells.
            var tile = grid.GetItemByIndex(4)?.Transform as RectTransform ?? grid.rectTransform;
            s.PointerPosition = tile.ScreenRect.Center;
            s.PointerDown = f == TapFrame;
            return s;
        }
        if (f < TapFrame + 2)
        {
            s.PointerPosition = to;
            s.PointerDown = false;
        }
        return s;
    }
}
