using System.Numerics;

namespace Tamborin.Engine;

/// <summary>An input source fed by code: tests, the headless host and the autoplay bot queue events here.</summary>
public sealed class QueuedInputSource : IInputSource
{
    private readonly List<InputEvent> _queue = new();
    private readonly object _gate = new();

    /// <summary>Queues an event for the next frame.</summary>
    public void Push(InputEvent e)
    {
        lock (_gate) _queue.Add(e);
    }

    /// <summary>Presses a key (held until released).</summary>
    public void KeyDown(KeyCode key) => Push(new InputEvent(InputEventKind.KeyDown, key));
    /// <summary>Repeats a held key, as the system's key repeat does.</summary>
    public void KeyRepeat(KeyCode key) => Push(new InputEvent(InputEventKind.KeyRepeat, key));
    /// <summary>Releases a key.</summary>
    public void KeyUp(KeyCode key) => Push(new InputEvent(InputEventKind.KeyUp, key));
    /// <summary>Presses and releases a key; the press is seen one frame, the release the next.</summary>
    public void Tap(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }
    /// <summary>Moves the pointer.</summary>
    public void PointerMove(Vector2 position) => Push(new InputEvent(InputEventKind.PointerMove, Position: position));
    /// <summary>Presses the pointer (left button / first finger).</summary>
    public void PointerDown(Vector2 position, int button = 0) => Push(new InputEvent(InputEventKind.PointerDown, Position: position, Button: button));
    /// <summary>Releases the pointer.</summary>
    public void PointerUp(Vector2 position, int button = 0) => Push(new InputEvent(InputEventKind.PointerUp, Position: position, Button: button));
    /// <summary>Clicks at a point: down in one frame, up in the next.</summary>
    public void Click(Vector2 position)
    {
        PointerMove(position);
        PointerDown(position);
        PointerUp(position);
    }
    /// <summary>Types text.</summary>
    public void Type(string text)
    {
        foreach (var ch in text) Push(new InputEvent(InputEventKind.Text, Character: ch));
    }
    /// <summary>Drops files on the window, as a file manager does: one drop of all the paths.</summary>
    public void DropFiles(params string[] paths) => Push(new InputEvent(InputEventKind.FilesDropped, Files: paths.ToArray()));
    /// <summary>Sets the horizontal axis (-1 to 1).</summary>
    public void SetAxis(float value) => Push(new InputEvent(InputEventKind.Axis, Axis: value));

    /// <inheritdoc />
    public void Drain(List<InputEvent> into)
    {
        lock (_gate)
        {
            into.AddRange(_queue);
            _queue.Clear();
        }
    }
}
