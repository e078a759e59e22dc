using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Fits layer roots to the part of the screen free of notches and rounded corners.</summary>
public static class SafeArea
{
    /// <summary>Fits a rectangle to <see cref="Screen.safeArea"/>.</summary>
    public static void Apply(RectTransform rect) => Apply(rect, Screen.safeArea, Screen.width, Screen.height);

    /// <summary>
    /// Sets anchors to the safe rectangle as fractions of the screen (min = (x / W, y / H), max = ((x + w) / W,
    /// (y + h) / H)) and both offsets to zero.
    /// </summary>
    public static void Apply(RectTransform rect, Rect safeArea, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var min = new Vector2(safeArea.x / screenWidth, safeArea.y / screenHeight);
        var max = new Vector2(safeArea.xMax / screenWidth, safeArea.yMax / screenHeight);
        rect.Set(min, max, rect.pivot, Vector2.Zero, Vector2.Zero);
    }
}
