using System.Runtime.Versioning;
using Zelmark.Tests.Window;

namespace Zelmark.Tests.Start;

/// <summary>A user data folder the game cannot use stops the run at once with one line, instead of a run that loses every save.</summary>
[Collection(nameof(UserDataFolderTests))]
[UnsupportedOSPlatform("windows")]
public class UserDataFolderTests
{
    // Made inside a fresh folder: "file" is a file, "dangling" a link to nothing, "linkfile" a link to the file.
    static string Make(string root, string kind)
    {
        File.WriteAllText(Path.Combine(root, "file"), "keep");
        File.CreateSymbolicLink(Path.Combine(root, "dangling"), Path.Combine(root, "nothere"));
        File.CreateSymbolicLink(Path.Combine(root, "linkfile"), Path.Combine(root, "file"));
        File.CreateSymbolicLink(Path.Combine(root, "loop"), Path.Combine(root, "loop"));
        return kind switch
        {
            "unwritable" => Unwritable(root),
            _ => Path.Combine(root, kind),
        };
    }

    // Root may write anywhere it can see; /proc/self is a folder no one may add a file to.
    static string Unwritable(string root)
    {
        if (Environment.UserName == "root" && OperatingSystem.IsLinux()) return "/proc/self";
        var dir = Path.Combine(root, "readonly");
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return dir;
    }

    [SkippableTheory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("linkfile", "is a file, not a folder")]
    [InlineData("dangling", "is a link to {root}/nothere, which does not exist")]
    [InlineData("file/sub", "cannot be made: {root}/file is a file")]
    [InlineData("file/sub/deeper", "cannot be made: {root}/file is a file")]
    [InlineData("loop", "cannot be read (")]
    [InlineData("unwritable", "cannot be written to (")]
    public void ZELMARK_HOME_naming_no_usable_folder_ends_the_run_with_one_line(string kind, string what)
    {
        Skip.If(OperatingSystem.IsWindows(), "links and folder modes as Unix has them");
        var root = Directory.CreateTempSubdirectory("zelmark-home-").FullName;
        try
        {
            var home = Make(root, kind);
            var r = ZelmarkProcess.Run("", TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_HOME"] = home }, "--headless", "--frames", "30");
            Assert.Equal(1, r.ExitCode);
            var line = "zelmark: ZELMARK_HOME " + home + " " + what.Replace("{root}", root);
            // The system's own reason follows an open bracket; the rest is ours, word for word.
            if (line.EndsWith('(')) Assert.StartsWith(line, r.Err);
            else Assert.Equal(line, r.Err.Trim());
            Assert.Single(r.Err.Trim().Split('\n'));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(root, "file")));
            Assert.Equal(new[] { "dangling", "file", "linkfile", "loop" }, Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Where(n => n != "readonly").Order());
        }
        finally
        {
            if (Directory.Exists(Path.Combine(root, "readonly"))) File.SetUnixFileMode(Path.Combine(root, "readonly"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, true);
        }
    }

    [SkippableFact]
    public void A_data_dir_that_cannot_be_written_ends_the_run_and_a_usable_ZELMARK_HOME_plays()
    {
        Skip.If(OperatingSystem.IsWindows(), "links and folder modes as Unix has them");
        var root = Directory.CreateTempSubdirectory("zelmark-home-").FullName;
        try
        {
            var bad = Unwritable(root);
            var r = ZelmarkProcess.Run("", TimeSpan.FromSeconds(90), "--headless", "--frames", "30", "--data-dir", bad);
            Assert.Equal(1, r.ExitCode);
            Assert.StartsWith("zelmark: --data-dir " + bad + " cannot be written to (", r.Err.Trim());
            // A folder still to be made is made, and the run plays in it.
            var fresh = Path.Combine(root, "new", "home");
            var ok = ZelmarkProcess.Run("", TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["ZELMARK_HOME"] = fresh }, "--headless", "--frames", "30");
            Assert.True(ok.ExitCode == 0, ok.Err);
            Assert.Equal("", ok.Err);
            Assert.True(File.Exists(Path.Combine(fresh, "zelmark.log")));
            Assert.Empty(Directory.GetFiles(fresh, ".zelmark-write-*"));
        }
        finally
        {
            if (Directory.Exists(Path.Combine(root, "readonly"))) File.SetUnixFileMode(Path.Combine(root, "readonly"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, true);
        }
    }
}
