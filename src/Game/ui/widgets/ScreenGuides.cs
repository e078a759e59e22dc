/*
 * Draws evenly spaced guide lines through a callback registered with the overlay while enabled.
 * The lines are one stretched single-pixel texture, which EnsureTexture refills when lineColor
 * changes.
 */
using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>Layout check lines over the whole screen: <see cref="segments"/> equal bands, drawn in the overlay pass.</summary>
public sealed class ScreenGuides : Behaviour
{
    public Color lineColor = new(1f, 0f, 0f, 1f);
    public int segments = 8;
    public bool drawVertical;
    public bool drawHorizontal = true;

    private Texture2D? _texture;
    private Color _filled;
    private Action<IOverlayPainter>? _draw;

    protected override void OnEnable()
    {
        EnsureTexture();
        // Keeping one delegate means OnDisable removes the same one that was added.
        _draw ??= Draw;
        Overlay.Add(_draw);
    }

    protected override void OnDisable()
    {
        if (_draw is not null) Overlay.Remove(_draw);
    }

    private void EnsureTexture()
    {
        if (_texture is not null && _filled == lineColor) return;
        _texture ??= new Texture2D(1, 1);
        _texture.SetPixel(0, 0, lineColor);
        _texture.Apply();
        _filled = lineColor;
    }

    private void Draw(IOverlayPainter painter)
    {
        EnsureTexture();
        float w = Screen.width, h = Screen.height;
        // Starting at 1 leaves the screen's edge free: 8 segments at height 800 give 7 lines, from
        // 100 to 700. One segment or fewer draws none.
        for (int i = 1; i < segments; i++)
        {
            if (drawHorizontal) painter.DrawTexture(new Rect(0f, i * h / segments, w, 2f), _texture!, Color.white);
            if (drawVertical) painter.DrawTexture(new Rect(i * w / segments, 0f, 1f, h), _texture!, Color.white);
        }
    }
}
