/*
 * Drives RaylibLog.Handle with warning messages and checks three outlets: the log file, the hook
 * for a failed window and the error console. While OpeningWindow is set, a GLFW error is logged
 * and its description kept, and the initialization failure after it becomes a single call of the
 * hook; otherwise the messages are only logged as warnings. Log, Console and RaylibLog hold static
 * state, so the test sets it up first and resets it in a finally block.
 */
using Raylib_cs;
using Zelmark.Engine;
using Zelmark.Engine.Raylib;

namespace Zelmark.Tests.Render;

/// <summary>Raylib's own messages: into the log only, and GLFW failing while the window opens ends the run with a line.</summary>
public class RaylibLogTests
{
    public static TheoryData<bool, string[], string?, string[]> Cases => new()
    {
        {
            true,
            new[] { "GLFW: Error: 65550 Description: X11: Failed to open display :0", "GLFW: Failed to initialize GLFW" },
            "the window could not be opened: X11: Failed to open display :0",
            new[] { "W raylib: GLFW: Error: 65550 Description: X11: Failed to open display :0", "E window: GLFW did not start (GLFW: Error: 65550 Description: X11: Failed to open display :0)" }
        },
        {
            true, // no error text came first: the failure itself is said
            new[] { "GLFW: Failed to initialize GLFW" },
            "the window could not be opened: GLFW: Failed to initialize GLFW",
            new[] { "E window: GLFW did not start (GLFW: Failed to initialize GLFW)" }
        },
        {
            false, // once the window is open the same words are only logged
            new[] { "GLFW: Error: 65544 Description: X11: some later trouble", "GLFW: Failed to initialize GLFW" },
            null,
            new[] { "W raylib: GLFW: Error: 65544 Description: X11: some later trouble", "W raylib: GLFW: Failed to initialize GLFW" }
        },
        {
            false,
            new[] { "FONT: Character [0x00000134] size is bigger than expected font size" },
            null,
            new[] { "W raylib: FONT: Character [0x00000134] size is bigger than expected font size" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Messages_go_to_the_log_and_a_failed_start_is_one_line(bool opening, string[] messages, string? line, string[] logged)
    {
        using var env = new TestEnv();
        var log = Path.Combine(env.UserDir, "zelmark.log");
        Log.OpenFile(log, keep: 0);
        var err = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(err);
        // Console output is switched on so that a Raylib line sent there would land in err and
        // fail the last assertion.
        Log.ToConsole = true;
        var failed = new List<string>();
        var oldHook = RaylibLog.WindowFailed;
        // A list takes the hook's place, so a failed start is recorded and the former hook does
        // not run.
        RaylibLog.WindowFailed = failed.Add;
        try
        {
            RaylibLog.OpeningWindow = opening;
            foreach (var m in messages) RaylibLog.Handle(TraceLogLevel.Warning, m);
        }
        finally
        {
            RaylibLog.OpeningWindow = false;
            RaylibLog.WindowFailed = oldHook;
            Console.SetError(oldErr);
            Log.ToConsole = false;
            // Closed here because the assertions below read the file back.
            Log.CloseFile();
        }
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, failed);
        // Cutting at the first two spaces drops two leading fields and leaves level and message
        // whole, spaces included.
        Assert.Equal(logged, File.ReadAllLines(log).Select(l => l.Split(' ', 3)[2]));
        Assert.Equal("", err.ToString()); // nothing of Raylib's on the player's console
    }
}
