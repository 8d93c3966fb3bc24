using System.Globalization;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// Plays a recorded match back on a fresh map of its level: the same random road, the same step lengths
/// and the player's actions before the steps they came before. The map's own frame step stays off; the
/// caller steps (all at once for a check, a few a frame in the window). A seek back builds the match again
/// from its start and runs the logic to the point; the match is deterministic, so it stands as a straight run would.
/// </summary>
public sealed class ZelReplayPlayer
{
    public readonly ZelReplay rec;
    public readonly ZelMapMgr map;
    readonly ZelMain main;
    readonly string levelText;
    /// <summary>Logic seconds at the end of each step (prefix sums of the recorded steps).</summary>
    readonly double[] ends;
    int next, act;

    /// <summary>Running steps to reach a seek's point: the match makes no sound, shake or effect meanwhile.</summary>
    public bool Seeking { get; private set; }

    public bool Over { get; private set; }
    public bool Win { get; private set; }
    public float PlayTime { get; private set; }
    public List<(eCamp camp, int count)> Final { get; private set; } = new();
    public int StepsDone => next;
    public int StepsTotal => rec.steps.Count;
    /// <summary>Ran out of recorded steps without the match ending.</summary>
    public bool Done => Over || next >= rec.steps.Count;

    ZelReplayPlayer(ZelReplay r, ZelMapMgr m, ZelMain z, string text, double[]? sums)
    {
        rec = r;
        map = m;
        main = z;
        levelText = text;
        ends = sums ?? Sums(r.steps);
    }

    static double[] Sums(List<float> steps)
    {
        var e = new double[steps.Count];
        double t = 0;
        for (int i = 0; i < e.Length; i++) e[i] = t += steps[i];
        return e;
    }

    /// <summary>Logic seconds the whole recording lasts.</summary>
    public double Length => ends.Length == 0 ? 0 : ends[^1];

    /// <summary>Logic seconds run so far.</summary>
    public double Time => next == 0 ? 0 : ends[next - 1];

    /// <summary>Steps to run from the start to stand at logic time t (clamped to the recording).</summary>
    public int StepAt(double t)
    {
        if (t <= 0) return 0;
        int i = Array.BinarySearch(ends, t);
        // A time between two step ends stands after the earlier one.
        return i >= 0 ? i + 1 : ~i;
    }

    /// <summary>The level's text as the replay needs it, or one line saying why it cannot be played.</summary>
    public static string? LevelText(ZelReplay r, out string text)
    {
        text = "";
        var pack = DBStyle.Inst.getMapData(r.pack);
        pack.Init();
        if (r.level < 0 || r.level > pack.maxIndex) return "level " + r.level + " is not in the " + r.pack + " pack";
        var t = pack.LevelText(r.level);
        if (t == null) return "level " + r.level + " of the " + r.pack + " pack cannot be read";
        string h = ZelReplay.HashText(t);
        if (h != r.hash) return "level " + r.pack + " " + r.level + " has changed since (recorded " + r.hash[..12] + ", now " + h[..12] + ")";
        text = t;
        return null;
    }

    /// <summary>Builds the level's map on the controller and starts it as recorded.</summary>
    public static ZelReplayPlayer Start(ZelReplay r, ZelMain main, string levelText) => Start(r, main, levelText, null);

    static ZelReplayPlayer Start(ZelReplay r, ZelMain main, string levelText, double[]? sums)
    {
        var st = DBStyle.Inst;
        st.curMapType = r.pack;
        st.curMapDataStyle.curIndex = r.level;
        st.GMTimeScale = r.gmTimeScale;
        ZelMain.IsGMRunning = r.gm;
        // Recorded steps are already times the x3 factor.
        ZelMapMgr.DeltaTimeScale = 1f;
        main.isPlaying = false;
        if (main.mapMgr != null) SceneObject.DestroyImmediate(main.mapMgr.SceneObject);
        var m = new ZelMapDataJson(levelText).Serialize(r.level, r.aidelayScale);
        if (m.builds.Count != r.start.Count)
            throw new FormatException("the level has " + m.builds.Count + " buildings, the replay " + r.start.Count);
        main.mapMgr = m;
        int n = m.builds.Count;
        ZelPool.Inst.Warm(n * st.MaxPlayerCountMultiple, n * ZelBuild.MaxExport);
        m.Init();
        for (int i = 0; i < n; i++)
        {
            m.builds[i].curValue = r.start[i];
            m.builds[i].UpdateTitle();
        }
        main.isPlaying = true;
        // Driven by the player, not by the frame.
        m.Enabled = false;
        m.ReCalcLines();
        Rand.Seed(r.seed);
        Rand.Skip(r.draws);
        var p = new ZelReplayPlayer(r, m, main, levelText, sums);
        ZelReplayRecorder.player = p;
        var guide = main.guide;
        main.guide = null;
        try { m.Play(); }
        finally { main.guide = guide; }
        return p;
    }

