using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// The first moment of a screen that comes up by itself (the result, the review prompt): a tap meant for what
/// was under the finger, or the second of a double tap, must not press a button the player has not seen.
/// </summary>
public struct ZelTapGuard
{
    /// <summary>Seconds after the screen shows in which it takes no tap, as the level map after a dialog.</summary>
    public const float Seconds = 0.4f;

    float armedAt;

    /// <summary>The screen shows (or stands bare again) now: taps count from <see cref="Seconds"/> on.</summary>
    public void Arm() => armedAt = Time.UnscaledTime + Seconds - 1e-4f;

    /// <summary>The guard time is over.</summary>
    public readonly bool Over => Time.UnscaledTime >= armedAt;

    /// <summary>A click now counts: the guard time is over and the press it ends began after it.</summary>
    public readonly bool TakesTap => Over && PressBeganAfter;

    /// <summary>No press that began within the guard time ends now (a click not made by the pointer passes).</summary>
    public readonly bool PressBeganAfter =>
        !(Input.GetMouseButtonUp(0) && EventSystem.current is { } es && es.PointerData.clickTime < armedAt);
}
