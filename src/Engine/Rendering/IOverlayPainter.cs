using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Immediate-mode drawing over everything else, in screen pixels with the origin at the top-left.</summary>
public interface IOverlayPainter
{
    /// <summary>Draws a filled rectangle.</summary>
    void DrawRect(Rect rect, Color color);
    /// <summary>Draws a texture stretched over a rectangle, tinted.</summary>
    void DrawTexture(Rect rect, Texture2D texture, Color tint);
    /// <summary>Draws a line of text with its top-left corner at a position.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color);
}
