/*
 * Drives LevelEditDoc through its public calls and checks its text, its building and wall lists
 * and the files it writes. Each test works on its own temporary copy of the level tree, so saving,
 * packing and generating can run for real. Many tests start from the three-building level made by
 * Sample and refer to those buildings by list position, 0 to 2, so its order and coordinates carry
 * through most of the expected numbers. The document's Text serves as the fingerprint of its
 * state: an undo, redo or refusal is checked by comparing it with a text kept earlier. The theory
 * tests take their rows from static tables of edits or inputs with the reason expected for each.
 */
using System.Text;
using Zelmark.Commands;
using Zelmark.Engine;
using Zelmark.Game.Editor;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Editor;

/// <summary>The level editor's document headless: edits and refusals, undo and redo, lines, save, reload and pack.</summary>
public sealed class LevelEditDocTests
{
    /// <summary>A copy of the shipped level tree to edit (the repository's own data is never written).</summary>
    sealed class Data : IDisposable
    {
        /// <summary>
        /// The system adds a unique suffix to the prefix, so tests running at the same time get
        /// separate trees.
        /// </summary>
        public string Root { get; } = Directory.CreateTempSubdirectory("zelmark-edit-").FullName;

        /// <summary>
        /// Copies the tree file by file, keeping relative paths, so that LevelSources finds under
        /// Root the same layout as under the shipped root.
        /// </summary>
        public Data()
        {
            var from = LevelSources.LevelsDir(ShippedData.Root);
            foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                // The separators on both sides make this match a whole folder named report, not a
                // file or folder that only has the word in its name.
                if (f.Contains(Path.DirectorySeparatorChar + "report" + Path.DirectorySeparatorChar)) continue;
                var to = Path.Combine(LevelSources.LevelsDir(Root), Path.GetRelativePath(from, f));
                // File.Copy does not create missing folders, and the files come from several
                // levels of the tree.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        }

        /// <summary>
        /// Path of a level's source file inside the copy, built by the same LevelSources calls for
        /// folder and file name, so tests can read, break or replace a level behind the document's
        /// back.
        /// </summary>
        public string Source(string pack, int index) => Path.Combine(LevelSources.SourceDir(Root, pack), LevelSources.FileName(index));

        public void Dispose()
        {
            // An IOException while deleting leaves the folder behind instead of turning a finished
            // test into a failed one.
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    /// <summary>A new mini level: the player below, a rival above, a neutral at the side.</summary>
    static LevelEditDoc Sample(Data data)
    {
        // Three undo steps come from the three additions below, and tests that undo past their own
        // edits count on that. Arguments run x, z, camp, type, count, ceiling, whereas
        // EditBuilding takes camp and type first. Building 0 is the only one of camp 1, the
        // player's, so edits that delete it or give it away must be refused.
        var doc = LevelEditDoc.New(data.Root, "mini");
        Assert.True(doc.AddBuilding(0, -300, 1, 0, 20, 50).Ok);
        Assert.True(doc.AddBuilding(0, 300, 2, 0, 10, 50).Ok);
        Assert.True(doc.AddBuilding(300, 0, 0, 1, 6, 30).Ok);
        return doc;
    }

    /// <summary>
    /// Keeps the text after each edit, then walks the list backwards with Undo and forwards with
    /// Redo, so each step has to restore its exact text and not just an equivalent level.
    /// </summary>
    [Fact]
    public void Mixed_edits_undo_back_to_the_start_and_redo_to_the_end()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = Sample(data);
        var texts = new List<string> { doc.Text };
        // Held as functions so that each runs in the loop, on the level the one before it left.
        // The order matters for the indices: the wall must be added before MoveWall(0) and
        // DeleteWall(0), and the fourth building before building 2 is deleted.
        var edits = new Func<EditResult>[]
        {
            () => doc.MoveBuilding(2, -204, 3),
            () => doc.SetBuilding(1, 3, 4, 15, 60),
            () => doc.AddWall(200, 200),
            () => doc.MoveWall(0, 250, 200),
            () => doc.AddBuilding(-300, 500, 4, 2, 8, 40),
            () => doc.DeleteBuilding(2),
            () => doc.DeleteWall(0),
            () => doc.SetTimes(90, 300, 120),
            () => doc.SetMission(7, 1),
        };
        foreach (var edit in edits)
        {
            var r = edit();
            Assert.True(r.Ok, r.ToString());
            // An edit that succeeded without changing the text would make the matching undo step
            // impossible to tell apart.
            Assert.NotEqual(texts[^1], doc.Text);
            texts.Add(doc.Text);
        }
        // Positions snap to the grid; values land where the panel put them.
        Assert.Equal(new EditBuilding(3, 4, 0, 300, 15, 60), doc.Buildings[1]);
        // Added as building 3, it becomes building 2 once the former building 2 is deleted,
        // because later buildings move down to close the gap.
        Assert.Equal(new EditBuilding(4, 2, -300, 500, 8, 40), doc.Buildings[2]);
        Assert.Empty(doc.Walls);
        Assert.Equal((90, 300, 120, 7, 1), (doc.Time, doc.AiDelay, doc.AiDelay2, doc.Mission, doc.Item));

        // Ten texts are held, the start and one for each of nine edits. The last is the present
        // state, so the walk begins at the one before it, index 8, and makes nine undos.
        for (int i = texts.Count - 2; i >= 0; i--)
        {
            Assert.True(doc.Undo());
            Assert.Equal(texts[i], doc.Text);
        }
        // Takes off the three additions made by Sample, which came before the first kept text. The
        // next Undo then has nothing left and returns false.
        for (int i = 0; i < 3; i++) Assert.True(doc.Undo());
        Assert.False(doc.Undo());
        Assert.Empty(doc.Buildings);
        // Brings back Sample's three buildings and so reaches texts[0]; the loop after it can then
        // start comparing at index 1.
        for (int i = 0; i < 3; i++) Assert.True(doc.Redo());
        for (int i = 1; i < texts.Count; i++)
        {
            Assert.True(doc.Redo());
            Assert.Equal(texts[i], doc.Text);
        }
        Assert.False(doc.Redo());
        // A new edit after an undo drops what could have been redone.
        doc.Undo();
        Assert.True(doc.CanRedo);
        Assert.True(doc.AddWall(-200, 0).Ok);
        Assert.False(doc.CanRedo);
    }

    /// <summary>
    /// A building of camp 2 with valid values, so in the paste rows only its position, or a value
    /// overridden with "with", can be the cause of a refusal.
    /// </summary>
    static EditBuilding B(int x, int z) => new(2, 0, x, z, 10, 50);

    /// <summary>
    /// Rows of name, edit and a part of the expected reason. They run on Sample's level plus a wall
    /// piece at (-300, 400). In group rows a single part fails: moving 0 and 1 by 500 puts them at
    /// z 200 and 800, and only the second is outside. Lowering counts by 7 leaves building 1 at 3
    /// but takes building 2 from 6 to -1. Pasted parts are numbered by their place in the pasted
    /// array. The 62 copies also overlap, yet with the three existing buildings they make 65, and
    /// the limit of 64 is the reason given.
    /// </summary>
    public static TheoryData<string, Func<LevelEditDoc, EditResult>, string> Refusals => new()
    {
        { "building outside", d => d.AddBuilding(0, 900, 2, 0, 5, 50), "outside the field" },
        { "move outside", d => d.MoveBuilding(0, -410, 0), "outside the field" },
        { "wall outside", d => d.AddWall(500, 0), "outside the field" },
        { "building on building", d => d.AddBuilding(60, 290, 2, 0, 5, 50), "too close to building 1" },
        { "move onto building", d => d.MoveBuilding(2, 100, 300), "too close to building 1" },
        { "building on wall", d => d.AddBuilding(-280, 350, 2, 0, 5, 50), "a wall stands there" },
        { "wall on building", d => d.AddWall(40, -300), "building 0 stands there" },
        { "wall on wall", d => d.AddWall(-301, 400), "a wall stands there" },
        { "wall piece moved onto a building", d => d.MoveWall(0, 300, 30), "building 2 stands there" },
        { "last player building deleted", d => d.DeleteBuilding(0), "the level needs a building of the player" },
        { "last player building given away", d => d.SetBuilding(0, 2, 0, 20, 50), "the level needs a building of the player" },
        { "camp", d => d.SetBuilding(1, 5, 0, 10, 50), "camp 5 is not 0..4" },
        { "type", d => d.AddBuilding(-300, -500, 2, -1, 10, 50), "type -1 is not 0..4" },
        { "count", d => d.SetBuilding(1, 2, 0, -1, 50), "negative" },
        { "ceiling", d => d.SetBuilding(1, 2, 0, 10, 0), "ceiling must be at least 1" },
        { "no AI delay", d => d.SetTimes(80, 0, 10), "AI delay must be at least 1" },
        { "negative spread", d => d.SetTimes(80, 100, -1), "spread must not be negative" },
        { "no such building", d => d.MoveBuilding(9, 0, 0), "no building 9" },
        { "no such wall", d => d.DeleteWall(3), "no wall piece 3" },
        { "negative mission", d => d.SetMission(-1, 0), "mission number must not be negative" },
        { "group: one part leaves the field", d => d.MoveMany(new[] { 0, 1 }, Array.Empty<int>(), 0, 500), "building 1: outside the field" },
        { "group: one part lands on a building left behind", d => d.MoveMany(new[] { 1, 2 }, Array.Empty<int>(), -300, -300), "building 2: too close to building 0" },
        { "group: a wall piece lands on a building", d => d.MoveMany(Array.Empty<int>(), new[] { 0 }, 600, -400), "wall piece 0: building 2 stands there" },
        { "group: a building lands on a wall left behind", d => d.MoveMany(new[] { 2 }, Array.Empty<int>(), -600, 400), "building 2: a wall stands there" },
        { "group: no such part", d => d.MoveMany(new[] { 0, 7 }, Array.Empty<int>(), 0, 10), "no building 7" },
        { "group delete takes the player's last building", d => d.DeleteMany(new[] { 0, 2 }, new[] { 0 }), "the level needs a building of the player" },
        { "group delete of no such wall", d => d.DeleteMany(new[] { 2 }, new[] { 1 }), "no wall piece 1" },
        { "id out of range", d => d.MoveBuildingId(0, 3), "building ids run from 0 to 2" },
        { "group given away from the player", d => d.SetBuildings(new[] { 0, 1 }, 3, null, 0, 0), "the level needs a building of the player" },
        { "group: one ceiling below 1", d => d.SetBuildings(new[] { 1, 2 }, null, null, 0, -30), "building 2: the ceiling must be at least 1" },
        { "group: one count below 0", d => d.SetBuildings(new[] { 2, 1 }, null, 4, -7, 0), "building 2: the start count must not be negative" },
        { "paste onto its original", d => d.Paste(d.Buildings.Skip(1).Take(1).ToArray(), Array.Empty<EditWall>(), 10, 0), "pasted building 0: too close to building 1" },
        { "paste: copies on each other", d => d.Paste(new[] { B(-300, -500), B(-300, -440) }, Array.Empty<EditWall>(), 0, 0), "pasted building 0: too close to pasted building 1" },
        { "paste: one part leaves the field", d => d.Paste(d.Buildings.Skip(1).ToArray(), Array.Empty<EditWall>(), 200, 0), "pasted building 1: outside the field" },
        { "paste: a wall piece on a building", d => d.Paste(Array.Empty<EditBuilding>(), d.Walls.ToArray(), 300, -100), "pasted wall piece 0: building 1 stands there" },
        { "paste: a building on a wall", d => d.Paste(new[] { B(0, 300) }, Array.Empty<EditWall>(), -300, 100), "pasted building 0: a wall stands there" },
        { "paste: a wall piece on a wall", d => d.Paste(Array.Empty<EditBuilding>(), new[] { new EditWall(-300, 400) }, 0, 0), "pasted wall piece 0: a wall stands there" },
        { "paste: too many buildings", d => d.Paste(Enumerable.Range(0, 62).Select(i => B(-300, -500)).ToArray(), Array.Empty<EditWall>(), 0, 0), "at most 64 buildings" },
        { "paste: a bad value", d => d.Paste(new[] { B(-300, -500) with { Camp = 7 } }, Array.Empty<EditWall>(), 0, 0), "pasted building 0: camp 7 is not 0..4" },
        { "paste nothing", d => d.Paste(Array.Empty<EditBuilding>(), Array.Empty<EditWall>(), 0, 0), "nothing to paste" },
    };

    /// <summary>
    /// Copies keep camp, type, count and ceiling and are appended, so the ids of existing buildings
    /// stay valid.
    /// </summary>
    [Fact]
    public void Pasted_copies_go_after_the_level_s_own_moved_by_a_snapped_offset_as_one_step()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = Sample(data);
        Assert.True(doc.AddWall(-300, 400).Ok);
        string start = doc.Text;
        var copied = doc.Buildings.Take(2).ToArray();
        // The offset (203, 98) snaps to (200, 100) before it is applied: building 0 at (0, -300)
        // gives a copy at (200, -200), and the wall piece at (-300, 400) one at (-100, 500).
        var r = doc.Paste(copied, doc.Walls.ToArray(), 203, 98);
        Assert.True(r.Ok, r.ToString());
        Assert.Equal(new[] { (0, -300), (0, 300), (300, 0), (200, -200), (200, 400) }, doc.Buildings.Select(b => (b.X, b.Z)));
        Assert.Equal(copied.Select(b => (b.Camp, b.Type, b.Count, b.Ceiling)), doc.Buildings.Skip(3).Select(b => (b.Camp, b.Type, b.Count, b.Ceiling)));
        Assert.Equal(new[] { new EditWall(-300, 400), new EditWall(-100, 500) }, doc.Walls);
        // A single undo must take off two buildings and a wall piece together.
        Assert.True(doc.Undo());
        Assert.Equal(start, doc.Text);
        Assert.True(doc.Redo());
        Assert.Equal(5, doc.Buildings.Count);
    }

