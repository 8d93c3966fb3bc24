using Raylib_cs;

namespace Zelmark.Engine.Raylib;

/// <summary>The engine's keys and their Raylib counterparts.</summary>
internal static class RaylibKeys
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Map = Build();
    // By Raylib's key code: a plain array, as a dictionary over the two key types is compiled at start.
    static readonly Key[] byCode = ByCode();

    /// <summary>The engine's key for a Raylib key; <see cref="Key.None"/> for a key the game does not use.</summary>
    public static Key Of(KeyboardKey k) => (uint)k < (uint)byCode.Length ? byCode[(int)k] : Key.None;

    static (Key, KeyboardKey)[] Build()
    {
        (Key, KeyboardKey)[] named =
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3),
            (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightShift, KeyboardKey.RightShift), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        };
        var all = new (Key, KeyboardKey)[named.Length + 10 + 26];
        named.CopyTo(all, 0);
        int n = named.Length;
        for (int i = 0; i <= 9; i++) all[n++] = (Key.D0 + i, KeyboardKey.Zero + i);
        for (int i = 0; i < 26; i++) all[n++] = (Key.A + i, KeyboardKey.A + i);
        return all;
    }

    static Key[] ByCode()
    {
        int max = 0;
        foreach (var (_, rk) in Map) max = Math.Max(max, (int)rk);
        var byCode = new Key[max + 1];
        foreach (var (k, rk) in Map) byCode[(int)rk] = k;
        return byCode;
    }
}

/// <summary>
/// One frame's keys from Raylib's held state and its queue of presses. Raylib tells no modifier with a queued
/// press, so the poll notes which modifiers were down (at the last poll, or pressed earlier in the queue)
/// when each other key went down: xdotool's ctrl+a, or fast fingers, press and release the whole chord
/// between two frames.
/// </summary>
internal sealed class KeyPoll
{
    public readonly HashSet<Key> Down = new(), Tapped = new(), HeldWithPress = new();
    public bool F11Pressed { get; private set; }
    readonly HashSet<Key> modsBefore = new(), held = new();

    /// <param name="isDown">Whether a key is held now.</param>
    /// <param name="nextPressed">The next queued press, 0 once the queue is empty.</param>
    public void Poll(Func<KeyboardKey, bool> isDown, Func<int> nextPressed)
    {
        Down.Clear();
        foreach (var (k, rk) in RaylibKeys.Map)
            if (isDown(rk)) Down.Add(k);
        Tapped.Clear();
        HeldWithPress.Clear();
        F11Pressed = false;
        held.Clear();
        held.UnionWith(modsBefore);
        for (int code = nextPressed(); code != 0; code = nextPressed())
        {
            F11Pressed |= code == (int)KeyboardKey.F11;
            var key = RaylibKeys.Of((KeyboardKey)code);
            if (key == Key.None) continue;
            // Held or already let go: either way a fresh press.
            Tapped.Add(key);
            if (Input.IsModifier(key)) held.Add(key);
            else HeldWithPress.UnionWith(held);
        }
        modsBefore.Clear();
        foreach (var k in Down) if (Input.IsModifier(k)) modsBefore.Add(k);
    }
}
