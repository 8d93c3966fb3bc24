/*
 * Checks the static Log by three outlets: the console streams, the log file and the capture that
 * TestEnv offers as env.Log. A test opens a file in the environment's user folder or swaps
 * Console.Out and Console.Error for string writers, logs a line or more, then compares what
 * arrived. Log's settings and the console streams are shared by the whole process, so the tests
 * that change them put them back in a finally block. File contents are read only after
 * Log.CloseFile, when the log has let go of the file.
 */
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

/// <summary>What the log shows on the console and keeps in its file.</summary>
public class LogTests
{
    // level, verbose -> what the console shows ("" nothing), on which stream.
    [Theory]
    [InlineData("info", false, "", "")]
    [InlineData("info", true, "a line\n", "")]
    [InlineData("warning", false, "", "warning: a line\n")]
    [InlineData("error", false, "", "error: a line\n")]
    [InlineData("exception", false, "", "error: InvalidOperationException: a line\n")]
    public void The_console_shows_warnings_and_errors_in_one_line_and_info_only_when_verbose(string level, bool verbose, string expectOut, string expectErr)
    {
        using var env = new TestEnv();
        var path = Path.Combine(env.UserDir, "zelmark.log");
        var (keepOut, keepErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        // Opened before the streams are swapped, so nothing printed while opening can end up in
        // the captured output.
        Log.OpenFile(path);
        Log.ToConsole = true;
        Log.Verbose = verbose;
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            switch (level)
            {
                case "info": Log.Info("a line"); break;
                case "warning": Log.Warning("a line"); break;
                case "error": Log.Error("a line"); break;
                default:
                    // Thrown and caught rather than merely constructed, because an exception gets
                    // its stack trace only when thrown. The last assertion looks for this method's
                    // name in the file, and it comes from that trace.
                    try { throw new InvalidOperationException("a line"); }
                    catch (InvalidOperationException x) { Log.Exception(x); }
                    break;
            }
        }
        finally
        {
            Console.SetOut(keepOut);
            Console.SetError(keepErr);
            Log.ToConsole = false;
            Log.Verbose = false;
            Log.CloseFile();
        }
        // Carriage returns are dropped so that the expected "\n" also matches where
        // Console.WriteLine ends a line with "\r\n".
        Assert.Equal(expectOut, o.ToString().Replace("\r", ""));
        Assert.Equal(expectErr, e.ToString().Replace("\r", ""));
        var file = File.ReadAllText(path);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [IWE] ", file);
        // Holds for info without verbose too: the console shows nothing then, but the file still
        // gets the line.
        Assert.Contains("a line", file);
        if (level == "exception") Assert.Contains(nameof(The_console_shows_warnings_and_errors_in_one_line_and_info_only_when_verbose), file);
    }

    /// <summary>
    /// Each control character becomes one question mark, so the length stays the same. A lone
    /// carriage return counts as one ("back\rover" shows as "back?over") since it would let later
    /// text overwrite the line; "\n" and "\t" pass, and so do letters outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("plain text, ünïcode and 中文", "plain text, ünïcode and 中文")]
    [InlineData("two\nlines\tand a tab", "two\nlines\tand a tab")]
    [InlineData("\u001b[31mred\u001b[0m", "?[31mred?[0m")]
    [InlineData("bell\u0007 nul\u0000 del\u007f csi\u009b back\rover", "bell? nul? del? csi? back?over")]
    public void What_reaches_the_console_has_no_control_characters_but_line_breaks_and_tabs(string text, string shown)
    {
        using var env = new TestEnv();
        Assert.Equal(shown, Log.Printable(text));
        var keepErr = Console.Error;
        var e = new StringWriter();
        Log.ToConsole = true;
        Console.SetError(e);
        try { Log.Error(text); }
        finally
        {
            Console.SetError(keepErr);
            Log.ToConsole = false;
        }
        // Compared without removing "\r", unlike the test above, so a carriage return let through
        // from the text would fail here.
        Assert.Equal("error: " + shown + Environment.NewLine, e.ToString());
        // The log's listeners (and its file) get the text as it was.
        Assert.Equal(text, env.Log.Errors.Single());
    }

