using BenchmarkDotNet.Attributes;
using Zelmark.Engine;
using Zelmark.Game;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Bench;

/// <summary>
/// A frame of the play tool on the headless host with one shell screen up: the item bar over the running
/// match, the item offer with its needle sweeping, the shop with its list, the result after a win. Each must
/// allocate nothing once warm.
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
        var play = ZelPlayLevel.Create(eMapType.normal, 2, false);
        host.Step(12);
        var s = play.screens!;
        switch (screen)
        {
            case Screen.Offer: s.ShowBuyPanel(); break;
            case Screen.Shop: s.OpenShop(); break;
            case Screen.Result: play.GameOver(true); break;
        }
        // Past the coin flight and every first-time redraw.
        for (int i = 0; i < 240; i++) host.Step();
    }

    [Benchmark(Description = "play tool frame with a shell screen up")]
    public int Frame()
    {
        host.Step();
        return host.DrawCounts.UI;
    }
}
