namespace Zelmark.Game.Match;

/// <summary>What the match asks of the HUD; the HUD screen implements it.</summary>
public interface IZelHud
{
    void Init();
    void GameOver(bool win);
    void OnEnterGame();
    /// <summary>Opens the item offer panel (first play of a level that introduces items).</summary>
    void showBuyPanel();
    /// <summary>Coin flight for a gain of gold.</summary>
    void PlayGoldEff(int num) { }
    /// <summary>Starts the current level of the current pack (the play button, a level button, the paid continue).</summary>
    void Play() { }
    /// <summary>Redraws for the current state.</summary>
    void UpdateUI() { }
    /// <summary>Back from the item offer panel: redraw.</summary>
    void BackHall() => UpdateUI();
    /// <summary>The game closes before the result of a match that just ended could show: pay what it would have.</summary>
    void ResultNeverShown(bool win, float playTime) { }
}

/// <summary>What the match asks of the tutorial hand.</summary>
public interface IZelGuide
{
    void Play(int level);
    void Stop();
}
