using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Zelmark.Engine;

namespace Zelmark.Tests.Window;

/// <summary>
/// The program as a user and a script meet it: what each command line prints and the exit code it ends with,
/// every command the README gives, the log files, fatal errors. The program runs as a child process (many at
/// once), without a display unless a case needs the window.
/// </summary>
[Collection(nameof(CommandLineTests))]
public class CommandLineTests : IClassFixture<DisplayFixture>
{
    readonly DisplayFixture display;

    public CommandLineTests(DisplayFixture display) => this.display = display;

    /// <summary>
    /// One command line: its arguments ({tmp} is a fresh folder of the case), the exit code, a text the console
    /// must show ("" for a silent run) and one it must not. Every case gets its own user data folder.
    /// </summary>
    public sealed record Case(string Args, int Exit, string? Prints, string? Never = null, string? Env = null, bool Window = false);

    static readonly Case[] Cases =
    {
        // Play: quiet on the console, the log has the rest.
        new("--headless --frames 30", 0, ""),
        new("play --headless --frames 3", 0, ""),
        new("play --pack normal --level 0 --headless --frames 200", 0, "", Never: "[info]"),
        new("--verbose play --level 0 --headless --frames 60", 0, "[info]:"),
        new("play --level 0 --headless --frames 60", 0, "[info]:", Env: "ZELMARK_VERBOSE=1"),
        new("play --level 0 --headless --frames 60", 0, "", Env: "ZELMARK_VERBOSE=0"),
        new("gallery --headless --frames 5", 0, ""),
        new("--help", 0, "--verbose", Never: "error"),
        new("gallery --help", 0, "--demo-drag"),
        // Without its data the game does not start broken: one line, exit 1.
        new("--headless --frames 5", 1, "zelmark: the game's data is missing: /nonexistent-zelmark-data", Env: "ZELMARK_DATA=/nonexistent-zelmark-data"),
        new("gallery --headless --frames 5", 1, "the game's data is missing", Env: "ZELMARK_DATA=/nonexistent-zelmark-data"),
        // No display: one line, exit 1.
        new("--frames 5", 1, "no display: set DISPLAY or run under xvfb-run"),
        new("gallery --frames 5", 1, "no display: set DISPLAY or run under xvfb-run"),
        // Usage errors: one line naming the option and what it takes, a hint, exit 2; never the whole help.
        new("--bogus", 2, "zelmark: Unrecognized command or argument '--bogus'\nTry 'zelmark --help'.", Never: "Usage:"),
        new("--frames abc", 2, "zelmark: --frames takes a whole number (N), not 'abc'\nTry 'zelmark --help'.", Never: "Int32"),
        new("--frames", 2, "zelmark: --frames needs a value: a whole number (N)"),
        new("play --pack", 2, "zelmark: --pack needs a value (P)\nTry 'zelmark play --help'."),
        new("--frames --headless", 2, "--frames takes a whole number (N), not '--headless'"),
        new("--frames 0", 2, "zelmark: --frames must be at least 1"),
        new("--screenshot {tmp}/a.png", 2, "--screenshot needs --frames"),
        new("--headless --frames 2 --screenshot {tmp}/a.png", 2, "--screenshot needs the window; drop --headless"),
        new("play --pack moon", 2, "--pack must be one of normal, extral, instant, mini\nTry 'zelmark play --help'."),
        new("play --level -1", 2, "--level must be 0 or more"),
        new("play --level 9999 --headless", 2, "--level 9999: the normal pack has "),
        new("play --level x", 2, "--level takes a whole number (N), not 'x'"),
        new("play --level 0 --script {tmp}/none.txt", 2, "--script: file not found"),
        new("gallery --frames many", 2, "--frames takes a whole number (N), not 'many'\nTry 'zelmark gallery --help'."),
        new("gallery --demo-drag --demo-panel", 2, "pick one"),
        new("levels check --bogus", 2, "Try 'zelmark levels check --help'."),
        new("autoplay --pack normal --levels 0 --seeds z", 2, "--seeds takes a whole number, not 'z'"),
        new("autoplay --pack normal --levels 9999", 2, "9999"),
        new("nosuchverb", 2, "Unrecognized command or argument 'nosuchverb'"),
        // Play's own options written before another verb would be dropped while the verb runs without them.
        new("--headless --frames 5 gallery", 2, "zelmark: --headless goes after the verb: zelmark gallery --headless ...\nTry 'zelmark gallery --help'."),
        new("--frames 5 edit --pack mini --level 3 --headless", 2, "--frames goes after the verb: zelmark edit --frames"),
        new("edit --pack normal --level 9999 --headless --frames 5", 2, "--level 9999: the normal pack has"),
        new("edit --pack normal --headless --frames 5", 2, "edit takes --level N or --new"),
        new("edit --pack nosuch --new --headless --frames 5", 2, "--pack must be one of normal, extral, instant, mini"),
    };

