/*
 * Plays shipped levels on a headless host through pointer input, then checks that the recorded
 * file replays to the same end, can be sought in, and is refused in one line when spoiled.
 * PlayByHand makes real recordings, while Good writes a tiny one by hand for the tables of spoiled
 * texts, with Recheck renewing its check. The game lives in static state (the random road, the
 * unit pool, the recorder's last file), so a test makes its TestEnv first and stands only one
 * match at a time.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

public class ReplayTests
{
    /// <summary>
    /// How a scripted hand plays: frame lengths that vary as a window's do, the x3 switch thrown mid-match, a
    /// pause, a swipe; with plunder, every rival building is taken by the item, the last one ending the match.
    /// </summary>
    public record Style(bool unevenFrames, bool x3Midway, bool pause, bool swipe, bool plunder = false);

    /// <summary>
    /// The level number is also the count of random draws made before the match, so row 0 starts at
    /// the head of the road and row 5 five draws down it.
    /// </summary>
    public static TheoryData<int, Style> Matches => new()
    {
        { 0, new Style(false, false, false, false) },
        { 2, new Style(true, true, true, true) },
        { 5, new Style(true, false, false, true) },
        { 4, new Style(true, false, false, false, plunder: true) },
    };

    static Vector2 At(int id) => ZelInputScript.OnScreen(id);

    /// <summary>
    /// Calls frame once for the press, once per move and once for the release, so the game sees
    /// each pointer event in a frame of its own. With frames = 8 that makes ten calls.
    /// </summary>
    static void Drag(HeadlessHost h, Vector2 a, Vector2 b, int frames, Action<int> frame)
    {
        h.PointerDown(a.X, a.Y);
        frame(0);
        for (int i = 1; i <= frames; i++)
        {
            // The cast keeps the division in floats: of 8 moves the 4th stands at 0.5, where whole
            // numbers would give 0 up to the last. The last move lands on b itself.
            var p = Vector2.Lerp(a, b, i / (float)frames);
            h.PointerMove(p.X, p.Y);
            frame(i);
        }
        h.PointerUp(b.X, b.Y);
        frame(frames + 1);
    }

    /// <summary>Plays a shipped level by the pointer alone to its end; the file the recorder wrote.</summary>
    internal static string PlayByHand(TestEnv env, int level, Style style)
    {
        // Filled in by the level's end callback; null means the match is still on, and the loops
        // below stop on it.
        bool? outcome = null;
        var (main, _) = MatchFixture.ShippedLevel(level, w => outcome = w);
        // The random road has been walked on before the match: the replay must start where it stood.
        for (int i = 0; i < level; i++) _ = Rand.Value;
        main.Clear();
        main.Play();
        main.MoveCamera(1);
        var h = env.Host;
        int n = 0;
        void Frame(int _)
        {
            // n counts the frames stepped here, not the ten of the warm-up below. Four frames in
            // seven last 1/60 s and the others differ, so a replay has to keep each step's own
            // length to come out the same.
            if (style.unevenFrames) h.FrameTime = (n % 7) switch { 0 => 0.021f, 3 => 0.0139f, 5 => 0.033f, _ => 1f / 60f };
            if (style.x3Midway && n == 900) ZelMapMgr.DeltaTimeScale = 3f;
            // n grows by one a frame, so each equality holds once. The pause lasts sixty frames,
            // and the hand goes on dragging meanwhile.
            if (style.pause && n == 600) main.Pause();
            if (style.pause && n == 660) main.Resume();
            h.Step();
            n++;
        }
        h.Step(10);
        bool swiped = false;
        // The cap of 24000 frames, 400 seconds at 60 a second, turns a match that never ends into
        // a failed assertion after the loop instead of a hang.
        while (outcome == null && n < 60 * 400)
        {
            var map = main.mapMgr!;
            ZelBuild? from = null, to = null;
            foreach (var b in map.builds)
            {
                // Only the player's own buildings that are in play and can send out a line may
                // start a drag.
                if (b.camp != eCamp.Main || !b.isPlaying || !b.canExport) continue;
                foreach (int id in b.CanLines)
                {
                    var t = map.Get(id);
                    if (t.camp == eCamp.Main || b.isLink(t)) continue;
                    // Picks the weakest building not yet the player's that one of his can newly
                    // reach. The strict comparison keeps the first found on a tie: with 12, 7 and
                    // 7 it is the first 7, along with the building it was reached from.
                    if (to == null || t.curValue < to.curValue) { from = b; to = t; }
                }
            }
            if (from != null && to != null) Drag(h, At(from.id), At(to.id), 8, Frame);
            // Each round takes the first building left that is not the player's, so the loop ends
            // the match by itself once none remains.
            if (style.plunder && n > 120 && map.builds.FirstOrDefault(b => b.camp != eCamp.Main) is ZelBuild prey)
            {
                var item = DBStyle.Inst.shopData.Get(1)!;
                Assert.Equal(eItemBuff.plunder, item.eBuff);
                // Stocks exactly one, so the count of 0 after the tap proves that the item was
                // spent on the building.
                item.num = 1;
                main.OnClickItem(item);
                var p = At(prey.id);
                h.PointerDown(p.X, p.Y);
                Frame(0);
                h.PointerUp(p.X, p.Y);
                Frame(0);
                Assert.Equal(0, item.num);
            }
            // Waits for a line to exist, since a swipe with nothing to cross would record no cut;
            // swiped then keeps it to one per match.
            if (style.swipe && !swiped && n > 300)
            {
                var own = map.builds.FirstOrDefault(b => b.camp == eCamp.Main && b.lines.Count > 0);
                if (own != null)
                {
                    var a = At(own.id);
                    var c = (a + At(own.lines[0].target!.id)) / 2;
                    // Turns the line's direction by a right angle and makes it 90 long, so the
                    // drag crosses the line at its middle. For a line from (100, 200) to (300,
                    // 200), c is (200, 200), d is (0, 90), and the swipe runs from (200, 110) to
                    // (200, 290).
                    var d = Vector2.Normalize(new Vector2(-(c - a).Y, (c - a).X)) * 90;
                    Drag(h, c - d, c + d, 10, Frame);
                    swiped = true;
                }
            }
            // Lets forty frames pass between rounds so that the orders take effect, but stops at
            // once when the match ends.
            for (int i = 0; i < 40 && outcome == null; i++) Frame(i);
        }
        Assert.NotNull(outcome);
        var file = ZelReplayRecorder.LastFile;
        Assert.NotNull(file);
        if (style.swipe) Assert.Contains("line", File.ReadAllText(file!));
        return file!;
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_match_played_by_hand_is_recorded_and_its_replay_comes_to_the_same_end(int level, Style style)
    {
        using var env = new TestEnv(seed: 7);
        string file = PlayByHand(env, level, style);
        var rec = ZelReplay.Read(File.ReadAllText(file));
        Assert.Equal(level, rec.level);
        // PlayByHand drew once per level number on a road not yet walked, so the recording must
        // start that many draws down.
        Assert.Equal(level, rec.draws);
        Assert.Contains(rec.actions, a => a.Act == eReplayAct.line);
        // The last taking ends the match, so no action can follow the item.
        if (style.plunder) Assert.Equal(eReplayAct.item, rec.actions[^1].Act);
        if (style.pause) Assert.Contains(rec.actions, a => a.Act == eReplayAct.pause);
        if (style.swipe) Assert.Contains(rec.actions, a => a.Act == eReplayAct.cut);
        Assert.Equal(Path.Combine(env.UserDir, "replays"), Path.GetDirectoryName(file));

        // The result screen's "save replay" keeps this match out of reach of the pruning.
        var kept = ZelReplayRecorder.KeepLast();
        Assert.Equal(Path.Combine(ZelReplayRecorder.SavedFolder, Path.GetFileName(file)), kept);
        Assert.Equal(File.ReadAllText(file), File.ReadAllText(kept!));

        // Verify returns 0 when the replay comes to the recorded end and 1 otherwise; its line
        // serves as the failure message.
        int code = ZelReplayCheck.Verify(file, out var line);
        Assert.True(code == 0, line);
        Assert.DoesNotContain('\n', line);

        // A replay that lost one of the player's actions comes to another end, and says where.
        rec.actions.RemoveAt(0);
        var bad = Path.Combine(env.UserDir, "bad.zrep");
        // Write makes a matching check for the shortened list, so the file is read without
        // complaint and the refusal comes from playing the match.
        File.WriteAllText(bad, rec.Write());
        Assert.Equal(1, ZelReplayCheck.Verify(bad, out line));
        Assert.Matches("differs|did not end", line);
    }

    [Fact]
    public void A_match_begun_far_down_the_random_road_is_recorded_on_a_new_road_that_its_replay_can_reach()
    {
        using var env = new TestEnv(seed: 7);
        // With the two draws PlayByHand makes for level 2, the match would start at MaxDraws + 2,
        // past the limit. The recorder has to begin a new road, hence the 0 draws expected below.
        Rand.Skip(ZelReplay.MaxDraws);
        string file = PlayByHand(env, 2, new Style(false, false, false, false));
        var rec = ZelReplay.Read(File.ReadAllText(file));
        Assert.True(rec.draws <= ZelReplay.MaxDraws, "the recording starts " + rec.draws + " draws down its road");
        Assert.Equal(0, rec.draws);
        Assert.True(ZelReplayCheck.Verify(file, out var line) == 0, line);
    }

    [Fact]
    public void A_match_that_outlasts_the_longest_recording_is_not_recorded()
    {
        using var env = new TestEnv();
        var (main, _) = MatchFixture.ShippedLevel(0, _ => { });
        main.Clear();
        main.Play();
        main.MoveCamera(1);
        env.Host.Step(12);
        var map = main.mapMgr!;
        // Shows that recording was on to begin with; otherwise the later check that it is off
        // would prove nothing.
        Assert.True(ZelReplayRecorder.Recording);
        // The steps of a match left running for the best part of an hour, without the hour's frames.
        for (int i = 0; i < ZelReplay.MaxSteps; i++) ZelReplayRecorder.Step(map, 1f / 60f);
        Assert.False(ZelReplayRecorder.Recording);
        Assert.Contains(env.Log.Lines, l => l.Contains("outlasts " + ZelReplay.MaxSteps + " steps"));
        // The match plays on; its end writes no file.
        main.GameOver(true);
        Assert.Null(ZelReplayRecorder.LastFile);
    }

    /// <summary>Everything the logic stands on: per building camp, count and lines, every unit under way, the time played and the random road.</summary>
    static string Snapshot(ZelReplayPlayer p)
    {
        var sb = new System.Text.StringBuilder();
        // The time goes in as raw bits, and positions below in round-trip form, so even a
        // difference in the last bit of a float shows up when two snapshots are compared.
        sb.Append(p.StepsDone).Append(" t").Append(BitConverter.SingleToInt32Bits(p.map.playTime)).Append(" r").Append(Rand.Draws).Append('\n');
        foreach (var b in p.map.builds)
        {
            sb.Append(b.id).Append(' ').Append(b.camp).Append(' ').Append(b.curValue);
            foreach (var l in b.lines) sb.Append(" >").Append(l.target!.id);
            sb.Append('\n');
        }
        // Units are written in pool order and empty slots are skipped, so two matches agree only
        // if their units stand in the same order too.
        foreach (var u in ZelPool.Inst.list)
            if (u != null) sb.Append(u.eCamp).Append(' ').Append(u.position.X.ToString("R")).Append(' ').Append(u.position.Z.ToString("R")).Append(' ').Append(u.hp).Append('\n');
        return sb.ToString();
    }

    /// <summary>The replay's match on a fresh headless world, as the check and the window start it.</summary>
    static ZelReplayPlayer Open(ZelReplay rec)
    {
        // The old world's statics must go before the new host and main are made. This also ends
        // any match opened earlier, so a caller must have finished with one player before opening
        // the next.
        GameStatics.Reset();
        _ = new HeadlessHost(fresh: true);
        ZelTemplates.EnsureRegistered();
        var main = ZelMain.Create(true);
        Assert.Null(ZelReplayPlayer.LevelText(rec, out var text));
        return ZelReplayPlayer.Start(rec, main, text);
    }

    [Fact]
    public void A_seek_back_or_forward_stands_the_match_where_a_straight_run_to_that_time_stands()
    {
        using var env = new TestEnv(seed: 7);
        var rec = ZelReplay.Read(File.ReadAllText(PlayByHand(env, 2, new Style(true, true, true, true))));
        int n = rec.steps.Count;
        // Before the first line, mid-match around the pause and the swipe, the last step, and the start.
        int[] points = { n / 2, 5, n / 3, n - 1, n, 2 * n / 3, 0 };
        var straight = Open(rec);
        var want = new Dictionary<int, string>();
        // Sorted, because the straight run can only step forward: one pass collects the snapshot
        // for each point.
        foreach (int k in points.Order())
        {
            while (straight.StepsDone < k) Assert.True(straight.StepOnce());
            want[k] = Snapshot(straight);
        }
        Assert.True(straight.Over);
        straight.Stop();

        var p = Open(rec);
        foreach (int k in points)
        {
            // Seek returns the player to go on with, so its result must be kept. The points are
            // unsorted on purpose: with n = 600 they go 300, 5, 200, 599, 600, 400, 0, mixing
            // jumps both ways, one of them back from the finished match.
            p = p.Seek(k);
            Assert.Equal(want[k], Snapshot(p));
            // The match is over after its last step and not one step sooner, and seeking back from
            // there makes it unfinished again.
            Assert.Equal(k == n, p.Over);
        }
        // Seeking never touched the recording, and a seek back from the end runs on to the recorded end.
        p = p.Seek(n / 4).Seek(n / 5);
        Assert.Null(p.RunToEnd());
    }

    /// <summary>
    /// The tables below spoil this text by replacing literal pieces of it, such as "random 3 0" or
    /// "final 1:3 1:12". Change a value here and those pieces must change with it, or the
    /// replacement finds nothing.
    /// </summary>
    static string Good(TestEnv env)
    {
        var r = new ZelReplay { pack = eMapType.normal, level = 0, seed = 3, draws = 0, hash = new string('a', 64) };
        r.start.AddRange(new[] { 10, 10 });
        // Equal steps are written as one run, the float's bits in hex and a count: "s 3c888889
        // 100".
        r.steps.AddRange(Enumerable.Repeat(1f / 60f, 100));
        r.actions.Add(new ZelReplayAction(5, 80, eReplayAct.line, 0, 1));
        r.win = true;
        r.playTime = 1.5f;
        r.final.AddRange(new[] { (eCamp.Main, 3), (eCamp.Main, 12) });
        return r.Write();
    }

    /// <summary>
    /// Cuts the text at its last "check " and hashes what stands before it, so a spoiled text
    /// passes the check and meets the rule its row is about. A text without "check " makes the
    /// slice throw.
    /// </summary>
    static string Recheck(string text)
    {
        int c = text.LastIndexOf("check ", StringComparison.Ordinal);
        string body = text[..c];
        return body + "check " + ZelReplay.HashText(body) + "\n";
    }

    /// <summary>
    /// Each row holds a name, a way to spoil the good text and a part of the expected refusal.
    /// "edited by hand" leaves out Recheck because the stale check is what must be noticed. The row
    /// with too many steps raises the end's count as well, so the sum agrees and the limit is what
    /// refuses it.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Broken => new()
    {
        { "empty", _ => "", "not a replay file" },
        { "another file", _ => "{\"ball\":[]}", "not a replay file" },
        { "cut in the middle", t => t[..(t.Length / 2)], "cut short" },
        { "cut inside the check", t => t[..^10], "cut short" },
        { "from a newer game", t => Recheck(t.Replace("zelmark-replay 1", "zelmark-replay 2")), "newer version" },
        { "edited by hand", t => t.Replace("a 5 80 line 0 1", "a 5 80 line 1 0"), "changed since it was recorded" },
        { "unknown line", t => Recheck(t.Replace("end ", "bogus 1\nend ")), "unknown line 'bogus'" },
        { "unknown action", t => Recheck(t.Replace("line 0 1", "jump 0 1")), "unknown action jump" },
        { "steps do not add up", t => Recheck(t.Replace(" 100\nfinal", " 99\nfinal")), "its end says 99" },
        { "a huge number", t => Recheck(t.Replace("random 3 0", "random 99999999999 0")), "out of range" },
        // Either would keep the window busy for hours: skipping the road, or playing the steps.
        { "a road drawn on for ever", t => Recheck(t.Replace("random 3 0", "random 3 9000000000000000000")), "cannot be a real recording: the random road went 9000000000000000000 draws" },
        { "more steps than a match lasts", t => Recheck(t.Replace("s 3c888889 100\n", "s 3c888889 100\ns 3c888889 " + ZelReplay.MaxSteps + "\n").Replace(" 100\nfinal", " " + (ZelReplay.MaxSteps + 100) + "\nfinal")), "cannot be a real recording: more than " + ZelReplay.MaxSteps + " steps" },
        { "counts missing", t => Recheck(t.Replace("final 1:3 1:12", "final 1:3")), "do not fit" },
        { "a short level hash", t => Recheck(t.Replace(new string('a', 64), "abc")), "line 2: bad level hash abc" },
        { "a level hash that is no hash", t => Recheck(t.Replace(new string('a', 64), new string('Z', 64))), "bad level hash ZZZZZZZZZZZZZZZZ..." },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_replay_file_is_refused_with_one_line(string name, Func<string, string> spoil, string why)
    {
        using var env = new TestEnv();
        var good = Good(env);
        // The text must read well before it is spoiled, so that the refusal can only come from the
        // spoiling.
        Assert.Equal(100, ZelReplay.Read(good).steps.Count);
        var path = Path.Combine(env.UserDir, name.Replace(' ', '_') + ".zrep");
        File.WriteAllText(path, spoil(good));
        Assert.Equal(1, ZelReplayCheck.Verify(path, out var line));
        Assert.StartsWith(path + ": ", line);
        Assert.Contains(why, line);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>A replay of the shipped level 0 with its true hash, spoiled and its check made again (as a forger would).</summary>
    public static TheoryData<string, Func<string, string>> Forged => new()
    {
        { "a camp below zero", t => t.Replace("final 1:3 1:12", "final -7:3 1:12") },
        { "a step of NaN", t => t.Replace("s 3c888889 100", "s 7fc00000 100") },
        { "a step of infinity", t => t.Replace("s 3c888889 100", "s 7f800000 100") },
        { "a huge step", t => t.Replace("s 3c888889 100", "s 7f7fffff 100") },
        { "a speed of NaN and no time scale", t => t.Replace("logic 3f800000 0 3f800000", "logic 7fc00000 1 00000000") },
        { "an AI delay scale of zero", t => System.Text.RegularExpressions.Regex.Replace(t, "(logic \\S+ \\S+ \\S+) \\S+", "$1 00000000") },
        { "buildings beyond the level", t => t.Replace("line 0 1", "line 900 -4") },
        { "an item of no kind on no building", t => t.Replace("line 0 1", "item 77 5") },
        { "a start count below zero", t => t.Replace("start 10 10", "start -2147483648 2147483647") },
        { "a level below zero", t => t.Replace("level normal 0 ", "level normal -1 ") },
        { "a level beyond the pack", t => t.Replace("level normal 0 ", "level normal 2147483647 ") },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void A_forged_replay_with_values_out_of_range_ends_in_one_line_without_a_fault(string name, Func<string, string> spoil)
    {
        using var env = new TestEnv();
        DBStyle.Inst.Init();
        var text = DBStyle.Inst.getMapData(eMapType.normal).LevelText(0)!;
        // The true hash gets the replay past the test for a changed level, so the values out of
        // range are what Verify has to deal with.
        var good = Good(env).Replace(new string('a', 64), ZelReplay.HashText(text));
        var spoiled = Recheck(spoil(good));
        // Catches a row whose replacement matched nothing and so left the text as it was.
        Assert.NotEqual(good, spoiled);
        var path = Path.Combine(env.UserDir, name.Replace(' ', '_') + ".zrep");
        File.WriteAllText(path, spoiled);
        Assert.Equal(1, ZelReplayCheck.Verify(path, out var line));
        Assert.StartsWith(path + ": ", line);
        Assert.DoesNotContain('\n', line);
    }

    [Theory]
    [InlineData("", "is a folder, not a replay file")]
    [InlineData("none.zrep", "no such file")]
    [InlineData("huge.zrep", "too large for a replay")]
    [InlineData("/dev/zero", "cannot be read: /dev/zero is more than 67108864 bytes, too large for its kind (at most 67108864)")]   // no length to go by
    public void A_path_that_is_no_replay_file_is_refused_with_one_line_saying_what_it_is(string name, string why)
    {
        using var env = new TestEnv();
        // Path.Combine drops the folder when the name is rooted, so /dev/zero stays the device
        // itself.
        var path = Path.Combine(env.UserDir, name);
        // Sets a length of 3 GiB without writing any data. The L matters: as an int, 3 << 30
        // overflows to a negative number.
        if (name == "huge.zrep") using (var f = new FileStream(path, FileMode.Create)) f.SetLength(3L << 30);
        Assert.Equal(1, ZelReplayCheck.Verify(path, out var line));
        Assert.Equal(path + ": " + why, line);
    }

    [Fact]
    public void A_replay_of_a_level_changed_since_is_refused_naming_both_hashes()
    {
        using var env = new TestEnv();
        DBStyle.Inst.Init();
        var text = DBStyle.Inst.getMapData(eMapType.normal).LevelText(0)!;
        // Good carries a hash of 64 times "a", which is not the level's, so it stands for a
        // recording made on another text of level 0.
        var good = Good(env);
        var path = Path.Combine(env.UserDir, "changed.zrep");
        File.WriteAllText(path, good);
        Assert.Equal(1, ZelReplayCheck.Verify(path, out var line));
        Assert.Contains("level normal 0 has changed since (recorded aaaaaaaaaaaa, now " + ZelReplay.HashText(text)[..12] + ")", line);
    }

    [Fact]
    public void Only_the_newest_twenty_recordings_are_kept_and_a_kept_one_survives()
    {
        using var env = new TestEnv();
        // Made-up recordings of no real match: a folder of their own, out of the way of the check of kept replays.
        var dir = Path.Combine(env.UserDir, "made-up");
        var r = ZelReplay.Read(Good(env));
        // Its name sorts before all the recordings below, so it would be the first to go if
        // pruning reached into the subfolder.
        var kept = ZelReplayRecorder.Save(r, Path.Combine(dir, "saved"), "20200101-000000-000-normal-000.zrep");
        for (int i = 0; i < 23; i++) ZelReplayRecorder.Save(r, dir, "20261224-0700" + i.ToString("00") + "-000-normal-000.zrep");
        // Files the player put there themselves, named before and after the recordings: none of them is counted or removed.
        foreach (var own in new[] { "0-first.zrep", "best.zrep" }) ZelReplayRecorder.Save(r, dir, own);
        ZelReplayRecorder.Prune(dir, ZelReplayRecorder.Keep);
        var left = Directory.GetFiles(dir, "*.zrep").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Of the 23 recordings numbered 00 to 22 the three oldest go, so 03 is the first left; 20
        // recordings and the player's two files make 22.
        Assert.Equal(22, left.Length);
        Assert.Equal(new[] { "0-first.zrep", "20261224-070003-000-normal-000.zrep" }, left[..2]);
        Assert.Equal("best.zrep", left[^1]);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.True(File.Exists(kept));
    }
}
