using System.Diagnostics;

namespace Zelmark.Tests.Window;

/// <summary>Runs the game as a child process on a display and drives its window from outside with xdotool.</summary>
public sealed class WindowDriver
{
    readonly string? display;

    public WindowDriver(string? display) => this.display = display;

    public sealed class Game : IDisposable
    {
        public required Process Process { get; init; }
        public required Task<string> Out { get; init; }
        public required Task<string> Err { get; init; }
        public string Said() => Out.Result + Err.Result;
        public void Dispose()
        {
            if (!Process.HasExited) { Process.Kill(entireProcessTree: true); Process.WaitForExit(); }
            Process.Dispose();
        }
    }

    public Game Start(string home, params string[] args)
    {
        var p = ZelmarkProcess.Start(display, args.Concat(new[] { "--data-dir", home }).ToArray());
        return new Game { Process = p, Out = p.StandardOutput.ReadToEndAsync(), Err = p.StandardError.ReadToEndAsync() };
    }

    /// <summary>
    /// Waits for the game's window, lets it settle, then runs xdotool with {w} as the window. The window
    /// library may have made and dropped a window of the same name on the way: the live one is taken, once
    /// the visible windows of that name and their places have stood still for a moment (a busy machine
    /// takes longer to get there).
    /// </summary>
    public (int Code, string Out, string Err) SendToWindow(string xdotool, params string[] args)
    {
        var search = RunTool(xdotool, "search", "--sync", "--onlyvisible", "--name", "^Zelmark$");
        if (search.Code != 0) return search;
        string Seen()
        {
            var found = RunTool(xdotool, "search", "--onlyvisible", "--name", "^Zelmark$").Out;
            var ids = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(w => w.Trim()).ToList();
            return found + string.Concat(ids.Select(w => RunTool(xdotool, "getwindowgeometry", w).Out));
        }
        var settled = DateTime.UtcNow + ZelmarkProcess.Patience;
        string last = Seen();
        for (var still = DateTime.UtcNow; DateTime.UtcNow - still < TimeSpan.FromMilliseconds(700) && DateTime.UtcNow < settled;)
        {
            Thread.Sleep(100);
            var now = Seen();
            if (now != last) { last = now; still = DateTime.UtcNow; }
        }
        search = RunTool(xdotool, "search", "--onlyvisible", "--name", "^Zelmark$");
        var result = (Code: -1, Out: "", Err: "no window named Zelmark: " + search.Out + search.Err);
        foreach (var window in search.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Reverse())
        {
            result = RunTool(xdotool, args.Select(a => a == "{w}" ? window.Trim() : a).ToArray());
            if (result.Code == 0) break;
        }
        return result;
    }

    public (int Code, string Out, string Err) RunTool(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ZelmarkProcess.Patience)) { p.Kill(); return (-1, o.Result, "timed out " + e.Result); }
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result);
    }

    public static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
