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
    /// <summary>Fullscreen on or off (the window follows on its next frame; F11 changes it too).</summary>
    public static bool fullScreen
    {
        get => Runtime.Current.Platform.FullScreen;
        set => Runtime.Current.Platform.FullScreen = value;
    }
    /// <summary>Dots per inch (a desktop default).</summary>
    public static float dpi => 96f;
}
