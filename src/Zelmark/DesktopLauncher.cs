using Zelmark.Engine;
using Zelmark.Engine.Raylib;
using Zelmark.Game.Shell;

namespace Zelmark;

/// <summary>Opens the game's window and runs it (the desktop backend).</summary>
public static class DesktopLauncher
{
    public const string NoDisplayMessage = NoDisplayException.DefaultMessage;

    /// <summary>The quality asked for on the command line (kept in the preferences), or null for the kept one.</summary>
    public static QualitySetting? Quality { get; set; }

    /// <summary>Runs the game's first scene in the window.</summary>
    public static int Run(int? frames, string? screenshot) => Run(GameEntry.Start, frames, screenshot);

    /// <summary>
    /// Opens the window, builds the first scene and runs it until the game quits, the window is closed or
    /// <paramref name="frames"/> frames have run; with <paramref name="screenshot"/> the last frame is saved as PNG.
    /// Returns the exit code (1 and one line on standard error when there is no display).
    /// </summary>
    public static int Run(Action firstScene, int? frames, string? screenshot)
    {
        DesktopHost host;
        var (w, h) = WindowSize(Environment.GetEnvironmentVariable("ZELMARK_WINDOW"));
        try { host = new DesktopHost(w, h); }
        catch (NoDisplayException e)
        {
            Log.ToFileOnly(LogLevel.Error, e.Message);
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            host.Quality = KeptQuality();
            firstScene();
            StartMarks.Mark("scene built");
            return host.Run(frames, screenshot);
        }
    }

    /// <summary>The window's opening size from "WxH" (to look at the screens at other sizes), else the default.</summary>
    public static (int W, int H) WindowSize(string? text)
    {
        var parts = (text ?? "").Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 180 && h >= 320 && w <= 8192 && h <= 8192)
            return (w, h);
        if (!string.IsNullOrEmpty(text)) Log.ToFileOnly(LogLevel.Warning, "window: ZELMARK_WINDOW '" + text + "' is not WxH (at least 180x320); the default size used");
        return (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
    }

    /// <summary>The quality of this run: the command line's (then kept), else the kept one, else auto.</summary>
    static QualitySetting KeptQuality()
    {
        if (Quality is { } asked)
        {
            if (QualitySettings.Parse(PlayerPrefs.GetString(QualitySettings.PrefsKey)) != asked)
            {
                PlayerPrefs.SetString(QualitySettings.PrefsKey, QualitySettings.Name(asked));
                PlayerPrefs.Save();
            }
            return asked;
        }
        string kept = PlayerPrefs.GetString(QualitySettings.PrefsKey);
        if (kept.Length > 0 && QualitySettings.Parse(kept) == null) Log.ToFileOnly(LogLevel.Warning, "quality: unknown setting '" + kept + "' in the preferences; auto used");
        return QualitySettings.Parse(kept) ?? QualitySetting.Auto;
    }
}
