namespace Zelmark.Engine;

/// <summary>Where the game's data (read-only) and the user's data (saves, log) live.</summary>
public static class AppPaths
{
    static string? userData, dataRoot;

    /// <summary>The user's data folder: --data-dir, else ZELMARK_HOME, else the platform's place.</summary>
    public static string UserData
    {
        get => userData ??= DefaultUserData();
        set => userData = value;
    }

    /// <summary>The game's data folder (settings, levels, pictures, sounds, fonts).</summary>
    public static string DataRoot
    {
        get => dataRoot ??= FindDataRoot();
        set => dataRoot = value;
    }

    /// <summary>Forgets a data folder set in code: the next read finds it again (ZELMARK_DATA, beside the program, the source tree).</summary>
    public static void UseDefaultDataRoot() => dataRoot = null;

    public static string LogFile => Path.Combine(UserData, "zelmark.log");
    public static string PrefsFile => Path.Combine(UserData, "prefs.json");

    /// <summary>
    /// What keeps <paramref name="dir"/> from serving as the user data folder, said after its name ("is a file,
    /// not a folder"), else null. Makes the folder when it is missing and writes a trial file in it: a folder the
    /// game cannot write would lose every save, log and record of the run one by one while it plays.
    /// </summary>
    public static string? UserDataProblem(string dir)
    {
        if (NotAFolder(dir) is { } kind) return kind;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The system says only that a part of the path is missing: the part in the way says more.
            for (var up = Path.GetDirectoryName(Path.GetFullPath(dir)); up != null; up = Path.GetDirectoryName(up))
                if (File.Exists(up) && !Directory.Exists(up)) return "cannot be made: " + up + " is a file";
            return "cannot be made (" + e.Message + ")";
        }
        try
        {
            var trial = Path.Combine(dir, ".zelmark-write-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (new FileStream(trial, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be written to (" + e.Message + ")";
        }
        return null;
    }

    /// <summary>What <paramref name="dir"/> is when it is there but no folder (a file, a dangling link), else null; touches nothing.</summary>
    public static string? NotAFolder(string dir)
    {
        try
        {
            var info = new FileInfo(dir);
            if (info.LinkTarget is { } target && !Directory.Exists(dir) && info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false })
                return "is a link to " + target + ", which does not exist";
            if (File.Exists(dir)) return "is a file, not a folder";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "cannot be read (" + e.Message + ")";
        }
    }

    /// <summary>Where the user data folder was named: the option, the variable, or neither.</summary>
    public static string UserDataSource(bool fromOption) =>
        fromOption ? "--data-dir" : !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ZELMARK_HOME")) ? "ZELMARK_HOME" : "the user data folder";

    static string DefaultUserData()
    {
        var env = Environment.GetEnvironmentVariable("ZELMARK_HOME");
        if (!string.IsNullOrEmpty(env)) return env;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "zelmark");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "zelmark");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zelmark");
    }

    /// <summary>ZELMARK_DATA, else data/ beside the program (a published one), else the data folder of the source tree we run from.</summary>
    static string FindDataRoot()
    {
        var env = Environment.GetEnvironmentVariable("ZELMARK_DATA");
        if (!string.IsNullOrEmpty(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "data");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelmark.sln")) && Directory.Exists(Path.Combine(dir.FullName, "data")))
                return Path.Combine(dir.FullName, "data");
        return beside;
    }
}
