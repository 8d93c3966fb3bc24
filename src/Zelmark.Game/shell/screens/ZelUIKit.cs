using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// Builders for the shell's code-made screens. A node is anchored at one point of its parent (0..1 each
/// way) and placed at an offset from it, so a screen holds together at every window shape.
/// </summary>
public static class ZelUIKit
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    public static SceneObject Node(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return go;
    }

    public static SceneObject Fill(Transform parent, string name)
    {
        var go = SceneObject.CreateUI(name, parent);
        ((RectTransform)go.Transform).StretchToParent();
        return go;
    }

    public static Image Box(SceneObject go, Color c, float radius = 0, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.color = c;
        img.cornerRadius = radius;
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Picture(SceneObject go, Sprite? sprite, Color? tint = null, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = tint ?? Color.White;
        img.preserveAspect = true;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize,
        Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var t = Node(parent, name, anchor, pos, size).AddComponent<Text>();
        Style(t, text, fontSize, color, align, bold);
        return t;
    }

    public static Text Caption(Transform parent, string name, string text, int fontSize, Color color, bool bold = true, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = Fill(parent, name).AddComponent<Text>();
        Style(t, text, fontSize, color, align, bold);
        return t;
    }

    static void Style(Text t, string text, int fontSize, Color color, TextAlign align, bool bold)
    {
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.wrap = false;
    }

    /// <summary>A soft dark edge under a text, so it reads over any picture.</summary>
    public static Text Shadowed(Text t, float alpha = 0.55f)
    {
        t.SceneObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, alpha);
        return t;
    }

    /// <summary>A rounded push button; the object is named after the view field it binds to.</summary>
    public static Button PushButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Color face, int fontSize = 54)
    {
        var go = Node(parent, name, anchor, pos, size);
        // A darker lip under the face makes it read as a button. Both are children, the lip first, so the face
        // (which takes the hover and press tints) is drawn over it.
        var lip = Node(go.Transform, "lip", Centre, new Vector2(0, -8), size);
        Box(lip, (face * 0.62f) with { A = 1 }, size.Y / 2.4f);
        var img = Box(Node(go.Transform, "face", Centre, Vector2.Zero, size), face, size.Y / 2.4f, raycast: true);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        var cb = ColorBlock.defaultColorBlock;
        cb.highlightedColor = new Color(1.12f, 1.12f, 1.12f);
        cb.pressedColor = new Color(0.82f, 0.82f, 0.82f);
        cb.selectedColor = Color.White;
        cb.disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.8f);
        b.colors = cb;
        b.onClick.AddListener(PressSound);
        if (caption.Length > 0) Shadowed(Caption(go.Transform, "label", caption, fontSize, Color.White), 0.35f);
        return b;
    }

    static void PressSound() => brio.PublicAudioPlayer.PlaySound(brio.GameSounds.Click);

    /// <summary>A round button showing a picture.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 pos, float size, Color face)
    {
        var b = PushButton(parent, name, "", anchor, pos, new Vector2(size, size), face);
        ((Image)b.targetGraphic!).cornerRadius = size / 2;
        ((Image)b.SceneObject.Transform.Find("lip")!.SceneObject.GetComponent<Image>()!).cornerRadius = size / 2;
        Picture(Node(b.Transform, "icon", Centre, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f)), icon);
        return b;
    }

    /// <summary>A dialog's frame: a dim backdrop that takes every tap, and a card in the middle.</summary>
    public static Transform DialogCard(SceneObject dialog, string title, Vector2 size, out Text titleText)
    {
        Box(Fill(dialog.Transform, "backdrop"), new Color(0.02f, 0.03f, 0.06f, 0.72f), raycast: true);
        var card = Node(dialog.Transform, "card", Centre, Vector2.Zero, size);
        Box(Node(card.Transform, "shade", Centre, new Vector2(0, -14), size), new Color(0, 0, 0, 0.35f), 56);
        var face = Box(card, ZelArt.Panel, 56);
        var edge = card.AddComponent<Outline>();
        edge.effectColor = ZelArt.PanelEdge;
        edge.effectDistance = new Vector2(4, -4);
        face.raycastTarget = true;
        var band = Node(card.Transform, "band", Top, new Vector2(0, -80), new Vector2(size.X - 80, 110));
        Box(band, new Color(1, 1, 1, 0.06f), 40);
        titleText = Shadowed(Label(card.Transform, "tfTitle", title, Top, new Vector2(0, -80), new Vector2(size.X - 200, 110), 62, Color.White, bold: true));
        return card.Transform;
    }

    /// <summary>The round close button at a card's top-right corner, bound as Close_btn.</summary>
    public static Button CloseButton(Transform card, Vector2 cardSize) => RoundClose(card, TopRight, new Vector2(-70, -80));

    /// <summary>Side of the round close button every dialog uses, in canvas units.</summary>
    public const float CloseSize = 100;

    /// <summary>The round close button (a white cross on coral), bound as Close_btn, placed from an anchor of its parent.</summary>
    public static Button RoundClose(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var b = PushButton(parent, "Close_btn", "", anchor, pos, new Vector2(CloseSize, CloseSize), ZelArt.Coral);
        ((Image)b.targetGraphic!).cornerRadius = CloseSize / 2;
        ((Image)b.SceneObject.Transform.Find("lip")!.SceneObject.GetComponent<Image>()!).cornerRadius = CloseSize / 2;
        // A cross of two bars.
        var a = Node(b.Transform, "x1", Centre, Vector2.Zero, new Vector2(54, 12));
        Box(a, Color.White, 6);
        a.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var c = Node(b.Transform, "x2", Centre, Vector2.Zero, new Vector2(54, 12));
        Box(c, Color.White, 6);
        c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4);
        return b;
    }
}
