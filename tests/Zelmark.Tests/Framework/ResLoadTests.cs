/*
 * Exercises ResLoad, the persistent loader that keeps one result per path in dic and list, failed
 * loads included. One test uses assets and templates registered in memory, the others files below
 * AppPaths.DataRoot. The last one checks that paths leading out of that folder yield nothing, both
 * through ResLoad and through Resources directly.
 */
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Framework;

public class ResLoadTests
{
    [Fact]
    public void Loads_once_per_path_and_keeps_failures()
    {
        using var env = new TestEnv();
        // Counts runs of the template factory: the three LoadGo calls below must cause only one.
        int builds = 0;
        Resources.RegisterTemplate("test/core/box", () =>
        {
            builds++;
            var t = SceneObject.CreateTemplate("box");
            return t;
        });
        var sprite = Sprite.Create(new Texture2D { Name = "flag", Width = 4, Height = 4 });
        Resources.RegisterAsset("test/core/flag", sprite);

        var r = ResLoad.Inst;
        Assert.Equal("ResLoad", r.SceneObject.Name);
        Assert.True(r.SceneObject.IsPersistent);

        // A failed load is remembered as well: its key goes into dic and a null into list, so the
        // second request adds no entry.
        Assert.Null(r.Load<Sprite>("test/core/missing"));
        Assert.Single(r.list);
        Assert.Null(r.list[0]);
        Assert.Null(r.Load<Sprite>("test/core/missing"));   // not tried again
        Assert.Single(r.list);
        Assert.True(r.dic.ContainsKey("test/core/missing"));

        Assert.Same(sprite, r.LoadSprite("test/core/flag"));
        // The cached Sprite is not a TextAsset, so the answer is null rather than a second load
        // under the other type. Asking for object fits and returns it.
        Assert.Null(r.Load<TextAsset>("test/core/flag"));    // the path is the key: first result, other type
        Assert.Same(sprite, r.Load<object>("test/core/flag"));

        // With false the caller gets the shared template itself, with true a new copy on each
        // call.
        var tpl = r.LoadGo("test/core/box", false);
        Assert.NotNull(tpl);
        Assert.True(tpl!.IsTemplate);
        var copy = r.LoadGo("test/core/box", true);
        Assert.NotNull(copy);
        Assert.False(copy!.IsTemplate);
        Assert.Null(copy.Transform.Parent);
        Assert.NotSame(copy, r.LoadGo("test/core/box", true));
        Assert.Equal(1, builds);
        // One entry for each path asked for so far: missing, flag and box, however often and as
        // whatever type.
        Assert.Equal(3, r.list.Count);
        Assert.Null(r.LoadGo("test/core/nothing", true));
        Assert.Null(r.Load<Sprite>(null!));
    }

    [Fact]
    public void Files_from_the_data_folder_and_unreadable_files()
    {
        using var env = new TestEnv();
        var dir = Path.Combine(env.UserDir, "data");
        Directory.CreateDirectory(Path.Combine(dir, "cfg"));
        File.WriteAllText(Path.Combine(dir, "cfg", "a.txt"), "hello");
        File.WriteAllText(Path.Combine(dir, "cfg", "bad.json"), "{ not json");
        AppPaths.DataRoot = dir;
        var r = ResLoad.Inst;
        Assert.Equal("hello", r.Load<TextAsset>("cfg/a")!.Text);
        // Rewritten on disk so that a second read of the file would show as "changed".
        File.WriteAllText(Path.Combine(dir, "cfg", "a.txt"), "changed");
        Assert.Equal("hello", r.Load<TextAsset>("cfg/a")!.Text);   // cached
        Assert.Null(r.Load<Settings>("cfg/bad"));                   // unreadable: nothing, no exception
        Assert.Null(r.Load<TextAsset>("../outside"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("../data-other/secret")]          // a folder beside it whose name starts with the data folder's
    [InlineData("cfg/../../data-other/secret")]
    [InlineData("/tmp/zelmark-outside-secret")]    // an absolute path
    public void A_resource_path_never_reads_outside_the_data_folder(string path)
    {
        using var env = new TestEnv();
        var dir = Path.Combine(env.UserDir, "data");
        // cfg has to exist for "cfg/../../data-other/secret" to be a path that really resolves:
        // out of cfg, out of data, into data-other.
        Directory.CreateDirectory(Path.Combine(dir, "cfg"));
        Directory.CreateDirectory(Path.Combine(env.UserDir, "data-other"));
        // The targets really exist, with the .txt ending that TextAsset loads use, so a null below
        // means the path was refused and not that the file was missing.
        File.WriteAllText(Path.Combine(env.UserDir, "outside.txt"), "outside");
        File.WriteAllText(Path.Combine(env.UserDir, "data-other", "secret.txt"), "secret");
        // The absolute path in the test data is a constant, so this file lies outside the test's
        // own folder and is deleted in the finally block even when an assertion fails.
        File.WriteAllText("/tmp/zelmark-outside-secret.txt", "secret");
        try
        {
            AppPaths.DataRoot = dir;
            Assert.Null(ResLoad.Inst.Load<TextAsset>(path));
            Assert.Null(Resources.Load<TextAsset>(path));
        }
        finally { File.Delete("/tmp/zelmark-outside-secret.txt"); }
    }

    public sealed class Settings { public int x; }
}
