using System.Numerics;

namespace Zelmark.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    /// <summary>Screen pixels of the content area, origin bottom-left.</summary>
    public Vector2 Position;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down, F1, F2, F3, F11, F12,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftShift, LeftControl, Delete, Home, End, PageUp, PageDown,
    RightShift, RightControl,
}

/// <summary>
/// What the host reports for one frame. The pointer is the first touch: the mouse's left button on the
/// desktop or the first finger on a touch screen. Positions are content pixels with the origin bottom-left.
/// </summary>
public struct InputSnapshot
{
    public bool PointerDown;
    public Vector2 PointerPosition;
    /// <summary>The press ended without a release (window lost, resized mid-press): the touch is cancelled.</summary>
    public bool PointerCancel;
    public bool PointerIsTouch;
    /// <summary>
    /// A press began and ended since the last report, too quick for any frame to see it held (a tap on a
    /// touchpad): the game sees it pressed for one frame and released the next.
    /// </summary>
    public bool PointerTapped;
    public Vector2 Scroll;
    /// <summary>The secondary (right) mouse button was pressed since the last report.</summary>
    public bool SecondaryPressed;
    /// <summary>The right and middle mouse buttons are held (a drag with them pans a view).</summary>
    public bool SecondaryDown, MiddleDown;
    public HashSet<Key>? KeysDown;
    /// <summary>
    /// Keys pressed since the last report: one let go by now is seen down for one frame; one still held (in
    /// <see cref="KeysDown"/>) counts as a fresh press.
    /// </summary>
    public HashSet<Key>? KeysTapped;
    /// <summary>
    /// Modifiers held while another key was pressed since the last report, whether let go by now or not: they
    /// are down in this frame, so a chord typed faster than a frame (Ctrl+Z in one go) still counts.
    /// </summary>
    public HashSet<Key>? KeysHeldWithPress;
    public string? TextTyped;
}

/// <summary>Pointer and keyboard state of the current frame.</summary>
public static class Input
{
    static InputSnapshot pending;
    static bool hasPending;
    static bool down, wasDown, level;
    // A tap waits for a frame that can show it pressed, then is shown released on the frame after.
    static bool tapPending, tapShown;
    static Vector2 position, lastPosition;
    static bool cancelled;
    static readonly HashSet<Key> keys = new(), lastKeys = new();
    // Taps of keys whose last press still shows, and the next frame's list of them.
    static readonly HashSet<Key> tapsWaiting = new(), tapsNext = new();
    // The modifiers those taps were pressed under.
    static readonly HashSet<Key> modsWaiting = new(), modsNext = new();
    static Touch touch;
    static bool touchActive;
    static bool secondary;
    static bool secondaryDown, middleDown, middleWas;

    /// <summary>The host sets the input of the next frame.</summary>
    public static void Feed(in InputSnapshot s) { pending = Script != null ? Script(s) : s; hasPending = true; }

    /// <summary>A scripted input source (demos, window tests): gets what the host reports and returns what the frame sees.</summary>
    public static Func<InputSnapshot, InputSnapshot>? Script { get; set; }

    internal static void BeginFrame()
    {
        wasDown = down;
        lastPosition = position;
        lastKeys.Clear();
        foreach (var k in keys) lastKeys.Add(k);
        if (hasPending)
        {
            position = pending.PointerPosition;
            cancelled = pending.PointerCancel && wasDown;
            level = pending.PointerDown && !pending.PointerCancel;
            if (pending.PointerTapped && !level && !pending.PointerCancel) tapPending = true;
            MouseScrollDelta = pending.Scroll;
            secondary = pending.SecondaryPressed;
            secondaryDown = pending.SecondaryDown;
            middleWas = middleDown;
            middleDown = pending.MiddleDown;
            keys.Clear();
            if (pending.KeysDown != null) foreach (var k in pending.KeysDown) keys.Add(k);
            // A key tapped between two frames is down in this one. One whose last press still shows waits: its
            // release shows first, then the tap, so quick taps of one key each count.
            tapsNext.Clear();
            modsNext.Clear();
            bool shown = false;
            foreach (var k in tapsWaiting)
                if (!lastKeys.Contains(k)) { keys.Add(k); shown = true; }
                else tapsNext.Add(k);
            // A waiting key comes with the modifiers it was pressed under.
            if (shown) keys.UnionWith(modsWaiting);
            if (tapsNext.Count > 0) modsNext.UnionWith(modsWaiting);
            if (pending.KeysTapped != null)
                foreach (var k in pending.KeysTapped)
                {
                    // Held now, pressed anew while its last press still shows: its release shows first, and
                    // the hold shows pressed on the next frame.
                    if (pending.KeysDown?.Contains(k) == true) { if (lastKeys.Contains(k)) keys.Remove(k); continue; }
                    if (!lastKeys.Contains(k) && !keys.Contains(k)) { keys.Add(k); continue; }
                    tapsNext.Add(k);
                    if (!IsModifier(k) && pending.KeysHeldWithPress != null) modsNext.UnionWith(pending.KeysHeldWithPress);
                }
            tapsWaiting.Clear();
            tapsWaiting.UnionWith(tapsNext);
            modsWaiting.Clear();
            modsWaiting.UnionWith(modsNext);
            // A modifier let go since shows its release a frame late when a key was pressed under it.
            if (pending.KeysHeldWithPress != null) foreach (var k in pending.KeysHeldWithPress) keys.Add(k);
            InputString = pending.TextTyped ?? "";
            IsTouchScreen = pending.PointerIsTouch;
            hasPending = false;
        }
        else
        {
            MouseScrollDelta = Vector2.Zero;
            InputString = "";
            cancelled = false;
            secondary = false;
            middleWas = middleDown;
        }
        if (tapShown) { tapShown = false; down = false; }
        else if (tapPending && !wasDown) { tapPending = false; tapShown = true; down = true; }
        else down = level;
        UpdateTouch();
    }

