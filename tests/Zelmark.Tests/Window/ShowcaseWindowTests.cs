using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Tests.Window;

/// <summary>The utilities showcase in a real window: every corner shows its utility at work.</summary>
[Collection(nameof(ShowcaseWindowTests))]
public class ShowcaseWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public ShowcaseWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>Pixels of a corner (two columns, three rows; below its caption) that match.</summary>
    internal static int InCorner(PngImage pic, int corner, Func<byte, byte, byte, bool> match)
    {
        int cw = pic.Width / 2, ch = pic.Height / 3;
        int x0 = corner % 2 * cw, y0 = corner / 2 * ch;
        int n = 0;
        for (int y = y0 + ch / 6; y < y0 + ch; y++)
            for (int x = x0; x < x0 + cw; x++)
            {
                var (r, g, b, _) = pic.GetPixel(x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }

    static bool TileGreen(byte r, byte g, byte b) => g > r + 30 && g > b + 10;

    [SkippableFact]
    public void Every_corner_of_the_showcase_shows_its_utility()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-showcase-").FullName;
        try
        {
            // A script makes every frame 1/60 s: under load the drone, the glides, the glow
            // and the dust stand where they would at full speed instead of wherever the slow frames took them.
            // Two runs at once, on a busy machine, draw the very same picture.
            // The script also holds the pointer still in the paths corner, which no glide or scroll watches: the
            // display's real pointer seems to move when the window is placed, a few frames late under load.
            var script = Path.Combine(dir, "still.txt");
            File.WriteAllText(script, "1 move 1 1\n200 move 1 1\n");
            var runs = new[] { "a", "b" }.Select(n => Task.Run(() =>
            {
                var shot = Path.Combine(dir, "showcase-" + n + ".png");
                var run = ZelmarkProcess.Run(display.Display, ["showcase", "--frames", "200", "--script", script, "--screenshot", shot, "--data-dir", Path.Combine(dir, "user-" + n)]);
                Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Err);
                return PngReader.Read(shot);
            })).ToArray();
            var pic = runs[0].Result;
            var again = runs[1].Result;
            int differ = 0;
            for (int i = 0; i < pic.Pixels.Length && again.Pixels.Length == pic.Pixels.Length; i += 4)
                if (pic.Pixels.AsSpan(i, 3).SequenceCompareTo(again.Pixels.AsSpan(i, 3)) != 0) differ++;
            Assert.True(again.Pixels.Length == pic.Pixels.Length && differ == 0, differ + " pixels differ between two runs of the showcase");
            Assert.Equal((540, 960), (pic.Width, pic.Height));
            ScreenshotCheck.AssertShowsAScene(pic);
            int cell = pic.Width / 2 * (pic.Height / 3);

            // projectiles: the yellow preview arc
            Assert.InRange(InCorner(pic, 0, (r, g, b) => r > 200 && g > 160 && b < 130), 150, cell);
            // the crate's orange pieces, whole or flying
            Assert.InRange(InCorner(pic, 1, (r, g, b) => r > 150 && g > 80 && g < 190 && b < 120 && r - b > 80), 1500, cell);
            // the drone's ground footprint (green) and near corners (yellow)
            Assert.InRange(InCorner(pic, 2, (r, g, b) => g > 170 && r < 150 && b < 170 && g - r > 60), 100, cell);
            Assert.InRange(InCorner(pic, 2, (r, g, b) => r > 200 && g > 180 && b < 140), 100, cell);
            // the tile field fills its corner, and only its corner
            Assert.InRange(InCorner(pic, 3, TileGreen), cell / 2, cell);
            Assert.InRange(InCorner(pic, 0, TileGreen) + InCorner(pic, 1, TileGreen) + InCorner(pic, 4, TileGreen), 0, 100);
            // the cyan spline
            Assert.InRange(InCorner(pic, 4, (r, g, b) => b > 200 && g > 160 && r < 170), 300, cell);
            // the torus coloured through the property block
            Assert.InRange(InCorner(pic, 5, (r, g, b) => r > 130 && b > 190 && g < 160), 300, cell);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>The showcase's depth view in a real window: near is bright and far dark, and its inset shows the depth.</summary>
[Collection(nameof(ShowcaseDepthWindowTests))]
public class ShowcaseDepthWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public ShowcaseDepthWindowTests(DisplayFixture display) => this.display = display;

    static double Luma(PngImage pic, Vector2 at)
    {
        // The median of a small block: a thin line crossing it does not move it.
        var l = new List<double>();
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                var (r, g, b, _) = pic.GetPixel((int)at.X + dx, (int)at.Y + dy);
                l.Add(0.299 * r + 0.587 * g + 0.114 * b);
            }
        l.Sort();
        return l[l.Count / 2];
    }

    [SkippableFact]
    public void The_depth_view_lights_what_is_near_and_darkens_what_is_far()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        // Where the nearest and the farthest pillar of each colour stand in the window: the glide camera
        // holds its first pose until a glide.
        var pairs = new List<(Vector2 Near, Vector2 Far)>();
        ProcessGate.Run(() =>
        {
            using var env = new TestEnv();
            var d = ShowcaseScene.Build();
            env.Host.Step();
            var cam = d.cameras[2];
            var pillars = SceneObject.FindObjectsOfType<MeshRenderer>().Where(r => r.SceneObject.Name == "pillar");
            foreach (var group in pillars.GroupBy(r => r.sharedMaterial!.Color))
            {
                var byDistance = group.OrderBy(r => Vector3.Distance(r.Transform.Position, cam.Transform.Position)).ToList();
                Vector2 Px(MeshRenderer r) { var p = cam.WorldToScreenPoint(r.Transform.Position); return new Vector2(p.X, Screen.Height - p.Y); }
                pairs.Add((Px(byDistance[0]), Px(byDistance[^1])));
            }
        });
        Assert.Equal(2, pairs.Count);

        var dir = Directory.CreateTempSubdirectory("zelmark-depth-").FullName;
        try
        {
            string plain = Path.Combine(dir, "plain.png"), depth = Path.Combine(dir, "depth.png"), pass = Path.Combine(dir, "pass.png");
            var script = Path.Combine(dir, "depth.txt");
            File.WriteAllLines(script, ["60 shot " + plain, "61 key D", "100 shot " + depth, "101 key D", "140 shot " + pass, "141 quit"]);
            var run = ZelmarkProcess.Run(display.Display, ["showcase", "--script", script, "--data-dir", Path.Combine(dir, "user")]);
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Err);
            PngImage a = PngReader.Read(plain), b = PngReader.Read(depth), c = PngReader.Read(pass);
            // The replacement pass's picture, inset at the corner's lower left at a share of its size.
            var corner = ShowcaseScene.Cell(2);
            float k = a.Width / 1080f, share = ShowcaseDepthView.InsetShare;
            var cornerAt = new Vector2(corner.X * a.Width, (1 - corner.Y - corner.W) * a.Height);
            var insetAt = new Vector2(cornerAt.X + ShowcaseDepthView.InsetMargin * k, cornerAt.Y + corner.W * a.Height * (1 - share) - ShowcaseDepthView.InsetMargin * k);
            Vector2 Inset(Vector2 p) => insetAt + (p - cornerAt) * share;
            var insetSize = new Vector2(corner.Z * a.Width, corner.W * a.Height) * share;
            bool Covered(Vector2 p) => p.X < insetAt.X + insetSize.X + 8 && p.Y > insetAt.Y - 24;
            foreach (var (near, far) in pairs)
            {
                double plainStep = Luma(a, near) - Luma(a, far), depthStep = Luma(b, near) - Luma(b, far);
                Assert.True(depthStep > 60, $"depth view: near {Luma(b, near):0} against far {Luma(b, far):0}");
                Assert.True(depthStep > plainStep + 40, $"plain view already steps {plainStep:0}, the depth view {depthStep:0}");
                // The pass leaves the picture as it was (where the inset does not cover it) and puts its depth
                // look into the texture.
                foreach (var p in new[] { near, far }.Where(p => !Covered(p)))
                    Assert.InRange(Luma(c, p) - Luma(a, p), -12, 12);
                double insetStep = Luma(c, Inset(near)) - Luma(c, Inset(far));
                Assert.True(insetStep > 50, $"inset: near {Luma(c, Inset(near)):0} against far {Luma(c, Inset(far)):0}");
            }
            // The other corners keep their plain look (the crate stands whole in both pictures).
            Assert.InRange(ShowcaseWindowTests.InCorner(b, 1, (r, g, bl) => r > 150 && g > 80 && g < 190 && bl < 120 && r - bl > 80), 1500, b.Width * b.Height / 6);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>The showcase's depth view follows the window's size, freeing what it made for the old one.</summary>
[Collection(nameof(ShowcaseResizeWindowTests))]
public class ShowcaseResizeWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public ShowcaseResizeWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>Holds until the log says what is asked (or the game ends, or the test's patience runs out).</summary>
    static bool LogSays(string log, WindowDriver.Game game, Func<string[], bool> said)
    {
        for (var until = DateTime.UtcNow + ZelmarkProcess.Patience; DateTime.UtcNow < until;)
        {
            if (File.Exists(log))
            {
                using var fs = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (said(new StreamReader(fs).ReadToEnd().Split('\n'))) return true;
            }
            if (game.Process.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    [SkippableFact]
    public void Resizing_the_window_in_the_depth_view_remakes_its_targets_and_frees_the_old_ones()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var xdotool = WindowDriver.Which("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed (apt-get install xdotool)");
        var home = Directory.CreateTempSubdirectory("zelmark-depth-size-").FullName;
        try
        {
            var script = Path.Combine(home, "depth.txt");
            File.WriteAllLines(script, ["5 key D"]);
            var driver = new WindowDriver(display.Display);
            using var game = driver.Start(home, "showcase", "--script", script);
            var log = Path.Combine(home, "zelmark-showcase.log");
            int Sized(string[] lines, string size) => lines.Count(l => l.EndsWith(" Camera pixel:" + size));
            // What the game said can be read once it has ended.
            void Expect(bool ok, string what)
            {
                if (ok) return;
                if (!game.Process.HasExited) game.Process.Kill(entireProcessTree: true);
                game.Process.WaitForExit();
                Assert.Fail(what + ": " + game.Said());
            }
            Expect(LogSays(log, game, l => l.Any(x => x.EndsWith("showcase: depth view depth"))), "no depth view");
            // The glide corner is half the width and a third of the height of the 9:16 content.
            foreach (var (w, h, size, times) in new[] { (600, 800, "225x267", 1), (540, 960, "270x320", 2), (900, 1600, "450x533", 1) })
            {
                var sent = driver.SendToWindow(xdotool!, "windowsize", "{w}", w.ToString(), h.ToString());
                Expect(sent.Code == 0, "xdotool: " + sent.Err);
                Expect(LogSays(log, game, l => Sized(l, size) == times), "targets not made at " + size);
            }
            using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", game.Process.Id.ToString()])) term.WaitForExit();
            Expect(game.Process.WaitForExit(ZelmarkProcess.Patience), "the showcase did not end");
            game.Process.WaitForExit();
            Assert.Equal(143, game.Process.ExitCode);
            // Four sizes, each with the depth target, the colour target, the depth copy and their joined
            // framebuffer: only the last size's four are held.
            var tally = File.ReadAllLines(log).Single(l => l.Contains("render targets:"));
            Assert.EndsWith("render targets: 16 made, 12 freed, 4 held at close", tally);
        }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } }
    }
}
