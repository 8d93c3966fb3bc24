using Zelmark.Game;
using System.Diagnostics;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Engine.Raylib;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Bench;

/// <summary>
/// Frame time of the match's look on the GPU, in a real window (under Xvfb here), uncapped:
/// <c>look-gpu heavy|level:PACK:N [frames] [shot.png]</c>. "heavy" is a full match (30 buildings,
/// 60 lines, every camp at its unit cap); its floor is <see cref="BareDraw"/>.
/// </summary>
public static class LookGpu
{
    /// <summary>
    /// Wall and processor time a frame. Software GL rasterises on the calling thread when the process has one
    /// core, so there processor time is the frame's work even while other programs share the core.
    /// </summary>
    public static string FrameLine(string label, int frames, TimeSpan wall, TimeSpan cpu)
    {
        double ms = wall.TotalMilliseconds / frames, cms = cpu.TotalMilliseconds / frames;
        return $"{label}: {frames} frames, {ms:0.00} ms a frame ({1000 / ms:0} fps), {cms:0.00} ms of processor time a frame,";
    }

    public static int Run(string[] args)
    {
        // --quality V anywhere: a fixed quality instead of the game's default (auto).
        int qi = Array.IndexOf(args, "--quality");
        var quality = QualitySetting.Auto;
        if (qi >= 0)
        {
            quality = QualitySettings.Parse(qi + 1 < args.Length ? args[qi + 1] : null) ?? throw new ArgumentException("--quality takes auto, high, medium or low");
            args = args.Take(qi).Concat(args.Skip(qi + 2)).ToArray();
        }
        string mode = args.Length > 1 ? args[1] : "heavy";
        int frames = args.Length > 2 ? int.Parse(args[2]) : 600;
        string? shot = args.Length > 3 ? args[3] : null;
        Log.ToConsole = false;
        AppPaths.UserData = Directory.CreateTempSubdirectory("zelmark-look-").FullName;
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        Time.TargetFrameRate = 0;
        using var host = new DesktopHost();
        // As the game plays: auto follows the frame times, though these frames are counted.
        host.Quality = quality;
        host.AdaptInCountedRuns = true;
        string label;
        if (mode.StartsWith("level:"))
        {
            var p = mode.Split(':');
            LookScenes.Level(Enum.Parse<eMapType>(p[1]), int.Parse(p[2]), p.Length > 3 ? p[3] : "");
            label = "level " + p[1] + " " + p[2];
        }
        else { LookScenes.FillCaps(LookScenes.Heavy()); label = "heavy match"; }
        // Fixed 1/60 s steps, however long a frame takes: each frame does a 60 fps frame's work, and the same
        // build shows the same picture every time.
        Input.Script = static s => s;
        // Warm up (pools, GPU uploads), then time.
        host.Run(120);
        var before = host.FramesAtQuality.ToArray();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        host.Run(frames, shot);
        sw.Stop();
        var at = host.FramesAtQuality.Select((n, i) => n - before[i]).ToArray();
        string drawn = string.Join(", ", at.Select((n, i) => (n, i)).Where(x => x.n > 0).Select(x => QualitySettings.Name((RenderQuality)x.i) + " " + (100 * x.n / frames) + " %"));
        Console.WriteLine(FrameLine(label, frames, sw.Elapsed, Process.GetCurrentProcess().TotalProcessorTime - cpu) + $" uncapped at {Screen.Width}x{Screen.Height}, quality {QualitySettings.Name(quality)}: {drawn}");
        return 0;
    }
}

/// <summary>Scenes for the look's measurements and pictures.</summary>
public static class LookScenes
{
    static ZelMain NewMain()
    {
        ZelMain.ResetStatics();
        CDData.time = 0;
        DBStyle.ResetForTests(new DBStyle { weightArrs = new[] { 20, 40, 10, 20, 10 } });
        Rand.Seed(1);
        ZelTemplates.Register();
        var main = ZelMain.Create(isTest: false);
        return main;
    }

    /// <summary>The heavy match, kept going (counts and lines refilled when a camp has won).</summary>
    public static ZelMapMgr Heavy()
    {
        var main = NewMain();
        main.MoveCamera(1);
        var map = HeavyMap.Build(main);
        map.SceneObject.AddComponent<LookRefill>().map = map;
        return map;
    }

    /// <summary>
    /// Runs the match logic of a minute at the match's pace (about when every camp reaches its cap) without
    /// drawing, so what is counted or timed next is the match at full strength.
    /// </summary>
    public static void FillCaps(ZelMapMgr map)
    {
        for (int i = 0; i < 60 * 60; i++)
        {
            map.Step(1f / 60f);
            if (ZelMain.Inst != null && !ZelMain.Inst.isPlaying) HeavyMap.Refill(map);
        }
    }

    /// <summary>A shipped level as the player starts it; "demo" also freezes the rivals and selects for an item after a while.</summary>
    public static void Level(eMapType pack, int level, string extra)
    {
        ZelMain.ResetStatics();
        CDData.time = 0;
        DBStyle.ResetForTests();
        Rand.Seed(1);
        var db = DBStyle.Inst;
        db.Init();
        db.curMapType = pack;
        var data = db.curMapDataStyle;
        data.curMaxIndex = Math.Max(data.curMaxIndex, level);
        data.curIndex = level;
        var main = ZelMain.Create(isTest: false);
        main.Clear();
        main.Play();
        main.MoveCamera(1);
        if (extra == "demo" && main.mapMgr != null) main.mapMgr.SceneObject.AddComponent<LookDemo>().main = main;
    }
}

/// <summary>Keeps the heavy match going.</summary>
public sealed class LookRefill : Behaviour
{
    public ZelMapMgr? map;
    protected override void Update() { if (map != null && ZelMain.Inst != null && !ZelMain.Inst.isPlaying) HeavyMap.Refill(map); }
}

/// <summary>Shows the item looks a few seconds into a level (pictures only).</summary>
public sealed class LookDemo : Behaviour
{
    public ZelMain? main;
    float t;
    bool done;
    protected override void Update()
    {
        t += Time.DeltaTime;
        if (done || t < 3f || main?.mapMgr == null) return;
        done = true;
        var frozen = DBStyle.Inst.shopData?.items?.FirstOrDefault(i => ZelBuild.ParseBuff(i) == eItemBuff.frozen);
        main.mapMgr.FrozenItems(10000);
        foreach (var b in main.mapMgr.builds) if (b.camp != eCamp.Main) b.eff_frozen?.SetActive(true);
        _ = frozen;
    }
}
