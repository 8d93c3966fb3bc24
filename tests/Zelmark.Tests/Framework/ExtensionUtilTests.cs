/*
 * Checks helpers for paging lists, growing and shrinking arrays, finding components, fading UI and
 * saving a camera picture as a PNG. The paging and container tests work on plain collections,
 * while the others open a TestEnv first for its log, scene or user folder. The capture tests build
 * a small scene, step the host once and then compare the returned image with the file on disk or
 * with a second capture.
 */
using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Framework;

public class ExtensionUtilTests
{
    /// <summary>
    /// Each value equals its index, so the expected pages can be read as list positions.
    /// </summary>
    static readonly List<int> Seven = new() { 0, 1, 2, 3, 4, 5, 6 };

    // list size, index, page size, autoAdd → the page (-1 for an empty entry)
    [Theory]
    [InlineData(7, 5, 4, false, new[] { 3, 4, 5, 6 })]
    [InlineData(7, 5, 4, true, new[] { 5, 6, -1, -1 })]
    [InlineData(7, 0, 4, false, new[] { 0, 1, 2, 3 })]
    [InlineData(7, 3, 4, false, new[] { 3, 4, 5, 6 })]
    [InlineData(3, 1, 4, false, new[] { 1, 2, -1, -1 })]  // less than a page: cannot move back, filled up
    [InlineData(7, 9, 2, true, new[] { -1, -1 })]
    [InlineData(7, -3, 2, true, new[] { 0, 1 })]
    [InlineData(0, 0, 2, false, new[] { -1, -1 })]
    public void Page_by_index(int count, int index, int size, bool autoAdd, int[] expected)
    {
        // Nullable items keep an empty entry apart from a real 0; the assertion turns null into
        // -1.
        var list = Seven.Take(count).Select(i => (int?)i).ToList();
        // When the page would run past the end, autoAdd decides. For 7 items, index 5 and size 4,
        // false moves the start back to 7 - 4 = 3, while true stays at 5 and fills up with two
        // empty entries. A negative index starts at 0.
        var page = ExtensionUtil.GetPageListByIndex(list, index, size, autoAdd);
        Assert.Equal(expected, page.Select(v => v ?? -1));
    }

    [Theory]
    [InlineData(1, new[] { 0, 1, 2, 3 })]
    [InlineData(0, new[] { 0, 1, 2, 3 })]
    [InlineData(-5, new[] { 0, 1, 2, 3 })]
    [InlineData(2, new[] { 3, 4, 5, 6 })]   // page 2 would run past the end: moved back
    public void Page_by_number(int page, int[] expected)
    {
        var list = Seven.Select(i => (int?)i).ToList();
        // Pages count from 1, and lower numbers give the first page. Page 2 would cover 4 to 7,
        // but the last index is 6, so it starts at 3.
        Assert.Equal(expected, ExtensionUtil.GetPageList(list, page, 4, false).Select(v => v ?? -1));
    }

    [Theory]
    [InlineData(0, 4, 1)]
    [InlineData(9, 4, 3)]
    [InlineData(8, 4, 2)]
    [InlineData(1, 4, 1)]
    [InlineData(5, 0, 1)]
    public void Total_pages(int count, int num, int pages)
    {
        // A part page counts as a whole one, so 9 items at 4 a page need 3. An empty list and a
        // page size of 0 both give 1, the latter without dividing by zero.
        Assert.Equal(pages, ExtensionUtil.GetTotalPage(Enumerable.Range(0, count).ToList(), num));
        Assert.Equal(1, ExtensionUtil.GetTotalPage<int>(null, num));
    }

