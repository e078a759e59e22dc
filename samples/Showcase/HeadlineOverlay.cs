/*
 * Draws the headline and the frame rate each time Paint is called, with text sizes taken from the
 * screen height so they follow the window. Paint counts its own calls, so the rate holds only if
 * it runs once per frame.
 */
using System.Numerics;
using Tamborin.Engine;
using Color = Tamborin.Engine.Color;

namespace Tamborin.Showcase;

/// <summary>Paints the headline on a dark panel at the top and a frame-rate counter at the bottom-left.</summary>
internal sealed class HeadlineOverlay(string headline)
{
    private float _fpsTime;
    private int _fpsFrames;
    private string _fpsText = "";

    public void Paint(IOverlayPainter painter)
    {
        _fpsTime += Time.unscaledDeltaTime;
        _fpsFrames++;
        if (_fpsTime >= 0.5f)
        {
            // An average over the whole window, not the last frame: 30 frames in 0.5 s read 60.0.
            _fpsText = $"{_fpsFrames / _fpsTime:0.0} FPS";
            _fpsTime = 0f;
            _fpsFrames = 0;
        }
        var measurer = UiSystem.Current.TextMeasurer;
        float width = Screen.width, height = Screen.height;
        float size = MathF.Round(height * 0.034f);
        float w = measurer.MeasureWidth(headline, size);
        float lineH = measurer.LineHeight(size);
        float top = height * 0.05f;
        painter.DrawRect(new Rect(width / 2f - w / 2f - 16f, top - 12f, w + 32f, lineH + 24f), new Color(0f, 0f, 0f, 0.55f));
        painter.DrawText(headline, new Vector2(width / 2f - w / 2f, top), size, Color.white);
        // Empty until the first half-second window closes, so no counter shows before that.
        if (_fpsText.Length > 0)
        {
            float small = MathF.Round(height * 0.02f);
            painter.DrawText(_fpsText, new Vector2(10f, height - 10f - measurer.LineHeight(small)), small, new Color(0.8f, 1f, 0.8f));
        }
    }
}