    /// <summary>
    /// Goes through the group calls in turn on one document. Each part undoes its own change or
    /// builds on the state left by the last, so the expected positions depend on the order of the
    /// sections.
    /// </summary>
    [Fact]
    public void A_group_moves_and_deletes_as_one_step_and_its_own_parts_never_block_it()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = Sample(data);
        Assert.True(doc.AddWall(-300, 400).Ok);
        Assert.True(doc.AddBuilding(-300, -400, 1, 0, 5, 20).Ok);
        string start = doc.Text;
        // Building 3 moves to where building 0 stood, while 0 moves on: only where they end up counts.
        var r = doc.MoveMany(new[] { 0, 3, 1 }, new[] { 0 }, 300, 104);
        Assert.True(r.Ok, r.ToString());
        Assert.Equal(new[] { (300, -200), (300, 400), (300, 0), (0, -300) }, doc.Buildings.Select(b => (b.X, b.Z)));
        Assert.Equal(new EditWall(0, 500), doc.Walls[0]);
        Assert.True(doc.Undo());
        Assert.Equal(start, doc.Text);
        Assert.True(doc.Redo());

        // A drag of a group is one step however many moves it makes.
        doc.BeginDrag();
        // Both moves are relative to where the parts stand now, so two steps of -20 add up to -40,
        // while the one undo after EndDrag goes back to 0.
        Assert.True(doc.MoveMany(new[] { 2 }, new[] { 0 }, 0, -20).Ok);
        Assert.True(doc.MoveMany(new[] { 2 }, new[] { 0 }, 0, -20).Ok);
        doc.EndDrag();
        Assert.Equal((300, -40), (doc.Buildings[2].X, doc.Buildings[2].Z));
        Assert.True(doc.Undo());
        Assert.Equal((300, 0), (doc.Buildings[2].X, doc.Buildings[2].Z));