    /// <summary>
    /// With keep 1, three runs leave "run 3" in x.log and "run 2" in x.log.1, and "run 1" drops off
    /// the end. With keep 0 there is no ring, and all three lines collect in x.log.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new[] { "", ".1" })]   // a tool: this run and the one before (the game's ring of five: CommandLineTests)
    [InlineData(0, 3, new[] { "" })]
    public void Opening_moves_earlier_logs_down_a_ring_of_the_size_asked(int keep, int runs, string[] files)
    {
        using var env = new TestEnv();
        var path = Path.Combine(env.UserDir, "x.log");
        for (int run = 1; run <= runs; run++)
        {
            Log.OpenFile(path, keep);
            Log.ToFileOnly(LogLevel.Info, "run " + run);
            Log.CloseFile();
        }
        // Cutting the five characters of "x.log" leaves "" for the current file and ".1" for the
        // older one. The ordinal sort puts "" first, the order the expected array has.
        var present = Directory.GetFiles(env.UserDir, "x.log*").Select(f => Path.GetFileName(f)[5..]).OrderBy(f => f, StringComparer.Ordinal);
        Assert.Equal(files, present);
        if (keep == 0)
        {
            Assert.Equal(runs, File.ReadAllLines(path).Length); // appended
            return;
        }
        // The index is the age of the file: 0 must end with "run 3", 1 with "run 2". Only the end
        // is compared because a time stamp and level come before the text.
        for (int i = 0; i < files.Length; i++) Assert.EndsWith("run " + (runs - i), File.ReadAllText(path + files[i]).Trim());
    }

    [Fact]
    public void A_ring_that_cannot_turn_is_appended_to_and_nothing_is_lost()
    {
        using var env = new TestEnv();
        var path = Path.Combine(env.UserDir, "x.log");
        File.WriteAllText(path, "the crash to send\n");
        // A folder at x.log.1 blocks the step that would move x.log out of the way.
        Directory.CreateDirectory(path + ".1"); // in the way of the first move
        var keepErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            Log.OpenFile(path, 5);
            Log.ToFileOnly(LogLevel.Info, "this run");
        }
        finally { Log.CloseFile(); Console.SetError(keepErr); }
        var text = File.ReadAllText(path);
        // The old text must still be at the head of the file: the new run goes after it, neither
        // replacing it nor starting a file elsewhere.
        Assert.StartsWith("the crash to send", text);
        Assert.Contains("this run", text);
        Assert.Contains("log files not rotated", err.ToString());
    }

    [Fact]
    public void A_log_whose_place_is_taken_by_a_folder_goes_to_a_file_of_its_own_beside_it()
    {
        using var env = new TestEnv();
        var path = Path.Combine(env.UserDir, "zelmark.log");
        Directory.CreateDirectory(path);
        var keepErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        // The process id keeps the name apart from that of another running process: process 4321
        // would log to zelmark-4321.log.
        var alt = Path.Combine(env.UserDir, "zelmark-" + Environment.ProcessId + ".log");
        try
        {
            Log.OpenFile(path, 0);
            Log.ToFileOnly(LogLevel.Info, "this run");
            // Asked while the log is still open, so FilePath must name the file really in use, not
            // the one requested.
            Assert.Equal(alt, Log.FilePath);
        }
        finally { Log.CloseFile(); Console.SetError(keepErr); }
        Assert.Contains("this run", File.ReadAllText(alt));
        Assert.Contains("log file unavailable: ", err.ToString());
        Assert.Contains("; this run logs to " + alt, err.ToString());
    }

    [Fact]
    public void A_line_logged_while_a_reader_walks_the_capture_leaves_the_reader_its_lines()
    {
        using var env = new TestEnv();
        Log.Info("one");
        Log.Warning("two");
        // A line that comes in mid-walk (from a worker thread, say) is no part of that walk and breaks nothing.
        var walked = new List<string>();
        // The loop logs while it enumerates. A plain list changed in this way would throw at the
        // next step, so the capture has to give the reader lines that stay fixed.
        foreach (var line in env.Log.Lines)
        {
            walked.Add(line);
            Log.Error("later " + walked.Count);
        }
        // If new lines joined the walk, each step would add another and the loop would not end.
        Assert.Equal(new[] { "one", "two" }, walked);
        // Errors has just the lines logged by Log.Error; the warning "two" is not among them.
        Assert.Equal(new[] { "later 1", "later 2" }, env.Log.Errors);
    }
}
