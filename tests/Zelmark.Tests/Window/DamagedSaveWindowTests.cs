using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>Data the game cannot read (the player's saved data at start, a level when it is played): the window says so in a band across the top.</summary>
[Collection(nameof(DamagedSaveWindowTests))]
public class DamagedSaveWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public DamagedSaveWindowTests(DisplayFixture display) => this.display = display;

    // The band's amber, and the top of the picture where it stands.
    static int Amber(PngImage pic) => ScreenshotCheck.Count(pic, 0, 0.1f, (r, g, b) => Math.Abs(r - 150) < 12 && Math.Abs(g - 96) < 12 && b < 30);

    [SkippableFact]
    public void A_damaged_preferences_file_is_told_in_a_band_on_that_start_only()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-damaged-").FullName;
        try
        {
            var user = Path.Combine(dir, "user");
            Directory.CreateDirectory(user);
            File.WriteAllText(Path.Combine(user, "prefs.json"), "{\"ints\": {\"normal_curMaxIndex\": 3}, \"strings\": {\"_DBData_\": \"ab");
            PngImage Run(string name)
            {
                var shot = Path.Combine(dir, name);
                var r = ZelmarkProcess.Run(display.Display, "--frames", "60", "--screenshot", shot, "--data-dir", user);
                Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
                return PngReader.Read(shot);
            }
            var first = Run("first.png");
            Assert.True(Amber(first) > 5000, Amber(first) + " amber pixels at the top");
            Assert.Single(Directory.GetFiles(user, "prefs.json.broken-*"));
            // The next start reads the file the first one wrote: no band.
            var second = Run("second.png");
            Assert.True(Amber(second) < 200, Amber(second) + " amber pixels at the top");
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void A_level_that_cannot_be_loaded_is_told_in_the_band_when_it_is_played()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-damaged-").FullName;
        try
        {
            var data = ShippedData.CopyInto(dir);
            // The first level's length in the index is 0: its text is gone from the pack.
            var index = Path.Combine(data, "levels", "normal.index.txt");
            File.WriteAllText(index, "0," + File.ReadAllText(index));
            var shot = Path.Combine(dir, "level.png");
            var user = Path.Combine(dir, "user");
            var r = ZelmarkProcess.Run(display.Display, TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_DATA"] = data },
                "play", "--pack", "normal", "--level", "0", "--frames", "60", "--screenshot", shot, "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var pic = PngReader.Read(shot);
            Assert.True(Amber(pic) > 5000, Amber(pic) + " amber pixels at the top");
            Assert.Contains("level pack normal: level 0 is empty", File.ReadAllText(Path.Combine(user, "zelmark.log")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
