/*
 * Times the timers, observers and pools in the state Setup leaves them in. Setup starts the timers
 * at clock 10000, moves the clock to 10700, registers eight observers of each kind and uses each
 * pool once. The clock, CDData.time, is static and stays put during the runs, so timer reads
 * repeat the same case.
 */
using Zelmark.Game;
using BenchmarkDotNet.Attributes;
using brio;
using Zelmark.Engine;

namespace Zelmark.Bench;

/// <summary>
/// The framework's hot reads: timer states on the logic clock (plain and scaled), observer notifications
/// without registration changes, pool get/release once warm. Each should allocate 0 bytes per operation.
/// </summary>
[MemoryDiagnoser]
public class FrameworkCoreBench
{
    sealed class Cell { }
    public sealed class Unit : Behaviour { }

    readonly CDData plain = new(1000, 100);
    readonly CDDataScale scaled = new();
    readonly CDDataRender render = new(500, 0);
    readonly Observer obs = new();
    readonly Observer<int> obs1 = new();
    readonly Observer<int, bool> obs2 = new();
    readonly ObjectPool<Cell> cells = new();
    SceneObjectPool<Unit> units = null!;
    SceneObjectPool<Unit> unitsMoved = null!;
    /// <summary>
    /// Gives the observers a visible effect: one plain notification of all eight adds 0 + 1 + ... +
    /// 7 = 28.
    /// </summary>
    int sink;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        _ = new HeadlessHost(fresh: false);
        CDData.time = 10000;
        plain.Set(1000, 100);
        scaled.scale = 1500;
        scaled.Set(2000, 0);
        // The clock moves only after both Set calls, leaving the timers 700 into their run.
        CDData.time = 10700;
        for (int i = 0; i < 8; i++)
        {
            // A for loop's variable is shared by its lambdas; without this copy they would all
            // read 8.
            int k = i;
            obs.AddObserver(() => sink += k);
            obs1.AddObserver(v => sink += v + k);
            obs2.AddObserver((v, b) => sink += b ? v : k);
        }
        var template = SceneObject.CreateTemplate("unit");
        template.AddComponent<Unit>();
        // The two pools differ only in the last argument, so their benchmarks compare that
        // setting.
        units = new SceneObjectPool<Unit>(template, null, null, null, true);
        unitsMoved = new SceneObjectPool<Unit>(template, null, null, null, false);
        // One get and release leaves an object in each pool, so the measured gets can reuse it.
        units.Release(units.Get());
        unitsMoved.Release(unitsMoved.Get());
        cells.Release(cells.Get());
        ListPool<int>.Release(ListPool<int>.Get());
    }

    [Benchmark] public int TimerRead() => (plain.IsComplete ? 1 : 0) + plain.remindTime + (plain.IsRuning ? 1 : 0);
    [Benchmark] public float TimerProgress() => plain.progress;
    [Benchmark] public int ScaledTimerRead() => (scaled.IsComplete ? 1 : 0) + scaled.remindTime;
    [Benchmark] public int RenderTimerRead() => render.remindTime;

    [Benchmark] public int ObserverChange() { obs.Change(); return sink; }
    [Benchmark] public int ObserverChangeT() { obs1.Change(3); return sink; }
    [Benchmark] public int ObserverChangeT1T2() { obs2.Change(3, true); return sink; }
    [Benchmark] public void SecondTick() => Observer.Update(0.016f);

    [Benchmark] public void ObjectPoolGetRelease() => cells.Release(cells.Get());
    [Benchmark] public void ListPoolGetRelease() => ListPool<int>.Release(ListPool<int>.Get());
    [Benchmark] public void ScenePoolGetRelease() => units.Release(units.Get());
    [Benchmark] public void ScenePoolMovedGetRelease() => unitsMoved.Release(unitsMoved.Get());
}
