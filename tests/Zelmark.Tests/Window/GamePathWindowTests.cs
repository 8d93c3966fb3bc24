/*
 * Runs the app twice as a child process on one data directory and judges it by screenshots and the
 * JSON UI dumps beside them. The first run follows a pointer script that takes a shot at each
 * stage; Read turns each picture and dump into a Shot, which the assertions query by element name
 * or by counting coloured pixels. The second run has no script and must show the progress and gold
 * the first one left, so the order of the runs matters. Without a usable display the test is
 * skipped.
 */
using System.Text.Json;
using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>
/// A new player's first minutes in a real window, by injected pointer input found through the UI dump:
/// start-up and the daily gift, the level map at level 1, level 1 won by its guided line, the result,
/// back on the map at level 2; then a restart keeps it all.
/// </summary>
[Collection(nameof(GamePathWindowTests))]
public class GamePathWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public GamePathWindowTests(DisplayFixture display) => this.display = display;

    sealed record Shot(PngImage Pic, JsonElement Dump)
    {
        public IEnumerable<JsonElement> Elements => Dump.GetProperty("elements").EnumerateArray();

        /// <summary>
        /// Returns the first element of that name in dump order, or null, which lets a test assert
        /// that something is absent. Use Must where absence should fail the test.
        /// </summary>
        public JsonElement? Element(string name)
        {
            foreach (var e in Elements)
                if (e.GetProperty("name").GetString() == name) return e;
            return null;
        }

        /// <summary>
        /// Lists the names that are in the dump, so a failed lookup shows which screen was up
        /// instead.
        /// </summary>
        public JsonElement Must(string name) => Element(name) ?? throw new Xunit.Sdk.XunitException("no visible " + name + " in " + Names);
        public string Names => string.Join(", ", Elements.Select(e => e.GetProperty("name").GetString()));
        public string Text(string name) => Must(name).GetProperty("text").GetString()!;
        public bool Interactable(string name) => Must(name).GetProperty("interactable").GetBoolean();

        /// <summary>Gold pixels of the next-level pin in the band just above a level button.</summary>
        public int PinAbove(string level)
        {
            // The rectangle is used directly as screenshot pixels, and the band scales with the
            // button's width: y 400 and width 80 give rows 360 to 419, reaching a little into the
            // button itself.
            var r = Must(level).GetProperty("rect");
            int x = r.GetProperty("x").GetInt32(), y = r.GetProperty("y").GetInt32(), w = r.GetProperty("width").GetInt32();
            int n = 0;
            for (int py = Math.Max(0, y - w / 2); py < y + w / 4; py++)
                for (int px = x; px < x + w && px < Pic.Width; px++)
                {
                    var (cr, cg, cb, _) = Pic.GetPixel(px, py);
                    // Gold is strong red, middling green and little blue: (255, 200, 50) counts,
                    // while white fails on both green and blue.
                    if (cr > 200 && cg > 140 && cg < 225 && cb < 110) n++;
                }
            return n;
        }
    }

    /// <summary>
    /// The fixed size matters because the pixel thresholds below are absolute counts and would mean
    /// something else at another resolution.
    /// </summary>
    static Shot Read(string png)
    {
        Assert.True(File.Exists(png), "no screenshot " + png);
        var pic = PngReader.Read(png);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        ScreenshotCheck.AssertShowsAScene(pic);
        using var doc = JsonDocument.Parse(File.ReadAllText(png + ".json"));
        // The clone outlives the document, which is disposed on return; the bare root element
        // would throw when read later.
        return new Shot(pic, doc.RootElement.Clone());
    }

    [SkippableFact]
    public void A_new_player_takes_the_gift_wins_level_1_and_finds_level_2_open_also_after_a_restart()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-path-").FullName;
        try
        {
            var user = Path.Combine(dir, "user");
            string P(string n) => Path.Combine(dir, n + ".png");
            var script = Path.Combine(dir, "path.txt");
            // Each shot must leave both name.png and name.png.json, since Read opens the pair. The
            // map is pictured only after the gift is closed and its coins have landed, or the gold
            // box would not yet show 30.
            File.WriteAllText(script, string.Join("\n",
                "10 wait Close_btn", "40 shot " + P("gift"), "50 tap Close_btn",
                // The coins fly to the gold box, counting it up.
                "60 gone tfGold2", "110 shot " + P("map"), "120 tap level1",
                "130 wait btnStop", "150 tap toSpeed3",
                "# the guided line: the player's building 1 to the rival's 0",
                "170 drag 1 0 20", "260 shot " + P("match"),
                "270 wait btnNext", "300 shot " + P("result"), "310 tap btnNext",
                "400 shot " + P("map2"), "410 quit", ""));
            var r = ZelmarkProcess.Run(display.Display, TimeSpan.FromSeconds(240), "--script", script, "--frames", "30000",
                "--ui-dump", Path.Combine(dir, "ui.json"), "--data-dir", user);
            // Checked before any picture is read, so a failed run is reported with its own error
            // output and not as a missing screenshot.
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var log = File.ReadAllText(Path.Combine(user, "zelmark.log"));
            // The log's id 0 is the level that the screen labels 1.
            Assert.Contains("GameOver:True,id:0", log);

            var gift = Read(P("gift"));
            Assert.Equal("+30", gift.Text("tfNum"));
            Assert.Equal("0", gift.Text("goldBox"));
            int goldText = ScreenshotCheck.Count(gift.Pic, 0.5f, 0.64f, (cr, cg, cb) => cr > 220 && cg > 160 && cb < 100);
            Assert.True(goldText > 300, goldText + " gold pixels of the gift's amount");

            var map = Read(P("map"));
            Assert.Null(map.Element("Close_btn"));
            Assert.Equal("30", map.Text("goldBox"));
            Assert.True(map.Interactable("level1"));
            Assert.False(map.Interactable("level2"));
            Assert.True(map.Interactable("btnPlay"));
            // The two limits lie far apart, so stray gold near a button passes but a pin standing
            // over the wrong level does not.
            Assert.True(map.PinAbove("level1") > 400, map.PinAbove("level1") + " pin pixels over level 1");
            Assert.True(map.PinAbove("level2") < 150, map.PinAbove("level2") + " pin pixels over level 2");
            int green = ScreenshotCheck.Count(map.Pic, 0.1f, 0.8f, (cr, cg, cb) => cg > cr + 30 && cg > cb + 30);
            // The picture has 518,400 pixels, so this asks for roughly a fifth of it.
            Assert.True(green > 100_000, green + " green pixels of the first page's meadows");

            var match = Read(P("match"));
            Assert.Equal("Level: 1", match.Text("tfLevel"));
            Assert.Equal("x3", match.Text("toSpeed3"));
            Assert.Null(match.Element("btnPlay"));
            var builds = match.Dump.GetProperty("buildings").EnumerateArray().ToList();
            Assert.Equal(2, builds.Count);
            Assert.Contains(builds, b => b.GetProperty("camp").GetString() == "Main");
            // Blue must lead red by more than 80 and green by more than 30: (60, 120, 200) counts,
            // greys and white never do.
            int line = ScreenshotCheck.Count(match.Pic, 0.38f, 0.62f, (cr, cg, cb) => cb > cr + 80 && cb > cg + 30);
            Assert.True(line > 600, line + " blue pixels of the line between the buildings");

            var result = Read(P("result"));
            Assert.True(result.Interactable("btnNext"));
            Assert.Equal("Level: 1", result.Text("tfWinInfo"));

            var map2 = Read(P("map2"));
            Assert.True(map2.Interactable("level2"));
            // The win opens just the next level; level 3 must stay locked.
            Assert.False(map2.Interactable("level3"));
            Assert.True(map2.PinAbove("level2") > 400, map2.PinAbove("level2") + " pin pixels over level 2");
            Assert.True(map2.PinAbove("level1") < 150, map2.PinAbove("level1") + " pin pixels over level 1 (its flag's star is gold too)");
            // Risen since the start by the gift at least (a first win of four stars or more adds to it).
            Assert.True(int.Parse(map2.Text("goldBox")) >= 30, "gold " + map2.Text("goldBox") + " after the win");

            // A restart: no second gift today, the map stands at level 2, the gold is kept.
            var again = ZelmarkProcess.Run(display.Display, "--frames", "90", "--screenshot", P("restart"),
                "--ui-dump", P("restart") + ".json", "--data-dir", user);
            Assert.True(again.ExitCode == 0, "exit " + again.ExitCode + ": " + again.Err);
            var restart = Read(P("restart"));
            Assert.Null(restart.Element("tfNum"));
            // Compared with the earlier text and not a fixed amount, because the win may have
            // added to the gift's 30.
            Assert.Equal(map2.Text("goldBox"), restart.Text("goldBox"));
            Assert.True(restart.Interactable("level2"));
            Assert.False(restart.Interactable("level3"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
