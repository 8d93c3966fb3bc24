/*
 * Opens the shell's dialogs and the result screen in a ScreensFixture and checks their finished
 * look: sizes, gaps, draw order, colours and grey materials. The tests show a screen, then read
 * rectangles and graphics from the live component tree, so no picture is compared. Where one case
 * covers several dialogs, a string picks which to open and, for the map dialogs, also which branch
 * of the tree to search. Sizes and gaps are in screen pixels, so limits that must hold in more
 * than one window are fractions of the window or card.
 */
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Screens;

/// <summary>The dialogs look like one game: one close button, greyed dead ends, switches that show their state, room around buttons.</summary>
public class DialogLookTests
{
    /// <summary>
    /// The cast throws for a component whose transform is not a RectTransform, so pass UI elements.
    /// </summary>
    static RectF Rect(Component c) => ((RectTransform)c.Transform).ScreenRect;

    [Theory]
    [InlineData("setting")]
    [InlineData("guideBox")]
    [InlineData("review")]
    [InlineData("shop")]
    [InlineData("offer")]
    public void Every_dialog_closes_by_the_same_round_cross(string dialog)
    {
        using var f = new ScreensFixture();
        var hud = f.Hud;
        // The settings' close button is the pattern the others follow.
        hud.setting!.Show(null);
        f.Game.Host.Step();
        var pattern = ZelUIDump.Elements().Last(e => e.Name == "Close_btn").Rect;
        // The settings must be closed again before the dialog under test opens. Otherwise two
        // crosses would be listed and the single-cross check below would fail.
        hud.setting.Close();
        switch (dialog)
        {
            case "setting": hud.setting.Show(null); break;
            case "guideBox": hud.guideBox!.Show(0); break;
            case "review": hud.review!.Show(); break;
            case "shop": f.Shop.Show(null); break;
            case "offer": f.Offer.Show(null); break;
        }
        f.Game.Host.Step();
        // The review prompt binds its cross by its own field name.
        var close = ZelUIDump.Elements().Where(e => e.Name is "Close_btn" or "CloseBtn").ToList();
        // Fails both when the dialog has no cross and when a second one is still showing, such as
        // that of the settings.
        Assert.Single(close);
        Assert.Equal("", close[0].Text);
        Assert.Equal(pattern.Width, close[0].Rect.Width, 1);
        Assert.Equal(pattern.Height, close[0].Rect.Height, 1);
        var img = (Image)close[0].Source.SceneObject.GetComponent<Button>()!.targetGraphic!;
        // The size checks would also pass for a square button. A corner radius of half the size is
        // what makes it round.
        Assert.Equal(ZelUIKit.CloseSize / 2, img.cornerRadius);
    }

    [Theory]
    [InlineData("shop", "panel", 540, 960)]
    [InlineData("shop", "panel", 360, 640)]
    [InlineData("setting", "card", 540, 960)]
    [InlineData("guideBox", "card", 540, 960)]
    [InlineData("giftBox", "card", 540, 960)]
    public void A_dialog_over_the_level_map_leaves_its_gold_box_whole(string dialog, string cardName, int w, int h)
    {
        using var f = new ScreensFixture(play: false, width: w, height: h);
        var hud = f.Hud;
        switch (dialog)
        {
            case "shop": f.Shop.Show(null); break;
            case "setting": hud.setting!.Show(null); break;
            case "guideBox": hud.guideBox!.Show(0); break;
            case "giftBox": hud.giftBox!.Show(30); break;
        }
        f.Game.Host.Step();
        var gold = Rect(hud.goldBox!.GetComponent<Button>()!);
        // Object names like "card" can recur in several dialogs, so a match must also be showing
        // and lie under the dialog's own root. The shop is searched from the hud as well, so it
        // has to hang somewhere below it. First throws if nothing qualifies.
        var card = ((RectTransform)hud.SceneObject.GetComponentsInChildren<Transform>(false)
            .First(t => t.SceneObject.Name == cardName && t.SceneObject.ActiveInHierarchy && t.Parent!.SceneObject.ActiveSelf && IsUnder(t, dialog, f))).ScreenRect;
        // Screen rectangles run up from the window's foot: the card's top stays below the box's foot.
        Assert.True(card.YMax <= gold.Y, dialog + " card " + card + " cuts into the gold box " + gold);
    }

