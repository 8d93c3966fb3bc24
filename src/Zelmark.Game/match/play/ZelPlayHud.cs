/*
 * Builds the overlay in code and keeps its three texts current. Build makes the canvas, the bar
 * and the labels once, and the Show methods then only replace text. Pause, item and level messages
 * share the single note line, so the last one written is what stands there. ShowItem also
 * remembers the item it last announced, and ResetNotes clears that memory together with the line.
 */
using System.Globalization;
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>The play tool's overlay: level and time at the top, pause and item notes.</summary>
public class ZelPlayHud : Behaviour
{
    public Text? levelLabel, timeLabel, note;
    static readonly Color Gold = new(1f, 0.84f, 0.3f);

    public static ZelPlayHud Build(Transform parent)
    {
        var canvasObj = SceneObject.CreateUI("PlayCanvas", parent);
        var canvas = canvasObj.AddComponent<Canvas>();
        var hud = canvasObj.AddComponent<ZelPlayHud>();

        // Measured down from the top edge, the bar covers 15 to 125 and the note below covers 145
        // to 225, which leaves a gap of 20.
        var bar = Rect(canvas.Transform, "TopBar", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(1020, 110));
        var barImg = bar.SceneObject.AddComponent<Image>();
        barImg.color = new Color(0.04f, 0.06f, 0.1f, 0.55f);
        barImg.cornerRadius = 40;
        barImg.raycastTarget = false;
        // The level box starts at -480 and the time box ends at 480, each 30 inside the bar's half
        // width of 510.
        hud.levelLabel = Label(bar, "Level", "", 52, FontStyle.Bold, Color.White, TextAlign.MiddleLeft, new Vector2(-140, 0), new Vector2(680, 100));
        hud.timeLabel = Label(bar, "Time", "0.0 s", 52, FontStyle.Bold, new Color(0.85f, 0.9f, 1f), TextAlign.MiddleRight, new Vector2(330, 0), new Vector2(300, 100));

        var noteRt = Rect(canvas.Transform, "Note", new Vector2(0.5f, 1), new Vector2(0, -185), new Vector2(1000, 80));
        hud.note = noteRt.SceneObject.AddComponent<Text>();
        Style(hud.note, "", 44, FontStyle.Bold, Gold, TextAlign.MiddleCenter);
        hud.note.SceneObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.6f);

        return hud;
    }

    /// <summary>
    /// The index counts from 0, so pack "main" with index 4 reads "Main  ·  Level 5"; pack needs at
    /// least one character.
    /// </summary>
    public void ShowLevel(int index, string pack)
    {
        if (levelLabel != null)
            levelLabel.text = char.ToUpperInvariant(pack[0]) + pack.Substring(1) + "  ·  Level " + (index + 1).ToString(CultureInfo.InvariantCulture);
        if (timeLabel != null) timeLabel.text = "0.0 s";
        ShowMessage("");
    }

    public void ShowTime(float t)
    {
        if (timeLabel != null) timeLabel.text = ZelResult.TimeText(t);
    }

    public void ShowMessage(string text)
    {
        if (note != null) note.text = text;
    }

    public void ShowPaused(bool paused) => ShowMessage(paused ? ZelPlayLevel.PausedText + "  (Space to go on)" : "");

    ShopItemData? shownItem;
    bool itemShown;

    public void ShowItem(ShopItemData? item)
    {
        // An unchanged item returns early, so repeated calls leave alone whatever message has
        // since taken the line.
        if (itemShown == (item != null) && item == shownItem) return;
        shownItem = item;
        itemShown = item != null;
        ShowMessage(item == null ? "" : "Tap a building to use " + item.buff);
    }

    /// <summary>Forgets the item note of the previous level.</summary>
    public void ResetNotes()
    {
        // Without clearing this state, the same item shown again would return early in ShowItem
        // and leave the note blank.
        shownItem = null;
        itemShown = false;
        ShowMessage("");
    }

    static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        // Both anchors are one point, so the size delta is the full size and the offset places the
        // centre.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
        return rt;
    }

    static void Style(Text t, string text, int size, FontStyle style, Color color, TextAlign align)
    {
        t.text = text;
        t.fontSize = size;
        t.fontStyle = style;
        t.color = color;
        t.alignment = align;
        t.wrap = false;
    }

    static Text Label(RectTransform parent, string name, string text, int size, FontStyle style, Color color, TextAlign align, Vector2 offset, Vector2 box)
    {
        var rt = Rect(parent, name, new Vector2(0.5f, 0.5f), offset, box);
        var t = rt.SceneObject.AddComponent<Text>();
        Style(t, text, size, style, color, align);
        return t;
    }
}
