using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// The 9:16 viewport inside a window of any size: the largest centred rectangle of that aspect, with bars
/// on the other axis. Positions are mapped from window pixels (origin top-left, Y down) into viewport pixels
/// with the origin at the bottom-left and Y up, which is what the runtime's input and UI use.
/// </summary>
internal readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The viewport for a window size.</summary>
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width = windowWidth;
        int height = (int)Math.Round(windowWidth * (double)AspectHeight / AspectWidth);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = (int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight);
        }
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window position (top-left origin) in viewport pixels (bottom-left origin); may lie outside the viewport.</summary>
    public Vector2 WindowToViewport(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>True when a window position lies on the viewport (not on a bar).</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
