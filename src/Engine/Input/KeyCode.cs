namespace Tamborin.Engine;

/// <summary>Keyboard keys and mouse buttons the game reads.</summary>
#pragma warning disable CS1591 // key names speak for themselves
public enum KeyCode
{
    /// <summary>No key.</summary>
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    UpArrow, DownArrow, RightArrow, LeftArrow,
    Home, End, PageUp, PageDown, Insert,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    KeypadEnter, BackQuote, Minus, Equals, Comma, Period, Slash,
    /// <summary>Gamepad south button (A / cross).</summary>
    JoystickButton0,
    /// <summary>Gamepad east button.</summary>
    JoystickButton1,
    /// <summary>Gamepad start button.</summary>
    JoystickButton7,
    /// <summary>Gamepad D-pad, as keys for menus (the D-pad's left and right also drive the horizontal axis).</summary>
    JoystickDpadUp, JoystickDpadDown, JoystickDpadLeft, JoystickDpadRight,
    /// <summary>The keypad's + and − (added last: stored key bindings keep their numbers).</summary>
    KeypadPlus, KeypadMinus,
    /// <summary>Gamepad west button.</summary>
    JoystickButton2,
    /// <summary>Gamepad north button.</summary>
    JoystickButton3,
    /// <summary>Gamepad left shoulder.</summary>
    JoystickButton4,
    /// <summary>Gamepad right shoulder.</summary>
    JoystickButton5,
    /// <summary>Gamepad back (select) button.</summary>
    JoystickButton6,
}
#pragma warning restore CS1591
