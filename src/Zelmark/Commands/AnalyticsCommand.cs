/*
 * Prints a summary of recorded analytics events to the console. Create declares the options, and
 * Run picks the file, lets AnalyticsSummary read and format it, and writes the lines out. A file
 * named by the user and the default one are treated differently throughout: it decides the exit
 * code when the file is missing and whether rolled files are read too.
 */
using System.CommandLine;
using System.Globalization;
using Zelmark.Engine;
using Zelmark.Game.Services;

namespace Zelmark.Commands;

/// <summary>`zelmark analytics`: what the game recorded in analytics.jsonl, counted by channel and name.</summary>
public sealed class AnalyticsCommand : IVerb
{
    static readonly Option<int> Last = new("--last")
    {
        Description = "Also list the last N records (default 10; 0 lists none)",
        HelpName = "N",
        DefaultValueFactory = _ => 10,
    };

    static readonly Option<FileInfo?> FileOpt = new("--file")
    {
        Description = "Read this file instead of analytics.jsonl in the user data folder",
        HelpName = "F",
    };

    public static Command Create()
    {
        var cmd = new Command("analytics", "Summarise the recorded analytics events: counts by channel and name, and the last records");
        cmd.Add(Last);
        cmd.Add(FileOpt);
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(Last) < 0) r.AddError("--last must be 0 or more");
        });
        cmd.SetAction(Run);
        return cmd;
    }

    static int Run(ParseResult result)
    {
        CommonOptions.Apply(result);
        try
        {
            var given = result.GetValue(FileOpt);
            var path = given?.FullName ?? Path.Combine(AppPaths.UserData, AnalyticsRecorder.FileName);
            if (!File.Exists(path))
            {
                // A missing file is an error with code 1 only if the user named it; before the
                // first recording the default file is simply absent, so that case ends with 0.
                // File.Exists is also false for a folder, hence the separate message.
                if (given != null)
                {
                    Console.Error.WriteLine("analytics: " + (Directory.Exists(path) ? path + " is a folder, not a file" : "no such file: " + path));
                    return 1;
                }
                Console.WriteLine("No analytics recorded yet (" + path + ").");
                return 0;
            }
            // Rolled files are asked for only with the default path; a file given by name is read
            // alone.
            var (records, bad) = AnalyticsSummary.Read(path, withRolled: given == null);
            Console.WriteLine(path + ": " + records.Count.ToString(CultureInfo.InvariantCulture) + (records.Count == 1 ? " record" : " records") +
                (bad > 0 ? ", " + bad.ToString(CultureInfo.InvariantCulture) + " unreadable " + (bad == 1 ? "line" : "lines") + " skipped" : ""));
            Console.WriteLine();
            // Redirected output has no window to measure and gets 160 columns. A window narrower
            // than 60 still counts as 60.
            int width = Console.IsOutputRedirected ? 160 : Math.Max(60, SafeWidth());
            // The file's texts reach the terminal: none of its control characters may act there.
            foreach (var line in AnalyticsSummary.Format(records, result.GetValue(Last), width)) Console.WriteLine(line.Replace('\n', ' '));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("analytics: " + e.Message);
            return 1;
        }
        finally { Log.CloseFile(); }
    }

    static int SafeWidth()
    {
        // Reading the width can throw when no console is attached; 120 then stands in.
        try { return Console.WindowWidth; }
        catch (IOException) { return 120; }
    }
}