    /// <summary>One recorded step with the actions that came before it; false once there is nothing left.</summary>
    public bool StepOnce()
    {
        if (Done) return false;
        ApplyDue();
        map.Step(rec.steps[next++]);
        // An action after the last step (an item that took the last building) ends the match with no step of its own.
        if (next == rec.steps.Count && !Over) ApplyDue();
        if (Done) Stop();
        return true;
    }

    void ApplyDue()
    {
        while (act < rec.actions.Count && rec.actions[act].Step <= next) Apply(rec.actions[act++]);
    }

    /// <summary>
    /// Stands the match after `steps` recorded steps: forward by running on, backward by building the match
    /// again and running from its start. The player that shows it (this one, or a new one after a rebuild).
    /// </summary>
    public ZelReplayPlayer Seek(int steps)
    {
        steps = Math.Clamp(steps, 0, StepsTotal);
        var p = this;
        if (steps < next)
        {
            Stop();
            // Units and lines under way go back to their pools before the map that owns them goes.
            ZelPool.Inst.Clear();
            map.Clear();
            p = Start(rec, main, levelText, ends);
        }
        p.Seeking = true;
        try { while (p.next < steps && p.StepOnce()) { } }
        finally { p.Seeking = false; }
        return p;
    }

    /// <summary>Runs to the end; the first line that differs from the recording, or null when all matches.</summary>
    public string? RunToEnd()
    {
        while (StepOnce()) { }
        return Compare();
    }

    public string? Compare()
    {
        if (!Over) return "the match did not end within the recorded " + rec.steps.Count + " steps";
        if (Win != rec.win) return "outcome differs: recorded " + (rec.win ? "won" : "lost") + ", replayed " + (Win ? "won" : "lost");
        if (BitConverter.SingleToInt32Bits(PlayTime) != BitConverter.SingleToInt32Bits(rec.playTime))
            return "time differs: recorded " + rec.playTime.ToString("0.000", CultureInfo.InvariantCulture) + " s, replayed " + PlayTime.ToString("0.000", CultureInfo.InvariantCulture) + " s";
        if (next != rec.steps.Count) return "ended at step " + next + ", recorded at " + rec.steps.Count;
        for (int i = 0; i < rec.final.Count; i++)
            if (Final[i] != rec.final[i])
                return "building " + i + " differs: recorded " + rec.final[i].camp + " " + rec.final[i].count + ", replayed " + Final[i].camp + " " + Final[i].count;
        return null;
    }

    internal void TakeEnd(bool win, float playTime)
    {
        if (Over) return;
        Over = true;
        Win = win;
        PlayTime = playTime;
        Final = ZelReplayRecorder.Finals(map);
    }

    /// <summary>The replay lets go of the recorder and of the settings it borrowed.</summary>
    public void Stop()
    {
        if (ZelReplayRecorder.player == this) ZelReplayRecorder.player = null;
        ZelMain.IsGMRunning = false;
    }

    void Apply(in ZelReplayAction a)
    {
        var bs = map.builds;
        bool In(int id) => id >= 0 && id < bs.Count;
        switch (a.Act)
        {
            case eReplayAct.line:
                if (In(a.A) && In(a.B)) bs[a.A].CreatLine(bs[a.B]);
                break;
            case eReplayAct.cut:
                if (In(a.A) && In(a.B))
                {
                    var src = bs[a.A];
                    for (int i = 0; i < src.lines.Count; i++)
                        if (src.lines[i].target == bs[a.B]) { src.RemoveLine(src.lines[i]); break; }
                }
                break;
            case eReplayAct.item:
                if (In(a.B)) bs[a.B].OnUseItem(new ShopItemData { buff = ((eItemBuff)a.A).ToString() });
                break;
            case eReplayAct.frozen:
                map.FrozenItems(10000);
                break;
        }
    }
}
