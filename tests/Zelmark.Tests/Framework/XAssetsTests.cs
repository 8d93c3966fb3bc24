/*
 * Exercises XAssets, which opens asset bundles from the StreamingAssets folder under the data
 * root, and the AssetBundleManifest that names each bundle's dependencies. MakeBundles writes a
 * small set of bundles to disk. After Init has read the manifest, LoadAB opens a bundle behind its
 * dependencies and records each in abDic, and LoadAsset reads from it. Other tests cover a missing
 * manifest and the dependency order by itself.
 */
using System.IO.Compression;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Framework;

public class XAssetsTests
{
    /// <summary>A streaming-assets folder: folder bundles, one zip bundle and the master manifest.</summary>
    static string MakeBundles(string root)
    {
        var sa = Path.Combine(root, "StreamingAssets");
        void Write(string rel, string text)
        {
            var f = Path.Combine(sa, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllText(f, text);
        }
        Write("StreamingAssets/AssetBundleManifest.json",
            "{\"bundles\": {\"ui/hall\": [\"common\", \"scenes/shader\", \"ui/atlas\"], \"ui/atlas\": [\"common\"], \"common\": []}}");
        Write("ui/hall/Title.txt", "hall");
        Write("ui/atlas/names.json", "{\"x\": 5}");
        Write("scenes/shader/s.txt", "shader");
        Write("lonely/a.txt", "alone");
        // Placed after the Write calls because they create the folder, which ZipFile.Open would
        // not do. This bundle is a single zip file named "common", with no extension, where the
        // others are folders.
        using (var zip = ZipFile.Open(Path.Combine(sa, "common"), ZipArchiveMode.Create))
        {
            using var w = new StreamWriter(zip.CreateEntry("texts/greeting.txt").Open());
            w.Write("hi");
        }
        return sa;
    }

    public sealed class Names { public int x; }

    [Fact]
    public void A_bundle_opens_after_its_dependencies_in_lower_case_never_the_shaders()
    {
        using var env = new TestEnv();
        // Set before XAssets is first used, because dirPath is expected to lie under this root.
        AppPaths.DataRoot = env.UserDir;
        var sa = MakeBundles(env.UserDir);
        var xa = XAssets.Inst;
        Assert.Equal("XAssets", xa.SceneObject.Name);
        Assert.True(xa.SceneObject.IsPersistent);
        Assert.Equal(sa, xa.dirPath);
        xa.Init();
        Assert.NotNull(xa.manifest);

        xa.LoadAB("UI/Hall");
        // The keys appear in the order of opening. scenes/shader is a listed dependency and exists
        // on disk, but is left out.
        Assert.Equal(new[] { "common", "ui/atlas", "ui/hall" }, xa.abDic.Keys);
        // The same bundle as "UI/Hall", since names are lowered to one key, so nothing new is
        // opened.
        xa.LoadAB("ui/hall");
        Assert.Equal(3, xa.abDic.Count);

        Assert.Equal("hall", xa.LoadAsset<TextAsset>("ui/hall", "Title")!.Text);
        Assert.Equal("hi", xa.LoadAsset<TextAsset>("common", "texts/greeting")!.Text);  // from the zip
        // The asset name may carry its extension, as here, or leave it out, as above.
        Assert.Equal(5, xa.LoadAsset<Names>("ui/atlas", "names.json")!.x);
        Assert.Null(xa.LoadAsset<TextAsset>("ui/hall", "nothing"));

        xa.LoadAB("lonely");                    // not in the manifest: only itself
        Assert.Equal(4, xa.abDic.Count);
        xa.LoadAB("no/such/bundle");            // missing: nothing recorded, no exception
        Assert.False(xa.abDic.ContainsKey("no/such/bundle"));

        var common = xa.abDic["common"];
        xa.UnloadAB("Common", true);
        Assert.True(common.IsUnloaded);
        Assert.Null(common.LoadAsset<TextAsset>("texts/greeting"));
        Assert.False(xa.abDic.ContainsKey("common"));
        // LoadAsset opens a bundle that is not in abDic by itself, so no LoadAB is needed after
        // the unload.
        Assert.Equal("hi", xa.LoadAsset<TextAsset>("common", "texts/greeting")!.Text);  // opens again
    }

    [Fact]
    public void Without_a_master_bundle_each_bundle_opens_alone()
    {
        using var env = new TestEnv();
        AppPaths.DataRoot = env.UserDir;
        var sa = MakeBundles(env.UserDir);
        // Removes only the manifest's folder. ui/atlas and common are still there, but nothing now
        // says that ui/hall needs them.
        Directory.Delete(Path.Combine(sa, "StreamingAssets"), true);
        var xa = XAssets.Inst;
        xa.Init();
        Assert.Null(xa.manifest);
        xa.LoadAB("ui/hall");
        Assert.Equal(new[] { "ui/hall" }, xa.abDic.Keys);
    }

    [Fact]
    public void Manifest_lists_every_dependency_once_deepest_first()
    {
        // From a the walk goes to b and on to d, which has no dependencies and comes first. b's
        // link back to a is the start itself and is not listed, so b follows. c adds only itself,
        // as d is already in: d, b, c. The key "A" is also found as "a".
        var m = new AssetBundleManifest(new Dictionary<string, string[]>
        {
            ["A"] = new[] { "b", "c" }, ["b"] = new[] { "d", "a" }, ["c"] = new[] { "d" },
        });
        Assert.Equal(new[] { "d", "b", "c" }, m.GetAllDependencies("a"));
        Assert.Equal(new[] { "b", "c" }, m.GetDirectDependencies("A"));
        // An unknown bundle gives an empty list, while text that is not JSON gives no manifest at
        // all.
        Assert.Empty(m.GetAllDependencies("zzz"));
        Assert.Null(AssetBundleManifest.Parse("not json"));
    }
}
