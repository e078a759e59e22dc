namespace Tamborin;

/// <summary>One change counted by <see cref="FlashMeter"/>: frame, +1 lighter or −1 darker, and the field it covered (pixels, top-left origin).</summary>
public readonly record struct FlashChange(int Frame, int Direction, int X, int Y, int Width, int Height);
