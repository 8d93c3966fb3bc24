using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.UI;

/// <summary>Small builders for user-interface test scenes.</summary>
internal static class UIKit
{
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var c = SceneObject.CreateUI(name).AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    public static EventSystem Events() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent.Transform).Transform;
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos; rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of the given size at an offset from the parent's centre.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
        => Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));

    public static Image Image(Component parent, string name, float x, float y, float w, float h)
        => Box(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();

    public static Button Button(Component parent, string name, float x, float y, float w, float h)
    {
        var img = Image(parent, name, x, y, w, h);
        return img.SceneObject.AddComponent<Button>();
    }

    /// <summary>Screen pixel (origin bottom-left) of a canvas point (origin bottom-left, 1080 x 1920 canvas).</summary>
    public static Vector2 Px(float cx, float cy) => new(cx * Screen.Width / 1080f, cy * Screen.Height / 1920f);

    /// <summary>Canvas point of an element's centre offset (x, y from the canvas centre) in pixels.</summary>
    public static Vector2 Centre(float x, float y) => Px(540 + x, 960 + y);

    public static void Down(this HeadlessHost h, Vector2 p) => h.PointerDown(p.X, p.Y);
    public static void Move(this HeadlessHost h, Vector2 p) => h.PointerMove(p.X, p.Y);
    public static void Up(this HeadlessHost h, Vector2 p) => h.PointerUp(p.X, p.Y);

    /// <summary>Press at a, move to b in steps (one frame each), release at b.</summary>
    public static void Drag(this HeadlessHost h, Vector2 a, Vector2 b, int steps = 5, bool release = true)
    {
        h.Down(a); h.Step();
        for (int i = 1; i <= steps; i++) { h.Move(Vector2.Lerp(a, b, i / (float)steps)); h.Step(); }
        if (release) { h.Up(b); h.Step(); }
    }

    public static List<UIItem> Items(HeadlessHost h) => h.LastFrame.UI;
}
