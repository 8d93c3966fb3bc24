namespace Zelmark.Game.Shell;

/// <summary>What the program runs once the host is up: builds the first scene.</summary>
public static class GameEntry
{
    public static void Start() => TitleScene.Build();
}
