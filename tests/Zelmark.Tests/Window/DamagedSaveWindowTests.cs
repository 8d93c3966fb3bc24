using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>Saved data that cannot be read at start: the window says so in a band across the top, and only for that start.</summary>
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
}
