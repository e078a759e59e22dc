namespace Tamborin.Music.Audio;

/// <summary>Parts of a song's arrangement.</summary>
internal enum SectionKind
{
    Intro,
    Verse,
    Chorus,
    Bridge,
    Outro,
}
