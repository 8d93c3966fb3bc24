using System.Diagnostics;

namespace Zelmark.Engine;

/// <summary>
/// What the player must learn of data the game could not read: at start, a damaged file or record of theirs
/// was kept aside and the game goes on with what it could read; later, a level that cannot be played. The
/// window shows it in a band across the top for a while; the details stay in the log.
/// </summary>
public static class PlayerNotice
{
    /// <summary>Seconds of real time the band stays up.</summary>
    public const double ShowSeconds = 12;

    public const string SavedTitle = "Some saved progress could not be read";

    /// <summary>The band's title and the line under it (the latest notice), or null when there is none.</summary>
    public static string? Title { get; private set; }
    public static string? Detail { get; private set; }

    static long postedAt;

    /// <summary>Tells the player that saved data could not be read whole.</summary>
    public static void Post(string detail) => Post(SavedTitle, detail);

    /// <summary>Puts the band up with this title and line, from now on for <see cref="ShowSeconds"/>.</summary>
    public static void Post(string title, string detail)
    {
        Title = title;
        Detail = detail;
        postedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>The band is up: a notice was posted less than <see cref="ShowSeconds"/> ago.</summary>
    public static bool Showing => Title != null && Stopwatch.GetElapsedTime(postedAt).TotalSeconds < ShowSeconds;

    internal static void ResetStatics()
    {
        Title = Detail = null;
        postedAt = 0;
    }
}