    /// <summary>
    /// Climbs from t to the top of the tree, counting t itself. Except for the shop, the dialog
    /// string must be the path of an object under the hud; if Find gives null the answer is false.
    /// </summary>
    static bool IsUnder(Transform t, string dialog, ScreensFixture f)
    {
        var root = dialog == "shop" ? f.Shop.Transform : f.Hud.Transform.Find(dialog);
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void Every_button_face_is_drawn_over_its_lip_so_hover_and_press_show()
    {
        using var f = new ScreensFixture(play: false);
        // The UI draws a parent before its children and children in order.
        var order = new Dictionary<Transform, int>();
        // Numbers the tree parent first: the root gets 0, its first child 1, that child's own
        // first child 2, and the root's second child comes after the whole first branch. A higher
        // number is drawn later, and so on top.
        void Walk(Transform t) { order[t] = order.Count; for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i)); }
        Walk(f.Hud.Transform);
        int lips = 0;
        // Passing true asks for the buttons of hidden dialogs too. Walk does not look at the
        // active state either, so their transforms have numbers to compare.
        foreach (var b in f.Hud.SceneObject.GetComponentsInChildren<Button>(true))
        {
            if (b.Transform.Find("lip") is not { } lip) continue;
            lips++;
            Assert.True(order[lip] < order[b.targetGraphic!.Transform], b.SceneObject.Name + ": its lip covers its face");
        }
        // Without this count the test would pass having checked nothing, for instance after the
        // "lip" objects were renamed.
        Assert.True(lips > 0, "no button with a lip found");
    }

    /// <summary>
    /// Pages count from 0 and 7 is the last, so the two ends each kill one arrow and page 3 leaves
    /// both alive.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(3, false, false)]
    [InlineData(7, false, true)]
    public void A_help_arrow_that_leads_nowhere_is_grey_and_dead(int page, bool leftGrey, bool rightGrey)
    {
        using var f = new ScreensFixture();
        var g = f.Hud.guideBox!;
        f.Hud.ShowGuide(page);
        foreach (var (b, grey) in new[] { (g.btnLeft!, leftGrey), (g.btnRight!, rightGrey) })
        {
            Assert.Equal(!grey, b.interactable);
            // Single also demands that an arrow has exactly one text. Caption and face carry
            // separate materials, so both must turn grey and both must go back to null.
            var caption = b.SceneObject.GetComponentsInChildren<Text>(true).Single();
            Assert.Equal(grey ? Graphic.GreyMaterial : null, caption.material);
            Assert.Equal(grey ? Graphic.GreyMaterial : null, b.targetGraphic!.material);
        }
    }

    [Theory]
    [InlineData("btnMusic")]
    [InlineData("btnSound")]
    [InlineData("btnVibrate")]
    public void A_settings_switch_shows_its_state_on_its_face(string name)
    {
        using var f = new ScreensFixture();
        var s = f.Hud.setting!;
        s.Show(null);
        var b = name switch { "btnMusic" => s.btnMusic!, "btnSound" => s.btnSound!, _ => s.btnVibrate! };
        // Reads the record afresh at each call, so the expectations below follow the click at the
        // end of the first round.
        bool State() => name switch { "btnMusic" => f.Db.isMusic, "btnSound" => f.Db.isSound, _ => f.Db.Vibrate };
        // The first round checks the state the record starts with and the second the state after
        // one click, so the test need not know the default. The last click is not checked.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(State() ? SettingUI.OnFace : SettingUI.OffFace, ((Image)b.targetGraphic!).color);
            // The label names the action ("off" while on); the lamp beside the button shows the state itself.
            Assert.Equal(State() ? "off" : "on", b.GetComponentInChildren<Text>()!.text);
            Assert.Equal(State() ? SettingUI.LampOn : SettingUI.LampOff, b.Transform.Find("lamp")!.SceneObject.GetComponent<Image>()!.color);
            s.OnClick(b);
        }
    }

    [Theory]
    [InlineData(true, false, 540, 960)]
    [InlineData(true, true, 540, 960)]
    [InlineData(false, false, 540, 960)]
    [InlineData(true, false, 360, 640)]
    public void The_result_buttons_keep_clear_of_each_other_and_of_the_card_edge_without_holes(bool win, bool again, int w, int h)
    {
        using var f = new ScreensFixture(width: w, height: h);
        // A full rating stored beforehand makes this win a repeat, which lays out OK instead of
        // Next and the video offer.
        if (again) f.StoreRating(3, 10);
        f.ShowResult(3, win, f.TimeFor(8));
        var r = f.Result;
        var card = Rect(r.Transform.Find("panel")!);
        // One hundredth of the window's height: 9.6 px at 960 and 6.4 px at 640.
        float room = 0.01f * h;
        var buttons = r.SceneObject.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).Select(Rect).ToList();
        // Makes sure the save button takes part in the measuring, and that the list is not empty.
        Assert.Contains(buttons, b => b.Equals(Rect(r.btnSaveReplay!)));
        for (int i = 0; i < buttons.Count; i++)
        {
            var a = buttons[i];
            Assert.True(a.X >= card.X + room && a.XMax <= card.XMax - room && a.Y >= card.Y + room && a.YMax <= card.YMax - room,
                "button " + a + " within " + room + " px of the card's edge " + card);
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var b = buttons[j];
                // A gap along one axis is enough: two buttons side by side overlap in height but
                // pass by their distance across.
                bool apart = a.YMax + room <= b.Y || b.YMax + room <= a.Y || a.XMax + room <= b.X || b.XMax + room <= a.X;
                Assert.True(apart, "buttons " + a + " and " + b + " closer than " + room + " px");
            }
        }
        // Stacked down the card, no button floats far from the one above it or leaves the card's foot empty.
        var column = buttons.OrderByDescending(b => b.Y).ToList();
        float hole = 0.15f * card.Height;
        // Buttons in one row give a negative distance here, which passes; the limit bites on real
        // vertical gaps.
        for (int i = 1; i < column.Count; i++)
            Assert.True(column[i - 1].Y - column[i].YMax <= hole, "a hole between buttons " + column[i - 1] + " and " + column[i]);
        Assert.True(column[^1].Y - card.Y <= hole, "the card's foot is empty under " + column[^1]);
    }
}
