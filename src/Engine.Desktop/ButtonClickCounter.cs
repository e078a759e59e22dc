using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Counts whole mouse clicks (a press over our window, then its release) from a platform's own button
/// messages, per button (0 left, 1 right, 2 middle), with the window position of each button's last press.
/// The platform readers feed it; the input source takes what gathered once a frame.
/// </summary>
internal sealed class ButtonClickCounter
{
    public const int Buttons = 3;

    private readonly bool[] _held = new bool[Buttons];
    private readonly int[] _clicks = new int[Buttons];
    private readonly Vector2?[] _at = new Vector2?[Buttons];

    /// <summary>A button went down; it counts only over our window (<paramref name="overUs"/>), at <paramref name="at"/> when known.</summary>
    public void Press(int button, bool overUs, Vector2? at)
    {
        if ((uint)button >= Buttons || _held[button] || !overUs) return;
        _held[button] = true;
        _at[button] = at;
    }

    /// <summary>A button went up, wherever the pointer is: a press we counted becomes a click.</summary>
    public void Release(int button)
    {
        if ((uint)button >= Buttons || !_held[button]) return;
        _held[button] = false;
        _clicks[button]++;
    }

    /// <summary>Moves the clicks gathered since the last call into <paramref name="clicks"/>, with where each button's last click was pressed.</summary>
    public void Take(Span<int> clicks, Span<Vector2?> at)
    {
        for (int b = 0; b < Buttons; b++)
        {
            if (b < clicks.Length) clicks[b] = _clicks[b];
            if (b < at.Length) at[b] = _clicks[b] > 0 ? _at[b] : null;
            _clicks[b] = 0;
        }
    }
}
