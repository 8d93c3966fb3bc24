namespace Zelmark.Game.Shell;

/// <summary>Switches set from the command line for this run.</summary>
public static class GameOptions
{
    /// <summary>The GM build switch (--gm); the version settings read it.</summary>
    public static bool IsGM { get; set; }
}
