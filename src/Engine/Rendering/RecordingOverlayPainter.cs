using System.Numerics;

namespace Tamborin.Engine;

/// <summary>The headless overlay painter: keeps what was drawn so tests can read it.</summary>
public sealed class RecordingOverlayPainter : IOverlayPainter
{
    private readonly List<string> _texts = new();
    private readonly List<(Rect rect, Color color)> _rects = new();

    /// <summary>Texts drawn since the last <see cref="Clear"/>.</summary>
    public IReadOnlyList<string> Texts => _texts;
    /// <summary>Rectangles (plain or textured) drawn since the last <see cref="Clear"/>, with their colour or tint.</summary>
    public IReadOnlyList<(Rect rect, Color color)> Rects => _rects;

    /// <inheritdoc />
    public void DrawRect(Rect rect, Color color) => _rects.Add((rect, color));
    /// <inheritdoc />
    public void DrawTexture(Rect rect, Texture2D texture, Color tint) => _rects.Add((rect, tint));
    /// <inheritdoc />
    public void DrawText(string text, Vector2 position, float fontSize, Color color) => _texts.Add(text ?? string.Empty);
    /// <summary>Forgets what was drawn.</summary>
    public void Clear() { _texts.Clear(); _rects.Clear(); }
}
