/*
 * Translates Raylib keyboard keys into the engine's key codes through one table, filled when the
 * type is initialised and only read afterwards. RaylibInputSource looks up presses, repeats and
 * releases here, and it drops a press that yields KeyCode.None, so a key absent from the table
 * produces no key events.
 */
using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>Our key codes and Raylib's keyboard keys.</summary>
internal static class RaylibKeyMap
{
    private static readonly Dictionary<KeyboardKey, KeyCode> _toKeyCode = Build();

    /// <summary>Every Raylib key we report (polled for releases).</summary>
    public static IReadOnlyCollection<KeyboardKey> Keys => _toKeyCode.Keys;

    /// <summary>
    /// An unlisted key, such as a keypad digit, gives None instead of throwing.
    /// </summary>
    public static KeyCode ToKeyCode(KeyboardKey key) => _toKeyCode.TryGetValue(key, out var k) ? k : KeyCode.None;

    private static Dictionary<KeyboardKey, KeyCode> Build()
    {
        // Entries are set by index, so a key listed twice keeps its last code without an error.
        var map = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Backspace] = KeyCode.Backspace, [KeyboardKey.Tab] = KeyCode.Tab, [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.Escape] = KeyCode.Escape, [KeyboardKey.Space] = KeyCode.Space, [KeyboardKey.Delete] = KeyCode.Delete,
            [KeyboardKey.Up] = KeyCode.UpArrow, [KeyboardKey.Down] = KeyCode.DownArrow, [KeyboardKey.Right] = KeyCode.RightArrow,
            [KeyboardKey.Left] = KeyCode.LeftArrow, [KeyboardKey.Home] = KeyCode.Home, [KeyboardKey.End] = KeyCode.End,
            [KeyboardKey.PageUp] = KeyCode.PageUp, [KeyboardKey.PageDown] = KeyCode.PageDown, [KeyboardKey.Insert] = KeyCode.Insert,
            [KeyboardKey.LeftShift] = KeyCode.LeftShift, [KeyboardKey.RightShift] = KeyCode.RightShift,
            [KeyboardKey.LeftControl] = KeyCode.LeftControl, [KeyboardKey.RightControl] = KeyCode.RightControl,
            [KeyboardKey.LeftAlt] = KeyCode.LeftAlt, [KeyboardKey.RightAlt] = KeyCode.RightAlt,
            [KeyboardKey.KpEnter] = KeyCode.KeypadEnter, [KeyboardKey.KpAdd] = KeyCode.KeypadPlus, [KeyboardKey.KpSubtract] = KeyCode.KeypadMinus, [KeyboardKey.Grave] = KeyCode.BackQuote, [KeyboardKey.Minus] = KeyCode.Minus,
            [KeyboardKey.Equal] = KeyCode.Equals, [KeyboardKey.Comma] = KeyCode.Comma, [KeyboardKey.Period] = KeyCode.Period,
            [KeyboardKey.Slash] = KeyCode.Slash,
        };
        // Needs both enums to number the digits consecutively: i = 3 pairs KeyboardKey.Three with
        // Alpha3.
        for (int i = 0; i < 10; i++) map[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
        for (int i = 0; i < 26; i++) map[KeyboardKey.A + i] = KeyCode.A + i;
        // Ends at i = 11, F12. F11 is included, so its press is still reported after it requests
        // the fullscreen toggle.
        for (int i = 0; i < 12; i++) map[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        return map;
    }
}
