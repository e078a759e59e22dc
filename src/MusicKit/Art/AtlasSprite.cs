namespace Tamborin.MusicKit.Art;

/// <summary>Where one named sprite sits in an atlas texture (pixels, origin top left).</summary>
internal sealed record AtlasSprite(string Name, int X, int Y, int W, int H);
