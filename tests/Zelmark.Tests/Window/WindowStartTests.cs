using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>The window starts every time, on a busy machine too.</summary>
[Collection(nameof(WindowStartTests))]
[RunsAlone] // its busy loops on every core would starve the other classes' windows
public class WindowStartTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public WindowStartTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void Starts_in_a_row_on_a_busy_machine_all_open_the_window_and_exit_cleanly()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-starts-").FullName;
        using var stop = new CancellationTokenSource();
        // Busy loops on every core: the X server answers late, which is when a start used to fail.
        var busy = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() =>
        {
            while (!stop.IsCancellationRequested) Thread.SpinWait(1000);
        }) { IsBackground = true }).ToList();
        busy.ForEach(t => t.Start());
        try
        {
            for (int i = 0; i < 5; i++)
            {
                var user = Path.Combine(dir, "user" + i);
                var r = ZelmarkProcess.Run(display.Display, "--frames", "3", "--data-dir", user);
                Assert.True(r.ExitCode == 0, "start " + i + ": exit " + r.ExitCode + ": " + r.Err);
                Assert.False(File.Exists(RunMarker.PathIn(user)), "a clean exit leaves no run marker");
            }
        }
        finally
        {
            stop.Cancel();
            busy.ForEach(t => t.Join());
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A file another process is writing, read as it stands.</summary>
    internal static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }
}

/// <summary>A run that dies leaves word of it for the next start.</summary>
[Collection(nameof(KilledRunWindowTests))]
public class KilledRunWindowTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;
    public KilledRunWindowTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void After_a_run_that_was_killed_the_next_start_says_so_in_one_line_and_keeps_its_log()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("zelmark-killed-").FullName;
        var user = Path.Combine(dir, "user");
        try
        {
            using (var p = ZelmarkProcess.Start(display.Display, "--frames", "100000", "--data-dir", user))
            {
                var marker = RunMarker.PathIn(user);
                var log = Path.Combine(user, "zelmark.log");
                var until = DateTime.UtcNow + ZelmarkProcess.Patience;
                // Killed while it draws its frames.
                bool Drawing() => File.Exists(log) && WindowStartTests.ReadShared(log).Contains("start: first frame");
                while (!(File.Exists(marker) && Drawing()) && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
                Assert.True(File.Exists(marker), "the window run writes its marker; exited: " + p.HasExited);
                Assert.True(Drawing(), "the window run drew no frame; exited: " + p.HasExited);
                p.Kill(); // SIGKILL: nothing of the run's own clean-up happens, as in a native crash
                p.WaitForExit();
            }
            var killedLog = File.ReadAllText(Path.Combine(user, "zelmark.log"));
            Assert.Contains("start: first frame", killedLog);

            var r = ZelmarkProcess.Run(display.Display, "--frames", "3", "--data-dir", user);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Err);
            var kept = Assert.Single(Directory.GetFiles(user, "zelmark.log.crashed-*"));
            var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("zelmark: the last run did not end cleanly (it crashed or was killed); its log is kept as " + kept, line.TrimEnd('\r'));
            Assert.Equal(killedLog, File.ReadAllText(kept));
            Assert.False(File.Exists(RunMarker.PathIn(user)));

            // Said once: the start after that is quiet.
            r = ZelmarkProcess.Run(display.Display, "--frames", "3", "--data-dir", user);
            Assert.Equal(0, r.ExitCode);
            Assert.DoesNotContain("did not end cleanly", r.Err);
        }
        finally { Directory.Delete(dir, true); }
    }
}
