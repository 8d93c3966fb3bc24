/*
 * Opens each small panel in a headless shell, taps or clicks its buttons and checks three things:
 * the texts shown, the live settings and what reached the store. Start gives the usual fixture;
 * the review test builds its own, because it must also replace the static review hook during
 * setup. Saved values are read back through a fresh record or store, not from the objects the
 * panel has just changed.
 */
using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

/// <summary>The small panels: the gift box, the help pages, the settings and the review prompt.</summary>
public class PanelTests
{
    /// <summary>
    /// The gift test relies on this start leaving the player with no gold and no daily gift paid,
    /// since it expects exactly 30 after one box.
    /// </summary>
    static ShellFixture Start() => new(() => ZelUIRoot.Clock = () => 0);

    [Fact]
    public void A_gift_box_pays_once_saves_and_runs_its_callback_once()
    {
        using var f = Start();
        var box = f.Hud.giftBox!;
        int calls = 0;
        box.CallBack = () => calls++;
        box.Show(30);
        Assert.Equal("+30", box.tfNum!.text);
        f.Tap("Close_btn");
        Assert.False(box.Visible);
        Assert.Equal(30, f.Db.Gold);
        // Creat builds the record anew from the store, so this shows that closing the box saved
        // the gold as well as adding it.
        Assert.Equal(30, DBData.Creat().GoldNum);
        // Closing again pays nothing; opening again without a new callback runs none.
        box.Close();
        Assert.Equal(30, f.Db.Gold);
        box.Show(30);
        f.Tap("Close_btn");
        Assert.Equal(60, f.Db.Gold);
        // The callback is dropped once it has run: the second box paid its 30 but left the count
        // at one.
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Both the opening page and the turns are held within 0 to 7: -3 opens the first page, 12 the
    /// last, and a turn past either end stays put.
    /// </summary>
    [Theory]
    [InlineData(0, "btnLeft", 1, "1/8")]
    [InlineData(7, "btnRight", 1, "8/8")]
    [InlineData(0, "btnRight", 3, "4/8")]
    [InlineData(-3, "btnRight", 0, "1/8")]
    [InlineData(12, "btnLeft", 0, "8/8")]
    public void Help_pages_turn_and_stay_within_the_eight(int open, string button, int taps, string page)
    {
        using var f = Start();
        var g = f.Hud.guideBox!;
        f.Hud.ShowGuide(open);
        for (int i = 0; i < taps; i++) g.OnClick(button == "btnLeft" ? g.btnLeft! : g.btnRight!);
        Assert.Equal(page, g.tfPage!.text);
        // The label counts from one and the line arrays from zero: "4/8" gives index 3, with
        // picture guideIcon/4.
        int idx = int.Parse(page.Split('/')[0]) - 1;
        Assert.Same(Resources.Load<Sprite>("guideIcon/" + (idx + 1)), g.icon!.sprite);
        Assert.Equal(GuideBoxUI.Lines1[idx], g.tfDesc1!.text);
        Assert.Equal(GuideBoxUI.Lines2[idx], g.tfDesc2!.text);
    }

    [Fact]
    public void Every_help_page_has_its_own_picture_and_lines()
    {
        using var f = Start();
        var pics = Enumerable.Range(1, 8).Select(i => Resources.Load<Sprite>("guideIcon/" + i)).ToList();
        Assert.All(pics, Assert.NotNull);
        Assert.Equal(8, pics.Distinct().Count());
        // Eight first lines and eight second lines make 16 only if no line is repeated, within a
        // list or between the two.
        Assert.Equal(16, GuideBoxUI.Lines1.Concat(GuideBoxUI.Lines2).Distinct().Count());
    }

    [Fact]
    public void Settings_labels_name_what_a_tap_does_and_each_switch_is_saved()
    {
        using var f = Start();
        f.Tap("btnOpenSetting");
        var s = f.Hud.setting!;
        // All three switches start on, and each label names the change a tap would make, so it
        // reads "off".
        Assert.Equal(("off", "off", "off"), (s.tfMusic!.text, s.tfSound!.text, s.tfVibrate!.text));
        f.Tap("btnMusic");
        Assert.Equal("on", s.tfMusic.text);
        Assert.False(PublicAudioPlayer.isPlayMusic);
        f.Tap("btnSound");
        f.Tap("btnVibrate");
        Assert.Equal(("on", "on"), (s.tfSound.text, s.tfVibrate.text));
        Assert.False(PublicAudioPlayer.isPlaySound);
        var saved = DBData.Creat();
        // The three flags are checked in a newly read record, so a switch that changed only the
        // running game would fail here.
        Assert.Equal((false, false, false), (saved.isMusic, saved.isSound, saved.vibrate));
        f.Tap("btnMusic");
        Assert.Equal("off", s.tfMusic.text);
        Assert.True(PublicAudioPlayer.isPlayMusic);
        f.Tap("btnGuide");
        Assert.True(f.Hud.guideBox!.Visible);
        Assert.Equal("1/8", f.Hud.guideBox.tfPage!.text);
    }

    [Fact]
    public void The_quality_row_steps_through_the_qualities_and_keeps_the_choice()
    {
        using var f = Start();
        f.Tap("btnOpenSetting");
        var s = f.Hud.setting!;
        Assert.Equal("auto", s.tfQuality!.text);
        // Four taps go once round the cycle and end on "auto", where it began.
        foreach (var q in new[] { "high", "medium", "low", "auto" })
        {
            f.Tap("btnQuality");
            Assert.Equal(q, s.tfQuality.text);
            Assert.Equal(q, Screen.Quality);
            // A new store reads the preferences file itself, so each choice must be on disk right
            // after the tap, without waiting for the game to close.
            Assert.Equal(q, new PreferencesStore(AppPaths.PrefsFile).GetString(Screen.QualityKey));
        }
    }

    /// <summary>
    /// Star buttons count from zero, so tapping 3 gives four stars and opens the review, while 2
    /// gives three and does not. -1 taps no star and keeps the five set at the start.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_review_prompt_sends_four_and_five_stars_to_the_store_review(int starTapped, bool opened)
    {
        int reviews = 0;
        using var f = new ShellFixture(() =>
        {
            ZelUIRoot.Clock = () => 0;
            // Counts the calls in place of opening a real store review.
            ReviewUI.OpenReview = () => reviews++;
        });
        var r = f.Hud.review!;
        r.Show();
        Assert.Equal("Enjoy " + VersionStyle.Instance.productName + "?", r.tfTitle!.text);
        Assert.Equal(5, r.starNums);
        Assert.All(r.Toggles, t => Assert.True(t.isOn));
        // It comes up by itself: a tap at once, meant for what was under the finger, does nothing.
        f.Tap("YesBtn");
        f.Tap("star0");
        Assert.True(r.SceneObject.ActiveSelf);
        Assert.Equal(5, r.starNums);
        // Enough frames for the prompt to begin taking taps.
        f.Host.Step(24);
        if (starTapped >= 0) f.Tap("star" + starTapped);
        Assert.Equal(starTapped >= 0 ? starTapped + 1 : 5, r.starNums);
        // The stars up to the tapped one are on and the rest off: tapping star 2 leaves on, on,
        // on, off, off.
        Assert.Equal(r.Toggles.Select((t, j) => j <= (starTapped >= 0 ? starTapped : 4)), r.Toggles.Select(t => t.isOn));
        f.Tap("YesBtn");
        Assert.False(r.SceneObject.ActiveSelf);
        Assert.Equal(opened ? 1 : 0, reviews);
    }
}
