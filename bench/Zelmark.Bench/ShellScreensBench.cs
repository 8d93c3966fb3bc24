using BenchmarkDotNet.Attributes;
using Zelmark.Engine;
using Zelmark.Game;
using Zelmark.Game.Shell;

namespace Zelmark.Bench;

/// <summary>
/// A frame of the game on the headless host with one of the result and shop screens up: the item bar over a
/// running match, the item offer with its needle sweeping, the shop with its list (from the level map), the
/// result after a win. Each must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class ShellScreensBench
{
    public enum Screen { ItemBar, Offer, Shop, Result }

    [Params(Screen.ItemBar, Screen.Offer, Screen.Shop, Screen.Result)]
    public Screen screen;

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        GameStatics.Reset();
        AppPaths.UserData = Directory.CreateTempSubdirectory("zelmark-bench-").FullName;
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        host = new HeadlessHost(1f / 60f);
        // No daily gift over the screens.
        ZelUIRoot.Clock = () => 1_800_000_000;
        new DBData { lastDailyAward = 1_800_000_000 }.Save();
        GameEntry.Start();
        host.StepUntil(() => GameApp.Inst?.entered == true, 600);
        var hud = ZelUIRoot.Inst!;
        if (screen == Screen.Shop) hud.shopUI!.Show(null);
        else
        {
            DBStyle.Inst.curMapDataStyle.curIndex = 2;
            hud.Play();
            host.Step(12);
            if (screen == Screen.Offer) hud.showBuyPanel();
            else if (screen == Screen.Result) hud.GameOver(true);
        }
        // Past the coin flight and every first-time redraw.
        for (int i = 0; i < 240; i++) host.Step();
    }

    [Benchmark(Description = "game frame with a result or shop screen up")]
    public int Frame()
    {
        host.Step();
        return host.DrawCounts.UI;
    }
}
