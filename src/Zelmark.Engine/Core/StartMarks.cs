using System.Diagnostics;
using System.Globalization;

namespace Zelmark.Engine;

/// <summary>
/// Milliseconds from the program's entry to each stage of its start (window open, scene built, first frame),
/// one log line a stage: a start that feels slow shows in the log where the time went.
/// </summary>
public static class StartMarks
{
    static readonly long begin = Stopwatch.GetTimestamp();

    /// <summary>Touched first thing in Main, so the marks count from there.</summary>
    public static void Begin() => _ = begin;

    public static void Mark(string stage) =>
        Log.Info("start: " + stage + " at " + Stopwatch.GetElapsedTime(begin).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms");
}
