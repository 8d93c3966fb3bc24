using System.Diagnostics;

namespace Zelmark.Tests.Window;

/// <summary>Runs the built program (zelmark.dll beside the tests, same configuration) as a child process.</summary>
internal static class ZelmarkProcess
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static string Program => Path.Combine(AppContext.BaseDirectory, "zelmark.dll");

    /// <summary>
    /// ZELMARK_TEST_PROGRAM names another build to run as it is (a published or native program, with its data
    /// beside it), so the whole suite can be run against the form people install.
    /// </summary>
    static readonly string? installed = Environment.GetEnvironmentVariable("ZELMARK_TEST_PROGRAM") is { Length: > 0 } p ? Path.GetFullPath(p) : null;

    /// <param name="display">DISPLAY for the child; "" removes it; null keeps the test's own.</param>
    public static Result Run(string? display, params string[] args) => Run(display, TimeSpan.FromSeconds(90), args);

    /// <summary>Runs the program once. A run killed by a signal fails the test: a crash is never retried.</summary>
    public static Result Run(string? display, TimeSpan timeout, params string[] args) => Run(display, timeout, null, args);

    /// <param name="env">Variables set for the child (and its replay checks) only: the test process's own
    /// environment is shared by tests running in parallel.</param>
    public static Result Run(string? display, TimeSpan timeout, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var r = RunOnce(display, timeout, args, env);
        if (r.ExitCode > 128)
            Assert.Fail("zelmark " + string.Join(' ', args) + " was killed by signal " + (r.ExitCode - 128) + "\n" + r.Err);
        // The replays the run kept, checked while the data it played on is still there.
        int at = Array.IndexOf(args, "--data-dir");
        if (at >= 0 && at + 1 < args.Length)
        {
            var bad = KeptReplays.VerifyByProgram(args[at + 1], a =>
            {
                var v = RunOnce("", TimeSpan.FromSeconds(90), a, env);
                return (v.ExitCode, v.Out, v.Err);
            });
            if (bad.Count > 0) Assert.Fail("zelmark " + string.Join(' ', args) + ": " + KeptReplays.Describe(bad));
        }
        return r;
    }

    /// <summary>
    /// How long a test waits for a run to get somewhere (and the least time a run is given): test classes run
    /// side by side on a busy machine, and the limit is only there to catch a hang.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    static Result RunOnce(string? display, TimeSpan timeout, string[] args, IReadOnlyDictionary<string, string>? env = null)
    {
        if (timeout < Patience) timeout = Patience;
        using var p = Start(display, env, args);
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

    /// <summary>Starts the program and leaves it running (standard output and error redirected).</summary>
    public static Process Start(string? display, params string[] args) => Start(display, null, args);

    /// <summary>The same with variables set for the child only.</summary>
    public static Process Start(string? display, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        if (installed != null) Assert.True(File.Exists(installed), "ZELMARK_TEST_PROGRAM names no file: " + installed);
        else Assert.True(File.Exists(Program), "the program is built beside the tests: " + Program);
        var psi = new ProcessStartInfo(installed ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (installed == null) psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The caller's own settings for the game never reach a child: what a test wants it sets here.
        foreach (var own in new[] { "ZELMARK_HOME", "ZELMARK_DATA", "ZELMARK_VERBOSE" }) psi.Environment.Remove(own);
        if (display == "") psi.Environment.Remove("DISPLAY");
        else if (display != null) psi.Environment["DISPLAY"] = display;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }
}
