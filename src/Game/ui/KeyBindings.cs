using System.Globalization;
using System.Text;
using Tamborin.Engine;

namespace Tamborin.UI;

/// <summary>
/// The keys of the four run actions: two keyboard keys and one pad button each. Stored as one text
/// ("SteerLeft=LeftArrow,A,JoystickDpadLeft;…", key names, "None" for an empty slot). A key serves one action
/// only; the window's own keys (F11 fullscreen, F12 screenshot) and the offset nudges (- and =) are never bound,
/// and the back keys (Esc, the pad's east button) only to pause, where they already mean "stop".
/// </summary>
public sealed class KeyBindings
{
    public const int KeyboardSlots = 2;
    /// <summary>The slot of the pad button; slots below it are keyboard keys.</summary>
    public const int PadSlot = KeyboardSlots;
    public const int SlotCount = KeyboardSlots + 1;

    /// <summary>Keys the game keeps for itself.</summary>
    public static readonly IReadOnlyList<KeyCode> Reserved = [KeyCode.F11, KeyCode.F12, KeyCode.Minus, KeyCode.Equals, KeyCode.KeypadPlus, KeyCode.KeypadMinus];

    /// <summary>Keys that leave a screen; bound to anything but pause they would do two things at once.</summary>
    public static readonly IReadOnlyList<KeyCode> BackKeys = [KeyCode.Escape, KeyCode.JoystickButton1];

    public static readonly IReadOnlyList<PlayerAction> Actions = Enum.GetValues<PlayerAction>();

    private readonly KeyCode[,] _slots = new KeyCode[Actions.Count, SlotCount];

    /// <summary>Arrows and A/D steer, Esc or P pauses, Enter or Space goes on; the pad's D-pad, Start and A.</summary>
    public static KeyBindings Defaults()
    {
        var b = new KeyBindings();
        b.SetSlots(PlayerAction.SteerLeft, KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickDpadLeft);
        b.SetSlots(PlayerAction.SteerRight, KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickDpadRight);
        b.SetSlots(PlayerAction.Pause, KeyCode.Escape, KeyCode.P, KeyCode.JoystickButton7);
        b.SetSlots(PlayerAction.GoOn, KeyCode.Return, KeyCode.Space, KeyCode.JoystickButton0);
        return b;
    }

    private void SetSlots(PlayerAction action, KeyCode first, KeyCode second, KeyCode pad)
    {
        _slots[(int)action, 0] = first;
        _slots[(int)action, 1] = second;
        _slots[(int)action, PadSlot] = pad;
    }

    /// <summary>The key in one slot (<see cref="KeyCode.None"/> when empty).</summary>
    public KeyCode Get(PlayerAction action, int slot) => _slots[(int)action, slot];

    /// <summary>Every key and button bound to the action.</summary>
    public IEnumerable<KeyCode> KeysOf(PlayerAction action)
    {
        for (int slot = 0; slot < SlotCount; slot++)
            if (_slots[(int)action, slot] != KeyCode.None) yield return _slots[(int)action, slot];
    }

    /// <summary>True for the pad's buttons and D-pad, which only the pad slot takes.</summary>
    public static bool IsPadKey(KeyCode key) => key.ToString().StartsWith("Joystick", StringComparison.Ordinal);

    /// <summary>Why a key cannot go into a slot, or null when it can (binding it there is allowed).</summary>
    public string? Refusal(PlayerAction action, int slot, KeyCode key)
    {
        if ((uint)slot >= SlotCount) return "slot";
        if (key == KeyCode.None) return null;
        if (IsPadKey(key) != (slot == PadSlot)) return slot == PadSlot ? KeyRefusal.NotPad : KeyRefusal.NotKeyboard;
        if (Reserved.Contains(key)) return KeyRefusal.Reserved;
        if (BackKeys.Contains(key) && action != PlayerAction.Pause) return KeyRefusal.Back;
        foreach (var other in Actions)
        {
            for (int s = 0; s < SlotCount; s++)
            {
                if (other == action && s == slot) continue;
                if (_slots[(int)other, s] != key) continue;
                // The same key twice for one action is no clash, only pointless: refuse it alike.
                return KeyRefusal.InUse;
            }
        }
        return null;
    }

