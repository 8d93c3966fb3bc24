using System.Globalization;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>A progress bar on a terminal, one plain line a run otherwise.</summary>
public sealed class AutoplayProgress
{
    readonly TextWriter output;
    readonly bool terminal;
    bool drawn;

    public AutoplayProgress(TextWriter output, bool terminal)
    {
        this.output = output;
        this.terminal = terminal;
    }

    public static string Line(GMAutoplay.Result r) =>
        r.Pack + " level " + r.Level + " seed " + r.Seed + ": "
        + (r.Error != null ? "error (" + r.Error + ")" : (r.Won ? "won" : "lost") + " in " + r.PlayTime.ToString("0.0", CultureInfo.InvariantCulture) + " s, " + r.Stars + " half stars, " + r.Matches + (r.Matches == 1 ? " match" : " matches"));

    /// <summary>On a terminal every run keeps its own line and the bar is redrawn below the last one.</summary>
    public void Report(int done, int total, GMAutoplay.Result r) => Report(done, total, Line(r));

    public void Report(int done, int total, string line)
    {
        if (!terminal) { output.WriteLine(line); return; }
        const int width = 30;
        int fill = total <= 0 ? width : (int)((long)Math.Clamp(done, 0, total) * width / total);
        output.Write(drawn ? "\r\u001b[K" : "");
        output.WriteLine(line);
        output.Write("[" + new string('#', fill) + new string('.', width - fill) + "] " + done + "/" + total);
        drawn = true;
    }

    /// <summary>Takes the bar away, leaving only the run lines.</summary>
    public void Done()
    {
        if (drawn) output.Write("\r\u001b[K");
        drawn = false;
    }
}
