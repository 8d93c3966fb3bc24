using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>
/// Autoplay on every core. The match lives in process-wide state, so each share of the levels is played by a
/// child process of this program (`autoplay --jobs 1` over a few levels, writing its runs to a file); every run
/// starts from fresh state and its seed, so the merged results are the ones a single process gives.
/// </summary>
public static class AutoplayParallel
{
    /// <summary>Levels a child plays: small shares keep every core busy to the end.</summary>
    const int Share = 6;

    /// <summary>Plays levels a..b of a pack with `jobs` processes at a time; results in level and seed order.</summary>
    public static List<GMAutoplay.Result> Run(eMapType type, int a, int b, int seeds, float speed, bool careful, int jobs, Action<int, int, string>? progress) =>
        RunAll(new[] { new Part(type, careful, a, b, "") }, seeds, speed, jobs, progress)[0];

    /// <summary>One pack's levels a..b for one player; its progress lines start with the label.</summary>
    public readonly record struct Part(eMapType Type, bool Careful, int A, int B, string Label);

    /// <summary>
    /// Plays several parts in one pool of processes, so no core waits for the slowest share of a part
    /// before the next part starts; the later (slower) levels go first. Results per part, in level and seed order.
    /// </summary>
    public static List<GMAutoplay.Result>[] RunAll(IReadOnlyList<Part> parts, int seeds, float speed, int jobs, Action<int, int, string>? progress)
    {
        var shares = new List<(int Part, int A, int B)>();
        for (int p = 0; p < parts.Count; p++)
            for (int lv = parts[p].A; lv <= parts[p].B; lv += Share) shares.Add((p, lv, Math.Min(parts[p].B, lv + Share - 1)));
        shares = shares.OrderByDescending(s => s.A).ThenBy(s => s.Part).ToList();
        int total = shares.Sum(s => (s.B - s.A + 1) * seeds), done = 0;
        var runs = new List<GMAutoplay.Result>[shares.Count];
        var gate = new object();
        Parallel.For(0, shares.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var (p, sa, sb) = shares[i];
            var part = parts[p];
            runs[i] = Child(part.Type, sa, sb, seeds, speed, part.Careful, line =>
            {
                lock (gate) progress?.Invoke(++done, total, part.Label + line);
            });
        });
        var results = new List<GMAutoplay.Result>[parts.Count];
        for (int p = 0; p < parts.Count; p++)
            results[p] = shares.Select((s, i) => (s, i)).Where(x => x.s.Part == p).SelectMany(x => runs[x.i])
                .OrderBy(r => r.Level).ThenBy(r => r.Seed).ToList();
        return results;
    }

    /// <summary>The command that starts this program again: its own executable, or the host running its assembly.</summary>
    static ProcessStartInfo Self()
    {
        // By the program's folder, not the assembly's location: a single-file program has none.
        var name = typeof(AutoplayParallel).Assembly.GetName().Name!;
        var dll = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (File.Exists(apphost)) return new ProcessStartInfo(apphost);
        var si = new ProcessStartInfo(DotnetHost());
        si.ArgumentList.Add(dll);
        return si;
    }

    static string DotnetHost()
    {
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        var exe = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, exe))) return Path.Combine(root, exe);
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return exe;
    }

    static List<GMAutoplay.Result> Child(eMapType type, int a, int b, int seeds, float speed, bool careful, Action<string> line)
    {
        var temp = Directory.CreateTempSubdirectory("zelmark-job-").FullName;
        var runsFile = Path.Combine(temp, "runs.json");
        try
        {
            var si = Self();
            foreach (var arg in new[]
            {
                "autoplay", "--pack", ZelMapDataStyle.PackName(type), "--levels", a + "-" + b, "--seeds", seeds.ToString(CultureInfo.InvariantCulture),
                "--speed", speed.ToString("R", CultureInfo.InvariantCulture), "--bot", careful ? "careful" : "careless",
                "--jobs", "1", "--runs-out", runsFile, "--data-dir", temp,
            }) si.ArgumentList.Add(arg);
            if (Log.Verbose) si.ArgumentList.Add("--verbose");
            si.Environment["ZELMARK_DATA"] = AppPaths.DataRoot;
            si.RedirectStandardOutput = true;
            si.RedirectStandardError = true;
            si.UseShellExecute = false;
            using var p = Process.Start(si) ?? throw new IOException("could not start " + si.FileName);
            var err = p.StandardError.ReadToEndAsync();
            string? l;
            while ((l = p.StandardOutput.ReadLine()) != null)
            {
                if (l.StartsWith(ZelMapDataStyle.PackName(type) + " level ", StringComparison.Ordinal)) line(l);
                // A child's log echoed with --verbose is passed on as it comes.
                else if (Log.Verbose) Console.Out.WriteLine(l);
            }
            p.WaitForExit();
            if (Log.Verbose && err.Result.Length > 0) Console.Error.Write(err.Result);
            if (ReadRuns(runsFile, (b - a + 1) * seeds) is { } runs) return runs;
            // A child that died leaves its levels marked, never silently missing.
            string why = "autoplay process for levels " + a + "-" + b + " ended with code " + p.ExitCode + ": " + err.Result.Trim();
            Log.Error(why);
            var failed = new List<GMAutoplay.Result>();
            for (int lv = a; lv <= b; lv++)
                for (int s = 1; s <= seeds; s++) failed.Add(new(ZelMapDataStyle.PackName(type), lv, s, false, 0, 0, 0, why));
            return failed;
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The runs a child wrote, or null when there is no such file or it is not the whole list (a child killed
    /// while writing leaves a cut one): its levels are then marked failed, not the whole command brought down.
    /// </summary>
    public static List<GMAutoplay.Result>? ReadRuns(string path, int expected)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var runs = JsonSerializer.Deserialize<List<GMAutoplay.Result>>(File.ReadAllText(path));
            return runs != null && runs.Count == expected && runs.All(r => r != null) ? runs : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("autoplay runs unreadable: " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Writes runs for the parent process (floats keep every bit, so merged results match).</summary>
    public static void WriteRuns(string path, List<GMAutoplay.Result> runs) => File.WriteAllText(path, JsonSerializer.Serialize(runs));
}
