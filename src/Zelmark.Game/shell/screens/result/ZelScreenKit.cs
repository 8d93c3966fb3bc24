using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>The result and shop screens' builders: rectangles placed by their centre from the parent's centre, in canvas units, over <see cref="ZelUIKit"/>.</summary>
public static class ZelScreenKit
{
    /// <summary>A rectangle centred at (x, y) from the parent's centre (y up), w × h.</summary>
    public static SceneObject Node(Transform parent, string name, float x, float y, float w, float h)
        => ZelUIKit.Node(parent, name, ZelUIKit.Centre, new Vector2(x, y), new Vector2(w, h));

    /// <summary>Stretches a node over its parent.</summary>
    public static SceneObject Fill(Transform parent, string name) => ZelUIKit.Fill(parent, name);

    public static Image Box(SceneObject go, Color c, float radius = 0, bool hits = true) => ZelUIKit.Box(go, c, radius, raycast: hits);

    public static Image Edge(Image img, Color c, float width)
    {
        var o = img.SceneObject.AddComponent<Outline>();
        o.effectColor = c;
        o.effectDistance = new Vector2(width, -width);
        return img;
    }

    /// <summary>A picture node that lets the pointer through.</summary>
    public static Image Pic(Transform parent, string name, Sprite? sprite, float x, float y, float w, float h)
    {
        var img = Node(parent, name, x, y, w, h).AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float x, float y, float w, float h, int size,
        Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false, bool shadow = false)
    {
        var t = Node(parent, name, x, y, w, h).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.wrap = false;
        if (shadow) t.SceneObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.45f);
        return t;
    }

    /// <summary>A rounded push button in a colour with a bold caption; the object is named after the view field it binds to.</summary>
    public static Button PushButton(Transform parent, string name, string caption, float x, float y, float w, float h, Color colour, int size = 48)
    {
        var go = Node(parent, name, x, y, w, h);
        var img = Box(go, colour, h * 0.3f);
        Edge(img, new Color(1, 1, 1, 0.35f), 3);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        var cb = ColorBlock.defaultColorBlock;
        cb.highlightedColor = new Color(1.12f, 1.12f, 1.12f);
        cb.pressedColor = new Color(0.8f, 0.8f, 0.8f);
        cb.selectedColor = Color.White;
        cb.disabledColor = Color.White;
        b.colors = cb;
        if (caption.Length > 0) Label(go.Transform, "caption", caption, 0, 0, w - 20, h, size, Color.White, TextAlign.MiddleCenter, true, true);
        return b;
    }

    /// <summary>Clickable or grey: the button and every picture and text under it take the grey look together.</summary>
    public static void SetGrey(Button? b, bool clickable)
    {
        if (b == null) return;
        b.interactable = clickable;
        foreach (var g in b.SceneObject.GetComponentsInChildren<Graphic>(true))
            g.material = clickable ? null : Graphic.GreyMaterial;
    }

    /// <summary>The round close button of every dialog, centred at (x, y) from the card's centre.</summary>
    public static Button CloseButton(Transform card, float x, float y)
        => ZelUIKit.RoundClose(card, ZelUIKit.Centre, new Vector2(x, y));

    /// <summary>A view's root: a full-screen dimmer that catches the pointer so nothing under the dialog is touched.</summary>
    public static SceneObject Dimmer(Transform parent, string name, float alpha)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        Box(go, new Color(0.02f, 0.04f, 0.09f, alpha));
        return go;
    }

    /// <summary>The dialog card: a rounded panel with a light edge.</summary>
    public static SceneObject Card(Transform parent, string name, float x, float y, float w, float h, Color edge)
    {
        var card = Node(parent, name, x, y, w, h);
        Edge(Box(card, ZelShellArt.PanelBottom, 56), edge, 5);
        return card;
    }

    /// <summary>A card's coloured header band with its title.</summary>
    public static Text Header(Transform card, float cardW, float cardH, string title, Color colour)
    {
        var band = Node(card, "band", 0, cardH / 2 - 104, cardW - 28, 180);
        Box(band, colour, 44, false);
        return Label(band.Transform, "title", title, 0, 0, cardW - 80, 170, 92, Color.White, TextAlign.MiddleCenter, true, true);
    }
}
