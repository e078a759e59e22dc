using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Keys, mouse, touches and typed text of the current frame.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    /// <summary>True in the frame the key went down and in each frame the held key repeated.</summary>
    public static bool GetKeyRepeat(KeyCode key) => State.GetKeyRepeat(key);
    /// <summary>True while the mouse button is held.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    /// <summary>True in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    /// <summary>True in the frame the mouse button went up.</summary>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    /// <summary>Pointer position in screen pixels (origin bottom-left, Y up).</summary>
    public static Vector3 mousePosition => new(State.MousePosition, 0f);
    /// <summary>Mouse wheel movement this frame.</summary>
    public static Vector2 mouseScrollDelta => new(0f, State.ScrollDelta);
    /// <summary>Number of fingers this frame.</summary>
    public static int touchCount => State.TouchCount;
    /// <summary>A finger of this frame.</summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
    /// <summary>Characters typed this frame.</summary>
    public static string inputString => State.InputString;
    /// <summary>True when any key or button went down this frame.</summary>
    public static bool anyKeyDown => State.AnyKeyDown;
    /// <summary>Files dropped on the window this frame, one list per drop; <see cref="Runtime.FilesDropped"/> reports each as it comes.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> drops => State.Drops;

    /// <summary>"Horizontal" gives steering in [-1, 1]; other names give 0.</summary>
    public static float GetAxis(string axisName) => axisName == "Horizontal" ? State.HorizontalAxis : 0f;

    /// <summary>Chooses the keys and pad buttons that drive "Horizontal" (left, right); the stick always steers.</summary>
    public static void SetHorizontalKeys(IEnumerable<KeyCode> negative, IEnumerable<KeyCode> positive) =>
        State.SetHorizontalKeys(negative, positive);

    /// <summary>Same as <see cref="GetAxis"/> (no smoothing is applied anyway).</summary>
    public static float GetAxisRaw(string axisName) => GetAxis(axisName);
}
