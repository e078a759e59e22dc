using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// Reads the window's input once per frame into events. Key presses and typed characters come from Raylib's
/// queues (a press and release inside one frame are not lost); the mouse stands in for touch; the left stick
/// of the first gamepad drives the horizontal axis; its face, shoulder, back and start buttons map to
/// joystick buttons and the D-pad reports its four directions as keys (menus, and steering by default). Raylib
/// samples the mouse buttons once a frame; a click that went down and up between two samples is taken from the
/// platform's own event stream (<see cref="X11RawButtons"/> on X11, <see cref="Win32ButtonMessages"/> on
/// Windows), at the place the platform saw it pressed, so a tap on a touchpad still clicks. Held pad buttons
/// repeat as held keys do (<see cref="HeldKeyRepeat"/>).
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private const float StickDeadZone = 0.2f;

    private readonly HashSet<KeyboardKey> _held = new();
    private readonly List<KeyboardKey> _released = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly int[] _platformClicks = new int[3];
    private readonly Vector2?[] _platformAt = new Vector2?[3];
    private readonly HeldKeyRepeat _padRepeat = new();
    private IPlatformClickSource? _platform;
    private bool _platformOpened;
    private readonly Dictionary<GamepadButton, KeyCode> _padButtons = new()
    {
        [GamepadButton.RightFaceDown] = KeyCode.JoystickButton0,
        [GamepadButton.RightFaceRight] = KeyCode.JoystickButton1,
        [GamepadButton.RightFaceLeft] = KeyCode.JoystickButton2,
        [GamepadButton.RightFaceUp] = KeyCode.JoystickButton3,
        [GamepadButton.LeftTrigger1] = KeyCode.JoystickButton4,
        [GamepadButton.RightTrigger1] = KeyCode.JoystickButton5,
        [GamepadButton.MiddleLeft] = KeyCode.JoystickButton6,
        [GamepadButton.MiddleRight] = KeyCode.JoystickButton7,
        [GamepadButton.LeftFaceUp] = KeyCode.JoystickDpadUp,
        [GamepadButton.LeftFaceDown] = KeyCode.JoystickDpadDown,
        [GamepadButton.LeftFaceLeft] = KeyCode.JoystickDpadLeft,
        [GamepadButton.LeftFaceRight] = KeyCode.JoystickDpadRight,
    };
    private readonly HashSet<GamepadButton> _padHeld = new();
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private float _axis;

    /// <summary>The viewport positions are mapped into; set by the backend every frame.</summary>
    public Letterbox Viewport { get; set; } = Letterbox.For(540, 960);

    /// <summary>Raised for F11 before it is reported (the host toggles fullscreen).</summary>
    public bool FullscreenToggleRequested { get; set; }

    public void Drain(List<InputEvent> into)
    {
        // Presses, in the order they happened.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.F11) FullscreenToggleRequested = true;
            var code = RaylibKeyMap.ToKeyCode(key);
            if (code == KeyCode.None) continue;
            _held.Add(key);
            into.Add(new InputEvent(InputEventKind.KeyDown, code));
        }
        _released.Clear();
        foreach (var key in _held)
        {
            if (!Raylib.IsKeyDown(key)) _released.Add(key);
            else if (Raylib.IsKeyPressedRepeat(key)) into.Add(new InputEvent(InputEventKind.KeyRepeat, RaylibKeyMap.ToKeyCode(key)));
        }
        foreach (var key in _released)
        {
            _held.Remove(key);
            into.Add(new InputEvent(InputEventKind.KeyUp, RaylibKeyMap.ToKeyCode(key)));
        }
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            // Characters beyond the basic plane arrive as surrogate pairs.
            var text = char.ConvertFromUtf32(ch);
            foreach (var c in text) into.Add(new InputEvent(InputEventKind.Text, Character: c));
        }

        var position = Viewport.WindowToViewport(Raylib.GetMousePosition());
        if (position != _lastPosition)
        {
            _lastPosition = position;
            into.Add(new InputEvent(InputEventKind.PointerMove, Position: position));
        }
        PlatformClicks().Poll(_platformClicks, _platformAt);
        for (int b = 0; b < _buttons.Length; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down != _buttons[b])
            {
                _buttons[b] = down;
                into.Add(new InputEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, Position: position, Button: b));
                continue;
            }
            // Raylib saw no change, the platform saw whole clicks: down then up (the input state spreads them
            // over two frames). A click raylib did see shows as a change and is not counted twice.
            // The click goes where the platform saw it pressed: a pointer move and a zero-hold click that arrive
            // together may not have reached raylib's pointer yet, and the click would land where the pointer was.
            if (down || _platformClicks[b] == 0) continue;
            var at = _platformAt[b] is { } window ? Viewport.WindowToViewport(window) : position;
            for (int n = Math.Min(_platformClicks[b], 2); n > 0; n--)
            {
                into.Add(new InputEvent(InputEventKind.PointerDown, Position: at, Button: b));
                into.Add(new InputEvent(InputEventKind.PointerUp, Position: at, Button: b));
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) into.Add(new InputEvent(InputEventKind.Scroll, Axis: wheel));

        ReadGamepad(into);
        ReadDroppedFiles(into);
    }

    private static unsafe void ReadDroppedFiles(List<InputEvent> into)
    {
        if (!Raylib.IsFileDropped()) return;
        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)list.Count);
            for (int i = 0; i < list.Count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path) paths.Add(path);
            if (paths.Count > 0) into.Add(new InputEvent(InputEventKind.FilesDropped, Files: paths));
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    // Opened on the first frame, when the window exists; a platform without one gives nothing.
    private IPlatformClickSource PlatformClicks()
    {
        if (!_platformOpened)
        {
            _platformOpened = true;
            _platform = OperatingSystem.IsWindows() ? Win32ButtonMessages.TryAttach(WindowHandle()) : X11RawButtons.Shared;
        }
        return _platform ?? NoClicks.Instance;
    }

    private static unsafe nint WindowHandle() => (nint)Raylib.GetWindowHandle();

    private sealed class NoClicks : IPlatformClickSource
    {
        public static readonly NoClicks Instance = new();

        public void Poll(Span<int> clicks, Span<Vector2?> at)
        {
            clicks.Clear();
            at.Clear();
        }
    }

    private void ReadGamepad(List<InputEvent> into)
    {
        float axis = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            axis = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            // The D-pad steers as keys (the steering keys can be chosen); only the stick is an axis.
            if (MathF.Abs(axis) < StickDeadZone) axis = 0f;
            foreach (var (button, code) in _padButtons)
            {
                bool down = Raylib.IsGamepadButtonDown(0, button);
                if (down == _padHeld.Contains(button)) continue;
                if (down)
                {
                    _padHeld.Add(button);
                    _padRepeat.Press(code, Raylib.GetTime());
                }
                else
                {
                    _padHeld.Remove(button);
                    _padRepeat.Release(code);
                }
                into.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, code));
            }
            _padRepeat.Due(Raylib.GetTime(), into);
        }
        else if (_padHeld.Count > 0)
        {
            // The pad went away with buttons down: let them go, or a held D-pad would steer (and repeat) on.
            foreach (var button in _padHeld)
            {
                _padRepeat.Release(_padButtons[button]);
                into.Add(new InputEvent(InputEventKind.KeyUp, _padButtons[button]));
            }
            _padHeld.Clear();
        }
        if (axis != _axis)
        {
            _axis = axis;
            into.Add(new InputEvent(InputEventKind.Axis, Axis: axis));
        }
    }
}