    static void UpdateTouch()
    {
        var delta = position - lastPosition;
        if (down && !wasDown) { touch = new Touch { FingerId = 0, Position = position, Phase = TouchPhase.Began }; touchActive = true; }
        else if (down) { touch.Position = position; touch.DeltaPosition = delta; touch.Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved; touchActive = true; }
        else if (wasDown) { touch.Position = cancelled ? lastPosition : position; touch.DeltaPosition = cancelled ? Vector2.Zero : delta; touch.Phase = cancelled ? TouchPhase.Canceled : TouchPhase.Ended; touchActive = true; }
        else touchActive = false;
    }

    internal static void ResetStatics()
    {
        pending = default; hasPending = false; down = wasDown = level = cancelled = false;
        tapPending = tapShown = false;
        position = lastPosition = Vector2.Zero; keys.Clear(); lastKeys.Clear(); touchActive = false;
        tapsWaiting.Clear(); tapsNext.Clear(); modsWaiting.Clear(); modsNext.Clear();
        MouseScrollDelta = Vector2.Zero; InputString = "";
        secondary = secondaryDown = middleDown = middleWas = false;
        Script = null;
    }

    /// <summary>1 while the pointer is pressed and in the frame it is released or cancelled, else 0.</summary>
    public static int TouchCount => touchActive ? 1 : 0;
    public static Touch GetTouch(int index) => index == 0 && touchActive ? touch : throw new ArgumentOutOfRangeException(nameof(index));
    public static bool IsTouchScreen { get; private set; }

    public static Vector2 MousePosition => position;
    public static Vector2 MouseScrollDelta { get; private set; }
    public static bool GetMouseButton(int button) => button switch { 0 => down, 1 => secondaryDown, 2 => middleDown, _ => false };
    /// <summary>Button 0 is the pointer; button 1, the secondary (right) button, reports its presses only.</summary>
    public static bool GetMouseButtonDown(int button) => button switch { 0 => down && !wasDown, 1 => secondary, 2 => middleDown && !middleWas, _ => false };
    public static bool GetMouseButtonUp(int button) => button == 0 && !down && wasDown;
    /// <summary>The press of this frame ended by cancellation rather than release.</summary>
    public static bool PointerCancelled => cancelled;

    public static bool GetKey(Key k) => keys.Contains(k);
    public static bool GetKeyDown(Key k) => keys.Contains(k) && !lastKeys.Contains(k);
    public static bool GetKeyUp(Key k) => !keys.Contains(k) && lastKeys.Contains(k);
    /// <summary>Either Shift key is down.</summary>
    public static bool Shift => keys.Contains(Key.LeftShift) || keys.Contains(Key.RightShift);
    /// <summary>Either Ctrl key is down.</summary>
    public static bool Control => keys.Contains(Key.LeftControl) || keys.Contains(Key.RightControl);
    public static bool IsModifier(Key k) => k is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl;
    public static string InputString { get; private set; } = "";
}

/// <summary>The content area the game draws into (9:16 inside the window), in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static bool FullScreen { get; set; }
    public static float Dpi { get; set; } = 96f;
    /// <summary>-1 never sleeps (the only mode a desktop game needs; kept for callers that set it).</summary>
    public static int SleepTimeout { get; set; } = -1;
    /// <summary>Where the content area starts in the window (pixels from its top-left corner); 0 without bars.</summary>
    public static int ContentX { get; set; }
    public static int ContentY { get; set; }
    /// <summary>A PNG of the next drawn frame is written here by a host that draws (tools and window tests).</summary>
    public static string? CaptureRequest { get; set; }

    /// <summary>The picture's quality settings by name, the player's choice first among them being "auto".</summary>
    public static readonly string[] QualityNames = { "auto", "high", "medium", "low" };
    /// <summary>The drawing quality the player chose (one of <see cref="QualityNames"/>); a host that draws follows it.</summary>
    public static string Quality { get; set; } = "auto";
    /// <summary>Where the quality is kept for the next runs.</summary>
    public const string QualityKey = "@QUALITY@";

    internal static void ResetStatics()
    {
        Width = 540; Height = 960;
        FullScreen = false;
        Dpi = 96f;
        SleepTimeout = -1;
        ContentX = ContentY = 0;
        CaptureRequest = null;
        Quality = "auto";
    }
}
