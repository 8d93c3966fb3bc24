/*
 * Checks the coins that fly to the gold box when gold is paid: their launch timing, arrival
 * reports, early landing and draw order. Most tests build a bare ResEffect with Make, start a
 * flight with Play, step the headless host and compare the collected (arrived, total) reports with
 * the flying list. The last ones drive the whole shell, where the HUD owns the effect and other
 * screens open while coins are in the air.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Shell;

public class CoinFlightTests
{
    /// <summary>
    /// Builds the least a flight needs: a canvas, a root node and one coin picture. The picture
    /// list has a single entry, so kind 0 is the one kind that can fly until a test calls Init
    /// again.
    /// </summary>
    static (ResEffect fx, SceneObject root) Make()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var root = ZelUIKit.Node(canvas.Transform, "flyRoot", ZelUIKit.Centre, Vector2.Zero, new Vector2(10, 10));
        var coin = ZelUIKit.Node(root.Transform, "coin", ZelUIKit.Centre, Vector2.Zero, new Vector2(40, 40));
        coin.AddComponent<Image>();
        var fx = root.AddComponent<ResEffect>();
        fx.Init(root, new SceneObject?[] { coin });
        return (fx, root);
    }

    [Fact]
    public void Twenty_coins_launch_over_about_a_second_and_report_each_arrival()
    {
        using var env = new TestEnv();
        var (fx, _) = Make();
        var reports = new List<(int, int)>();
        int lastLaunchFrame = 0;
        fx.Play(0, new Vector3(100, 100, 0), new Vector3(400, 800, 0), 20, (a, n) => reports.Add((a, n)));
        int launched = 0;
        for (int f = 1; f <= 600 && reports.Count < 20; f++)
        {
            env.Host.Step();
            // A coin that lands moves from the flying list to the reports, so the sum counts coins
            // launched so far. It grows only on a launch, which makes the last growth the frame of
            // the last launch.
            int inAir = fx.flying.Count + reports.Count;
            if (inAir > launched) { launched = inAir; lastLaunchFrame = f; }
        }
        Assert.Equal(20, reports.Count);
        // Reports must come in order, from (1, 20) to (20, 20), with the total unchanged
        // throughout.
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (i, 20)), reports);
        // Launched over generateTime (1 s = 60 frames), not all at once.
        Assert.InRange(lastLaunchFrame, 50, 64);
        Assert.Empty(fx.flying);
    }

    [Fact]
    public void Coins_move_from_the_source_towards_the_target()
    {
        using var env = new TestEnv();
        var (fx, _) = Make();
        var target = new Vector3(400, 800, 0);
        fx.Play(0, new Vector3(100, 100, 0), target, 5, null);
        env.Host.Step(20);
        Assert.NotEmpty(fx.flying);
        var first = fx.flying[0].mTransform.Position;
        env.Host.Step(20);
        // The distance is compared only while a coin is still flying; an empty list means that
        // they have landed already.
        Assert.True(fx.flying.Count == 0 || Vector3.Distance(fx.flying[0].mTransform.Position, target) < Vector3.Distance(first, target));
    }

    [Fact]
    public void A_flight_of_no_coins_reports_nothing()
    {
        using var env = new TestEnv();
        var (fx, _) = Make();
        int reports = 0;
        fx.Play(0, Vector3.Zero, new Vector3(100, 0, 0), 0, (_, _) => reports++);
        env.Host.Step(120);
        Assert.Equal(0, reports);
        Assert.Empty(fx.flying);
    }

    // A kind without a coin picture (past the list, or left empty in it) has nothing to fly.
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void A_flight_of_a_kind_without_a_coin_still_reports_every_coin_landed(int kind, bool emptySlot)
    {
        using var env = new TestEnv();
        var (fx, root) = Make();
        if (emptySlot) fx.Init(root, new SceneObject?[] { root.Transform.Find("coin")!.SceneObject, null });
        var reports = new List<(int, int)>();
        // Kind 1 lies just past the one-entry list or hits its null slot, and kind 7 lies far past
        // it. In each case the reports (1, 15) to (15, 15) must still come within five frames, so
        // a caller that waits for the last coin is not left hanging.
        fx.Play(kind, new Vector3(100, 100, 0), new Vector3(400, 800, 0), 15, (a, n) => reports.Add((a, n)));
        env.Host.Step(5);
        Assert.Equal(Enumerable.Range(1, 15).Select(i => (i, 15)), reports);
        Assert.Empty(fx.flying);
    }

    [Fact]
    public void A_flight_leaves_the_matchs_random_sequence_alone()
    {
        using var env = new TestEnv();
        var (fx, _) = Make();
        // Takes the first value after seed 5, seeds again and flies 20 coins. The next draw
        // matches only if the flight took nothing from the shared sequence.
        Rand.Seed(5);
        float expected = Rand.Value;
        Rand.Seed(5);
        fx.Play(0, Vector3.Zero, new Vector3(300, 500, 0), 20, null);
        env.Host.Step(120);
        Assert.Equal(expected, Rand.Value);
    }

    [Fact]
    public void Landing_all_ends_every_flight_at_once_with_every_coin_reported_and_none_left_in_view()
    {
        using var env = new TestEnv();
        var (fx, root) = Make();
        var first = new List<(int, int)>();
        var second = new List<(int, int)>();
        fx.Play(0, new Vector3(100, 100, 0), new Vector3(400, 800, 0), 20, (a, n) => first.Add((a, n)));
        fx.Play(0, new Vector3(100, 100, 0), new Vector3(400, 800, 0), 15, (a, n) => second.Add((a, n)));
        env.Host.Step(10);
        Assert.NotEmpty(fx.flying);
        // Ten frames in, some coins of both flights have not launched yet, since launching takes
        // about a second. LandAll must report those as well, each flight through its own callback
        // and with its own total.
        fx.LandAll();
        env.Host.Step();
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (i, 20)), first);
        Assert.Equal(Enumerable.Range(1, 15).Select(i => (i, 15)), second);
        Assert.Empty(fx.flying);
        // The search covers the coin picture set up by Make as well as the flown coins, so that
        // picture must be inactive too.
        Assert.DoesNotContain(root.GetComponentsInChildren<Image>(false), im => im.SceneObject.ActiveInHierarchy);
        // A flight begun after the landing flies as ever.
        var third = new List<(int, int)>();
        fx.Play(0, new Vector3(100, 100, 0), new Vector3(400, 800, 0), 5, (a, n) => third.Add((a, n)));
        env.Host.Step(10);
        // Nothing may arrive within ten frames, which shows that LandAll does not leave later
        // flights landing at once.
        Assert.Empty(third);
        Assert.True(env.Host.StepUntil(() => third.Count == 5, 600));
    }

    [Fact]
    public void Playing_a_level_right_after_taking_a_gift_lands_its_coins_before_the_match_shows()
    {
        using var f = new ShellFixture();
        f.Tap("Close_btn");
        f.Host.Step(5);
        Assert.NotEmpty(f.Hud.resEffect!.flying);
        f.Tap("btnPlay");
        // The flight has to be over by the time the tap returns, without further frames being
        // stepped here, and the gold box must be back on its resting label with the full balance.
        Assert.Empty(f.Hud.resEffect.flying);
        Assert.True(f.Hud.tfGold!.SceneObject.ActiveSelf, "the gold box still counts the coins up");
        Assert.Equal(f.Db.Gold.ToString(), f.Hud.tfGold.text);
    }
}

public class CoinFlightOrderTests
{
    /// <summary>Draw positions of the frame's coins in flight (spinning, unlike the coin pictures of the screens) and of a text.</summary>
    static (List<int> Coins, int Text) Order(HeadlessHost host, string text)
    {
        var ui = host.LastFrame.UI;
        var coins = new List<int>();
        // The frame's items are listed in draw order, so a higher index is drawn on top. If the
        // text occurs more than once, the last position counts.
        int at = -1;
        for (int i = 0; i < ui.Count; i++)
        {
            if (ui[i].Kind == UIItemKind.Quad && ui[i].Sprite == ZelArt.Coin && ui[i].Rotation != 0) coins.Add(i);
            if (ui[i].Kind == UIItemKind.Text && ui[i].Text == text) at = i;
        }
        Assert.True(at >= 0, "no text " + text + " drawn");
        return (coins, at);
    }

    [Fact]
    public void Coins_fly_over_the_result_that_paid_them_and_under_a_dialog_opened_while_they_fly()
    {
        using var f = new Zelmark.Tests.Screens.ScreensFixture();
        f.ShowResult(3, true, f.TimeFor(10));
        var host = f.Env.Host;
        host.Step(5);
        var (coins, header) = Order(host, "Victory");
        Assert.NotEmpty(coins);
        Assert.True(coins.Min() > header, "the coins fly under the result");

        // The gold box opens the shop over the result while the coins are still on their way.
        f.Game.Tap("goldBox");
        Assert.True(f.Shop.Visible);
        Assert.NotEmpty(f.Hud.resEffect!.flying);
        (coins, header) = Order(host, "Shop");
        Assert.NotEmpty(coins);
        // Even the topmost coin must come before the shop's header, the reverse of the check
        // against the result.
        Assert.True(coins.Max() < header, "the coins fly over the shop");
    }
}
