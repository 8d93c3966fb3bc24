namespace Zelmark.Tests;

/// <summary>
/// The source tree's own data folder, found from the test assembly. Tests running in parallel point
/// AppPaths.DataRoot at folders of their own, so a test that copies or reads the shipped data asks here.
/// </summary>
internal static class ShippedData
{
    public static readonly string Root = Find();

    public static string Repo => Path.GetDirectoryName(Root)!;

    /// <summary>A whole copy of the shipped data as DIR/data, for a test that changes or breaks some of it.</summary>
    public static string CopyInto(string dir)
    {
        var to = Path.Combine(dir, "data");
        foreach (var f in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(Root, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return to;
    }

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelmark.sln")) && Directory.Exists(Path.Combine(dir.FullName, "data")))
                return Path.Combine(dir.FullName, "data");
        throw new DirectoryNotFoundException("no source tree with Zelmark.sln and data/ above " + AppContext.BaseDirectory);
    }
}
