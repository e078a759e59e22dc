using System.Numerics;
using System.Text;

namespace Tamborin.Engine;

/// <summary>
/// Input of the current frame, built from queued events. A press and its release that arrive in the same
/// frame are spread over two frames, so a quick tap is never missed. The pointer (mouse or first finger)
/// also appears as touch 0.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly HashSet<KeyCode> _repeated = new();
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _buttonUp = new bool[3];
    private readonly List<InputEvent> _incoming = new();
    private readonly List<InputEvent> _carry = new();
    private readonly List<InputEvent> _applied = new();
    private readonly StringBuilder _text = new();
    private readonly List<IReadOnlyList<string>> _drops = new();
    private Vector2 _lastPointer;
    private float _padAxis;
    private Touch _touch;
    private bool _touchPresent;
    private KeyCode[] _negativeKeys = [KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickDpadLeft];
    private KeyCode[] _positiveKeys = [KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickDpadRight];

    /// <summary>Pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 MousePosition { get; private set; }
    /// <summary>Pointer movement this frame.</summary>
    public Vector2 MouseDelta { get; private set; }
    /// <summary>Mouse wheel movement this frame.</summary>
    public float ScrollDelta { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public string InputString { get; private set; } = string.Empty;
    /// <summary>True when any key or button went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }
    /// <summary>The drops on the window this frame, in order: each the list of paths let go together.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Drops => _drops;

    /// <summary>The events that made this frame's input, in the order they were applied (a recorder reads them).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _applied;

    /// <summary>
    /// When set, an event from the backend (the window, or a headless host's queue) is kept only if this returns
    /// true; injected events always pass. A replay shuts the player's own input out this way.
    /// </summary>
    public Func<InputEvent, bool>? BackendFilter { get; set; }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key) => _held.Contains(key);
    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);
    /// <summary>True in the frame the key went down and in each frame the held key repeated (for text editing).</summary>
    public bool GetKeyRepeat(KeyCode key) => _down.Contains(key) || _repeated.Contains(key);
    /// <summary>True while the mouse button is held.</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && _buttonHeld[button];
    /// <summary>True in the frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttonDown[button];
    /// <summary>True in the frame the mouse button went up.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _buttonUp[button];
    /// <summary>Fingers this frame (the held pointer counts as one).</summary>
    public int TouchCount => _touchPresent ? 1 : 0;

    /// <summary>A finger of this frame.</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || !_touchPresent) throw new ArgumentOutOfRangeException(nameof(index), "no such touch this frame");
        return _touch;
    }

    /// <summary>Keys that steer left on the horizontal axis (the arrow, A and the D-pad unless set otherwise).</summary>
    public IReadOnlyList<KeyCode> HorizontalNegativeKeys => _negativeKeys;
    /// <summary>Keys that steer right on the horizontal axis.</summary>
    public IReadOnlyList<KeyCode> HorizontalPositiveKeys => _positiveKeys;

    /// <summary>Horizontal steering in [-1, 1]: the steering keys (held keys win), else the gamepad stick.</summary>
    public float HorizontalAxis
    {
        get
        {
            float keys = (AnyHeld(_positiveKeys) ? 1f : 0f) - (AnyHeld(_negativeKeys) ? 1f : 0f);
            return keys != 0f ? keys : _padAxis;
        }
    }

    /// <summary>Chooses the keys (keyboard or pad) that steer left and right; the stick always steers.</summary>
    public void SetHorizontalKeys(IEnumerable<KeyCode> negative, IEnumerable<KeyCode> positive)
    {
        ArgumentNullException.ThrowIfNull(negative);
        ArgumentNullException.ThrowIfNull(positive);
        _negativeKeys = negative.Where(k => k != KeyCode.None).Distinct().ToArray();
        _positiveKeys = positive.Where(k => k != KeyCode.None).Distinct().ToArray();
    }

    private bool AnyHeld(KeyCode[] keys)
    {
        foreach (var key in keys)
            if (_held.Contains(key)) return true;
        return false;
    }

    /// <summary>What is held now (keys, buttons, pointer, stick), to start another run of input from.</summary>
    public InputSnapshot Snapshot() =>
        new(_held.ToArray(), [.. _buttonHeld], MousePosition, _padAxis);

    /// <summary>
    /// Makes <paramref name="snapshot"/> the held input, without any press or release this frame, and drops
    /// events waiting for the next frame.
    /// </summary>
    public void Restore(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        _held.Clear();
        foreach (var key in snapshot.HeldKeys) _held.Add(key);
        Array.Clear(_buttonHeld);
        for (int i = 0; i < _buttonHeld.Length && i < snapshot.HeldButtons.Count; i++) _buttonHeld[i] = snapshot.HeldButtons[i];
        _down.Clear();
        _up.Clear();
        _repeated.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        _carry.Clear();
        MousePosition = _lastPointer = snapshot.Pointer;
        _padAxis = Math.Clamp(snapshot.PadAxis, -1f, 1f);
        _touchPresent = _buttonHeld[0];
        _touch = new Touch { fingerId = 0, position = MousePosition, deltaPosition = Vector2.Zero, phase = TouchPhase.Stationary };
    }

    internal void BeginFrame(IInputSource? source, IInputSource? injected = null)
    {
        _down.Clear();
        _up.Clear();
        _repeated.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        _text.Clear();
        _drops.Clear();
        ScrollDelta = 0f;
        AnyKeyDown = false;
        if (_touchPresent && _touch.phase is TouchPhase.Ended or TouchPhase.Canceled) _touchPresent = false;

        _incoming.Clear();
        _incoming.AddRange(_carry);
        _carry.Clear();
        int fromBackend = _incoming.Count;
        source?.Drain(_incoming);
        if (BackendFilter is { } filter)
        {
            for (int i = _incoming.Count - 1; i >= fromBackend; i--)
                if (!filter(_incoming[i])) _incoming.RemoveAt(i);
        }
        injected?.Drain(_incoming);

        _applied.Clear();
        for (int i = 0; i < _incoming.Count; i++)
        {
            if (!Apply(_incoming[i]))
            {
                for (int j = i; j < _incoming.Count; j++) _carry.Add(_incoming[j]);
                break;
            }
            _applied.Add(_incoming[i]);
        }
        InputString = _text.ToString();
        MouseDelta = MousePosition - _lastPointer;
        _lastPointer = MousePosition;
        UpdateTouch();
    }

    // Returns false when the event would undo a change made earlier this frame; it then waits for the next frame.
    private bool Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (_up.Contains(e.Key)) return false;
                if (_held.Add(e.Key)) { _down.Add(e.Key); AnyKeyDown = true; }
                return true;
            case InputEventKind.KeyRepeat:
                if (_held.Contains(e.Key) && !_down.Contains(e.Key)) _repeated.Add(e.Key);
                return true;
            case InputEventKind.KeyUp:
                if (_down.Contains(e.Key)) return false;
                if (_held.Remove(e.Key)) _up.Add(e.Key);
                return true;
            case InputEventKind.PointerMove:
                MousePosition = e.Position;
                return true;
            case InputEventKind.PointerDown:
                if ((uint)e.Button >= 3) return true;
                if (_buttonUp[e.Button]) return false;
                MousePosition = e.Position;
                if (!_buttonHeld[e.Button]) { _buttonHeld[e.Button] = true; _buttonDown[e.Button] = true; AnyKeyDown = true; }
                return true;
            case InputEventKind.PointerUp:
                if ((uint)e.Button >= 3) return true;
                if (_buttonDown[e.Button]) return false;
                MousePosition = e.Position;
                if (_buttonHeld[e.Button]) { _buttonHeld[e.Button] = false; _buttonUp[e.Button] = true; }
                return true;
            case InputEventKind.Text:
                _text.Append(e.Character);
                return true;
            case InputEventKind.Axis:
                _padAxis = Math.Clamp(e.Axis, -1f, 1f);
                return true;
            case InputEventKind.Scroll:
                ScrollDelta += e.Axis;
                return true;
            case InputEventKind.FilesDropped:
                if (e.Files is { Count: > 0 } files) _drops.Add(files.ToArray());
                return true;
            default:
                return true;
        }
    }

    private void UpdateTouch()
    {
        if (_buttonDown[0])
        {
            _touchPresent = true;
            _touch = new Touch { fingerId = 0, position = MousePosition, deltaPosition = Vector2.Zero, phase = TouchPhase.Began };
        }
        else if (_buttonUp[0] && _touchPresent)
        {
            _touch = new Touch { fingerId = 0, position = MousePosition, deltaPosition = MousePosition - _touch.position, phase = TouchPhase.Ended };
        }
        else if (_buttonHeld[0] && _touchPresent)
        {
            var delta = MousePosition - _touch.position;
            _touch = new Touch { fingerId = 0, position = MousePosition, deltaPosition = delta, phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved };
        }
    }
}
