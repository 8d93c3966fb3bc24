/*
 * Runs the game in a real window on a private copy of its data with one font file damaged, and
 * expects exit code 0 and a drawn scene all the same. ZELMARK_DATA points the child at that copy;
 * the screenshot and the log are read once it has ended.
 */
using System.Text.RegularExpressions;
using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>The game in a window with a damaged font file: it draws with the built-in font and says so once in its log.</summary>
[Collection(nameof(BrokenFontWindowTests))]
public class BrokenFontWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public BrokenFontWindowTests(DisplayFixture display) => this.display = display;

    [SkippableTheory]
    [InlineData("DejaVuSans.ttf", "cut", "beyond the end of the file")]
    [InlineData("DejaVuSans-Bold.ttf", "garbled", "not a TrueType font")]
    public void A_damaged_font_leaves_the_map_drawn_and_one_error_line(string font, string damage, string why)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-font-").FullName;
        try
        {
            var data = ShippedData.CopyInto(dir);
            var file = Path.Combine(data, "fonts", font);
            var bytes = File.ReadAllBytes(file);
            // The cut keeps the first third, so 300 bytes become 100. The garbled file keeps its
            // length but holds bytes picked at random, with a fixed seed so that each run damages
            // it alike.
            File.WriteAllBytes(file, damage == "cut" ? bytes[..(bytes.Length / 3)] : new Random(1).GetItems(bytes, bytes.Length));
            var shot = Path.Combine(dir, "map.png");
            var user = Path.Combine(dir, "user");
            var r = ZelmarkProcess.Run(display.Display, TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_DATA"] = data },
                "--frames", "90", "--screenshot", shot, "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            ScreenshotCheck.AssertShowsAScene(PngReader.Read(shot));
            // An error line is two fields without blanks, then a lone E.
            var errors = File.ReadAllLines(Path.Combine(user, "zelmark.log")).Where(l => Regex.IsMatch(l, @"^\S+ \S+ E ")).ToList();
            Assert.True(errors.Count == 1 && errors[0].Contains("font " + file + " unusable (") && errors[0].Contains(why), string.Join("\n", errors));
        }
        finally { Directory.Delete(dir, true); }
    }
}
