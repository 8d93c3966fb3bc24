using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

/// <summary>One building of a test map: camp, type, position in world units, count, ceiling.</summary>
public record struct B(eCamp camp, float x, float z, int value, int max = 65, eType type = eType.Normal);

/// <summary>
/// A fresh match world for one test: a controller without HUD, a map built in code from a few buildings
/// (and walls), the logic clock at 0. Steps are driven directly through the map's logic step.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    public TestEnv Env { get; }
    public ZelMain Main { get; }
    public ZelMapMgr Map { get; private set; } = null!;

    public MatchFixture(int seed = 1)
    {
        Env = new TestEnv(seed: seed);
        // The class defaults, not the shipped settings file: the tests' numbers are the documented ones.
        DBStyle.ResetForTests(new DBStyle());
        ZelTemplates.Register();
        Main = ZelMain.Create(isTest: false);
    }

    public ZelBuild this[int id] => Map.Get(id);

    /// <summary>Builds, initialises and (unless play is false) starts the map, as the controller would.</summary>
    public ZelMapMgr Build(B[] builds, (float x, float z)[]? walls = null, bool play = true)
    {
        var root = new SceneObject("map_test");
        var mgr = root.AddComponent<ZelMapMgr>();
        for (int i = 0; i < builds.Length; i++)
        {
            var d = builds[i];
            var go = SceneObject.Instantiate(Resources.Load<SceneObject>("builds/" + d.type)!, root.Transform);
            go.Transform.Position = new Vector3(d.x, 0, d.z);
            go.Name = d.camp + "_" + i;
            var b = go.GetComponent<ZelBuild>()!;
            b.id = i;
            b.camp = d.camp;
            b.type = d.type;
            b.startValue = d.value;
            b.MaxValue = d.max;
            b.mgr = mgr;
            mgr.builds.Add(b);
        }
        foreach (var w in walls ?? Array.Empty<(float, float)>())
        {
            var go = SceneObject.Instantiate(Resources.Load<SceneObject>("builds/wall")!, root.Transform);
            go.Transform.Position = new Vector3(w.x, 0, w.z);
        }
        return Start(mgr, play);
    }

    /// <summary>Builds the map from a level's JSON text as the game does, then initialises and starts it.</summary>
    public ZelMapMgr BuildJson(string json, bool play = true)
    {
        var mgr = new ZelMapDataJson(json).Serialize(0);
        return Start(mgr, play);
    }

    /// <summary>Hands the map to the controller, initialises it and, with play, starts it as the 0.1 s start does.</summary>
    ZelMapMgr Start(ZelMapMgr mgr, bool play)
    {
        Map = mgr;
        Main.mapMgr = mgr;
        Main.isPlaying = false;
        mgr.Init();
        Main.isPlaying = true;
        if (play)
        {
            mgr.ReCalcLines();
            mgr.Play();
        }
        return mgr;
    }

    /// <summary>Logic steps of the given frame length.</summary>
    public void Step(float frame = 0.02f, int n = 1)
    {
        for (int i = 0; i < n; i++) Map.Step(frame);
    }

    /// <summary>Stops every building's own thinking (so a test sees only what it does itself).</summary>
    public void NoAi()
    {
        foreach (var b in Map.builds) b.aiCD.Set(-1, 0);
    }

    public void Dispose() => Env.Dispose();

    /// <summary>
    /// A shipped level of the settings' current pack made the one to play next (the controller made, its
    /// match not started yet); over hears the outcome.
    /// </summary>
    public static (ZelMain Main, ZelMapDataStyle Pack) ShippedLevel(int level, AcHandler<bool> over)
    {
        var db = DBStyle.Inst;
        db.Init();
        var pack = db.curMapDataStyle;
        pack.curMaxIndex = level;
        pack.curIndex = level;
        var main = ZelMain.Create(isTest: false);
        main.overCall.AddObserver(over);
        return (main, pack);
    }
}
