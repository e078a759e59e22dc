using System.Numerics;

namespace Tamborin.Engine;

/// <summary>What happened: a backend or a test queues these; the runtime applies them at the start of a frame.</summary>
public enum InputEventKind
{
    /// <summary>A key went down.</summary>
    KeyDown,
    /// <summary>A key went up.</summary>
    KeyUp,
    /// <summary>A held key repeated (the system's key repeat).</summary>
    KeyRepeat,
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/>.</summary>
    PointerMove,
    /// <summary>A mouse button (or finger) went down at the position.</summary>
    PointerDown,
    /// <summary>A mouse button (or finger) went up at the position.</summary>
    PointerUp,
    /// <summary>A character was typed.</summary>
    Text,
    /// <summary>The horizontal axis (gamepad stick) changed to <see cref="InputEvent.Axis"/>.</summary>
    Axis,
    /// <summary>The mouse wheel scrolled by <see cref="InputEvent.Axis"/>.</summary>
    Scroll,
    /// <summary>Files were dropped on the window: their full paths are <see cref="InputEvent.Files"/>.</summary>
    FilesDropped,
}

/// <summary>One input event; screen positions in pixels, origin bottom-left, Y up.</summary>
public readonly record struct InputEvent(InputEventKind Kind, KeyCode Key = KeyCode.None, Vector2 Position = default,
    int Button = 0, char Character = '\0', float Axis = 0f, IReadOnlyList<string>? Files = null);
