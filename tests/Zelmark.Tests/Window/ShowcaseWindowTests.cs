using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Tests.Window;

/// <summary>The utilities showcase in a real window: every corner shows its utility at work.</summary>
public class ShowcaseWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public ShowcaseWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>Pixels of a corner (two columns, three rows; below its caption) that match.</summary>
    static int InCorner(PngImage pic, int corner, Func<byte, byte, byte, bool> match)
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
            var shot = Path.Combine(dir, "showcase.png");
            var run = ZelmarkProcess.Run(display.Display, ["showcase", "--frames", "200", "--screenshot", shot, "--data-dir", Path.Combine(dir, "user")]);
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Err);
            var pic = PngReader.Read(shot);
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
        using (var env = new TestEnv())
        {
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
        }
        Assert.Equal(2, pairs.Count);

        var dir = Directory.CreateTempSubdirectory("zelmark-depth-").FullName;
        try
        {
            string plain = Path.Combine(dir, "plain.png"), depth = Path.Combine(dir, "depth.png"), script = Path.Combine(dir, "depth.txt");
            File.WriteAllLines(script, ["60 shot " + plain, "61 key D", "100 shot " + depth, "101 quit"]);
            var run = ZelmarkProcess.Run(display.Display, ["showcase", "--script", script, "--data-dir", Path.Combine(dir, "user")]);
            Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Err);
            PngImage a = PngReader.Read(plain), b = PngReader.Read(depth);
            foreach (var (near, far) in pairs)
            {
                double plainStep = Luma(a, near) - Luma(a, far), depthStep = Luma(b, near) - Luma(b, far);
                Assert.True(depthStep > 60, $"depth view: near {Luma(b, near):0} against far {Luma(b, far):0}");
                Assert.True(depthStep > plainStep + 40, $"plain view already steps {plainStep:0}, the depth view {depthStep:0}");
            }
            // The other corners keep their plain look (the crate stands whole in both pictures).
            Assert.InRange(InCorner(b, 1, (r, g, bl) => r > 150 && g > 80 && g < 190 && bl < 120 && r - bl > 80), 1500, b.Width * b.Height / 6);
        }
        finally { Directory.Delete(dir, true); }
    }
}
