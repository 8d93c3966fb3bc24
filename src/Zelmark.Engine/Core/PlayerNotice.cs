using System.Diagnostics;

namespace Zelmark.Engine;

/// <summary>
/// What the player must learn of their own saved data at start: a damaged file or record was kept aside and
/// the game goes on with what it could read. The window shows it in a band across the top for a while; the
/// details stay in the log.
/// </summary>
public static class PlayerNotice
{
    /// <summary>Seconds of real time the band stays up.</summary>
    public const double ShowSeconds = 12;

    public const string Title = "Some saved progress could not be read";

    /// <summary>The line under the title (the first notice of the run), or null when there is none.</summary>
    public static string? Detail { get; private set; }

    static long postedAt;

    /// <summary>Tells the player once a run (a second notice of the same run adds nothing they need).</summary>
    public static void Post(string detail)
    {
        if (Detail != null) return;
        Detail = detail;
        postedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>The band is up: a notice was posted less than <see cref="ShowSeconds"/> ago.</summary>
    public static bool Showing => Detail != null && Stopwatch.GetElapsedTime(postedAt).TotalSeconds < ShowSeconds;

    internal static void ResetStatics()
    {
        Detail = null;
        postedAt = 0;
    }
}