        // The panel's values set on several at once; each keeps what is not set.
        Assert.True(doc.SetBuildings(new[] { 1, 2 }, null, 3, 2, -10).Ok);
        Assert.Equal((2, 3, 12, 40), (doc.Buildings[1].Camp, doc.Buildings[1].Type, doc.Buildings[1].Count, doc.Buildings[1].Ceiling));
        Assert.Equal((0, 3, 8, 20), (doc.Buildings[2].Camp, doc.Buildings[2].Type, doc.Buildings[2].Count, doc.Buildings[2].Ceiling));
        Assert.True(doc.Undo());

        string before = doc.Text;
        // Both ids mean positions before the deletion. Removing 3 and 1 leaves the former 0 and 2,
        // with camps 1 and 0, whatever order the ids come in.
        Assert.True(doc.DeleteMany(new[] { 3, 1 }, new[] { 0 }).Ok);
        Assert.Equal(new[] { 1, 0 }, doc.Buildings.Select(b => b.Camp));
        Assert.Empty(doc.Walls);
        Assert.True(doc.Undo());
        Assert.Equal(before, doc.Text);
    }

    /// <summary>
    /// These rows rest on the guided steps of the shipped levels 0 to 3 of the mini pack, so a
    /// change to those levels can change the answers. In level 2, moving building 2 to id 1 pushes
    /// the former building 1 to id 2, where the guided step starts, and that one is not the
    /// player's.
    /// </summary>
    public static TheoryData<int, int, int, string?> IdMoves => new()
    {
        // level, building, new id, refusal (null: done)
        { 0, 1, 0, "level 0 is guided by building ids: guided step 1->0: building 1 is not the player's" },
        { 1, 0, 2, "level 1 is guided by building ids: guided step 0->1: building 0 is not the player's" },
        // Level 2 guides from building 2 to 0 and 1: swapping 0 and 1 keeps both steps whole.
        { 2, 1, 0, null },
        { 2, 2, 1, "level 2 is guided by building ids: guided step 2->0: building 2 is not the player's" },
        { 3, 0, 2, null },
    };

