using System.Globalization;
using Zelmark.Engine;
using Zelmark.Game;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

/// <summary>The replay's window scene on a headless host: the time bar, the keys and what watching leaves behind.</summary>
public class ReplayViewTests
{
    static string Clock(double s) => ((int)s / 60).ToString(CultureInfo.InvariantCulture) + ":" + ((int)s % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A point on the bar is a pixel: it lands within a step of the exact part.</summary>
    static void Near(int want, int got) => Assert.InRange(got, want - 1, want + 1);

    [Fact]
    public void The_bar_and_the_arrow_keys_seek_and_a_replay_watched_to_its_end_leaves_the_save_as_it_was()
    {
        using var env = new TestEnv(seed: 5);
        var rec = ZelReplay.Read(File.ReadAllText(ReplayTests.PlayByHand(env, 1, new ReplayTests.Style(true, false, false, true))));
        Assert.True(rec.win);

        GameStatics.Reset();
        var host = new HeadlessHost(fresh: true);
        Assert.Null(ZelReplayView.Open(rec));
        var view = World.Current.Roots.Select(r => r.GetComponent<ZelReplayView>()).Single(v => v != null)!;
        var pack = DBStyle.Inst.getMapData(rec.pack);
        var record = pack.GetLvData(rec.level);
        host.Step(5);

        host.KeyTap(Key.Space);
        host.Step();
        Assert.True(view.paused);
        var bar = ((RectTransform)view.bar!.Transform.Parent!).ScreenRect;
        float X(float at) => bar.X + at * bar.Width;
        float y = bar.Center.Y;
        double length = view.player!.Length;

        // Held and dragged, the bar and the clock show where it would go; the match stays where it is.
        int before = view.player.StepsDone;
        host.PointerDown(X(0.8f), y);
        host.Step();
        host.PointerMove(X(0.4f), y);
        host.Step();
        Assert.Equal(0.4f, view.bar.fillAmount, 3);
        Assert.StartsWith(Clock(0.4 * length) + " / ", view.clock!.text);
        Assert.Equal(before, view.player.StepsDone);
        host.PointerUp(X(0.4f), y);
        host.Step();
        Near(view.player.StepAt(0.4 * length), view.player.StepsDone);

        // Left goes back a few seconds (the match is built again), Right forward; a click jumps.
        double t = view.player.Time;
        host.KeyTap(Key.Left);
        host.Step();
        Assert.Equal(view.player.StepAt(t - ZelReplayView.KeyJump), view.player.StepsDone);
        t = view.player.Time;
        host.KeyTap(Key.Right);
        host.Step();
        Assert.Equal(view.player.StepAt(t + ZelReplayView.KeyJump), view.player.StepsDone);
        host.Tap(X(0.25f), y);
        Near(view.player.StepAt(0.25 * length), view.player.StepsDone);

        // Played on at 4x to its recorded end.
        host.KeyTap(Key.Space);
        host.KeyTap(Key.D4);
        host.Step();
        // The chosen speed's button is lit, the others dimmed.
        Assert.Equal(new[] { ZelReplayView.SpeedOff, ZelReplayView.SpeedOff }, new[] { view.b1!, view.b2! }.Select(b => ((Image)b.targetGraphic!).color));
        Assert.NotEqual(ZelReplayView.SpeedOff, ((Image)view.b4!.targetGraphic!).color);
        before = view.player.StepsDone;
        host.Step();
        Assert.Equal(before + 4, view.player.StepsDone);
        Assert.True(host.StepUntil(() => view.player.Over, 60 * 300));
        Assert.Null(view.player.Compare());
        host.Step(150);
        Assert.Equal("Won", view.state!.text);
        Assert.True(view.endCard!.ActiveSelf);
        // At the end the pause button says what it does then, and does it: the match from the start.
        Assert.Equal("Again", view.pauseLabel!.text);
        Assert.Equal("ReplayPause", view.bPause!.SceneObject.Name);
        var button = ((RectTransform)view.bPause.Transform).ScreenRect;
        host.Tap(button.Center.X, button.Center.Y);
        host.Step(2);
        Assert.False(view.player.Over);
        Assert.False(view.paused);
        Assert.InRange(view.player.StepsDone, 1, 4 * 4);
        Assert.False(view.endCard.ActiveSelf);
        Assert.Equal("Pause", view.pauseLabel.text);
        // Watching a won match is no win: no time, stars or level opened in the save.
        Assert.Equal(record, pack.GetLvData(rec.level));
    }

    [Fact]
    public void A_recording_that_runs_out_before_its_match_ends_says_so_and_plays_again()
    {
        using var env = new TestEnv(seed: 5);
        var rec = ZelReplay.Read(File.ReadAllText(ReplayTests.PlayByHand(env, 1, new ReplayTests.Style(false, false, false, false))));
        // As a newer game whose units fare otherwise meets it: its steps end with the match still on.
        rec.steps.RemoveRange(rec.steps.Count / 2, rec.steps.Count - rec.steps.Count / 2);
        rec.actions.RemoveAll(a => a.Step > rec.steps.Count);
        rec = ZelReplay.Read(rec.Write());

        GameStatics.Reset();
        var host = new HeadlessHost(fresh: true);
        Assert.Null(ZelReplayView.Open(rec));
        var view = World.Current.Roots.Select(r => r.GetComponent<ZelReplayView>()).Single(v => v != null)!;
        host.KeyTap(Key.D4);
        Assert.True(host.StepUntil(() => view.player!.Done, 60 * 300));
        host.Step(2);
        Assert.False(view.player!.Over);
        Assert.True(view.endCard!.ActiveSelf);
        Assert.Equal(ZelReplayView.CutShortText, view.endText!.text);
        Assert.Equal(ZelReplayView.OtherwiseHint, view.endHint!.text);
        Assert.Equal("Ended", view.state!.text);
        Assert.Equal("Again", view.pauseLabel!.text);
        host.KeyTap(Key.Space);
        host.Step(2);
        Assert.False(view.player.Done);
        Assert.False(view.endCard.ActiveSelf);
        Assert.InRange(view.player.StepsDone, 1, 4 * 4);
    }
}
