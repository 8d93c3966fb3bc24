using Zelmark.Engine;
using System.Text.Json;

namespace Zelmark.Tests.Window;

/// <summary>Text beyond the game's own characters, drawn in a real window the first time it shows.</summary>
public class AccentedTextWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public AccentedTextWindowTests(DisplayFixture display) => this.display = display;

    // The capital J with circumflex is the font's tallest glyph: 25 pixels at the 24 pixels the shop's
    // descriptions load at in a 540 x 960 window.
    const string Desc = "Ĵosé's café: tap an enemy or neutral building to take it over at once, with one unit.";

    [SkippableFact]
    public void An_accented_shop_text_is_drawn_and_its_letters_load_without_a_warning()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-accents-").FullName;
        try
        {
            var data = ShippedData.CopyInto(dir);
            var shop = Path.Combine(data, "settings", "ShopData.json");
            var text = File.ReadAllText(shop);
            const string plunder = "Tap an enemy or neutral building to take it over at once, with one unit.";
            Assert.Contains(plunder, text);
            File.WriteAllText(shop, text.Replace(plunder, Desc));

            var shot = Path.Combine(dir, "shop.png");
            var script = Path.Combine(dir, "shop.txt");
            // The day's gift comes first on a fresh save; the coins it pays have flown by frame 200.
            File.WriteAllLines(script, ["10 wait Close_btn 600", "20 tap Close_btn", "40 tap btnOpenShop", "200 shot " + shot, "210 quit"]);
            var user = Path.Combine(dir, "user");
            var r = ZelmarkProcess.Run(display.Display, TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_DATA"] = data },
                "--script", script, "--ui-dump", Path.Combine(dir, "dump.json"), "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);

            var log = File.ReadAllText(Path.Combine(user, "zelmark.log"));
            Assert.DoesNotContain("FONT:", log);

            using var dump = JsonDocument.Parse(File.ReadAllText(shot + ".json"));
            var info = dump.RootElement.GetProperty("elements").EnumerateArray()
                .Single(e => e.GetProperty("name").GetString() == "tfItemInfo" && e.GetProperty("text").GetString() == Desc);
            var rect = info.GetProperty("rect");
            int x0 = rect.GetProperty("x").GetInt32(), y0 = rect.GetProperty("y").GetInt32();
            int w = rect.GetProperty("width").GetInt32(), h = rect.GetProperty("height").GetInt32();
            var pic = PngReader.Read(shot);
            // The first line, where the accented words stand: light text on the dark card.
            int ink = 0;
            for (int y = y0; y < y0 + h / 3; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var (rr, g, b, _) = pic.GetPixel(x, y);
                    if (rr > 150 && g > 150 && b > 150) ink++;
                }
            Assert.True(ink > 150, ink + " pixels of text in the first line of the description");
        }
        finally { Directory.Delete(dir, true); }
    }
}