    [Fact]
    public void Arrays()
    {
        using var env = new TestEnv();
        int[] a = { 1, 2 };
        Assert.Equal(new[] { 1, 2, 3 }, a.Add(3));
        // Add builds a new array, so the caller must use the result; the source keeps its two
        // items.
        Assert.Equal(new[] { 1, 2 }, a);
        Assert.Equal(new[] { 9 }, ((int[]?)null).Add(9));
        Assert.Equal(new[] { 1, 2, 5, 6 }, a.AddRange(new[] { 5, 6 }));
        Assert.Equal(new[] { 1, 2 }, a.AddRange(null));

        string[] names = null!;
        // This helper replaces the caller's variable through ref, which lets it start from null,
        // and returns the element it added.
        Assert.Equal("x", ArrayHelper.AddArrayElement(ref names, "x"));
        ArrayHelper.AddArrayElement(ref names, "y");
        Assert.Equal(new[] { "x", "y" }, names);
        var lists = Array.Empty<List<int>>();
        // With no element passed, it creates one itself and returns the same instance that it
        // stored.
        var made = ArrayHelper.AddArrayElement(ref lists);
        Assert.Same(made, lists[0]);

        int[] d = { 1, 2, 3 };
        ArrayHelper.DeleteArrayElement(ref d, 1);
        Assert.Equal(new[] { 1, 3 }, d);
        // After the deletion the array has two items, so 2 is the first index past the end. A bad
        // index is logged and leaves the array as it was.
        foreach (var bad in new[] { -1, 2 })
        {
            ArrayHelper.DeleteArrayElement(ref d, bad);
            Assert.True(env.Log.Contains("invalid index in DeleteArrayElement: " + bad));
        }
        Assert.Equal(new[] { 1, 3 }, d);
    }

    [Fact]
    public void Containers()
    {
        var dic = new GameDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        // The format is applied to each pair, with the key as {0} and the value as {1}, and the
        // pieces are joined without a separator.
        Assert.Equal("a=1;b=2;", dic.ToString("{0}={1};"));
        Assert.Equal("", new GameDictionary<int, int>().ToString("{0}"));
        var set = new HashSet_Flash<int> { 1, 1, 2 };
        Assert.Equal(2, set.Count);
    }

    sealed class Marker : Component { }

