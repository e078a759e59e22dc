namespace Tamborin.Engine;

/// <summary>
/// Where the window stands on the desktop: the client area's position and size in desktop pixels while
/// windowed, the index of the monitor it is on, and whether it fills that monitor (fullscreen). In
/// fullscreen the rectangle is the windowed one to return to.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, int Monitor, bool Fullscreen);
