using System.Diagnostics;
using System.Globalization;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>One autoplay session: a headless world of its own, a throw-away user folder (the player's progress
/// is never touched), then every level and seed in turn.</summary>
public static class AutoplayRun
{
    public static string Run(eMapType type, (int A, int B)? range, int seeds, float speed, List<GMAutoplay.Result> into, Action<int, int, GMAutoplay.Result>? progress = null, ZelMapDataStyle? pack = null, bool careful = false)
    {
        string keepUser = AppPaths.UserData;
        var keepStore = PlayerPrefs.Store;
        bool keepConsole = Log.ToConsole;
        var temp = Directory.CreateTempSubdirectory("zelmark-autoplay-").FullName;
        try
        {
            // The lines below say how the runs went; the game's own go to the log (and the console too with --verbose).
            Log.ToConsole = Log.Verbose;
            AppPaths.UserData = temp;
            var prefs = Path.Combine(temp, "prefs.json");
            PlayerPrefs.Use(new PreferencesStore(prefs));
            var auto = new GMAutoplay(speed, pack) { Careful = careful };
            if (pack == null) { pack = DBStyle.Inst.getMapData(type); pack.Init(); }
            else pack.Init();
            int a = range?.A ?? 0, b = range?.B ?? pack.maxIndex;
            int total = (b - a + 1) * seeds, n = 0;
            var clock = Stopwatch.StartNew();
            for (int lv = a; lv <= b; lv++)
                for (int s = 1; s <= seeds; s++)
                {
                    // Every run starts as a new player (the starting items, no progress): what one run saves, such
                    // as an item used, must not change the next, so runs come out the same in any order.
                    File.Delete(prefs);
                    PlayerPrefs.Use(new PreferencesStore(prefs));
                    GMAutoplay.Result res;
                    try { res = auto.Play(type, lv, s); }
                    catch (Exception e)
                    {
                        // One broken level must not end the session.
                        Log.Error("autoplay " + type + " level " + lv + " seed " + s + ": " + e.Message);
                        ExceptionSink.Note("autoplay", null, e);
                        res = new(pack.name, lv, s, false, 0, 0, 0, e.GetType().Name + ": " + e.Message);
                        ZelMain.Inst?.Clear();
                    }
                    into.Add(res);
                    progress?.Invoke(++n, total, res);
                }
            return Summary(into, seeds, auto.SimulatedSeconds, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            GMTest.m_instance?.Stop();
            AppPaths.UserData = keepUser;
            PlayerPrefs.Use(keepStore);
            Log.ToConsole = keepConsole;
            try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Levels in the shipped pack of a map type.</summary>
    public static int LevelCount(eMapType type)
    {
        var pack = ZelMapDataStyle.Create(type);
        pack.Init();
        return pack.Count;
    }

    /// <summary>True when there were runs, none failed, and every level played was won in some seed.</summary>
    public static bool AllWon(IReadOnlyList<GMAutoplay.Result> rs) =>
        rs.Count > 0 && rs.All(x => x.Error == null) && rs.GroupBy(x => x.Level).All(g => g.Any(x => x.Won));

    public static string Summary(IReadOnlyList<GMAutoplay.Result> rs, int seeds, double simSeconds, double wallSeconds)
    {
        var levels = rs.GroupBy(x => x.Level).ToList();
        int wonLevels = levels.Count(g => g.Any(x => x.Won));
        var never = levels.Where(g => !g.Any(x => x.Won)).Select(g => g.Key.ToString(CultureInfo.InvariantCulture)).ToList();
        string pack = rs.Count > 0 ? rs[0].Pack : "";
        return "autoplay " + pack + ": " + wonLevels + "/" + levels.Count + " levels won in some seed, "
            + rs.Count(x => x.Won) + "/" + rs.Count + " runs won, "
            + simSeconds.ToString("0", CultureInfo.InvariantCulture) + " s simulated in " + wallSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s"
            + (never.Count > 0 ? "; never won: " + string.Join(",", never) : "");
    }
}
