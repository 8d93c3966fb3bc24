/*
 * Runs the level checker, packer and generator over the shipped data and over throwaway data roots
 * holding planted faults. A DataRoot writes source levels into a temporary folder,
 * LevelSources.Pack may join them into an index and a data resource, and LevelChecker.CheckAll
 * returns faults that carry a file and a message. LevelJoins.Of is handed to the checker as the
 * rule for which buildings can be joined. Tests create a TestEnv before they touch levels. Levels
 * 0 to 2 are guided and need particular lines, so tests of other faults use index 5.
 */
using System.Text;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;

namespace Zelmark.Tests.Levels;

public class LevelsCheckTests
{
    [Fact]
    public void Shipped_levels_pass_the_check_with_the_games_own_line_rule()
    {
        using var env = new TestEnv();
        var faults = LevelChecker.CheckAll(ShippedData.Root, LevelJoins.Of);
        // Faults are turned into text so that a failing run prints them.
        Assert.Empty(faults.Select(f => f.ToString()));
    }

    [Theory]
    [InlineData("normal", 40)]
    [InlineData("extral", 12)]
    [InlineData("instant", 12)]
    [InlineData("mini", 12)]
    public void Shipped_packs_hold_their_sources_and_read_back_in_the_game(string pack, int least)
    {
        using var env = new TestEnv();
        var files = LevelSources.SourceFiles(ShippedData.Root, pack);
        Assert.True(files.Count >= least, pack + " has " + files.Count + " levels");
        var style = ZelMapDataStyle.Create(Enum.Parse<eMapType>(pack));
        style.Init();
        // maxIndex is the last valid index, not the count: 12 files give 11.
        Assert.Equal(files.Count - 1, style.maxIndex);
        for (int i = 0; i < files.Count; i++)
        {
            // Reading level i through the game must give the same buildings as source file i,
            // which proves that the index cuts the packed data at the right places. Walls are
            // compared by number only.
            var source = ZelMapDataJson.Strict(LevelSources.PackedText(files[i]));
            var json = style.LoadMapData(i);
            Assert.Null(json.error);
            Assert.Equal(source.ball.Select(b => string.Join(",", b)), json.ball.Select(b => string.Join(",", b)));
            Assert.Equal(source.wall.Count, json.wall.Count);
        }
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("extral")]
    [InlineData("instant")]
    [InlineData("mini")]
    public void Guided_steps_of_the_first_three_levels_can_be_drawn(string pack)
    {
        using var env = new TestEnv();
        var style = ZelMapDataStyle.Create(Enum.Parse<eMapType>(pack));
        style.Init();
        // Each tuple is level, drawing building, target. Level 2 appears twice because its
        // building 2 must reach both 0 and 1.
        foreach (var (level, from, to) in new[] { (0, 1, 0), (1, 0, 1), (2, 2, 0), (2, 2, 1) })
        {
            var mgr = style.LoadLv(level);
            // CanLines is read only after this call, which works out the lines from the buildings
            // and walls in place.
            mgr.ReCalcLines();
            Assert.Equal(eCamp.Main, mgr.Get(from).camp);
            Assert.Contains(to, mgr.Get(from).CanLines);
            // The map is destroyed at once so that it does not stay in the scene while the next
            // one loads.
            SceneObject.DestroyImmediate(mgr.SceneObject);
        }
    }

    [Fact]
    public void Difficulty_rises_through_the_normal_pack()
    {
        using var env = new TestEnv();
        var specs = LevelSources.SourceFiles(ShippedData.Root, "normal").Select(f => ZelMapDataJson.Strict(LevelSources.PackedText(f))).ToList();
        // Counts distinct rival camps; 0 is neutral and 1 is the player. Buildings of camps 1, 2,
        // 2, 3 and 0 give 2.
        int Camps(ZelMapDataJson s) => s.ball.Select(b => b[0]).Where(c => c >= 2).Distinct().Count();
        // Skips the three guided levels, so this is levels 3 to 10.
        var early = specs.Skip(3).Take(8).ToList();
        var late = specs.TakeLast(8).ToList();
        Assert.True(late.Average(Camps) > early.Average(Camps));
        // A lower aidelay means quicker rivals, so it has to fall as difficulty rises.
        Assert.True(late.Average(s => s.aidelay) < early.Average(s => s.aidelay));
        Assert.True(late.Count(s => s.wall.Count > 0) > early.Count(s => s.wall.Count > 0));
    }

    const string Good = "{\"aidelay\":100,\"ball\":[[2,0,0,300,10,50],[1,0,0,-300,20,50]],\"wall\":[]}";

