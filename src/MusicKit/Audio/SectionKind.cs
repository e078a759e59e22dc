namespace Tamborin.MusicKit.Audio;

/// <summary>Parts of a song's arrangement.</summary>
public enum SectionKind
{
    Intro,
    Verse,
    Chorus,
    Bridge,
    Outro,
}