    [Fact]
    public void Each_command_line_prints_what_it_must_and_ends_with_its_exit_code()
    {
        var failures = RunAll(Cases.Select(c => (c.Args, c)).ToList());
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    // README placeholders and the value a run uses for each.
    static readonly (string From, string To)[] Placeholders =
    {
        ("<pack>", "normal"), ("NNN", "0"), ("VERB", "gallery"), ("DIR", "{tmp}/out"),
        ("FILE.json", "{tmp}/report.json"), ("FILE.png", "{tmp}/chart.png"), ("shot.png", "{tmp}/shot.png"),
    };

    // The README's commands the suite runs elsewhere: test.sh publishes and starts the published program.
    static readonly string[] RunElsewhere = { "dotnet publish", "~/zelmark/zelmark", "<arguments>" };

    /// <summary>Every zelmark command the README shows, as it is written there (placeholders filled).</summary>
    internal static List<string> ReadmeCommands()
    {
        var readme = File.ReadAllText(Path.Combine(ShippedData.Repo, "README.md"));
        var found = new List<string>();
        var texts = Regex.Matches(readme, "`([^`\n]+)`").Select(m => m.Groups[1].Value)
            .Concat(Regex.Matches(readme, "```sh\n(.*?)```", RegexOptions.Singleline).SelectMany(m => m.Groups[1].Value.Split('\n')));
        foreach (var raw in texts)
        {
            var text = Regex.Replace(raw, @"\s+#.*$", "").Trim();
            if (RunElsewhere.Any(text.Contains)) continue;
            string? args = null;
            var viaDotnet = Regex.Match(text, @"dotnet run --project src/Zelmark(?: -- (.*))?$");
            if (viaDotnet.Success) args = viaDotnet.Groups[1].Value;
            else if (Regex.IsMatch(text, @"^zelmark( |$)")) args = text.Length > 7 ? text[8..] : "";
            if (args == null) continue;
            args = Regex.Replace(args, @"\[([^\]]+)\]", "$1").Trim(); // optional parts: run them too
            foreach (var (from, to) in Placeholders) args = args.Replace(from, to);
            if (!found.Contains(args)) found.Add(args);
        }
        return found;
    }

    /// <summary>
    /// How a README command is run here: a window command gets a frame limit, headless unless it takes a
    /// screenshot (then it runs in a window); a command that writes level sources works on a copy of them.
    /// </summary>
    internal static Case AsRun(string args)
    {
        var words = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        bool levelsWrite = words.Count > 1 && words[0] == "levels" && words[1] is "pack" or "generate";
        if (levelsWrite) words.AddRange(new[] { "--root", "{levels-copy}" });
        bool takesFrames = words.Count == 0 || words[0] is "play" or "gallery" or "ads" or "showcase" or "edit" or "--pack" or "--level" or "--frames" or "--headless" or "--screenshot";
        bool window = words.Contains("--screenshot");
        if (takesFrames && !words.Contains("--frames")) words.AddRange(new[] { "--frames", "30" });
        if (takesFrames && !window && !words.Contains("--headless")) words.Add("--headless");
        return new Case(string.Join(' ', words), 0, null, Window: window);
    }

    [SkippableFact]
    public void Every_command_in_the_README_works_as_written()
    {
        var commands = ReadmeCommands();
        // The README's command table, examples and level steps: if these are missing the README moved on and
        // this reader must follow it.
        foreach (var must in new[] { "", "play", "play --pack normal --level 0", "levels pack", "levels check --play", "autoplay --pack normal --levels 0", "gallery", "--frames 120 --screenshot {tmp}/shot.png" })
            Assert.Contains(must, commands);
        // The verbs' options are built in this process.
        ProcessGate.Run(() =>
        {
            foreach (var args in commands)
            {
                // A placeholder this reader does not know would be run as a literal word (a folder named DIR...).
                Assert.False(Regex.IsMatch(args, @"(^| )[A-Z][A-Z0-9._-]+( |$)"), "README: zelmark " + args + ": an unknown placeholder; add it to the table above");
                var parsed = Program.BuildRoot().Parse(args.Replace("{tmp}", Path.GetTempPath()).Split(' ', StringSplitOptions.RemoveEmptyEntries));
                Assert.True(parsed.Errors.Count == 0, "README: zelmark " + args + ": " + string.Join("; ", parsed.Errors.Select(e => e.Message)));
            }
        });
        var runs = commands.Select(a => ("README: zelmark " + a, AsRun(a))).ToList();
        if (display.SkipReason != null) runs.RemoveAll(r => r.Item2.Window);
        var failures = RunAll(runs);
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        Skip.If(display.SkipReason != null, "the README's window commands were not run: " + display.SkipReason);
    }

    List<string> RunAll(List<(string Name, Case Case)> cases)
    {
        var failures = new ConcurrentBag<string>();
        // Headless runs side by side; a window after them, on its own.
        Parallel.ForEach(cases.Where(c => !c.Case.Window), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, RunOne);
        foreach (var c in cases.Where(c => c.Case.Window)) RunOne(c);
        return failures.OrderBy(f => f, StringComparer.Ordinal).ToList();

        void RunOne((string Name, Case Case) item)
        {
            var (name, c) = item;
            var tmp = Directory.CreateTempSubdirectory("zelmark-cli-").FullName;
            try
            {
                var args = c.Args.Replace("{tmp}", tmp);
                if (args.Contains("{levels-copy}"))
                {
                    CopyLevels(Path.Combine(tmp, "data"));
                    args = args.Replace("{levels-copy}", Path.Combine(tmp, "data"));
                }
                // First, so an option left without its value cannot take it.
                var words = new[] { "--data-dir", Path.Combine(tmp, "home") }.Concat(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                ZelmarkProcess.Result r;
                // A hang or a signal fails this row, not the whole walk: the other rows' faults still show.
                try { r = Run(words.ToArray(), c.Window ? display.Display : "", c.Env); }
                catch (Xunit.Sdk.XunitException e) { failures.Add(name + " -> " + e.Message); return; }
                var said = (r.Out + r.Err).Replace("\r", "");
                string? wrong = null;
                if (r.ExitCode != c.Exit) wrong = "exit " + r.ExitCode + ", not " + c.Exit;
                else if (c.Prints == "" && said.Length > 0) wrong = "should print nothing";
                else if (!string.IsNullOrEmpty(c.Prints) && !said.Contains(c.Prints)) wrong = "should print: " + c.Prints;
                else if (c.Never != null && said.Contains(c.Never)) wrong = "should not print: " + c.Never;
                else if (said.Contains("   at ") || Regex.IsMatch(said, @"System\.\w+Exception")) wrong = "a stack trace or .NET exception on the console";
                else if (c.Exit == 2 && said.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length > 2) wrong = "a usage error is one line and a hint";
                if (wrong != null) failures.Add(name + " -> " + wrong + "\n--- printed:\n" + said);
            }
            finally { try { Directory.Delete(tmp, true); } catch (IOException) { } }
        }
    }

    static void CopyLevels(string dataCopy)
    {
        var from = Path.Combine(ShippedData.Root, "levels");
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dataCopy, "levels", Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    /// <summary>Runs the built program once (no second try: a crash is a failure).</summary>
    static ZelmarkProcess.Result Run(string[] args, string? displayValue, string? env) =>
        ZelmarkProcess.Run(string.IsNullOrEmpty(displayValue) ? "" : displayValue, TimeSpan.FromSeconds(120),
            env == null ? null : new Dictionary<string, string> { [env.Split('=')[0]] = env.Split('=')[1] }, args);

    // In this process (the game's own command line), so inside the gate.
    [Fact]
    public void The_game_keeps_its_last_five_logs_with_dated_lines_and_tools_leave_them_alone() => ProcessGate.Run(() =>
    {
        using var env = new TestEnv();
        var home = env.UserDir;
        int Play(params string[] extra) => Program.BuildRoot().Parse(new[] { "play", "--headless", "--frames", "2", "--data-dir", home }.Concat(extra).ToArray()).Invoke();
        for (int run = 1; run <= 6; run++) Assert.Equal(0, Play("--level", (run - 1).ToString()));
        string log = Path.Combine(home, "zelmark.log");
        var game = Enumerable.Range(0, 5).Select(i => File.ReadAllText(i == 0 ? log : log + "." + i)).ToList();
        Assert.False(File.Exists(log + ".5"));
        // Newest first: run 6 played level 5, the oldest kept (run 2) level 1.
        for (int i = 0; i < 5; i++) Assert.Contains("play --headless --frames 2 --data-dir " + home + " --level " + (5 - i), game[i]);
        Assert.All(game, g => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} I zelmark ", g));

        // The tools run as their own processes, as a user runs them after the game.
        foreach (var tool in new[] { "levels check", "gallery --headless --frames 2" })
        {
            var r = Run(tool.Split(' ').Concat(new[] { "--data-dir", home }).ToArray(), "", null);
            Assert.True(r.ExitCode == 0, tool + ": " + r.Out + r.Err);
        }
        Assert.Equal(game[0], File.ReadAllText(log));
        Assert.False(File.Exists(log + ".5"));
        Assert.Contains("levels check", File.ReadAllText(Path.Combine(home, "zelmark-levels.log")));
        Assert.True(File.Exists(Path.Combine(home, "zelmark-gallery.log")));
    });

    [SkippableFact]
    public void Without_a_display_the_message_is_also_in_the_log()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X11 one");
        var home = Directory.CreateTempSubdirectory("zelmark-cli-").FullName;
        try
        {
            var r = Run(new[] { "--frames", "5", "--data-dir", home }, "", null);
            Assert.Equal(1, r.ExitCode);
            Assert.Equal("no display: set DISPLAY or run under xvfb-run", r.Err.Trim());
            Assert.Contains(" E no display: set DISPLAY or run under xvfb-run", File.ReadAllText(Path.Combine(home, "zelmark.log")));
        }
        finally { Directory.Delete(home, true); }
    }

    [SkippableTheory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public void A_signal_ends_a_running_game_cleanly_with_the_save_written_and_says_so_in_its_exit_code(string signal, int code)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with kill(1)");
        // A signal this run ignores (a shell's background job ignores SIGINT) is ignored by the game it starts too.
        var ignored = Convert.ToUInt64(File.ReadAllLines("/proc/self/status").Single(l => l.StartsWith("SigIgn:"))[7..].Trim(), 16);
        int number = signal == "INT" ? 2 : 15;
        Skip.If((ignored >> (number - 1) & 1) != 0, "this test run ignores SIG" + signal + " (started in the background), and so would the game");
        var home = Directory.CreateTempSubdirectory("zelmark-sig-").FullName;
        try
        {
            using var game = ZelmarkProcess.Start("", "play", "--level", "0", "--headless", "--data-dir", home);
            var said = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            var log = Path.Combine(home, "zelmark.log");
            // The ad network says it is ready after a fifth of a second of frames: the game is playing by then.
            // Generous waits: beside the other test classes the machine may be very busy.
            var until = DateTime.UtcNow.AddSeconds(120);
            bool playing = false;
            while (DateTime.UtcNow < until && !(playing = File.Exists(log) && File.ReadAllText(log).Contains(" MAX SDK Initialized")) && !game.HasExited) Thread.Sleep(20);
            Assert.True(playing, "the level was not played; exited: " + game.HasExited);
            using (var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString() })) kill.WaitForExit();
            if (!game.WaitForExit(TimeSpan.FromSeconds(120))) { game.Kill(); Assert.Fail("SIG" + signal + " did not end the game"); }
            game.WaitForExit();
            Assert.True(game.ExitCode == code, "exit " + game.ExitCode + ": " + said.Result);
            Assert.True(File.Exists(Path.Combine(home, "prefs.json")), "the save was not written");
            Assert.Contains("quitting on SIG" + signal, File.ReadAllText(log));
            Assert.Equal("", said.Result);
        }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } }
    }

    // In this process (the log file and the console's error stream), so inside the gate.
    [Fact]
    public void A_fatal_error_is_one_line_naming_the_log_and_the_log_has_the_whole_exception() => ProcessGate.Run(() =>
    {
        using var env = new TestEnv();
        var logPath = Path.Combine(env.UserDir, "zelmark.log");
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
    });
}
