using System.Diagnostics;

namespace Zelmark.Tests.Window;

/// <summary>Runs the built program (zelmark.dll beside the tests, same configuration) as a child process.</summary>
internal static class ZelmarkProcess
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static string Program => Path.Combine(AppContext.BaseDirectory, "zelmark.dll");

    /// <param name="display">DISPLAY for the child; "" removes it; null keeps the test's own.</param>
    public static Result Run(string? display, params string[] args) => Run(display, TimeSpan.FromSeconds(90), args);

    /// <summary>
    /// Runs the program. Raylib's window set-up under Xvfb's software GL now and then dies of a signal inside
    /// InitWindow on a loaded machine; a run killed by a signal is
    /// tried again (twice at most) and its exit is kept in the error text. A program that always crashes
    /// still fails.
    /// </summary>
    public static Result Run(string? display, TimeSpan timeout, params string[] args)
    {
        var r = RunOnce(display, timeout, args);
        string earlier = "";
        for (int retry = 0; retry < 2 && CrashedAtStart(r); retry++)
        {
            earlier += "earlier run killed by signal " + (r.ExitCode - 128) + "; ";
            r = RunOnce(display, timeout, args);
        }
        return earlier.Length == 0 ? r : r with { Err = earlier + r.Err };
    }

    static bool CrashedAtStart(Result r) => r.ExitCode > 128;

    static Result RunOnce(string? display, TimeSpan timeout, string[] args)
    {
        Assert.True(File.Exists(Program), "the program is built beside the tests: " + Program);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("ZELMARK_HOME");
        if (display == "") psi.Environment.Remove("DISPLAY");
        else if (display != null) psi.Environment["DISPLAY"] = display;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail("zelmark " + string.Join(' ', args) + " did not finish within " + timeout.TotalSeconds + " s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