    /// <summary>
    /// An id is a position in the building list, so changing it reorders the list, and a guided
    /// step that names ids may then point at another building.
    /// </summary>
    [Theory]
    [MemberData(nameof(IdMoves))]
    public void A_new_id_is_refused_where_it_breaks_a_guided_step_and_else_moves_the_ones_between(int level, int from, int to, string? refusal)
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = LevelEditDoc.Open(data.Root, "mini", level);
        // A copy of the list from before the move, from which the expected order is worked out
        // below.
        var was = doc.Buildings.ToList();
        string text = doc.Text;
        var r = doc.MoveBuildingId(from, to);
        if (refusal != null)
        {
            Assert.False(r.Ok);
            Assert.Equal(refusal, r.Reason);
            Assert.Equal(text, doc.Text);
            return;
        }
        Assert.True(r.Ok, r.ToString());
        // Removing first and then inserting means the new id counts in the shortened list: moving
        // 0 to 2 in A, B, C gives B, C, A, with the moved building at exactly id 2.
        var expect = was.ToList();
        expect.RemoveAt(from);
        expect.Insert(to, was[from]);
        Assert.Equal(expect, doc.Buildings);
        Assert.Empty(doc.Faults());
        Assert.True(doc.Undo());
        Assert.Equal(text, doc.Text);
    }

    /// <summary>
    /// Checks that a refusal leaves no trace in the text, the revision, the redo state or the
    /// history, and raises no Changed event. A refused edit that left part of a group applied would
    /// show up in the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_edit_says_why_and_changes_nothing(string what, Func<LevelEditDoc, EditResult> edit, string reason)
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = Sample(data);
        Assert.True(doc.AddWall(-300, 400).Ok);
        // One undo and redo of the wall ends with the wall in place and nothing to redo, the state
        // the checks after the refusal compare with.
        Assert.True(doc.Undo() && doc.Redo());
        var (text, rev) = (doc.Text, doc.Revision);
        int changed = 0;
        // Subscribed after the setup edits, so the count covers only the edit under test.
        doc.Changed += () => changed++;
        var r = edit(doc);
        Assert.False(r.Ok, what);
        Assert.Contains(reason, r.Reason);
        Assert.Equal(text, doc.Text);
        Assert.Equal(rev, doc.Revision);
        Assert.False(doc.CanRedo);
        Assert.Equal(0, changed);
        // The undo history is untouched too: one undo still takes off the wall.
        Assert.True(doc.Undo());
        Assert.Empty(doc.Walls);
    }

    /// <summary>
    /// Three drags in turn: one that moves a building, one back to its start on a saved level, and
    /// one back to its start while a redo is waiting.
    /// </summary>
    [Fact]
    public void A_drag_is_one_step_and_a_drag_back_to_its_start_is_none()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = Sample(data);
        var before = doc.Text;
        doc.BeginDrag();
        foreach (var x in new[] { 20, 60, 130, 180 }) Assert.True(doc.MoveBuilding(2, x, 0).Ok);
        // A point 20 across and 10 down from building 1 is too close to it. The refusal in
        // mid-drag leaves the building at the last good position, 180, and the drag goes on to end
        // there.
        Assert.False(doc.MoveBuilding(2, 20, 290).Ok);
        doc.EndDrag();
        Assert.Equal(180, doc.Buildings[2].X);
        Assert.True(doc.Undo());
        Assert.Equal(before, doc.Text);
        Assert.True(doc.Redo());
        Assert.Equal(180, doc.Buildings[2].X);

        // Makes the level with building 2 at x 180 the saved one, so the next drag can be judged
        // by Dirty.
        Assert.Equal(EditResult.Done, doc.Save());
        doc.BeginDrag();
        doc.MoveBuilding(2, 250, 0);
        // Dirty already shows the change while the drag is still open, before any step has been
        // recorded.
        Assert.True(doc.Dirty);
        doc.MoveBuilding(2, 180, 0);
        doc.EndDrag();
        Assert.False(doc.Dirty);
        // Had the drag back to 180 left a step of its own, this undo would only take that off and
        // the text would not match the one before the first drag.
        Assert.True(doc.Undo());
        Assert.Equal(before, doc.Text);

        // After an undo, a drag that comes back to its start leaves the redo where it was.
        doc.BeginDrag();
        doc.MoveBuilding(2, 250, 0);
        doc.MoveBuilding(2, 300, 0);
        doc.EndDrag();
        Assert.True(doc.Redo());
        Assert.Equal(180, doc.Buildings[2].X);
    }

    /// <summary>
    /// Dirty compares the present state with the saved one rather than noting that an edit took
    /// place. Undoing to the saved state clears it, and undoing past a save sets it again.
    /// </summary>
    [Fact]
    public void Dirty_follows_the_saved_level_through_undo_and_redo()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = LevelEditDoc.Open(data.Root, "mini", 3);
        Assert.False(doc.Dirty);
        doc.SetTimes(doc.Time + 5, doc.AiDelay, doc.AiDelay2);
        Assert.True(doc.Dirty);
        doc.Undo();
        Assert.False(doc.Dirty);
        doc.Redo();
        Assert.Equal(EditResult.Done, doc.Save());
        Assert.False(doc.Dirty);
        doc.Undo();
        Assert.True(doc.Dirty);
        doc.Redo();
        Assert.False(doc.Dirty);
    }

    /// <summary>
    /// Follows one level from New through source file and pack to the game's own reader, so that a
    /// difference between what the editor writes and what the game reads would be caught.
    /// </summary>
    [Fact]
    public void A_new_level_saves_as_the_next_file_reopens_the_same_and_plays_from_the_packed_pack()
    {
        using var env = new TestEnv();
        using var data = new Data();
        // Levels are numbered from 0, so the number of files present is also the index of the next
        // new level.
        int count = LevelSources.SourceFiles(data.Root, "mini").Count;
        var doc = Sample(data);
        Assert.Equal(count, doc.Index);
        Assert.Equal(data.Source("mini", count), doc.SourceFile);
        Assert.True(doc.AddWall(-250, -100).Ok);
        // Ten apart from the piece before it: neighbouring pieces on the grid are allowed, only
        // one on the same spot is refused.
        Assert.True(doc.AddWall(-240, -100).Ok);
        Assert.True(doc.IsNew);
        Assert.Equal(EditResult.Done, doc.SaveAndPack());
        Assert.False(doc.IsNew || doc.Dirty);
        Assert.Equal(doc.Text, File.ReadAllText(doc.SourceFile));
        // No temporary file may stay behind anywhere in the tree after a successful save and pack.
        Assert.Empty(Directory.GetFiles(LevelSources.LevelsDir(data.Root), "*.tmp", SearchOption.AllDirectories));

        var again = LevelEditDoc.Open(data.Root, "mini", count);
        Assert.Equal(doc.Text, again.Text);
        Assert.Equal(doc.Buildings, again.Buildings);
        Assert.Equal(doc.Walls, again.Walls);

        // The game reads the packed pack and gets the level as edited.
        var pack = ZelMapDataStyle.FromTexts("mini", eMapType.mini,
            File.ReadAllText(LevelSources.IndexFile(data.Root, "mini"), Encoding.ASCII), File.ReadAllBytes(LevelSources.DataFile(data.Root, "mini")));
        pack.Init();
        // The largest index, not the number of levels: with the new level added to the former
        // count, it equals that count.
        Assert.Equal(count, pack.maxIndex);
        var played = pack.LoadMapData(count);
        Assert.Null(played.error);
        // Entries are joined into strings so that they are compared by their numbers.
        Assert.Equal(doc.Buildings.Select(b => string.Join(",", b.ToEntry())), played.ball.Select(b => string.Join(",", b)));
        Assert.Equal(2, played.wall.Count);
        Assert.Empty(LevelSources.CheckPacked(data.Root, "mini", LevelSources.SourceFiles(data.Root, "mini")));

        // A second new level of the pack takes the file after that one.
        Assert.Equal(count + 1, LevelEditDoc.New(data.Root, "mini").Index);
    }

    /// <summary>
    /// Three separate reasons to refuse a save, each checked to leave the disk as it was.
    /// </summary>
    [Fact]
    public void Save_refuses_a_level_with_a_fault_a_taken_file_or_a_file_changed_outside()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = LevelEditDoc.New(data.Root, "extral");
        Assert.True(doc.AddBuilding(0, -300, 1, 0, 20, 50).Ok);
        var r = doc.Save();
        Assert.Equal("cannot save: fewer than two buildings", r.Reason);
        Assert.Equal("fewer than two buildings", doc.Faults()[0]);
        Assert.False(File.Exists(doc.SourceFile));

        // Another new level saved first takes the file this one was to get.
        var other = Sample(data);
        var first = LevelEditDoc.New(data.Root, "mini");
        first.AddBuilding(0, -300, 1, 0, 20, 50);
        first.AddBuilding(0, 300, 2, 0, 20, 50);
        Assert.Equal(EditResult.Done, first.Save());
        Assert.Contains("exists already", other.Save().Reason);

        var opened = LevelEditDoc.Open(data.Root, "mini", 2);
        // One added space is enough: the file no longer matches what was read on opening, and
        // saving over it would lose the outside change. The space must still be there afterwards.
        File.AppendAllText(opened.SourceFile, " ");
        opened.SetTimes(99, opened.AiDelay, opened.AiDelay2);
        Assert.Contains("changed outside the editor", opened.Save().Reason);
        Assert.EndsWith(" ", File.ReadAllText(opened.SourceFile));
        Assert.True(opened.Dirty);
    }

    /// <summary>
    /// Each row puts one stray file near the mini pack. Only 0100.json lies directly in the pack's
    /// folder, where it falls in the place of level 11, so only that row stops the packing.
    /// </summary>
    [Theory]
    [InlineData("mini-old", "000.json", null)]        // beside the pack, its name starting the same: not this pack's fault
    [InlineData("other", "000.json", null)]
    [InlineData("mini", "0100.json", "saved, but the pack was not packed: 0100.json: level 11 of the pack must be named 011.json")]
    [InlineData("mini/old", "000.json", null)]        // a folder inside the pack holds no level of it
    public void Save_and_pack_refuses_only_for_a_fault_of_its_own_pack_s_folder(string folder, string file, string? refused)
    {
        using var env = new TestEnv();
        using var data = new Data();
        Directory.CreateDirectory(Path.Combine(LevelSources.SourceRoot(data.Root), folder));
        File.WriteAllText(Path.Combine(LevelSources.SourceRoot(data.Root), folder, file), "{}");
        var index = File.ReadAllText(LevelSources.IndexFile(data.Root, "mini"));
        var doc = Sample(data);
        var r = doc.SaveAndPack();
        // A successful result has a null Reason, which is why the rows that must pass carry null.
        Assert.Equal(refused, r.Reason);
        Assert.True(File.Exists(doc.SourceFile));
        // Refused, the packed pack is the one from before; packed, it holds the new level.
        Assert.Equal(refused != null, index == File.ReadAllText(LevelSources.IndexFile(data.Root, "mini")));
    }

    /// <summary>
    /// Saving and packing are two stages: the level's own file is written and Dirty cleared even
    /// when the pack as a whole is then refused.
    /// </summary>
    [Fact]
    public void Save_and_pack_saves_but_packs_nothing_while_another_level_of_the_pack_is_broken()
    {
        using var env = new TestEnv();
        using var data = new Data();
        // Well-formed JSON with a single building, so the refusal comes from the level check and
        // not from parsing.
        File.WriteAllText(data.Source("mini", 3), "{\"aidelay\":60,\"ball\":[[1,0,0,0,5,5]],\"wall\":[]}");
        var index = File.ReadAllText(LevelSources.IndexFile(data.Root, "mini"));
        var doc = Sample(data);
        var r = doc.SaveAndPack();
        Assert.Equal("saved, but the pack was not packed: 003.json: fewer than two buildings", r.Reason);
        Assert.True(File.Exists(doc.SourceFile));
        Assert.False(doc.Dirty);
        Assert.Equal(index, File.ReadAllText(LevelSources.IndexFile(data.Root, "mini")));
    }

    /// <summary>
    /// Saving writes a temporary file beside the source first, so an error while writing hits that
    /// file and the source keeps its old text.
    /// </summary>
    [Fact]
    public void A_failed_write_leaves_the_old_source_whole_and_no_temporary_file()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = LevelEditDoc.Open(data.Root, "normal", 4);
        var old = File.ReadAllText(doc.SourceFile);
        doc.SetTimes(doc.Time + 1, doc.AiDelay, doc.AiDelay2);
        // The temporary file's writes go to a full device.
        File.CreateSymbolicLink(doc.SourceFile + ".tmp", "/dev/full");
        var r = doc.Save();
        Assert.False(r.Ok);
        Assert.StartsWith("cannot save 004.json: ", r.Reason);
        Assert.Equal(old, File.ReadAllText(doc.SourceFile));
        // File.Exists follows a link to its target, so LinkTarget is asked as well, to be sure
        // that the link itself is gone.
        Assert.False(File.Exists(doc.SourceFile + ".tmp") || new FileInfo(doc.SourceFile + ".tmp").LinkTarget != null);
        Assert.True(doc.Dirty);
        // The same document saves once the obstacle is gone, so the failure has left nothing
        // behind that blocks a second try.
        Assert.Equal(EditResult.Done, doc.Save());
        Assert.Equal(doc.Text, File.ReadAllText(doc.SourceFile));
    }

    /// <summary>
    /// Covers a level saved without changes as well as an edited one, since comparing texts alone
    /// could not tell the first from generated output.
    /// </summary>
    [Fact]
    public void The_generator_leaves_a_level_saved_in_the_editor_alone()
    {
        using var env = new TestEnv();
        using var data = new Data();
        // Saved unchanged: the text is still the generator's own, and it stays the designer's all the same.
        var same = LevelEditDoc.Open(data.Root, "normal", 5);
        Assert.Equal(EditResult.Done, same.Save());
        var edited = LevelEditDoc.Open(data.Root, "normal", 6);
        edited.SetTimes(edited.Time + 10, edited.AiDelay + 30, edited.AiDelay2);
        Assert.Equal(EditResult.Done, edited.Save());
        var (t5, t6) = (File.ReadAllText(same.SourceFile), File.ReadAllText(edited.SourceFile));
        var t7 = File.ReadAllText(data.Source("normal", 7));

        // All three levels get the same variant, and generation is forced. Level 7, which was not
        // saved in the editor, is the control: its text must change while those of 5 and 6 stay.
        var variants = new Dictionary<(eMapType, int), int> { [(eMapType.normal, 5)] = 1, [(eMapType.normal, 6)] = 1, [(eMapType.normal, 7)] = 1 };
        var outcome = LevelGenerated.Generate(data.Root, force: true, variants);
        Assert.Contains(same.SourceFile, outcome.Kept);
        Assert.Contains(edited.SourceFile, outcome.Kept);
        Assert.Equal(t5, File.ReadAllText(same.SourceFile));
        Assert.Equal(t6, File.ReadAllText(edited.SourceFile));
        // The generator still writes its own levels (the variant changes this one).
        Assert.NotEqual(t7, File.ReadAllText(data.Source("normal", 7)));
    }

    /// <summary>
    /// Joins gives a table indexed by two building ids, true where a line between them is open. The
    /// three buildings form a triangle, so one side can be blocked while the others stay open.
    /// </summary>
    [Fact]
    public void Lines_follow_the_walls_and_buildings_between_a_pair()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = LevelEditDoc.New(data.Root, "mini");
        doc.AddBuilding(0, -300, 1, 0, 20, 50);
        doc.AddBuilding(0, 300, 2, 0, 10, 50);
        doc.AddBuilding(300, -300, 3, 0, 10, 50);
        var j = doc.Joins(out var doubt);
        Assert.Null(doubt);
        Assert.True(j![0, 1] && j[1, 0] && j[0, 2] && j[1, 2]);
        // With no edit in between, the same table object comes back, so it is kept and not
        // computed again for each call.
        Assert.Same(j, doc.Joins(out _));

        // Thirteen pieces from x -60 to 60 at z 0 cut the line between buildings 0 and 1, which
        // runs along x 0. The line from 1 to 2 crosses z 0 at x 150, well past the end of the
        // wall.
        for (int x = -60; x <= 60; x += 10) Assert.True(doc.AddWall(x, 0).Ok);
        j = doc.Joins(out _)!;
        Assert.False(j[0, 1] || j[1, 0]);
        Assert.True(j[0, 2] && j[1, 2]);

        // A building set in the way blocks a pair too.
        Assert.True(doc.AddBuilding(150, -300, 0, 0, 5, 30).Ok);
        j = doc.Joins(out _)!;
        Assert.False(j[0, 2]);
        Assert.True(j[0, 3] && j[3, 2]);

        // Fourteen undos are the thirteen wall pieces and the one building. The table must follow
        // undo as it follows edits.
        for (int i = 0; i < 14; i++) doc.Undo();
        j = doc.Joins(out _)!;
        Assert.True(j[0, 1] && j[0, 2]);
    }

    /// <summary>
    /// A hit gives the index in the building or wall list, or -1 where nothing is near enough.
    /// </summary>
    [Fact]
    public void Hits_find_the_nearest_building_or_wall_piece_under_a_point()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = Sample(data);
        doc.AddWall(-200, 100);
        doc.AddWall(-190, 100);
        Assert.Equal(new[] { 1, 2, -1, 0 }, new[] { doc.HitBuilding(30, 280), doc.HitBuilding(350, 20), doc.HitBuilding(150, 150), doc.HitBuilding(0, -300) });
        // The pieces stand at x -200 and -190. The point at -187 is 3 from the second and 13 from
        // the first, so the nearer wins; the last point is 40 away from the first piece and hits
        // nothing.
        Assert.Equal(new[] { 0, 1, -1 }, new[] { doc.HitWall(-203, 102), doc.HitWall(-187, 100), doc.HitWall(-200, 140) });
    }

    /// <summary>
    /// Plays through the pack from PlayPack, which is built from the document in memory, so a level
    /// can be tried before any source file exists for it.
    /// </summary>
    [Fact]
    public void An_edited_level_is_played_headless_by_the_careful_player_before_it_is_saved()
    {
        using var env = new TestEnv();
        using var data = new Data();
        var doc = Sample(data);
        // The index is given as both ends of the range, so only the edited level is played. The
        // results are gathered in the list passed in.
        List<GMAutoplay.Result> Play()
        {
            var runs = new List<GMAutoplay.Result>();
            AutoplayRun.Run(doc.PackType, (doc.Index, doc.Index), 2, 100f, runs, null, doc.PlayPack(), careful: true);
            return runs;
        }
        var won = Play();
        Assert.All(won, r => Assert.True(r.Won && r.Error == null && r.Stars is >= 2 and <= 10 && r.PlayTime >= 1, r.ToString()));

        // The pack played holds the level as edited now, beside the pack's own levels.
        Assert.True(doc.SetBuilding(1, 3, 4, 15, 60).Ok);
        var pack = doc.PlayPack();
        pack.Init();
        // The pack holds the level text without the whitespace at its end, hence the TrimEnd.
        Assert.Equal(doc.Text.TrimEnd(), pack.LevelText(doc.Index));
        Assert.Equal(LevelSources.PackedText(data.Source("mini", 4)), pack.LevelText(4));
        Assert.False(File.Exists(doc.SourceFile));
    }

    /// <summary>
    /// Rows of pack, index, text to put in the level's file (null leaves the tree as it is) and a
    /// part of the reason. They go from a wrong pack or index to bad JSON and then to valid JSON
    /// with a bad level, such as a building with a coordinate of 9000.
    /// </summary>
    public static TheoryData<string, int, string?, string> BadOpens => new()
    {
        { "../../x", 0, null, "no pack named \"../../x\"" },
        { "mini", 99, null, "pack mini has no level 99" },
        { "mini", -1, null, "has no level -1" },
        { "mini", 1, "{\"ball\":[[1,0,0,0,5]]}", "001.json: ball 0 has 5 numbers, not 6" },
        { "mini", 1, "{\"ball\":[", "001.json: not JSON" },
        { "mini", 1, "{\"ball\":[[1,0,0,9000,5,5]]}", "outside the field" },
    };

    /// <summary>
    /// TryOpen and Open must agree: the first returns false with a null document and the reason,
    /// the second throws InvalidDataException with that reason in its message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadOpens))]
    public void A_level_that_cannot_be_opened_is_refused_with_its_reason(string pack, int index, string? text, string reason)
    {
        using var env = new TestEnv();
        using var data = new Data();
        if (text != null) File.WriteAllText(data.Source(pack, index), text);
        Assert.False(LevelEditDoc.TryOpen(data.Root, pack, index, out var doc, out var error));
        Assert.Null(doc);
        Assert.Contains(reason, error);
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => LevelEditDoc.Open(data.Root, pack, index)).Message);
    }
}
