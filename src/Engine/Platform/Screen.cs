namespace Tamborin.Engine;

/// <summary>The screen (window client area or the virtual headless screen).</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int width => Runtime.Current.Backend.ScreenWidth;
    /// <summary>Height in pixels.</summary>
    public static int height => Runtime.Current.Backend.ScreenHeight;
    /// <summary>The area free of notches and rounded corners; the whole screen on the desktop.</summary>
    public static Rect safeArea => new(0f, 0f, width, height);
    /// <summary>True when the window can be switched to fill the screen (false headless).</summary>
    public static bool canSwitchFullScreen => Runtime.Current.Platform.FullScreenWriter is not null;

    /// <summary>Whether the window fills the screen; setting it switches at the end of the frame (nothing headless).</summary>
    public static bool fullScreen
    {
        get => Runtime.Current.Platform.FullScreenReader?.Invoke() ?? false;
        set => Runtime.Current.Platform.FullScreenWriter?.Invoke(value);
    }

    /// <summary>Dots per inch (a desktop default).</summary>
    public static float dpi => 96f;
}
