using System.Text;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;

namespace Zelmark.Game.Editor;

/// <summary>
/// One level open in the editor: its buildings, walls and times, every edit checked where it is made (a refused
/// edit changes nothing), undo and redo, the legal lines and the faults of the level as it stands, and the save
/// to its source file under data/levels/src/&lt;pack&gt;/. A level saved here is hand-made from then on.
/// </summary>
public sealed class LevelEditDoc
{
    /// <summary>Positions snap to this grid, in level-file units (a quarter of a world unit).</summary>
    public const int Grid = 10;
    /// <summary>A point this near a building's centre hits it (its collider is 48 across; buildings stand 130 apart).</summary>
    public const int BuildingHitRadius = 60;
    /// <summary>A point this near a wall piece hits it (its collider is 32 across).</summary>
    public const int WallHitRadius = 20;

    /// <summary>What a new level starts with (the generator's usual times).</summary>
    public const int DefaultTime = 80, DefaultAiDelay = 480, DefaultAiDelay2 = 240;

    sealed record State(EditBuilding[] B, EditWall[] W, int Time, int AiDelay, int AiDelay2, int Mission, int Item)
    {
        public bool Same(State o) => B.AsSpan().SequenceEqual(o.B) && W.AsSpan().SequenceEqual(o.W)
            && Time == o.Time && AiDelay == o.AiDelay && AiDelay2 == o.AiDelay2 && Mission == o.Mission && Item == o.Item;
    }

    readonly string dataRoot;
    State state;
    int revision, nextRevision, savedRevision;
    readonly List<(State S, int Rev)> undo = new(), redo = new();
    bool dragging, dragStepped;
    List<(State S, int Rev)>? dragRedo;
    // Not yet on disk: the file must still be the next free one when it is first saved.
    bool isNew;
    // The text the source file held when opened or last saved, to notice an edit made outside meanwhile.
    string? diskText;

    int joinsRevision = -1, faultsRevision = -1;
    bool[,]? joins;
    string? joinsDoubt;
    IReadOnlyList<string> faults = Array.Empty<string>();

    public string Pack { get; }
    public int Index { get; }
    public string SourceFile { get; }

    public IReadOnlyList<EditBuilding> Buildings => state.B;
    public IReadOnlyList<EditWall> Walls => state.W;
    public int Time => state.Time;
    public int AiDelay => state.AiDelay;
    public int AiDelay2 => state.AiDelay2;
    public int Mission => state.Mission;
    public int Item => state.Item;

    /// <summary>Changes with every edit, undo and redo; equal revisions mean the same level.</summary>
    public int Revision => revision;
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    /// <summary>The level differs from what its source file holds (a new level: has any edit).</summary>
    public bool Dirty => revision != savedRevision;
    /// <summary>Not saved yet: its file does not exist.</summary>
    public bool IsNew => isNew;

    /// <summary>After every edit, undo, redo and save.</summary>
    public event Action? Changed;

    LevelEditDoc(string dataRoot, string pack, int index, State s)
    {
        this.dataRoot = dataRoot;
        Pack = pack;
        Index = index;
        SourceFile = Path.Combine(LevelSources.SourceDir(dataRoot, pack), LevelSources.FileName(index));
        state = s;
    }

    static string? PackFault(string pack) => LevelSources.PackNames.Contains(pack, StringComparer.Ordinal)
        ? null : "no pack named \"" + pack + "\" (the packs are " + string.Join(", ", LevelSources.PackNames) + ")";

    /// <summary>An empty field as the next level of the pack (the file after its last one), with the usual times.</summary>
    public static LevelEditDoc New(string dataRoot, string pack)
    {
        var fault = PackFault(pack);
        if (fault != null) throw new ArgumentException(fault, nameof(pack));
        int index = LevelSources.SourceFiles(dataRoot, pack).Count;
        return new LevelEditDoc(dataRoot, pack, index,
            new State(Array.Empty<EditBuilding>(), Array.Empty<EditWall>(), DefaultTime, DefaultAiDelay, DefaultAiDelay2, index + 1, 0))
        { isNew = true };
    }

