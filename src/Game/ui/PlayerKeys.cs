using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The desktop's keys and pad buttons for the game screens, in one place so every screen answers the same
/// ones: go on (Enter, Space, the pad's south button), back (Esc, the pad's east button) and pause (Esc, P,
/// the pad's start button).
/// </summary>
public static class PlayerKeys
{
    /// <summary>Start, go on, next.</summary>
    public static bool Confirm() =>
        Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space)
        || Input.GetKeyDown(KeyCode.JoystickButton0);

    /// <summary>Leave, go home, close.</summary>
    public static bool Back() => Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1);

    /// <summary>Pause a run, and resume it from the pause screen.</summary>
    public static bool Pause() =>
        Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.JoystickButton7);
}
