namespace Zelmark.Tests;

/// <summary>
/// The source tree's own data folder, found from the test assembly. Tests running in parallel point
/// AppPaths.DataRoot at folders of their own, so a test that copies or reads the shipped data asks here.
/// </summary>
internal static class ShippedData
{
    public static readonly string Root = Find();

    public static string Repo => Path.GetDirectoryName(Root)!;

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelmark.sln")) && Directory.Exists(Path.Combine(dir.FullName, "data")))
                return Path.Combine(dir.FullName, "data");
        throw new DirectoryNotFoundException("no source tree with Zelmark.sln and data/ above " + AppContext.BaseDirectory);
    }
}
