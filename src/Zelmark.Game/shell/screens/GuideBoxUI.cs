/*
 * Pages through the help by a single index counted from 0. Opening the box sets it, the arrows
 * move it by one, and both end in Draw, which brings it back into range and repaints everything.
 * The picture paths are built beforehand, in OnAwake, from the page count.
 */
using System.Globalization;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>The help pages: a picture and two lines each, paged with left and right.</summary>
public class GuideBoxUI : IUIObject
{
    public int count = 8;
    public string[] icons = Array.Empty<string>();
    public string[] desc1s = Array.Empty<string>();
    public string[] desc2s = Array.Empty<string>();
    public int idx;
    public Text? tfPage;
    public Image? icon;
    public Text? tfDesc1;
    public Text? tfDesc2;
    public Button? btnLeft;
    public Button? btnRight;

    public override void OnAwake()
    {
        base.OnAwake();
        icons = new string[count];
        // Pictures are numbered from 1: idx 0 shows guideIcon/1, idx 7 shows guideIcon/8.
        for (int i = 0; i < count; i++) icons[i] = "guideIcon/" + (i + 1).ToString(CultureInfo.InvariantCulture);
    }

    public override void OnShow()
    {
        // An opening parameter that is not an int starts at the first page.
        idx = param is int p ? p : 0;
        Draw();
    }

    public override void OnClick(Button button)
    {
        if (button == btnLeft) { idx--; Draw(); }
        else if (button == btnRight) { idx++; Draw(); }
    }

    public void Draw()
    {
        // Callers may step past either end: on the last of 8 pages a right click makes idx 8, set
        // back to 7 here. Needs count of at least 1, as Math.Clamp throws when max is below min.
        idx = Math.Clamp(idx, 0, count - 1);
        if (tfPage != null) tfPage.text = (idx + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
        if (icon != null && idx < icons.Length) icon.sprite = Resources.Load<Sprite>(icons[idx]);
        // Unless both arrays reach this page, both captions keep their previous text.
        if (idx < desc1s.Length && idx < desc2s.Length)
        {
            if (tfDesc1 != null) tfDesc1.text = desc1s[idx];
            if (tfDesc2 != null) tfDesc2.text = desc2s[idx];
        }
        // At either end the arrow that leads nowhere greys out, face and caption together.
        ZelScreenKit.SetGrey(btnLeft, idx > 0);
        ZelScreenKit.SetGrey(btnRight, idx < count - 1);
    }

    /// <summary>What the eight pages teach.</summary>
    public static readonly string[] Lines1 =
    {
        "Drag from your blue building to another.",
        "Swipe across one of your lines.",
        "Send more units than a building holds.",
        "Join two of your own buildings.",
        "Plunder: tap a rival building.",
        "Increase: tap a building.",
        "Frozen: every rival stops.",
        "Win fast for more stars.",
    };

    /// <summary>
    /// Entry i completes entry i of Lines1, so reorder the two together.
    /// </summary>
    public static readonly string[] Lines2 =
    {
        "A line sends units along it, one by one.",
        "The line is withdrawn and its units stop coming.",
        "It falls to you, with what is left over.",
        "Your units reinforce the one at the end.",
        "It is yours at once, with one unit.",
        "Yours gains 10 units, a rival's loses 10.",
        "For ten seconds nothing of theirs moves.",
        "Wins pay gold; spend it on items in the shop.",
    };
}
