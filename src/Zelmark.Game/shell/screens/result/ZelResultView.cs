/*
 * Assembles the result screen's node tree under a full-screen dimmer and hands back its view,
 * switched off. The win and loss contents are two boxes stretched over one card, so both use
 * offsets from the card's centre and their nodes occupy the same area; the view receives both
 * boxes to tell them apart. Nodes made later draw over earlier siblings, so the order of the calls
 * is part of the layout.
 */
using Zelmark.Engine;
using static Zelmark.Game.Shell.ZelScreenKit;

namespace Zelmark.Game.Shell;

/// <summary>Builds the result screen in code: a dimmed backdrop, the card, the win and loss contents.</summary>
public static class ZelResultView
{
    /// <summary>
    /// In canvas units, and Header needs the same pair as Card: it centres its band at 1240 / 2 -
    /// 104 = 516, so the band spans 426 to 606 and clears the info line, whose top is at 405.
    /// </summary>
    public const float CardW = 900, CardH = 1240;

    public static ZelResult Build(Transform parent)
    {
        var root = Dimmer(parent, "ZelResult", 0.6f);
        var card = Card(root.Transform, "panel", 0, 20, CardW, CardH, ZelShellArt.PanelEdge).Transform;

        // ---- win
        var win = Fill(card, "winBox").Transform;
        Header(win, CardW, CardH, "Victory", ZelShellArt.PanelTop);
        Label(win, "tfWinInfo", "", 0, 370, 800, 70, 50, ZelShellArt.TextMuted, TextAlign.MiddleCenter, true);
        var stars = StarRow(win, "stars", 0, 261, 5, 140, 16);
        var sun = Pic(stars.Transform, "sunburst", ZelShellArt.Sunburst, 0, 0, 720, 460);
        // StarRow has already added its stars, so the rays must move to the first place or they
        // would cover them.
        sun.Transform.SetSiblingIndex(0);
        // Placed from the star row, not the card: 261 - 118 puts it at 143 on the card, and it
        // moves with the row.
        Label(stars.Transform, "tfTime", "", 0, -118, 700, 64, 46, ZelShellArt.TextMain);

        var bar = Node(win, "sliderBg", 0, 20, 760, 150).AddComponent<Image>();
        bar.color = new Color(0, 0, 0, 0);
        bar.raycastTarget = false;
        Label(bar.Transform, "barTitle", "Every 20 levels won", -60, 42, 620, 56, 38, ZelShellArt.TextMuted, TextAlign.MiddleLeft);
        var track = Node(bar.Transform, "track", -50, -30, 640, 56);
        Edge(Box(track, ZelShellArt.Ink, 28, false), new Color(1, 1, 1, 0.25f), 3);
        // Six units smaller than the track on each side. Filled mode shows progress by drawing
        // part of the picture, so the rectangle keeps its size.
        var fill = Node(track.Transform, "goldSlider", 0, 0, 628, 44).AddComponent<Image>();
        fill.color = ZelShellArt.GoldColor;
        fill.cornerRadius = 22;
        fill.type = Image.Type.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        Pic(bar.Transform, "coin", ZelShellArt.Coin, 300, -30, 84, 84);
        Label(bar.Transform, "tfSliderGold", "", 300, -30, 84, 84, 34, ZelShellArt.Ink, TextAlign.MiddleCenter, true);

        // An empty caption makes PushButton add no label, leaving room for the text, coin and
        // amount added below.
        var ad = PushButton(win, "btnGetAD", "", 0, -190, 640, 140, ZelShellArt.Green);
        Label(ad.Transform, "watch", "Watch a video", -105, 0, 380, 120, 44, Color.White, TextAlign.MiddleCenter, true, true);
        Pic(ad.Transform, "coin", ZelShellArt.Coin, 150, 0, 74, 74);
        Label(ad.Transform, "tfAdGoldNum", "", 250, 0, 110, 120, 50, Color.White, TextAlign.MiddleLeft, true, true);
        PushButton(win, "btnNext", "Next", 0, -400, 500, 140, ZelShellArt.Blue, 56);
        // Spans -356 to -216, overlapping both the video button (down to -260) and Next (up to
        // -330), so it has a clear place only while those two are hidden.
        PushButton(win, "btnOK", "OK", 0, -286, 500, 140, ZelShellArt.Blue, 56);

        // ---- loss
        var fail = Fill(card, "failBox").Transform;
        Header(fail, CardW, CardH, "Defeat", ZelShellArt.LossTop);
        Label(fail, "tfFailInfo", "", 0, 370, 800, 70, 50, ZelShellArt.TextMuted, TextAlign.MiddleCenter, true);
        var boost = Node(fail, "boost", 0, 170, 260, 260);
        // A radius of 130, half the node's side, turns the box into a disc.
        Edge(Box(boost, ZelShellArt.Ink, 130, false), ZelShellArt.Green, 8);
        Label(boost.Transform, "boostText", "+20%", 0, 0, 240, 120, 80, ZelShellArt.Green, TextAlign.MiddleCenter, true);
        Label(fail, "offer", "Play again with 20% more units", 0, -20, 820, 64, 44, ZelShellArt.TextMain);
        var buy = PushButton(fail, "btnFail", "", 0, -190, 640, 150, ZelShellArt.Green);
        Label(buy.Transform, "cont", "Continue", -110, 0, 340, 130, 52, Color.White, TextAlign.MiddleCenter, true, true);
        Pic(buy.Transform, "coin", ZelShellArt.Coin, 112, 0, 78, 78);
        Label(buy.Transform, "tfFailGoldNum", "", 235, 0, 150, 130, 52, Color.White, TextAlign.MiddleLeft, true, true);
        PushButton(fail, "btnContinue", "No thanks", 0, -400, 500, 130, Color.FromHex("#34507e"), 48);

        // Under both outcomes: keeps the match just played for good (the recorder keeps only the last 20).
        PushButton(card, "btnSaveReplay", ZelResult.SaveReplayText, ZelResult.SaveReplayPos.X, ZelResult.SaveReplayPos.Y, 380, 72, Color.FromHex("#34507e"), 36);

        var view = root.AddComponent<ZelResult>();
        view.eType = brio.eUIType.Panel;
        view.winBox = win.SceneObject;
        view.failBox = fail.SceneObject;
        view.stars = stars;
        root.SetActive(false);
        return view;
    }

    /// <summary>A row of count stars size wide each, centred on its object, unlit stars under lit ones.</summary>
    public static StarCountUI StarRow(Transform parent, string name, float x, float y, int count, float size, float gap)
    {
        var row = Node(parent, name, x, y, count * size + (count - 1) * gap, size);
        var ui = row.AddComponent<StarCountUI>();
        for (int i = 0; i < count; i++)
        {
            // Five stars of 140 with gaps of 16 step by 156, giving centres -312, -156, 0, 156 and
            // 312. Dividing by 2f keeps the half step that an even count needs.
            float cx = (i - (count - 1) / 2f) * (size + gap);
            Pic(row.Transform, "empty" + i, ZelShellArt.StarEmpty, cx, 0, size, size);
            var lit = Pic(row.Transform, "star" + i, ZelShellArt.StarFull, cx, 0, size, size);
            lit.type = Image.Type.Filled;
            lit.fillMethod = FillMethod.Horizontal;
            lit.fillOrigin = 0;
            // Added left to right, so list index i is the star at position i.
            ui.list.Add(lit);
        }
        return ui;
    }
}
