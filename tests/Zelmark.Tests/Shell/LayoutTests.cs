/*
 * Opens the shell at several window sizes and measures the rectangles of its widgets. Rects looks
 * them up by name in the UI dump, and AssertLaidOut checks that each is inside the window, has a
 * size and overlaps no other. Further tests cover the dialog cards and the bands that the camera
 * leaves free for the match bars.
 */
using Zelmark.Game.Match;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>The HUD at several window sizes: everything on screen, nothing on top of anything else, the same shape.</summary>
public class LayoutTests
{
    static readonly string[] MapWidgets = { "goldBox", "btnOpenSetting", "btnQ", "btnOnlineAward", "btnPlay", "btnOpenShop", "tfVersion" };
    static readonly string[] MatchWidgets = { "btnStop", "tfLevel", "toSpeed3", "item1", "item2", "item3" };

    static Dictionary<string, RectF> Rects(IEnumerable<string> names)
    {
        var all = ZelUIDump.Elements();
        // Where several elements share a name, the last one listed is taken; a name that is absent
        // throws and fails the test.
        return names.ToDictionary(n => n, n => all.Last(e => e.Name == n).Rect);
    }

    static void AssertLaidOut(Dictionary<string, RectF> rects, int w, int h)
    {
        foreach (var (n, r) in rects)
        {
            // Half a pixel is allowed on each side for rounding.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, n + " falls off the " + w + "x" + h + " window: " + r);
            Assert.True(r.Width > 0 && r.Height > 0, n + " has no size");
        }
        var list = rects.ToList();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                var (a, b) = (list[i].Value, list[j].Value);
                // Strict comparisons let widgets touch: one ending at x 100 and another starting
                // at 100 do not overlap.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, list[i].Key + " overlaps " + list[j].Key + " at " + w + "x" + h);
            }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(540, 1170)]
    [InlineData(600, 900)]
    public void The_level_map_and_the_match_bar_fit_any_window_in_the_same_shape(int w, int h)
    {
        using var f = new ShellFixture(() => ZelUIRoot.Clock = () => 0, width: w, height: h);
        f.Host.Step(30);
        var map = Rects(MapWidgets);
        AssertLaidOut(map, w, h);
        // Scaled with the window: the play button keeps its place in proportion.
        var play = map["btnPlay"];
        Assert.Equal(0.5f, play.Center.X / w, 2);
        // The height is measured against the geometric mean of the window's sides. For 540x960
        // that is 720, so the button must be 72 to 93.6 pixels high.
        Assert.InRange(play.Height / MathF.Sqrt(w * h), 0.1f, 0.13f);

        f.Tap("btnPlay");
        f.Host.Step(20);
        AssertLaidOut(Rects(MatchWidgets), w, h);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    public void Every_dialog_card_lies_within_the_window(int w, int h)
    {
        using var f = new ShellFixture(() => ZelUIRoot.Clock = () => 0, width: w, height: h);
        var hud = f.Hud;
        // The dialogs are opened together, and the pause menu is simply switched on without a
        // match, since just the place of each card is measured.
        hud.setting!.Show(null);
        hud.guideBox!.Show(0);
        hud.giftBox!.Show(10);
        hud.review!.Show();
        hud.pauseMenu!.SceneObject.SetActive(true);
        f.Host.Step();
        foreach (var name in new[] { "setting", "guideBox", "giftBox", "review", "pauseMenu" })
        {
            var card = hud.Transform.Find(name)!.Find("card") as RectTransform;
            Assert.NotNull(card);
            var r = card!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w && r.YMax <= h, name + " card " + r + " in " + w + "x" + h);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_match_bars_stand_within_the_bands_the_camera_keeps_free_of_the_level(int w, int h)
    {
        using var f = new ShellFixture(() => ZelUIRoot.Clock = () => 0, width: w, height: h);
        f.Host.Step(30);
        f.Tap("btnPlay");
        f.Host.Step(20);
        var bars = Rects(MatchWidgets);
        // Screen rectangles run up from the window's bottom.
        float top = h - new[] { "btnStop", "tfLevel", "toSpeed3" }.Min(n => bars[n].Y);
        float bottom = h - new[] { "item1", "item2", "item3" }.Max(n => bars[n].YMax);
        Assert.True(top <= h * ZelLookCamera.MarginTop, "the top bar reaches " + top + " of " + h + ", the level may stand from " + h * ZelLookCamera.MarginTop);
        Assert.True(bottom >= h * (1 - ZelLookCamera.MarginBottom), "the item bar starts at " + bottom + " of " + h + ", the level may reach " + h * (1 - ZelLookCamera.MarginBottom));
    }
}