    [Fact]
    public void Components_and_nodes()
    {
        using var env = new TestEnv();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var top = root.AddComp<Marker>();
        // A second AddComp returns the component already there instead of adding another.
        Assert.Same(top, root.AddComp<Marker>());
        var own = leaf.AddComp<Marker>();
        // The search begins at the parent and keeps climbing: mid has no Marker, so the one on
        // root is found.
        Assert.Same(top, leaf.GetCompInParent<Marker>());     // not its own
        Assert.NotSame(own, leaf.GetCompInParent<Marker>());
        // Root has no parent, so there is nowhere to look and the result is null.
        Assert.Null(root.GetCompInParent<Marker>());
        Assert.Same(top, own.GetCompInParent<Marker>());

        var t = leaf.Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        t.Reset();
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (t.LocalPosition, t.LocalRotation, t.LocalScale));
    }

    [Fact]
    public void Groups_and_fades()
    {
        using var env = new TestEnv();
        var panel = SceneObject.CreateUI("panel");
        var child = SceneObject.CreateUI("icon", panel.Transform);
        var img = panel.AddComponent<Image>();
        var childImg = child.AddComponent<Image>();
        panel.SetMouseEnable(false);
        // The test adds no CanvasGroup itself; SetMouseEnable supplies it. The later call through
        // the Image must reuse that group, or two would compete on one object.
        var g = panel.GetComponent<CanvasGroup>()!;
        Assert.False(g.interactable);
        Assert.False(g.blocksRaycasts);
        img.SetMouseEnable(true);
        Assert.Same(g, panel.GetComponent<CanvasGroup>());
        Assert.True(g.interactable && g.blocksRaycasts);
        panel.SetAlpha(0.25f);
        Assert.Equal(0.25f, g.alpha);

        // With a duration of 0 the fade takes effect within the call, without a host step, and it
        // reaches the child image as well.
        panel.CrossFadeAlpha(0f, 0f, true);
        Assert.Equal(0f, img.Tint.A);
        Assert.Equal(0f, childImg.Tint.A);
    }

    [Fact]
    public void CaptureCamera_writes_a_png_of_the_scene()
    {
        using var env = new TestEnv();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0, 0, 0);
        cam.Transform.Position = new Vector3(0, 0, -3);
        var cube = new SceneObject("cube");
        cube.AddComponent<MeshFilter>().mesh = Primitives.Cube;
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material { Color = new Color(1f, 0.2f, 0.1f) };
        env.Host.Step();

        // The test does not create these nested folders, so the capture has to make them before it
        // can write.
        var file = Path.Combine(env.UserDir, "shots", "deep", "a.png");
        var image = ExtensionUtil.CaptureCamera(cam, new Vector4(0, 0, 40, 30), file);
        Assert.Null(cam.TargetTexture);                   // the temporary target is not left behind
        Assert.Equal((40, 30), (image.Width, image.Height));
        Assert.True(env.Log.Contains("截图：" + file));
        var png = PngReader.Read(file);
        Assert.Equal((40, 30), (png.Width, png.Height));
        // Reading the file back and comparing all its bytes shows that the saved picture is the
        // same as the returned one.
        Assert.Equal(image.Pixels, png.Pixels);
        var centre = png.GetPixel(20, 15);
        // The cube's colour has far more red than blue, so this tells it apart from the black
        // background.
        Assert.True(centre.R > 100 && centre.B < centre.R, "the cube fills the middle");
        Assert.Equal((byte)0, png.GetPixel(0, 0).R);      // clear colour in the corner

        // A region of the camera's own target: the rectangle counts from the bottom-left.
        cam.TargetTexture = new RenderTexture(40, 30);
        var full = ExtensionUtil.CaptureCamera(cam, new Vector4(0, 0, 40, 30), Path.Combine(env.UserDir, "full.png"));
        // Both captures show the same unchanged scene, so the part must match the full picture
        // pixel for pixel, shifted by its offset.
        var part = ExtensionUtil.CaptureCamera(cam, new Vector4(10, 5, 20, 10), Path.Combine(env.UserDir, "part.png"));
        // A target that the camera already had must still be set after the capture.
        Assert.NotNull(cam.TargetTexture);
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 20; x++)
            {
                // Image rows count from the top but the rectangle from the bottom, so the row is
                // flipped. Row 0 of the part lies 5 + 10 - 1 = 14 rows above the bottom, which is
                // row 30 - 1 - 14 = 15 of the full picture.
                int fy = 30 - 1 - (5 + 10 - 1 - y);
                // Each pixel takes four bytes, hence the factor 4; the first byte of each is
                // compared.
                Assert.Equal(full.Pixels![((fy * 40) + x + 10) * 4], part.Pixels![(y * 20 + x) * 4]);
            }
    }

    [Fact]
    public void CaptureCamera_default_path_and_unwritable_path()
    {
        using var env = new TestEnv();
        // Without a path, the picture goes to StreamingAssets under DataRoot, so the root is
        // pointed at the test's own folder first.
        AppPaths.DataRoot = env.UserDir;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        env.Host.Step();
        // Under a culture whose short date holds slashes the name must still be one file, not folders.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try { ExtensionUtil.CaptureCamera(cam, new Vector4(0, 0, 8, 8)); }
        finally { CultureInfo.CurrentCulture = culture; }
        var folder = Path.Combine(env.UserDir, "StreamingAssets");
        // A slash left in the date would have produced subfolders here instead of a single file.
        Assert.Empty(Directory.GetDirectories(folder));
        var shot = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(@"^renderTexture\d{1,2}-\d{1,2}-\d{4}\.png$", Path.GetFileName(shot));
        Assert.Contains(env.Log.Entries, e => e.Text.StartsWith("截图：") && e.Text.EndsWith(Path.GetFileName(shot)));

        // A plain file stands where the path needs a folder, which makes the write fail.
        var blocker = Path.Combine(env.UserDir, "file");
        File.WriteAllText(blocker, "");
        var img = ExtensionUtil.CaptureCamera(cam, new Vector4(0, 0, 8, 8), Path.Combine(blocker, "x.png"));
        Assert.NotNull(img.Pixels);                   // the picture is still returned
        // The failed write is reported as an error entry in the log, not as an exception to the
        // caller.
        Assert.Contains(env.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("截图："));
    }
}
