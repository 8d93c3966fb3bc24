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

    public void Report(int done, int total, GMAutoplay.Result r)
    {
        if (!terminal) { output.WriteLine(Line(r)); return; }
        const int width = 30;
        int fill = total == 0 ? width : done * width / total;
        output.Write("\r[" + new string('#', fill) + new string('.', width - fill) + "] " + done + "/" + total + "  " + Line(r).PadRight(70)[..70]);
        drawn = true;
    }

    public void Done()
    {
        if (drawn) output.WriteLine();
    }
}
