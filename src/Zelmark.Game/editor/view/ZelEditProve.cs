using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Zelmark.Engine;
using Zelmark.Game.Match.Levels;

namespace Zelmark.Game.Editor;

/// <summary>
/// Proves the saved and packed level as a designer does from the command line: the program's own autoplay
/// with the careful player over eight seeds, in a process of its own so the editor keeps running. The
/// outcome comes back as one line for the status.
/// </summary>
public sealed class ZelEditProve
{
    public const int Seeds = 8;

    Process? child;
    string report = "", pack = "";
    Task<string>? errors;

    public bool Running => child != null;

    /// <summary>How the program starts itself again: its own executable, or `dotnet zelmark.dll`.</summary>
    static ProcessStartInfo Self()
    {
        string exe = Environment.ProcessPath ?? "zelmark";
        var psi = new ProcessStartInfo(exe);
        // Run as `dotnet zelmark.dll`: the program is the entry assembly.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, (Assembly.GetEntryAssembly()?.GetName().Name ?? "zelmark") + ".dll"));
        return psi;
    }

    /// <summary>The data folder a level's source belongs to (data/levels/src/&lt;pack&gt;/NNN.json).</summary>
    static string DataRootOf(string sourceFile)
    {
        var d = Path.GetDirectoryName(sourceFile);
        for (int i = 0; i < 3 && d != null; i++) d = Path.GetDirectoryName(d);
        return d ?? "";
    }

    /// <summary>Starts the proof; a reason when it cannot start.</summary>
    public string? Start(LevelEditDoc doc)
    {
        if (Running) return "A proof is already running";
        if (doc.Dirty || doc.IsNew) return "Save+Pack first: the proof plays the packed level";
        string root = DataRootOf(doc.SourceFile);
        if (LevelSources.CheckPacked(root, doc.Pack, LevelSources.SourceFiles(root, doc.Pack)).Any())
            return "Save+Pack first: the packed " + doc.Pack + " pack is not the sources";
        report = Path.Combine(Path.GetTempPath(), "zelmark-prove-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + ".json");
        var psi = Self();
        var inv = CultureInfo.InvariantCulture;
        foreach (var a in new[] { "autoplay", "--pack", doc.Pack, "--levels", doc.Index.ToString(inv), "--bot", "careful",
                     "--seeds", Seeds.ToString(inv), "--report", report, "--data-dir", AppPaths.UserData })
            psi.ArgumentList.Add(a);
        psi.Environment["ZELMARK_DATA"] = root;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        try
        {
            child = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("edit: the proof could not start: " + e.Message);
            return "The proof could not start: " + e.Message;
        }
        if (child == null) return "The proof could not start";
        pack = doc.Pack;
        // Read both streams so the child never blocks on a full pipe; what it prints stays out of the console.
        _ = child.StandardOutput.ReadToEndAsync();
        errors = child.StandardError.ReadToEndAsync();
        Log.Info("edit: proving " + doc.Pack + " " + doc.Index + " with the careful bot over " + Seeds + " seeds");
        return null;
    }

    /// <summary>Null while the proof runs; then its outcome in one line.</summary>
    public string? Poll(out bool good)
    {
        good = false;
        if (child == null || !child.HasExited) return null;
        int code = child.ExitCode;
        string err = errors?.IsCompleted == true ? errors.Result.Trim() : "";
        child.Dispose();
        child = null;
        try
        {
            if (!File.Exists(report))
            {
                Log.Warning("edit: the proof ended with exit code " + code + ": " + err);
                return "The proof failed (exit code " + code + ")" + (err.Length > 0 ? ": " + err.Split('\n')[0] : "");
            }
            return Read(report, pack, out good);
        }
        finally { TryDelete(report); }
    }

    /// <summary>The runs of the report: how many were won, and the median winning time and its stars.</summary>
    internal static string Read(string file, string pack, out bool good)
    {
        var times = new List<double>();
        int runs = 0;
        good = false;
        // A proof stopped while writing, or a report of another shape, is said in the status line, not thrown at the editor.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var r in doc.RootElement.GetProperty("runs").EnumerateArray())
            {
                runs++;
                if (!r.GetProperty("won").GetBoolean()) continue;
                double secs = r.GetProperty("time").GetDouble();
                if (!double.IsFinite(secs) || secs < 0) throw new FormatException("a winning time of " + secs.ToString(CultureInfo.InvariantCulture));
                times.Add(secs);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("edit: the proof's report " + file + " unreadable: " + e.Message);
            return "The proof's report could not be read";
        }
        good = runs > 0 && times.Count == runs;
        var inv = CultureInfo.InvariantCulture;
        string line = "Careful bot, " + runs + " seeds: " + times.Count + " won";
        if (times.Count == 0) return line;
        times.Sort();
        double median = times[times.Count / 2];
        int stars = ZelEditPlayTest.PackType(pack) is Match.eMapType t ? Shell.DBStyle.Inst.getMapData(t).GetStarNum((float)median) : 0;
        return line + ", median " + ((int)median / 60).ToString(inv) + ":" + ((int)median % 60).ToString("00", inv) + " (" + (stars / 2f).ToString("0.#", inv) + " stars)";
    }

    /// <summary>The editor leaves: a proof still running is stopped.</summary>
    public void Stop()
    {
        if (child == null) return;
        try { if (!child.HasExited) child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        child.Dispose();
        child = null;
        TryDelete(report);
    }

    static void TryDelete(string f)
    {
        try { if (f.Length > 0) File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