    /// <summary>Level <paramref name="index"/> of the pack from its source; throws <see cref="InvalidDataException"/> with the reason when it cannot be read.</summary>
    public static LevelEditDoc Open(string dataRoot, string pack, int index)
        => TryOpen(dataRoot, pack, index, out var doc, out var error) ? doc! : throw new InvalidDataException(error);

    public static bool TryOpen(string dataRoot, string pack, int index, out LevelEditDoc? doc, out string? error)
    {
        doc = null;
        error = PackFault(pack);
        if (error != null) return false;
        int count = LevelSources.SourceFiles(dataRoot, pack).Count;
        if (index < 0 || index >= count)
        {
            error = "pack " + pack + " has no level " + index + " (it has " + count + (count == 1 ? " level)" : " levels)");
            return false;
        }
        var file = Path.Combine(LevelSources.SourceDir(dataRoot, pack), LevelSources.FileName(index));
        string text;
        try { text = Zelmark.Engine.BoundedRead.Text(file, LevelSources.MaxSourceBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = file + ": unreadable: " + e.Message;
            return false;
        }
        var level = ZelMapDataJson.Strict(text);
        if (level.error != null)
        {
            error = file + ": " + level.error;
            return false;
        }
        var s = new State(
            level.ball.Select(b => new EditBuilding(b[0], b[1], b[2], b[3], b[4], b[5])).ToArray(),
            level.wall.Select(w => new EditWall(w[0], w[1])).ToArray(),
            level.time, level.aidelay, level.aidelay2, level.mission, level.item ? 1 : 0);
        doc = new LevelEditDoc(dataRoot, pack, index, s) { diskText = text };
        return true;
    }

    // ---- edits ----

    public static int Snap(int v) => (int)Math.Clamp(Math.Round(v / (double)Grid, MidpointRounding.AwayFromZero) * Grid, -1_000_000, 1_000_000);

    static float Dist(int ax, int az, int bx, int bz) => (float)Math.Sqrt((double)((long)ax - bx) * ((long)ax - bx) + (double)((long)az - bz) * ((long)az - bz));

    string? BuildingSpot(int x, int z, int self)
    {
        if (!ZelField.Contains(x, z)) return "outside the field";
        for (int j = 0; j < state.B.Length; j++)
            if (j != self && Dist(x, z, state.B[j].X, state.B[j].Z) < LevelGeometry.BuildSpacing) return "too close to building " + j;
        for (int w = 0; w < state.W.Length; w++)
            if (Dist(x, z, state.W[w].X, state.W[w].Z) < LevelGeometry.WallSpacing) return "a wall stands there";
        return null;
    }

    string? WallSpot(int x, int z, int self)
    {
        if (!ZelField.Contains(x, z)) return "outside the field";
        for (int i = 0; i < state.B.Length; i++)
            if (Dist(x, z, state.B[i].X, state.B[i].Z) < LevelGeometry.WallSpacing) return "building " + i + " stands there";
        for (int w = 0; w < state.W.Length; w++)
            if (w != self && state.W[w].X == x && state.W[w].Z == z) return "a wall stands there";
        return null;
    }

    static string? Values(int camp, int type, int count, int ceiling)
    {
        if (camp is < 0 or > 4) return "camp " + camp + " is not 0..4";
        if (type is < 0 or > 4) return "type " + type + " is not 0..4";
        if (count < 0) return "the start count must not be negative";
        if (ceiling < 1) return "the ceiling must be at least 1";
        return null;
    }

    string? PlayerKept(int i, int newCamp)
    {
        if (state.B[i].Camp != (int)eCamp.Main || newCamp == (int)eCamp.Main) return null;
        for (int j = 0; j < state.B.Length; j++)
            if (j != i && state.B[j].Camp == (int)eCamp.Main) return null;
        return "the level needs a building of the player";
    }

    EditResult Apply(State next)
    {
        if (next.Same(state)) return EditResult.Done;
        if (!(dragging && dragStepped))
        {
            undo.Add((state, revision));
            if (dragging) dragRedo = redo.ToList();
            redo.Clear();
            dragStepped = dragging;
        }
        state = next;
        revision = ++nextRevision;
        Changed?.Invoke();
        return EditResult.Done;
    }

    static T[] With<T>(T[] a, int i, T v) { var c = (T[])a.Clone(); c[i] = v; return c; }
    static T[] Adding<T>(T[] a, T v) { var c = new T[a.Length + 1]; a.CopyTo(c, 0); c[^1] = v; return c; }
    static T[] Without<T>(T[] a, int i) { var l = a.ToList(); l.RemoveAt(i); return l.ToArray(); }

    public EditResult AddBuilding(int x, int z, int camp, int type, int count, int ceiling)
    {
        x = Snap(x); z = Snap(z);
        if (state.B.Length >= ZelMapDataJson.MaxBuildings) return EditResult.No("a level holds at most " + ZelMapDataJson.MaxBuildings + " buildings");
        var why = Values(camp, type, count, ceiling) ?? BuildingSpot(x, z, -1);
        if (why != null) return EditResult.No(why);
        return Apply(state with { B = Adding(state.B, new EditBuilding(camp, type, x, z, count, ceiling)) });
    }

    public EditResult MoveBuilding(int i, int x, int z)
    {
        if ((uint)i >= (uint)state.B.Length) return EditResult.No("no building " + i);
        x = Snap(x); z = Snap(z);
        var b = state.B[i];
        if (b.X == x && b.Z == z) return EditResult.Done;
        var why = BuildingSpot(x, z, i);
        if (why != null) return EditResult.No(why);
        return Apply(state with { B = With(state.B, i, b with { X = x, Z = z }) });
    }

    public EditResult DeleteBuilding(int i)
    {
        if ((uint)i >= (uint)state.B.Length) return EditResult.No("no building " + i);
        var why = PlayerKept(i, -1);
        if (why != null) return EditResult.No(why);
        return Apply(state with { B = Without(state.B, i) });
    }

    public EditResult SetBuilding(int i, int camp, int type, int count, int ceiling)
    {
        if ((uint)i >= (uint)state.B.Length) return EditResult.No("no building " + i);
        var why = Values(camp, type, count, ceiling) ?? PlayerKept(i, camp);
        if (why != null) return EditResult.No(why);
        return Apply(state with { B = With(state.B, i, state.B[i] with { Camp = camp, Type = type, Count = count, Ceiling = ceiling }) });
    }

    public EditResult AddWall(int x, int z)
    {
        x = Snap(x); z = Snap(z);
        if (state.W.Length >= ZelMapDataJson.MaxWalls) return EditResult.No("a level holds at most " + ZelMapDataJson.MaxWalls + " wall pieces");
        var why = WallSpot(x, z, -1);
        if (why != null) return EditResult.No(why);
        return Apply(state with { W = Adding(state.W, new EditWall(x, z)) });
    }

    public EditResult MoveWall(int i, int x, int z)
    {
        if ((uint)i >= (uint)state.W.Length) return EditResult.No("no wall piece " + i);
        x = Snap(x); z = Snap(z);
        if (state.W[i].X == x && state.W[i].Z == z) return EditResult.Done;
        var why = WallSpot(x, z, i);
        if (why != null) return EditResult.No(why);
        return Apply(state with { W = With(state.W, i, new EditWall(x, z)) });
    }

    public EditResult DeleteWall(int i)
    {
        if ((uint)i >= (uint)state.W.Length) return EditResult.No("no wall piece " + i);
        return Apply(state with { W = Without(state.W, i) });
    }

    /// <summary>The level's time and the computer camps' thinking delay (least, and spread on top), in 1/60 s.</summary>
    public EditResult SetTimes(int time, int aiDelay, int aiDelay2)
    {
        if (time < 0) return EditResult.No("the time must not be negative");
        // A computer camp that never waits between decisions stalls the match.
        if (aiDelay < 1) return EditResult.No("the AI delay must be at least 1");
        if (aiDelay2 < 0) return EditResult.No("the AI delay spread must not be negative");
        return Apply(state with { Time = time, AiDelay = aiDelay, AiDelay2 = aiDelay2 });
    }

    /// <summary>The mission number, and whether the level introduces the shop items (1) or not (0).</summary>
    public EditResult SetMission(int mission, int item)
    {
        if (mission < 0) return EditResult.No("the mission number must not be negative");
        if (item is < 0 or > 1) return EditResult.No("item is 0 or 1");
        return Apply(state with { Mission = mission, Item = item });
    }

    /// <summary>
    /// Moves the given buildings and wall pieces together by one offset (snapped to the grid), as one step; when
    /// any of them may not stand at its new place, nothing moves and the reason names the first that may not.
    /// </summary>
    public EditResult MoveMany(IReadOnlyCollection<int> buildings, IReadOnlyCollection<int> walls, int dx, int dz)
    {
        if (buildings.FirstOrDefault(i => (uint)i >= (uint)state.B.Length, -1) is int nb and >= 0) return EditResult.No("no building " + nb);
        if (walls.FirstOrDefault(i => (uint)i >= (uint)state.W.Length, -1) is int nw and >= 0) return EditResult.No("no wall piece " + nw);
        dx = Snap(dx); dz = Snap(dz);
        if (dx == 0 && dz == 0 || buildings.Count == 0 && walls.Count == 0) return EditResult.Done;
        var bs = (EditBuilding[])state.B.Clone();
        var ws = (EditWall[])state.W.Clone();
        var movedB = new HashSet<int>(buildings);
        var movedW = new HashSet<int>(walls);
        foreach (int i in movedB) bs[i] = bs[i] with { X = bs[i].X + dx, Z = bs[i].Z + dz };
        foreach (int w in movedW) ws[w] = new EditWall(ws[w].X + dx, ws[w].Z + dz);
        // Checked against where everything stands after the move: parts moving together never meet.
        var why = Clash(bs, ws, movedB.Order(), movedW.Order(), i => "building " + i, w => "wall piece " + w);
        if (why != null) return EditResult.No(why);
        return Apply(state with { B = bs, W = ws });
    }

    /// <summary>
    /// The first of the given buildings and wall pieces that may not stand where it is among all the others, with
    /// the reason, named by <paramref name="nameB"/> and <paramref name="nameW"/>; null when all may.
    /// </summary>
    static string? Clash(EditBuilding[] bs, EditWall[] ws, IEnumerable<int> checkB, IEnumerable<int> checkW, Func<int, string> nameB, Func<int, string> nameW)
    {
        foreach (int i in checkB)
        {
            var b = bs[i];
            string? why = !ZelField.Contains(b.X, b.Z) ? "outside the field" : null;
            for (int j = 0; j < bs.Length && why == null; j++)
                if (j != i && Dist(b.X, b.Z, bs[j].X, bs[j].Z) < LevelGeometry.BuildSpacing) why = "too close to " + nameB(j);
            for (int w = 0; w < ws.Length && why == null; w++)
                if (Dist(b.X, b.Z, ws[w].X, ws[w].Z) < LevelGeometry.WallSpacing) why = "a wall stands there";
            if (why != null) return nameB(i) + ": " + why;
        }
        foreach (int w in checkW)
        {
            var p = ws[w];
            string? why = !ZelField.Contains(p.X, p.Z) ? "outside the field" : null;
            for (int i = 0; i < bs.Length && why == null; i++)
                if (Dist(p.X, p.Z, bs[i].X, bs[i].Z) < LevelGeometry.WallSpacing) why = nameB(i) + " stands there";
            for (int o = 0; o < ws.Length && why == null; o++)
                if (o != w && ws[o].X == p.X && ws[o].Z == p.Z) why = "a wall stands there";
            if (why != null) return nameW(w) + ": " + why;
        }
        return null;
    }

    /// <summary>
    /// Adds copies of the given buildings and wall pieces moved by one offset (snapped to the grid) after the
    /// level's own, as one step; refused whole when any copy may not stand there, checked like a placement
    /// against the level and the other copies.
    /// </summary>
    public EditResult Paste(IReadOnlyList<EditBuilding> buildings, IReadOnlyList<EditWall> walls, int dx, int dz)
    {
        if (buildings.Count == 0 && walls.Count == 0) return EditResult.No("nothing to paste");
        if (state.B.Length + buildings.Count > ZelMapDataJson.MaxBuildings) return EditResult.No("a level holds at most " + ZelMapDataJson.MaxBuildings + " buildings");
        if (state.W.Length + walls.Count > ZelMapDataJson.MaxWalls) return EditResult.No("a level holds at most " + ZelMapDataJson.MaxWalls + " wall pieces");
        dx = Snap(dx); dz = Snap(dz);
        int nb = state.B.Length, nw = state.W.Length;
        var bs = state.B.Concat(buildings.Select(b => b with { X = b.X + dx, Z = b.Z + dz })).ToArray();
        var ws = state.W.Concat(walls.Select(w => new EditWall(w.X + dx, w.Z + dz))).ToArray();
        for (int i = nb; i < bs.Length; i++)
            if (Values(bs[i].Camp, bs[i].Type, bs[i].Count, bs[i].Ceiling) is string bad) return EditResult.No("pasted building " + (i - nb) + ": " + bad);
        var why = Clash(bs, ws, Enumerable.Range(nb, bs.Length - nb), Enumerable.Range(nw, ws.Length - nw),
            i => i < nb ? "building " + i : "pasted building " + (i - nb), w => "pasted wall piece " + (w - nw));
        if (why != null) return EditResult.No(why);
        return Apply(state with { B = bs, W = ws });
    }

    /// <summary>
    /// Sets the camp and type (null: each keeps its own) and steps the count and ceiling of the given buildings,
    /// as one step; refused whole when any of them would be refused on its own or the player would keep no building.
    /// </summary>
    public EditResult SetBuildings(IReadOnlyCollection<int> ids, int? camp, int? type, int countBy, int ceilingBy)
    {
        if (ids.FirstOrDefault(i => (uint)i >= (uint)state.B.Length, -1) is int nb and >= 0) return EditResult.No("no building " + nb);
        var bs = (EditBuilding[])state.B.Clone();
        foreach (int i in ids.Distinct().Order())
        {
            var b = bs[i];
            var n = b with { Camp = camp ?? b.Camp, Type = type ?? b.Type, Count = b.Count + countBy, Ceiling = b.Ceiling + ceilingBy };
            var why = Values(n.Camp, n.Type, n.Count, n.Ceiling);
            if (why != null) return EditResult.No("building " + i + ": " + why);
            bs[i] = n;
        }
        if (state.B.Any(b => b.Camp == (int)eCamp.Main) && !bs.Any(b => b.Camp == (int)eCamp.Main))
            return EditResult.No("the level needs a building of the player");
        return Apply(state with { B = bs });
    }

    /// <summary>Deletes the given buildings and wall pieces as one step; refused whole when the player would keep no building.</summary>
    public EditResult DeleteMany(IReadOnlyCollection<int> buildings, IReadOnlyCollection<int> walls)
    {
        if (buildings.FirstOrDefault(i => (uint)i >= (uint)state.B.Length, -1) is int nb and >= 0) return EditResult.No("no building " + nb);
        if (walls.FirstOrDefault(i => (uint)i >= (uint)state.W.Length, -1) is int nw and >= 0) return EditResult.No("no wall piece " + nw);
        var goneB = new HashSet<int>(buildings);
        var goneW = new HashSet<int>(walls);
        var bs = state.B.Where((_, i) => !goneB.Contains(i)).ToArray();
        if (state.B.Any(b => b.Camp == (int)eCamp.Main) && !bs.Any(b => b.Camp == (int)eCamp.Main))
            return EditResult.No("the level needs a building of the player");
        return Apply(state with { B = bs, W = state.W.Where((_, w) => !goneW.Contains(w)).ToArray() });
    }

    /// <summary>
    /// Gives building <paramref name="i"/> the id <paramref name="to"/>, the ones between moving up or down by
    /// one. The guided levels point their steps at ids, so there a renumbering that breaks a step is refused.
    /// </summary>
    public EditResult MoveBuildingId(int i, int to)
    {
        if ((uint)i >= (uint)state.B.Length) return EditResult.No("no building " + i);
        if ((uint)to >= (uint)state.B.Length) return EditResult.No("building ids run from 0 to " + (state.B.Length - 1));
        if (to == i) return EditResult.Done;
        var l = state.B.ToList();
        var b = l[i];
        l.RemoveAt(i);
        l.Insert(to, b);
        var next = state with { B = l.ToArray() };
        if (LevelChecker.TutorialJoins.Any(t => t.Level == Index))
        {
            var before = GuidedFaults(state);
            var broken = GuidedFaults(next).FirstOrDefault(f => !before.Contains(f));
            if (broken != null) return EditResult.No("level " + Index + " is guided by building ids: " + broken);
        }
        return Apply(next);
    }

    IReadOnlyList<string> GuidedFaults(State s)
    {
        var level = ZelMapDataJson.Strict(ZelMapDataJson.Write(s.Mission, s.Time, s.AiDelay, s.AiDelay2, s.Item,
            s.B.Select(b => b.ToEntry()).ToList(), s.W.Select(w => w.ToEntry()).ToList()));
        return LevelChecker.CheckLevel(level, Index, LevelJoins.Of).Where(f => f.StartsWith("guided step", StringComparison.Ordinal)).ToList();
    }

    /// <summary>From here to <see cref="EndDrag"/> every edit is one undo step (a drag across the field).</summary>
    public void BeginDrag()
    {
        if (dragging) EndDrag();
        dragging = true;
        dragStepped = false;
    }

    public void EndDrag()
    {
        if (!dragging) return;
        dragging = false;
        // A drag that came back to where it started is no step, and what could be redone before it still can.
        if (dragStepped && undo[^1].S.Same(state))
        {
            revision = undo[^1].Rev;
            undo.RemoveAt(undo.Count - 1);
            redo.AddRange(dragRedo!);
            Changed?.Invoke();
        }
        dragStepped = false;
        dragRedo = null;
    }

    public bool Undo()
    {
        EndDrag();
        if (undo.Count == 0) return false;
        redo.Add((state, revision));
        (state, revision) = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        Changed?.Invoke();
        return true;
    }

    public bool Redo()
    {
        EndDrag();
        if (redo.Count == 0) return false;
        undo.Add((state, revision));
        (state, revision) = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        Changed?.Invoke();
        return true;
    }

    // ---- queries ----

    /// <summary>The building under a field point (the nearest within its hit radius), or -1.</summary>
    public int HitBuilding(int x, int z) => Nearest(state.B.Length, i => Dist(x, z, state.B[i].X, state.B[i].Z), BuildingHitRadius);

    /// <summary>The wall piece under a field point, or -1.</summary>
    public int HitWall(int x, int z) => Nearest(state.W.Length, i => Dist(x, z, state.W[i].X, state.W[i].Z), WallHitRadius);

    static int Nearest(int n, Func<int, float> dist, float radius)
    {
        int best = -1;
        float bestD = radius;
        for (int i = 0; i < n; i++)
        {
            float d = dist(i);
            if (d <= bestD) { best = i; bestD = d; }
        }
        return best;
    }

    /// <summary>The level text as saved (the layout <c>levels pack</c> reads).</summary>
    public string Text => ZelMapDataJson.Write(state.Mission, state.Time, state.AiDelay, state.AiDelay2, state.Item,
        state.B.Select(b => b.ToEntry()).ToList(), state.W.Select(w => w.ToEntry()).ToList());

    /// <summary>The level as the game reads it (for a play-test).</summary>
    public ZelMapDataJson ToLevel() => ZelMapDataJson.Strict(Text);

    /// <summary>The pack's map type.</summary>
    public eMapType PackType => Enum.GetValues<eMapType>().First(t => ZelMapDataStyle.PackName(t) == Pack);

    /// <summary>
    /// The pack as its sources stand with this level, unsaved edits and all, in its place (after the last for a
    /// new level): what a play-test plays. Its name keeps its progress apart from the player's.
    /// </summary>
    public ZelMapDataStyle PlayPack(string? name = null)
    {
        var texts = new List<string>();
        foreach (var f in LevelSources.SourceFiles(dataRoot, Pack))
        {
            try { texts.Add(LevelSources.PackedText(f)); }
            // Another level that cannot be read plays as nothing; this one is all a play-test needs.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { texts.Add(""); }
        }
        string text = Text.TrimEnd();
        while (texts.Count <= Index) texts.Add(text);
        texts[Index] = text;
        return ZelMapDataStyle.FromLevels(name ?? "edit-" + Pack, PackType, texts);
    }

    /// <summary>
    /// Which buildings may draw lines to which as the level stands, by the game's own line test (the one
    /// <c>levels check</c> uses); null when it cannot be worked out, and doubt says why.
    /// </summary>
    public bool[,]? Joins(out string? doubt)
    {
        if (joinsRevision != revision)
        {
            var level = ToLevel();
            joins = level.error != null ? null : LevelJoins.Of(level);
            joinsDoubt = joins != null ? null : level.error ?? "the lines could not be worked out (a building with a camp or type out of range)";
            joinsRevision = revision;
        }
        doubt = joinsDoubt;
        return joins;
    }

    /// <summary>What keeps the level from being saved, as <c>levels check</c> says it; empty when it may be saved.</summary>
    public IReadOnlyList<string> Faults()
    {
        if (faultsRevision != revision)
        {
            faults = LevelChecker.CheckLevel(ToLevel(), Index, level => Joins(out _)).ToList();
            faultsRevision = revision;
        }
        return faults;
    }

    // ---- save ----

    /// <summary>
    /// Writes the level to its source file at once (a temporary file moved over it: the old text stays whole if
    /// the write fails) and marks it hand-made, so the generator leaves it alone. Refused while the level has a
    /// fault, when a new level's file is no longer the pack's next one, or when the file was changed outside
    /// since it was opened.
    /// </summary>
    public EditResult Save()
    {
        EndDrag();
        var f = Faults();
        if (f.Count > 0) return EditResult.No("cannot save: " + f[0]);
        string name = LevelSources.FileName(Index);
        try
        {
            if (isNew)
            {
                int count = LevelSources.SourceFiles(dataRoot, Pack).Count;
                if (File.Exists(SourceFile)) return EditResult.No("cannot save: " + name + " exists already");
                if (count != Index) return EditResult.No("cannot save: the pack now has " + count + " levels, so this one is no longer the next");
            }
            else
            {
                if (!File.Exists(SourceFile)) return EditResult.No("cannot save: " + name + " is gone from the pack");
                if (Zelmark.Engine.BoundedRead.Text(SourceFile, LevelSources.MaxSourceBytes) != diskText) return EditResult.No("cannot save: " + name + " was changed outside the editor since it was opened");
            }
            string text = Text;
            Directory.CreateDirectory(Path.GetDirectoryName(SourceFile)!);
            // Marked first: a write that then fails leaves a file the generator keeps away from, never a lost edit.
            LevelGenerated.MarkHandMade(dataRoot, Pack, name);
            LevelSources.WriteAtomic(SourceFile, Encoding.ASCII.GetBytes(text));
            diskText = text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return EditResult.No("cannot save " + name + ": " + e.Message);
        }
        isNew = false;
        savedRevision = revision;
        Changed?.Invoke();
        return EditResult.Done;
    }

    /// <summary>Saves, then packs the pack from its sources when every one of them is sound.</summary>
    public EditResult SaveAndPack()
    {
        var saved = Save();
        if (!saved.Ok) return saved;
        var dir = LevelSources.SourceDir(dataRoot, Pack);
        var files = LevelSources.SourceFiles(dataRoot, Pack);
        // Faults of this pack's folder only: another folder whose name starts the same (mini-old beside mini) is not this pack.
        var fault = LevelSources.CheckTree(dataRoot).Where(t => t.File == dir || t.File.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Concat(files.Select((f, i) => (f, i)).Where(p => p.f != SourceFile).SelectMany(p => LevelChecker.CheckSource(p.f, p.i, LevelJoins.Of)))
            .Select(t => (LevelSources.Fault?)t).FirstOrDefault();
        if (fault != null) return EditResult.No("saved, but the pack was not packed: " + Path.GetFileName(fault.Value.File) + ": " + fault.Value.What);
        try { LevelSources.Pack(dataRoot, Pack); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return EditResult.No("saved, but packing failed: " + e.Message);
        }
        return EditResult.Done;
    }
}
