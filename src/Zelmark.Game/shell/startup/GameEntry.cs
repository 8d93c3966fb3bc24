namespace Zelmark.Game.Shell;

/// <summary>What the program runs once the host is up: the loading screen, which brings in the game.</summary>
public static class GameEntry
{
    public static void Start()
    {
        Hall.Register();
        TitleScene.Build();
    }
}
