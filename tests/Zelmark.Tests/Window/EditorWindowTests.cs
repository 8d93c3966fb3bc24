/*
 * Runs the level editor as a child process, each test on its own temporary copy of the game data,
 * handed over through ZELMARK_DATA. The first class lets the child run to its end and then judges
 * what it left: level sources, packs, screenshots, UI dumps and console text. The second class
 * acts while the child runs: it sends window events from outside and polls the UI dump, which the
 * child keeps rewriting, to learn when an event has taken effect. There each step must wait for
 * the one before it to show in the dump, or the next event could reach the wrong state.
 */
using System.Text.Json;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;

namespace Zelmark.Tests.Window;

/// <summary>The level editor in a real window: a new level built by pointer script, saved, packed, play-tested and back.</summary>
[Collection(nameof(EditorWindowTests))]
public class EditorWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public EditorWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>A copy of the game's data folder (the editor writes its level sources and packs).</summary>
    internal static string CopyData(string dir) => ShippedData.CopyInto(dir);

    /// <summary>The UI elements of a dump by name, with their texts.</summary>
    internal static Dictionary<string, string> Shown(string dumpFile)
    {
        // The strings taken out are copies, so the dictionary stays usable after the document is
        // disposed.
        using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var d = new Dictionary<string, string>();
        // When several elements share a name the first one counts, and an element with a null text
        // is kept with an empty one, so ContainsKey still tells that it is shown.
        foreach (var e in doc.RootElement.GetProperty("elements").EnumerateArray())
            d.TryAdd(e.GetProperty("name").GetString()!, e.GetProperty("text").GetString() ?? "");
        return d;
    }

    // The child alone reads the copied data: tests running beside this one keep the game's own.
    static ZelmarkProcess.Result RunIn(string data, string? displayValue, params string[] args) =>
        ZelmarkProcess.Run(displayValue, TimeSpan.FromSeconds(120), new Dictionary<string, string> { ["ZELMARK_DATA"] = data }, args);

    /// <summary>
    /// The script does the whole session in one run; nothing is checked until the child has ended,
    /// and the pictures and their dumps then stand for the moments along the way.
    /// </summary>
    [SkippableFact]
    public void A_new_level_is_built_by_mouse_saved_packed_play_tested_proven_and_the_editor_comes_back()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-editor-").FullName;
        try
        {
            var data = CopyData(dir);
            // Sources are numbered from 0, so the count before the run is also the number of the
            // level about to be made: with 3 files present, the new one is 003.json.
            int before = LevelSources.SourceFiles(data, "mini").Count;
            string edited = Path.Combine(dir, "edited.png"), mid = Path.Combine(dir, "mid.png"), back = Path.Combine(dir, "back.png");
            string proved = Path.Combine(dir, "proved.png");
            var script = Path.Combine(dir, "edit.txt");
            // The y of the script grows upward, so the player at 400 is below the rival at 710. A
            // camp tap follows the placing of its building and applies to that one. The picture
            // after edBot must come before the wait for edTitle, because that title is missing
            // while the level plays and its return marks the end of the play-test.
            File.WriteAllText(script, string.Join("\n",
                "# three buildings on the field between the bars: the player low, a rival high, a neutral at the side",
                "10 down 270 400", "12 up",
                "20 down 270 710", "22 up", "25 tap edCamp4",
                "35 down 190 560", "37 up", "40 tap edCamp0",
                "50 shot " + edited,
                "60 tap edPack",
                "70 tap edBot",
                "80 shot " + mid,
                "90 wait edTitle 6000",
                "100 shot " + back,
                "# the packed level proven by the careful bot over eight seeds, in the background",
                "105 tap edProve", "110 wait edProving 300", "115 gone edProving 3000", "120 shot " + proved,
                "# all saved: Esc leaves at once",
                "130 key Escape", ""));
            var dump = Path.Combine(dir, "dump.json");
            var r = RunIn(data, display.Display, "edit", "--pack", "mini", "--new", "--script", script, "--ui-dump", dump,
                "--frames", "8000", "--data-dir", Path.Combine(dir, "user"));
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err + r.Out);
            // A session that goes well must leave the console empty, so even a harmless notice on
            // either stream fails here.
            Assert.Equal("", r.Out + r.Err);

            // The level is the pack's next file, as placed, and in the packed pack.
            var file = Path.Combine(LevelSources.SourceDir(data, "mini"), LevelSources.FileName(before));
            var level = ZelMapDataJson.Strict(File.ReadAllText(file));
            Assert.Null(level.error);
            // The first number of each building is its camp, in the order of placing: the first
            // was left at the camp it was given, 1, and the taps on edCamp4 and edCamp0 set the
            // other two.
            Assert.Equal(new[] { 1, 4, 0 }, level.ball.Select(b => b[0]));
            Assert.Equal(before + 1, LevelSources.SourceFiles(data, "mini").Count);
            // An empty result means that the pack agrees with the sources, the new level included.
            Assert.Empty(LevelSources.CheckPacked(data, "mini", LevelSources.SourceFiles(data, "mini")));

            // Each shot leaves a dump of the UI elements beside its picture, under the picture's
            // name with .json added.
            var editing = Shown(edited + ".json");
            Assert.Equal("unsaved", editing["edDirty"]);
            // Building ids start at 0, so the third one placed, which is still chosen, is Building
            // 2.
            Assert.Equal("Building 2  (starts with 6)", editing["edHeader"]);
            var playing = Shown(mid + ".json");
            Assert.False(playing.ContainsKey("edTitle"), "the editor is hidden while the level plays");
            Assert.Contains("btnStop", playing.Keys);
            var after = Shown(back + ".json");
            Assert.StartsWith("Bot play-test: won in", after["edStatus"]);
            Assert.Equal("saved", after["edDirty"]);
            // The play-test kept to the editor's own preferences: the player's save was never written.
            Assert.False(File.Exists(Path.Combine(dir, "user", "prefs.json")), "the player's prefs.json was written");
            // Shows that preferences were written during the run, so the missing prefs.json above
            // is not just a run that stored nothing.
            Assert.True(File.Exists(Path.Combine(dir, "user", "editor-prefs.json")));

            // The script took this picture only after edProving had gone, so the status is the
            // finished result and not a progress text.
            Assert.StartsWith("Careful bot, 8 seeds: 8 won, median", Shown(proved + ".json")["edStatus"]);

            foreach (var pic in new[] { edited, mid, back }) ScreenshotCheck.AssertShowsAScene(PngReader.Read(pic));
            // The editor's picture: the red rival and the panel's gold marks are drawn.
            var shot = PngReader.Read(back);
            // The two fractions bound the strip of the picture that is searched, counted from the
            // top. Low green keeps gold out of this count, as the green above 150 asked for below
            // keeps red out of that one: (220, 60, 60) counts here only, (240, 190, 40) there
            // only.
            int red = ScreenshotCheck.Count(shot, 0.15f, 0.4f, (rr, g, b) => rr > 180 && g < 110 && b < 110);
            Assert.True(red > 40, red + " red pixels where the rival stands");
            int gold = ScreenshotCheck.Count(shot, 0.72f, 1f, (rr, g, b) => rr > 200 && g > 150 && b < 90);
            Assert.True(gold > 200, gold + " gold pixels of the chosen camp and type in the panel");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Runs headless with an empty display value, so unlike the other tests here it needs no
    /// display and is not skipped without one.
    /// </summary>
    [Fact]
    public void A_broken_level_source_is_refused_in_one_line_with_exit_code_1()
    {
        var dir = Directory.CreateTempSubdirectory("zelmark-editor-").FullName;
        try
        {
            var data = CopyData(dir);
            var file = Path.Combine(LevelSources.SourceDir(data, "mini"), LevelSources.FileName(3));
            // The JSON stops in the middle of an array. The file number must match the --level
            // given below, or the editor would open a sound level.
            File.WriteAllText(file, "{\"ball\":[[1,0,0");
            var r = RunIn(data, "", "edit", "--pack", "mini", "--level", "3", "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "user"));
            Assert.Equal(1, r.ExitCode);
            // Both streams are joined, so a second message or a stack trace on either breaks the
            // single-line rule.
            var lines = (r.Out + r.Err).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("003.json", lines[0]);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// The editor's window met with real events (the close button, the wheel, drags sent with xdotool): it runs
/// alone, since windows drawing beside it could make a frame outlast the pauses between the events.
/// </summary>
[Collection(nameof(EditorRealInputWindowTests)), RunsAlone]
public class EditorRealInputWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public EditorRealInputWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>
    /// Script and test take turns: the script places a building and waits, the test presses the
    /// close button, the script answers the question, and then the same again with the other
    /// answer.
    /// </summary>
    [SkippableFact]
    public void The_windows_close_button_with_unsaved_changes_asks_each_time_before_leaving()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.If(!OperatingSystem.IsLinux() || display.Display == null, "the close button is pressed through X11");
        var dir = Directory.CreateTempSubdirectory("zelmark-editor-").FullName;
        try
        {
            var data = EditorWindowTests.CopyData(dir);
            string first = Path.Combine(dir, "first.png"), second = Path.Combine(dir, "second.png");
            string dump = Path.Combine(dir, "dump.json"), script = Path.Combine(dir, "close.txt");
            File.WriteAllText(script, string.Join("\n",
                "10 down 270 400", "12 up",
                "# held at each wait until the close button's question shows",
                "30 wait edAskCancel 3000", "40 shot " + first, "50 tap edAskCancel",
                "70 wait edAskDiscard 3000", "80 shot " + second, "90 tap edAskDiscard", ""));
            using var p = ZelmarkProcess.Start(display.Display, new Dictionary<string, string> { ["ZELMARK_DATA"] = data }, "edit", "--pack", "mini", "--new", "--script", script, "--ui-dump", dump,
                "--frames", "9000", "--data-dir", Path.Combine(dir, "user"));
            // Reading starts at once so that the child cannot block on a full error pipe; the text
            // is used in the message at the end.
            var err = p.StandardError.ReadToEndAsync();
            // A dump that is missing, or cannot be read just now, counts as empty text, which the
            // polling takes as not yet.
            string Dump() { try { return File.Exists(dump) ? File.ReadAllText(dump) : ""; } catch (IOException) { return ""; } }
            void Until(Func<bool> ok, string what)
            {
                var until = DateTime.UtcNow + ZelmarkProcess.Patience;
                while (!ok() && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
                // The condition is tested once more after the loop, so a child that has ended
                // still passes if what it left behind satisfies it.
                Assert.True(ok(), what);
            }
            // The close button must wait for this, since the question is about unsaved changes and
            // there are none before the building stands.
            Until(() => Dump().Contains("\"unsaved\""), "the building was not placed");
            Assert.True(X11Close.Send(display.Display, "Zelmark"), "no window titled Zelmark");
            // The second press may only follow the answer to the first question. Sent earlier, it
            // would meet a question that is still open and prove nothing about asking again.
            Until(() => File.Exists(first + ".json") && Dump().Contains("Still editing"), "the first question was not shown and answered");
            Assert.False(p.HasExited, "the editor left though the question was answered with Keep editing");
            Assert.True(X11Close.Send(display.Display, "Zelmark"), "no window titled Zelmark");
            if (!p.WaitForExit(ZelmarkProcess.Patience)) { p.Kill(true); Assert.Fail("the editor did not leave after Discard"); }
            Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + err.Result);
            // Both times the window stayed open on the question until it was answered.
            Assert.Contains("edAskCancel", EditorWindowTests.Shown(first + ".json").Keys);
            Assert.Contains("edAskDiscard", EditorWindowTests.Shown(second + ".json").Keys);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The middle of each building's count mark in window pixels (from the top left), by building id.</summary>
    static Dictionary<int, (double X, double Y)> Marks(string dumpFile)
    {
        // A missing or half-written dump fails before any mark is added, so the caller gets an
        // empty dictionary and polls again.
        var d = new Dictionary<int, (double, double)>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
            foreach (var e in doc.RootElement.GetProperty("elements").EnumerateArray())
            {
                string name = e.GetProperty("name").GetString()!;
                // The id is what follows the five letters: edNum12 gives 12, and a name whose rest
                // is not a number is passed over.
                if (!name.StartsWith("edNum", StringComparison.Ordinal) || !int.TryParse(name.AsSpan(5), out int id)) continue;
                var r = e.GetProperty("rect");
                d[id] = (r.GetProperty("x").GetDouble() + r.GetProperty("width").GetDouble() / 2, r.GetProperty("y").GetDouble() + r.GetProperty("height").GetDouble() / 2);
            }
        }
        catch (Exception e) when (e is IOException or JsonException) { }
        return d;
    }

    /// <summary>
    /// Level 12 of the mini pack must have buildings 2 and 3, whose marks serve as rulers: their
    /// distance measures the zoom, their position the pan.
    /// </summary>
    [SkippableFact]
    public void The_wheel_zooms_the_field_about_the_pointer_and_a_middle_or_right_drag_pans_it()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var xdotool = WindowDriver.Which("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed (apt-get install xdotool)");
        var dir = Directory.CreateTempSubdirectory("zelmark-editor-").FullName;
        try
        {
            var data = EditorWindowTests.CopyData(dir);
            var dump = Path.Combine(dir, "dump.json");
            using var p = ZelmarkProcess.Start(display.Display, new Dictionary<string, string> { ["ZELMARK_DATA"] = data }, "edit", "--pack", "mini", "--level", "12",
                "--ui-dump", dump, "--frames", "3000", "--data-dir", Path.Combine(dir, "user"));
            var err = p.StandardError.ReadToEndAsync();
            var driver = new WindowDriver(display.Display);
            // Returns the very marks that met the condition, so the checks after it measure the
            // same moment and not a later dump.
            Dictionary<int, (double X, double Y)> Until(Func<Dictionary<int, (double X, double Y)>, bool> ok, string what)
            {
                var until = DateTime.UtcNow + ZelmarkProcess.Patience;
                var m = Marks(dump);
                while (!ok(m) && !p.HasExited && DateTime.UtcNow < until) { Thread.Sleep(100); m = Marks(dump); }
                Assert.True(ok(m), what + ": " + string.Join(", ", m.Select(kv => kv.Key + "@" + kv.Value)));
                return m;
            }
            // The distance does not change when the field is panned, so it measures zoom alone.
            // Both marks must be present, hence the test with Both ahead of it in each condition.
            static double Apart(Dictionary<int, (double X, double Y)> m) => Math.Sqrt(Math.Pow(m[3].X - m[2].X, 2) + Math.Pow(m[3].Y - m[2].Y, 2));
            bool Both(Dictionary<int, (double X, double Y)> m) => m.ContainsKey(2) && m.ContainsKey(3);
            var fit = Until(Both, "the marks of buildings 2 and 3 were not shown");

            // Three notches up between buildings 2 and 3: the field grows about the pointer, which stays between them.
            int px = (int)((fit[2].X + fit[3].X) / 2), py = (int)((fit[2].Y + fit[3].Y) / 2);
            // Button 4 is a wheel notch up in X11. The pauses keep the notches from falling into
            // one frame.
            var sent = driver.SendToWindow(xdotool!, "mousemove", "--window", "{w}", px.ToString(), py.ToString(), "click", "4", "sleep", "0.2", "click", "4", "sleep", "0.2", "click", "4");
            Assert.True(sent.Code == 0, "xdotool: " + sent.Err);
            var near = Until(m => Both(m) && Apart(m) > Apart(fit) * 1.6, "the wheel did not zoom");
            // If the notches zoom alike, this range means 1.17 to 1.23 for each. Two of them reach
            // 1.51 at most, so the wait for 1.6 cannot end before the third.
            Assert.InRange(Apart(near) / Apart(fit), 1.6, 1.85);
            // Marks at 200 and 300 with the pointer at 250 go to 165 and 335 at a zoom of 1.7, and
            // their middle is still 250. Zooming about another point would shift it.
            Assert.InRange((near[2].X + near[3].X) / 2 - px, -8, 8);
            // The marks stand above their buildings by a height that grows with the zoom: up and down they keep place only roughly.
            Assert.InRange((near[2].Y + near[3].Y) / 2 - py, -20, 20);

            // A middle drag 60 pixels to the left takes the field along; a right drag back brings it back.
            sent = driver.RunTool(xdotool!, "mousemove", "--window", WindowId(driver, xdotool!), px.ToString(), py.ToString(),
                "mousedown", "2", "sleep", "0.2", "mousemove_relative", "--", "-30", "0", "sleep", "0.2", "mousemove_relative", "--", "-30", "0", "sleep", "0.2", "mouseup", "2");
            Assert.True(sent.Code == 0, "xdotool: " + sent.Err);
            // The drag goes in two steps of 30 pixels. Waiting for more than 40 skips the state
            // after the first step, so the range below is checked against the full 60.
            var panned = Until(m => m.ContainsKey(2) && near[2].X - m[2].X > 40, "the middle drag did not pan");
            Assert.InRange(near[2].X - panned[2].X, 50, 70);
            Assert.InRange(panned[2].Y - near[2].Y, -8, 8);
            // No move to a start point is needed: the pointer is still where the middle drag left
            // it, 60 pixels to the left, and returns from there.
            sent = driver.RunTool(xdotool!, "mousedown", "3", "sleep", "0.2", "mousemove_relative", "30", "0", "sleep", "0.2", "mousemove_relative", "30", "0", "sleep", "0.2", "mouseup", "3");
            Assert.True(sent.Code == 0, "xdotool: " + sent.Err);
            var back = Until(m => m.ContainsKey(2) && Math.Abs(m[2].X - near[2].X) < 8, "the right drag did not pan back");
            // A drag of the right button removes nothing.
            Assert.Equal(near.Keys.Order(), back.Keys.Order());
            // Nothing was changed: Esc leaves at once.
            sent = driver.RunTool(xdotool!, "key", "--window", WindowId(driver, xdotool!), "Escape");
            Assert.True(sent.Code == 0, "xdotool: " + sent.Err);
            if (!p.WaitForExit(ZelmarkProcess.Patience)) { p.Kill(true); Assert.Fail("the editor did not leave on Esc"); }
            Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + err.Result);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The pattern is anchored so that only a window titled exactly Zelmark matches. If several do,
    /// the last one listed is taken; if none does, Last throws and the test fails.
    /// </summary>
    static string WindowId(WindowDriver driver, string xdotool) =>
        driver.RunTool(xdotool, "search", "--onlyvisible", "--name", "^Zelmark$").Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();
}
