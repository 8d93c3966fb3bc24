using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// Records the match being played by hand: started when the buildings start, fed each logic step's length
/// and each player action, written to the user data folder when the match ends (the last 20 are kept).
/// A match left before its end leaves no file. Harness matches and replays are not recorded.
/// </summary>
public static class ZelReplayRecorder
{
    public const int Keep = 20;
    public const string Extension = ".zrep";

    static ZelReplay? cur;
    static ZelMapMgr? map;
    static int ms0;

    /// <summary>The replay that is playing; its match end is taken instead of recorded.</summary>
    internal static ZelReplayPlayer? player;

    /// <summary>A replay is playing (its match end is no real one).</summary>
    internal static bool Replaying => player != null;

    /// <summary>A replay runs through steps to a seek's point: nothing to see or hear of them.</summary>
    internal static bool Seeking => player is { Seeking: true };

    /// <summary>The file of the last match recorded, or null.</summary>
    public static string? LastFile { get; private set; }

    public static string Folder => Path.Combine(AppPaths.UserData, "replays");
    /// <summary>Replays kept for good (never pruned).</summary>
    public static string SavedFolder => Path.Combine(Folder, "saved");

    public static bool Recording => cur != null;

    internal static void ResetStatics()
    {
        cur = null;
        map = null;
        player = null;
        LastFile = null;
    }

    /// <summary>The match's buildings are about to start: where the random road stands and the level as it is.</summary>
    internal static void Begin(ZelMapMgr m)
    {
        cur = null;
        map = null;
        LastFile = null;
        if (player != null || ZelMain.IsGMRunning) return;
        var st = DBStyle.Inst;
        var pack = st.curMapDataStyle;
        string? text = pack.LevelText(st.index);
        if (text == null) return;
        if (Rand.Draws > ZelReplay.MaxDraws)
        {
            // A long session: a replay could not skip to where the road stands in good time.
            Rand.Seed(Rand.Range(1, int.MaxValue));
            Log.Info("replay: the random road starts anew before this match (" + ZelReplay.MaxDraws + " draws reached)");
        }
        var r = new ZelReplay
        {
            pack = st.curMapType,
            level = st.index,
            hash = ZelReplay.HashText(text),
            seed = Rand.CurrentSeed,
            draws = Rand.Draws,
            speed = ZelMapMgr.DeltaTimeScale,
            gm = ZelMain.IsGMRunning,
            gmTimeScale = st.GMTimeScale,
            aidelayScale = st.aidelayScale,
        };
        foreach (var b in m.builds) r.start.Add(b.curValue);
        r.steps.Capacity = 4096;
        cur = r;
        map = m;
        ms0 = CDData.time;
    }

    internal static void Step(ZelMapMgr m, float scaled)
    {
        if (cur == null || m != map) return;
        if (cur.steps.Count >= ZelReplay.MaxSteps)
        {
            Log.Info("replay: the match outlasts " + ZelReplay.MaxSteps + " steps; it is not recorded");
            Drop();
            return;
        }
        cur.steps.Add(scaled);
    }

    internal static void Act(eReplayAct act, int a = -1, int b = -1)
    {
        if (cur == null) return;
        cur.actions.Add(new ZelReplayAction(cur.steps.Count, CDData.time - ms0, act, a, b));
    }

    /// <summary>The last action did not take effect after all (an item refused by its building).</summary>
    internal static void Retract()
    {
        if (cur is { actions.Count: > 0 }) cur.actions.RemoveAt(cur.actions.Count - 1);
    }

    /// <summary>The match was left before its end: nothing to keep.</summary>
    internal static void Drop()
    {
        cur = null;
        map = null;
    }

    /// <summary>The match ended (within a logic step): its end is written with the counts of this moment.</summary>
    internal static void Over(ZelMapMgr? m, bool win, float playTime)
    {
        if (player != null)
        {
            player.TakeEnd(win, playTime);
            return;
        }
        var r = cur;
        if (r == null || m == null || m != map) return;
        cur = null;
        map = null;
        r.win = win;
        r.playTime = playTime;
        r.final = Finals(m);
        LastFile = Save(r, Folder, DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff") + "-" + r.pack + "-" + r.level.ToString("000") + Extension);
        if (LastFile != null) Prune(Folder, Keep);
    }

    internal static List<(eCamp, int)> Finals(ZelMapMgr m)
    {
        var l = new List<(eCamp, int)>(m.builds.Count);
        foreach (var b in m.builds) l.Add((b.camp, b.curValue));
        return l;
    }

    /// <summary>Written whole or not at all (a temporary file renamed over); the path, or null when the disk refused.</summary>
    public static string? Save(ZelReplay r, string folder, string name)
    {
        string path = Path.Combine(folder, name);
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(r.Write());
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(tmp, path, true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("replay not saved:" + path + "," + e.Message);
            try { File.Delete(tmp); } catch (IOException) { }
            return null;
        }
    }

    /// <summary>Keeps a copy of the last recorded match for good; its path, or null.</summary>
    public static string? KeepLast()
    {
        if (LastFile == null || !File.Exists(LastFile)) return null;
        try
        {
            Directory.CreateDirectory(SavedFolder);
            string to = Path.Combine(SavedFolder, Path.GetFileName(LastFile));
            File.Copy(LastFile, to, true);
            return to;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("replay not kept:" + LastFile + "," + e.Message);
            return null;
        }
    }

    static readonly System.Text.RegularExpressions.Regex OwnName = new(@"^\d{8}-\d{6}-\d{3}-", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Only the newest files stay (names begin with the moment, so they sort by age).</summary>
    public static void Prune(string folder, int keep)
    {
        try
        {
            // Only the recorder's own files, named by their moment: one the player put there is theirs to keep.
            var files = Directory.GetFiles(folder, "*" + Extension).Where(f => OwnName.IsMatch(Path.GetFileName(f))).ToArray();
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - keep; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("old replays not removed:" + e.Message);
        }
    }
}
