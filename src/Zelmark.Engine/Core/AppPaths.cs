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
