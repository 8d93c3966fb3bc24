using BenchmarkDotNet.Attributes;
using Zelmark.Engine;
using Zelmark.Game;
using Zelmark.Game.Editor;

namespace Zelmark.Bench;

/// <summary>
/// The level editor's work for one step of a drag: a building moved, then the lines and faults of the level
/// as it now stands (the view redraws both after every edit). A small level and a full one of 64 buildings.
/// </summary>
[MemoryDiagnoser]
public class EditorBench
{
    [Params(8, 64)]
    public int Buildings;

    LevelEditDoc doc = null!;
    string root = "";
    int step;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        root = Directory.CreateTempSubdirectory("zelmark-bench-edit-").FullName;
        AppPaths.UserData = Path.Combine(root, "user");
        Directory.CreateDirectory(AppPaths.UserData);
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        GameStatics.Reset();
        _ = new HeadlessHost(1f / 60f, fresh: false);
        doc = LevelEditDoc.New(root, "mini");
        int placed = 0;
        for (int x = -400; x <= 400 && placed < Buildings; x += 130)
            for (int z = -720; z <= 720 && placed < Buildings; z += 140, placed++)
                doc.AddBuilding(x, z, placed == 0 ? 1 : 2 + placed % 3, placed % 5, 10, 50);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Benchmark]
    public int DragStep()
    {
        doc.MoveBuilding(0, -400, -720 + (++step & 1) * 10);
        var j = doc.Joins(out _);
        return (j?.Length ?? 0) + doc.Faults().Count;
    }
}
