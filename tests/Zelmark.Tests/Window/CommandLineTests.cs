using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>The program's own answers: no display, headless runs, bad options, fatal errors.</summary>
public class CommandLineTests
{
    [SkippableFact]
    public void Without_a_display_the_window_run_exits_1_with_one_clear_line()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X11 one");
        using var dir = new TempDir();
        foreach (var display in new[] { ":99999", "" })
        {
            var r = ZelmarkProcess.Run(display, "--frames", "5", "--data-dir", dir.Path);
            Assert.Equal(1, r.ExitCode);
            Assert.Equal("no display: set DISPLAY or run under xvfb-run", r.Err.Trim());
        }
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_exits_0_after_its_frames()
    {
        using var dir = new TempDir();
        var r = ZelmarkProcess.Run("", "--headless", "--frames", "600", "--data-dir", dir.Path);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
        Assert.DoesNotContain("Exception", r.Err);
        Assert.True(File.Exists(System.IO.Path.Combine(dir.Path, "zelmark.log")));
        r = ZelmarkProcess.Run("", "play", "--headless", "--frames", "3", "--data-dir", dir.Path);
        Assert.Equal(0, r.ExitCode);
    }

    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames many", "many")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--headless --frames 2 --screenshot a.png", "--screenshot needs the window")]
    public void Bad_options_give_a_usage_error_not_a_crash(string args, string says)
    {
        var r = ZelmarkProcess.Run("", args.Split(' '));
        Assert.InRange(r.ExitCode, 1, 2);
        Assert.Contains(says, r.Err);
        Assert.DoesNotContain("   at ", r.Err);
    }

    [Fact]
    public void A_fatal_error_is_one_line_naming_the_log_and_the_log_has_the_whole_exception()
    {
        using var env = new TestEnv();
        var logPath = System.IO.Path.Combine(env.UserDir, "zelmark.log");
        Log.OpenFile(logPath);
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            Exception e;
            try { throw new InvalidOperationException("the level pack is broken\nsecond line"); }
            catch (Exception caught) { e = caught; }
            Assert.Equal(1, FatalError.Report(e));
        }
        finally { Console.SetError(old); Log.CloseFile(); }
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("zelmark: the level pack is broken second line (details in " + logPath + ")", line.TrimEnd('\r'));
        var log = File.ReadAllText(logPath);
        Assert.Contains("InvalidOperationException", log);
        Assert.Contains(nameof(A_fatal_error_is_one_line_naming_the_log_and_the_log_has_the_whole_exception), log);
    }

    sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("zelmark-cli-").FullName;
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }
}
