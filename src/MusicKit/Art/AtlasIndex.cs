namespace Tamborin.MusicKit.Art;

/// <summary>The JSON index written beside an atlas texture.</summary>
internal sealed record AtlasIndex(string Name, string Texture, int Width, int Height, IReadOnlyList<AtlasSprite> Sprites);
