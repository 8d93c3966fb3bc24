using System.Numerics;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Turns the window's raw pointer state into the engine's press: a press the window loses (the pointer left
/// it, it was resized or lost focus while the button was held) is cancelled once, and the button must be let
/// go before a new press can begin, so nothing stays stuck in a drag.
/// </summary>
public sealed class PressTracker
{
    bool latched, ignoreUntilRelease;

    public bool Pressed => latched;

    /// <summary>Fills the pointer part of the frame's input from this frame's raw state.</summary>
    /// <param name="tapped">A press began since the last frame and the button is already up again.</param>
    public void Update(ref InputSnapshot s, bool held, bool lost, bool tapped = false)
    {
        if (!held)
        {
            // A tap after a lost press is a new press; a tap while the window lost the pointer is not ours.
            s.PointerTapped = tapped && !lost;
            ignoreUntilRelease = false;
        }
        if (latched && held && lost)
        {
            s.PointerCancel = true;
            s.PointerDown = false;
            ignoreUntilRelease = true;
            latched = false;
            return;
        }
        latched = held && !ignoreUntilRelease;
        s.PointerDown = latched;
    }

    /// <summary>Window pixels (origin top-left) to content pixels (origin bottom-left).</summary>
    public static Vector2 ToContent(Vector2 window, (int X, int Y, int W, int H) content) =>
        new(window.X - content.X, content.H - (window.Y - content.Y));
}
