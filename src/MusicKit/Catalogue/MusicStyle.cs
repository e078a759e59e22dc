namespace Tamborin.MusicKit.Catalogue;

/// <summary>Arrangement families the synthesiser knows; each picks its own drum grooves and timbres.</summary>
public enum MusicStyle
{
    Pop,
    Rock,
    Electro,
    Chill,
    Funk,
    Drive,
}
