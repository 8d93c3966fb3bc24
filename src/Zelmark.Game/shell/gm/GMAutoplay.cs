using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Game.Shell;

/// <summary>
/// Plays levels headless under the GM harness at full speed: one run per level and seed, each a fresh match
/// from a seeded random source, so the same level and seed always come to the same end.
/// </summary>
public sealed class GMAutoplay
{
    /// <summary>The outcome of one level played with one seed.</summary>
    public sealed record Result(string Pack, int Level, int Seed, bool Won, float PlayTime, int Stars, int Matches, string? Error);

    readonly float gmTimeScale;
    readonly ZelMapDataStyle? packOverride;
    HeadlessHost host = null!;
    ZelMain main = null!;

    /// <summary>Most matches a run plays before it counts as lost (a lost match is replayed, as the harness does).</summary>
    public int MaxMatches { get; set; } = 1;

    /// <summary>Frames a run may take before it is given up (the harness ends a match at its time limit first).</summary>
    public int MaxFrames { get; set; } = 2_000_000;

    /// <summary>The player's buildings are steered by the careful bot instead of the harness's weighted random one.</summary>
    public bool Careful { get; set; }

    /// <summary>Simulated match seconds of every run so far.</summary>
    public double SimulatedSeconds { get; private set; }

    /// <summary>The caller has set up a preferences store of its own; pack replaces the shipped pack of its map type.</summary>
    public GMAutoplay(float gmTimeScale, ZelMapDataStyle? pack = null)
    {
        this.gmTimeScale = gmTimeScale;
        packOverride = pack;
    }

    /// <summary>Every run starts from a fresh world and fresh process-wide state, so its end depends on its level and seed only.</summary>
    void Fresh()
    {
        GameStatics.Reset();
        host = new HeadlessHost(fresh: false);
        var st = DBStyle.Inst;
        st.GMTimeScale = Math.Clamp(gmTimeScale, 0.1f, 100f);
        if (packOverride != null)
            switch (packOverride.type)
            {
                case eMapType.extral: st.mapdata_extra = packOverride; break;
                case eMapType.instant: st.mapdata_instant = packOverride; break;
                case eMapType.mini: st.mapdata_mini = packOverride; break;
                default: st.mapdata_normal = packOverride; break;
            }
        main = ZelMain.Create(true);
        main.gmBot = Careful ? new ZelCarefulBot() : null;
    }

    /// <summary>Back to the overview, as the harness does between matches.</summary>
    void Leave()
    {
        main.Clear();
        main.MoveCamera(0);
    }

    public Result Play(eMapType type, int level, int seed)
    {
        Fresh();
        int caughtBefore = ExceptionSink.Count;
        var st = DBStyle.Inst;
        st.curMapType = type;
        var pack = st.curMapDataStyle;
        string name = pack.name;
        if (level < 0 || level > pack.maxIndex) return new(name, level, seed, false, 0, 0, 0, "no level " + level + " in pack " + name);
        var json = pack.LoadMapData(level);
        if (json.error != null) return new(name, level, seed, false, 0, 0, 0, json.error);

        var gm = GMTest.Instance;
        gm.Stop();
        gm.count = 0;
        Rand.Seed(seed);
        pack.curIndex = level;
        int before = gm.matches, startFrame = host.FramesRun;
        bool won = false;
        float time = 0;
        gm.TestPlay();
        if (main.mapMgr == null)
        {
            gm.Stop();
            Leave();
            return new(name, level, seed, false, 0, 0, 0, "level " + level + " could not be built");
        }
        while (true)
        {
            int seen = gm.matches;
            bool over = host.StepUntil(() => gm.matches > seen, MaxFrames - (host.FramesRun - startFrame));
            if (!over) { gm.Stop(); Leave(); return new(name, level, seed, false, time, 0, gm.matches - before, Caught(caughtBefore) ?? "gave up after " + MaxFrames + " frames"); }
            SimulatedSeconds += gm.lastPlayTime;
            time = gm.lastPlayTime;
            won = gm.lastWin;
            if (won || gm.matches - before >= MaxMatches) break;
            // The harness replays the level after its pause; keep the random source on this seed's road.
        }
        gm.Stop();
        host.Step(8);   // let the harness's pause run out without a new match
        Leave();
        int stars = won ? pack.GetStarNum(time) : 0;
        return new(name, level, seed, won, time, stars, gm.matches - before, Caught(caughtBefore));
    }

    /// <summary>A run whose frames threw is not a clean result, however it ended.</summary>
    static string? Caught(int before)
    {
        int n = ExceptionSink.Count - before;
        return n <= 0 ? null : n + (n == 1 ? " exception" : " exceptions") + " caught during the run (see the log)";
    }
}
