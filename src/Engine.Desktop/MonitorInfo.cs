namespace Tamborin.Engine;

/// <summary>One monitor of the desktop: its whole area and the part of it that panels and docks leave free.</summary>
internal readonly record struct MonitorInfo(PixelRect Bounds, PixelRect WorkArea);
