namespace Zelmark.Engine;

/// <summary>
/// What the player must learn of data the game could not read: at start, a damaged file or record of theirs
/// was kept aside and the game goes on with what it could read; later, a level that cannot be played. The
/// window shows it in a band across the top for a while; the details stay in the log.
/// </summary>
public static class PlayerNotice
{
    /// <summary>Seconds the band stays up, on the host's frame clock from the first frame that shows it.</summary>
    public const double ShowSeconds = 12;

    public const string SavedTitle = "Some saved progress could not be read";

    /// <summary>The band's title and the line under it (the latest notice), or null when there is none.</summary>
    public static string? Title { get; private set; }
    public static string? Detail { get; private set; }

    // The host's clock, not the wall's: a scripted run, which moves by frames, shows the band for the same
    // frames however slow the machine; and a notice posted while the game starts counts from its first frame.
    static double shownFrom;
    static bool dated;

    /// <summary>Tells the player that saved data could not be read whole.</summary>
    public static void Post(string detail) => Post(SavedTitle, detail);

    /// <summary>Puts the band up with this title and line, for <see cref="ShowSeconds"/> from the next frame on.</summary>
    public static void Post(string title, string detail)
    {
        Title = title;
        Detail = detail;
        dated = false;
    }

    /// <summary>A frame begins at that time on the host's clock: a notice posted since counts from it.</summary>
    internal static void Frame(double realNow)
    {
        if (Title == null || dated) return;
        shownFrom = realNow;
        dated = true;
    }

    /// <summary>The band is up: a notice was posted and has not yet been shown for <see cref="ShowSeconds"/>.</summary>
    public static bool Showing => Title != null && (!dated || Time.RealtimeAsDouble - shownFrom < ShowSeconds);

    internal static void ResetStatics()
    {
        Title = Detail = null;
        shownFrom = 0;
        dated = false;
    }
}