    /// <summary>Puts a key in a slot unless refused; returns the refusal (null on success).</summary>
    public string? TryBind(PlayerAction action, int slot, KeyCode key)
    {
        var refusal = Refusal(action, slot, key);
        if (refusal is null) _slots[(int)action, slot] = key;
        return refusal;
    }

    /// <summary>The action a key is bound to, if any.</summary>
    public PlayerAction? ActionOf(KeyCode key)
    {
        foreach (var action in Actions)
            for (int s = 0; s < SlotCount; s++)
                if (_slots[(int)action, s] == key) return action;
        return null;
    }

    public string Format()
    {
        var text = new StringBuilder();
        foreach (var action in Actions)
        {
            if (text.Length > 0) text.Append(';');
            text.Append(action).Append('=');
            for (int s = 0; s < SlotCount; s++)
            {
                if (s > 0) text.Append(',');
                text.Append(_slots[(int)action, s]);
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a stored text. Actions it does not name keep their defaults; a text that cannot be read, or whose
    /// keys clash or include a kept key, gives the defaults (a stored value never leaves an action unreachable
    /// by accident).
    /// </summary>
    public static KeyBindings Parse(string? text, out bool valid)
    {
        valid = true;
        var result = Defaults();
        if (string.IsNullOrWhiteSpace(text)) return result;
        var read = new KeyBindings();
        foreach (var action in Actions)
            for (int s = 0; s < SlotCount; s++) read._slots[(int)action, s] = KeyCode.None;
        var named = new HashSet<PlayerAction>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = entry.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !Enum.TryParse<PlayerAction>(entry[..eq], out var action) || !Enum.IsDefined(action) || !named.Add(action))
                return Invalid(out valid);
            var keys = entry[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries);
            if (keys.Length != SlotCount) return Invalid(out valid);
            for (int s = 0; s < SlotCount; s++)
            {
                if (!Enum.TryParse<KeyCode>(keys[s], out var key) || !Enum.IsDefined(key) || int.TryParse(keys[s], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    return Invalid(out valid);
                if (read.TryBind(action, s, key) is not null) return Invalid(out valid);
            }
        }
        foreach (var action in Actions)
        {
            if (named.Contains(action)) continue;
            for (int s = 0; s < SlotCount; s++)
                if (read.TryBind(action, s, result.Get(action, s)) is not null) return Invalid(out valid);
        }
        return read;
    }

    private static KeyBindings Invalid(out bool valid)
    {
        valid = false;
        return Defaults();
    }

    /// <summary>A short name of a key for the settings rows ("←", "Enter", "Pad A").</summary>
    public static string Label(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.Return => "Enter",
        KeyCode.KeypadEnter => "Keypad Enter",
        KeyCode.Escape => "Esc",
        KeyCode.BackQuote => "`",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.LeftShift => "L Shift",
        KeyCode.RightShift => "R Shift",
        KeyCode.LeftControl => "L Ctrl",
        KeyCode.RightControl => "R Ctrl",
        KeyCode.LeftAlt => "L Alt",
        KeyCode.RightAlt => "R Alt",
        KeyCode.JoystickButton0 => "Pad A",
        KeyCode.JoystickButton1 => "Pad B",
        KeyCode.JoystickButton2 => "Pad X",
        KeyCode.JoystickButton3 => "Pad Y",
        KeyCode.JoystickButton4 => "Pad LB",
        KeyCode.JoystickButton5 => "Pad RB",
        KeyCode.JoystickButton6 => "Pad Back",
        KeyCode.JoystickButton7 => "Pad Start",
        KeyCode.JoystickDpadUp => "Pad ↑",
        KeyCode.JoystickDpadDown => "Pad ↓",
        KeyCode.JoystickDpadLeft => "Pad ←",
        KeyCode.JoystickDpadRight => "Pad →",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
