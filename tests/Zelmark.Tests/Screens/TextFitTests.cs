using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Screens;

/// <summary>Every text the player can see on a screen fits the box it is laid out in: no line runs out of it, no wrapped line falls below it.</summary>
public class TextFitTests
{
    public static TheoryData<string> Screens => new()
    {
        "map", "match", "win", "win at a gate", "win slowly", "lose", "shop", "offer", "offer taken", "settings", "gift", "review", "pause",
        "guide 0", "guide 1", "guide 2", "guide 3", "guide 4", "guide 5", "guide 6", "guide 7",
    };

    static void Open(ScreensFixture f, string screen)
    {
        var hud = f.Hud;
        switch (screen)
        {
            case "map" or "match": break;
            case "win": f.ShowResult(0, true, 17.3f); break;
            case "win at a gate": f.ShowResult(19, true, 4.2f); break;
            case "win slowly": f.ShowResult(1, true, 1234.5f); break;
            case "lose": f.ShowResult(0, false, 133.9f); break;
            case "shop": f.SetGold(99_999); f.Shop.Show(null); break;
            case "offer": f.Offer.Show(null); break;
            case "offer taken":
                f.Offer.Show(null);
                f.Game.Host.Step(30);
                ScreensFixture.Click(f.Offer.btnGetGold);
                break;
            case "settings": hud.setting!.Show(null); break;
            case "gift": hud.giftBox!.Show(999); break;
            case "review": hud.review!.Show(); break;
            case "pause": hud.pauseMenu!.Show(); break;
            default: hud.guideBox!.Show(int.Parse(screen["guide ".Length..])); break;
        }
        // Long enough for the result's second of delay and any opening animation.
        f.Game.Host.Step(90);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_shown_text_fits_its_box(string screen)
    {
        // The panels of the map open over the map, the rest over a match.
        using var f = new ScreensFixture(play: screen is "match" or "lose" or "pause" || screen.StartsWith("offer") || screen.StartsWith("win"));
        Open(f, screen);
        int seen = 0;
        var faults = new List<string>();
        foreach (var t in f.Hud.SceneObject.GetComponentsInChildren<Text>(false))
        {
            if (!t.SceneObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.text)) continue;
            seen++;
            var box = ((RectTransform)t.Transform).Rect;
            float size = t.DrawnFontSize;
            var lines = TextMeasure.Wrap(t.ActiveFont, t.text, size, t.wrap ? box.Width : 0);
            var drawn = TextMeasure.MeasureLines(t.ActiveFont, lines, size, t.lineSpacing);
            // One line may stand a little taller than a tight box (it is centred on it); a wrapped line below it is lost.
            float room = lines.Count > 1 ? box.Height + size * 0.2f : box.Height + size * 0.35f;
            if (drawn.X > box.Width + 1 || drawn.Y > room)
                faults.Add(t.SceneObject.Name + " \"" + t.text.Replace('\n', '|') + "\": " + drawn.X.ToString("0") + " x " + drawn.Y.ToString("0") + " in " + box.Width.ToString("0") + " x " + box.Height.ToString("0"));
        }
        Assert.True(seen > 0, screen + " shows no text");
        Assert.True(faults.Count == 0, screen + ": " + string.Join("; ", faults));
    }
}
