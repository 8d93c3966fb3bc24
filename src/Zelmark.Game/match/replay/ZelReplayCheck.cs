using System.Globalization;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>`replay FILE --verify`: plays a replay headless and says in one line whether it came to the recorded end.</summary>
public static class ZelReplayCheck
{
    const long MaxBytes = 64 << 20;

    /// <summary>Reads a replay file; null and one line saying why when it cannot be used.</summary>
    public static ZelReplay? Load(string path, out string? why)
    {
        why = null;
        string text;
        if (Directory.Exists(path)) { why = "is a folder, not a replay file"; return null; }
        if (!File.Exists(path)) { why = "no such file"; return null; }
        try
        {
            if (new FileInfo(path).Length > MaxBytes) { why = "too large for a replay"; return null; }
            // Bounded whatever the length says (a device or a pipe says 0).
            text = BoundedRead.Text(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "cannot be read: " + e.Message;
            return null;
        }
        try { return ZelReplay.Read(text); }
        catch (FormatException e)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>0 when outcome, time and final counts match the recording, else 1; line says what was found.</summary>
    public static int Verify(string path, out string line)
    {
        var r = Load(path, out var why);
        if (r == null)
        {
            line = path + ": " + why;
            return 1;
        }
        GameStatics.Reset();
        _ = new HeadlessHost(fresh: true);
        ZelTemplates.EnsureRegistered();
        var main = ZelMain.Create(true);
        if (ZelReplayPlayer.LevelText(r, out var text) is string bad)
        {
            line = path + ": " + bad;
            return 1;
        }
        ZelReplayPlayer p;
        try { p = ZelReplayPlayer.Start(r, main, text); }
        catch (FormatException e)
        {
            line = path + ": " + e.Message;
            return 1;
        }
        string? diff;
        try { diff = p.RunToEnd(); }
        finally { p.Stop(); }
        if (diff != null)
        {
            line = path + ": " + diff;
            return 1;
        }
        line = path + ": ok, " + (r.win ? "won" : "lost") + " " + r.pack + " " + r.level + " in "
            + r.playTime.ToString("0.0", CultureInfo.InvariantCulture) + " s (" + r.steps.Count + " steps, " + r.actions.Count + " actions)";
        return 0;
    }
}