    /// <summary>
    /// Pairs a level text with a fragment of the expected message. Row numbers in messages count
    /// from 0. Several texts leave out aidelay, which reads as 0 and is a fault itself, so the test
    /// looks for its fragment among the faults instead of expecting a single one. Spots 10 apart,
    /// as -300 and -290, already count as the same.
    /// </summary>
    public static TheoryData<string, string> BadLevels => new()
    {
        { "not json", "not JSON" },
        { "[1]", "not a JSON object" },
        { "{\"ball\":[[1,0,0,-300,20,50],[2,0,0,300,10]]}", "ball 1 has 5 numbers, not 6" },
        { "{\"ball\":[[1,0,0,-300,20,50],[2,0,0,300,10,50]],\"wall\":[[3]]}", "wall 0 has 1 numbers, not 2" },
        { "{\"ball\":[[1,0,0,-300,20,50],[2,0,0,300,1.5,50]]}", "ball 1: 1.5 is not an integer" },
        { "{\"ball\":[[1,0,0,-300,20,50],[5,0,0,300,10,50]]}", "building 1: camp 5 is not 0..4" },
        { "{\"ball\":[[1,0,0,-300,20,50],[2,5,0,300,10,50]]}", "building 1: type 5 is not 0..4" },
        { "{\"ball\":[[1,0,0,-300,20,50],[2,0,0,900,10,50]]}", "building 1: (0,900) is outside the field" },
        { "{\"ball\":[[1,0,0,-300,20,50],[2,0,0,-290,10,50]]}", "buildings 0 and 1 stand on the same spot" },
        { "{\"ball\":[[2,0,0,-300,20,50],[2,0,0,300,10,50]]}", "no building of the player" },
        { "{\"ball\":[[1,0,0,-300,20,50],[1,0,0,300,10,50]]}", "no building of another camp" },
        { "{\"ball\":[[1,0,0,-300,20,50],[2,0,0,300,10,50]],\"wall\":[[-40,0],[-20,0],[0,0],[20,0],[40,0]]}", "building 0 is joined to no other" },
        { "{\"ball\":[[1,0,0,-300,20,50],[2,0,0,300,10,50]],\"colour\":1}", "unknown key \"colour\"" },
        { "{\"ball\":[[2,0,0,300,10,50],[1,0,0,-300,20,50]]}", "aidelay 0" },
        // Gigabytes of zero bytes after a sound level: no level, and not read whole into memory.
        { "{huge}", "unreadable: " },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Check_names_the_file_and_the_fault(string text, string fault)
    {
        using var env = new TestEnv();
        using var root = new DataRoot();
        root.Level("normal", 5, text == "{huge}" ? Good : text);
        // Stretches the file to 3 GiB, more than an int can count. The stream is closed before the
        // check, so an open handle cannot be what makes the file unreadable.
        if (text == "{huge}")
            using (var f = new FileStream(Path.Combine(LevelSources.SourceDir(root.Path, "normal"), "005.json"), FileMode.Open)) f.SetLength(3L << 30);
        var faults = LevelChecker.CheckAll(root.Path, LevelJoins.Of);
        Assert.Contains(faults, f => f.File.EndsWith("005.json") && f.What.Contains(fault));
    }

    [Fact]
    public void Check_faults_a_guided_level_whose_step_cannot_be_drawn()
    {
        using var env = new TestEnv();
        using var root = new DataRoot();
        root.Level("normal", 0, Good);
        root.Level("normal", 1, "{\"aidelay\":60,\"ball\":[[1,0,0,-300,20,50],[2,0,0,300,10,50]]}");
        // Level 2 must let building 2 draw to 0 and 1; here building 1 hides behind building 0.
        root.Level("normal", 2, "{\"aidelay\":60,\"ball\":[[0,0,0,0,10,50],[2,0,0,300,10,50],[1,0,0,-300,20,50]]}");
        var faults = LevelChecker.CheckAll(root.Path, LevelJoins.Of);
        // Exact equality also shows that levels 0 and 1 and the step 2->0 raise nothing. Nothing
        // is packed here, so the .json filter leaves out faults about the pack resources.
        Assert.Equal(new[] { "guided step 2->1: no line possible" }, faults.Where(f => f.File.EndsWith(".json")).Select(f => f.What));
    }

    /// <summary>
    /// Holds the new index text, the new data text and the expected fragment. A null index deletes
    /// the file, while null data keeps the good packed data. Good is 71 bytes long, so an index of
    /// 9999 reaches far past it.
    /// </summary>
    public static TheoryData<string?, string?, string> BadPacks => new()
    {
        { "13,x", null, "index piece 1 'x' is not a number" },
        { "9999", null, "index covers 9999 bytes" },
        { null, null, "missing" },
        { "5", "{\"a\":1}", "differs from packed level 0" },
        { "{huge}", null, "too large" },
        { "64", "{huge}", "too large" },
    };

    [Theory]
    [MemberData(nameof(BadPacks))]
    public void Check_names_a_broken_pack_resource(string? index, string? data, string fault)
    {
        using var env = new TestEnv();
        using var root = new DataRoot();
        foreach (var p in LevelSources.PackNames) root.Level(p, 0, Good);
        foreach (var p in LevelSources.PackNames) LevelSources.Pack(root.Path, p);
        // The intact root must be free of faults first, so that what is found later comes from the
        // damage to mini.
        Assert.Empty(LevelChecker.CheckAll(root.Path, LevelJoins.Of));
        if (index == null) File.Delete(LevelSources.IndexFile(root.Path, "mini"));
        else File.WriteAllText(LevelSources.IndexFile(root.Path, "mini"), index);
        if (data != null) File.WriteAllText(LevelSources.DataFile(root.Path, "mini"), data);
        // Sparse: a size past the bounds costs no disk.
        if (index == "{huge}") Grow(LevelSources.IndexFile(root.Path, "mini"), 3L << 20);
        if (data == "{huge}") Grow(LevelSources.DataFile(root.Path, "mini"), 3L << 30);
        var faults = LevelChecker.CheckAll(root.Path, LevelJoins.Of);
        Assert.Contains(faults, f => f.File.Contains("mini") && f.What.Contains(fault));
    }

    static void Grow(string file, long size)
    {
        using var f = new FileStream(file, FileMode.Open);
        f.SetLength(size);
    }

    [Fact]
    public void Packing_is_the_concatenation_with_the_lengths_as_index()
    {
        using var env = new TestEnv();
        using var root = new DataRoot();
        root.Level("normal", 0, Good + "\n\n");
        root.Level("normal", 1, "{\"x\":1}");
        Assert.Equal(2, LevelSources.Pack(root.Path, "normal"));
        // Trailing newlines are trimmed before measuring, so the index reads 71,7. The second text
        // is no playable level, which shows that Pack does not check what it joins.
        Assert.Equal(Good.Length + ",7", File.ReadAllText(LevelSources.IndexFile(root.Path, "normal")));
        Assert.Equal(Good + "{\"x\":1}", File.ReadAllText(LevelSources.DataFile(root.Path, "normal")));
    }

    [Fact]
    public void Generator_is_deterministic_and_its_levels_pass()
    {
        using var env = new TestEnv();
        // Samples a guided level, the first one after the guided three, and the last of each plan.
        foreach (var (type, count) in LevelGenerator.Plans)
            foreach (int i in new[] { 0, 3, count - 1 })
            {
                var text = LevelGenerator.Generate(type, i, count);
                Assert.Equal(text, LevelGenerator.Generate(type, i, count));
                var level = ZelMapDataJson.Strict(text);
                Assert.Null(level.error);
                // The index goes along because guided levels must also allow their steps.
                Assert.Empty(LevelChecker.CheckLevel(level, i, LevelJoins.Of));
            }
    }

    [Fact]
    public void The_readme_example_level_passes_the_check()
    {
        using var env = new TestEnv();
        var readme = File.ReadAllText(Path.Combine(ShippedData.Repo, "README.md"));
        // A missing heading gives -1, which makes the next search throw, so the test fails instead
        // of reading another example.
        int at = readme.IndexOf("## Adding a level", StringComparison.Ordinal);
        int from = readme.IndexOf("```json", at, StringComparison.Ordinal) + "```json".Length;
        var text = readme[from..readme.IndexOf("```", from, StringComparison.Ordinal)].Trim();
        var level = ZelMapDataJson.Strict(text);
        Assert.Null(level.error);
        Assert.Empty(LevelChecker.CheckLevel(level, 5, LevelJoins.Of));
    }

    /// <summary>
    /// A temporary data folder that starts empty. It gets sources only through Level and is deleted
    /// on dispose.
    /// </summary>
    sealed class DataRoot : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("zelmark-levels-").FullName;

        public void Level(string pack, int index, string text)
        {
            var dir = LevelSources.SourceDir(Path, pack);
            Directory.CreateDirectory(dir);
            // The name is padded to three digits, 5 becoming 005.json. ASCII writes one byte per
            // character and no byte order mark, so text lengths equal the byte lengths in the
            // index. System.IO is spelled out because the Path property hides the class.
            File.WriteAllText(System.IO.Path.Combine(dir, index.ToString("000") + ".json"), text, Encoding.ASCII);
        }

        public void Dispose()
        {
            // A folder that cannot be deleted because of an IOException is left behind and does
            // not fail the test.
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
