using System.Diagnostics;
using Zelmark.Engine.Raylib;

namespace Zelmark.Tests.Window;

/// <summary>
/// A display for the real-window tests: a private Xvfb started here (and stopped at the end), else the one
/// the tests run under when it opens. Private first: window test classes run side by side, and one that
/// finds or drives its window by name from outside must meet its own window alone. When neither can be had,
/// <see cref="SkipReason"/> says why and the tests are reported as skipped.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    Process? xvfb;

    /// <summary>The DISPLAY value for the child process (null off Linux: the platform's own desktop).</summary>
    public string? Display { get; private set; }
    public string? SkipReason { get; }

    public DisplayFixture()
    {
        if (!OperatingSystem.IsLinux()) return;
        var exe = FindOnPath("Xvfb");
        string? failed = exe == null ? "no Xvfb" : StartXvfb(exe);
        if (failed == null) return;
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own) && DisplayCheck.HasDisplay()) { Display = own; return; }
        SkipReason = exe == null
            ? "no display and no Xvfb: install xvfb (apt-get install xvfb xauth) to run the window tests"
            : "no display, and " + failed;
    }

    /// <returns>Null once the server accepts clients (<see cref="Display"/> set), else why not.</returns>
    string? StartXvfb(string exe)
    {
        try
        {
            // -displayfd makes the server pick a free display number and print it once it accepts clients.
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result) || !int.TryParse(line.Result.Trim(), out int n))
            {
                Stop();
                return "Xvfb did not start";
            }
            Display = ":" + n;
            return null;
        }
        catch (Exception e)
        {
            Stop();
            return "Xvfb could not be started: " + e.Message;
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    void Stop()
    {
        if (xvfb == null) return;
        try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }

    public void Dispose() => Stop();
}
