/*
 * Holds the gallery's palette and the helpers that create its user-interface objects in code. Node
 * and Fill make the bare rectangles, one with a fixed size and one stretched; Label, Caption,
 * CardPanel and PushButton build on them and add the graphics. Colouring attaches a
 * TabColorComponent to a cell that already exists. Positions count downwards from the parent's top
 * edge, in the units of the parent's rectangle.
 */
using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>Small builders for the gallery's code-made layout: rectangles measured from the parent's top-left corner.</summary>
internal static class GalleryKit
{
    public static readonly Color Background = Color.FromHex("#14171d");
    public static readonly Color Card = Color.FromHex("#1f232b");
    public static readonly Color CardEdge = Color.FromHex("#2c313b");
    public static readonly Color Row = Color.FromHex("#2a2f39");
    public static readonly Color RowHover = Color.FromHex("#353b47");
    public static readonly Color RowPressed = Color.FromHex("#404757");
    public static readonly Color Accent = Color.FromHex("#4c8dff");
    public static readonly Color AccentSoft = Color.FromHex("#2b4679");
    public static readonly Color TextMain = Color.FromHex("#e9ecf1");
    public static readonly Color TextMuted = Color.FromHex("#98a0ad");

    /// <summary>A rectangle at (x, y) from the parent's top-left corner, w × h in canvas units.</summary>
    public static SceneObject Node(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        // Both anchors sit on one point, so SizeDelta is the size itself and does not vary with
        // the parent's.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        // The engine's y axis points up, so y is negated: x 60, y 48 becomes (60, -48), which is
        // 48 below the parent's top edge.
        rt.AnchoredPosition = new Vector2(x, -y);
        return go;
    }

    /// <summary>Stretches a node over its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on opposite corners SizeDelta is the difference from the parent's size,
        // so zero means exactly as large.
        rt.SizeDelta = Vector2.Zero;
        return go;
    }

    public static Image Box(SceneObject go, Color c, float radius = 0)
    {
        var img = go.AddComponent<Image>();
        img.color = c;
        img.cornerRadius = radius;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float x, float y, float w, float h, int size,
        Color color, TextAlign align = TextAlign.MiddleLeft, bool bold = false)
    {
        var t = Node(parent, name, x, y, w, h).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }

    /// <summary>A text filling its parent.</summary>
    public static Text Caption(Transform parent, string name, string text, int size, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var t = Fill(parent, name).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }

    /// <summary>A card: a rounded panel with a title line.</summary>
    public static SceneObject CardPanel(Transform parent, string name, string title, float x, float y, float w, float h)
    {
        var go = Node(parent, name, x, y, w, h);
        Box(go, Card, 18);
        // The tabs light one card up.
        var edge = go.AddComponent<Outline>();
        edge.effectColor = Accent;
        edge.effectDistance = new Vector2(3, -3);
        // Off until a tab picks the card, so new cards show no accent edge.
        edge.Enabled = false;
        // The width leaves 24 on both sides: a card 460 wide gets a title of 412.
        Label(go.Transform, "title", title, 24, 14, w - 48, 48, 30, TextMain, TextAlign.MiddleLeft, true);
        return go;
    }

    /// <summary>A push button with a caption; the object is named after the view field it binds to.</summary>
    public static Button PushButton(Transform parent, string name, string caption, float x, float y, float w, float h)
    {
        var go = Node(parent, name, x, y, w, h);
        var img = Box(go, AccentSoft, 14);
        var b = go.AddComponent<Button>();
        // The button's state colours act on this image, whose own colour stays AccentSoft.
        b.targetGraphic = img;
        var cb = ColorBlock.defaultColorBlock;
        // Factors around 1 and not finished colours: 1.25 is meant to brighten the image and 0.8
        // to darken it.
        cb.highlightedColor = new Color(1.25f, 1.25f, 1.25f);
        cb.pressedColor = new Color(0.8f, 0.8f, 0.8f);
        cb.selectedColor = Color.White;
        b.colors = cb;
        Caption(go.Transform, "label", caption, 28, TextMain);
        return b;
    }

    /// <summary>Colours a cell's background by its pointer state and selection.</summary>
    public static TabColorComponent Colouring(SceneObject go, Graphic target, Color normal, Color hover, Color pressed, Color selected)
    {
        var c = go.AddComponent<TabColorComponent>();
        c.target = target;
        // The component writes these colours into the graphic itself, so they must be complete
        // colours and not tints.
        c.isChangeColor = true;
        // TabColorComponent multiplies every channel, alpha included, by colorMultiplier, so it
        // has to be 1 here; 0 would make the graphic vanish.
        c.colors = new ColorBlock
        {
            normalColor = normal, highlightedColor = hover, pressedColor = pressed, selectedColor = selected,
            disabledColor = normal * 0.6f, colorMultiplier = 1, fadeDuration = 0.08f,
        };
        // The component takes the selected look from SelectColor, not from the block's
        // selectedColor, and only if its alpha is above 0.
        c.SelectColor = selected;
        return c;
    }
}
