using Tamborin.Engine;

namespace Tamborin;

/// <summary>The save store keys of the game window: its size, place, monitor and fullscreen choice between runs.</summary>
public static class WindowStoreKeys
{
    public const string Width = "WindowW";
    public const string Height = "WindowH";
    public const string X = "WindowX";
    public const string Y = "WindowY";
    public const string Monitor = "WindowMonitor";
    public const string Fullscreen = "Fullscreen";

    /// <summary>All of them, as the window host takes them.</summary>
    public static WindowPlacementKeys Placement { get; } = new(Width, Height, X, Y, Monitor, Fullscreen);
}
