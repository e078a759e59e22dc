/*
 * Holds the numbers Voices reads per style: filter cutoffs in Hz, the lead's blend from triangle
 * (0) to square (1), the kick level, and the bass saturation, which is also a divisor and so must
 * not be zero.
 */
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Audio;

/// <summary>Per-style sound settings of the voices.</summary>
internal readonly record struct Timbre(float BassCutoff, float PadCutoff, float LeadSquare, float Drive, float KickLevel)
{
    public static Timbre For(MusicStyle style) => style switch
    {
        MusicStyle.Electro => new(900, 2400, 0.8f, 1.2f, 1.1f),
        MusicStyle.Drive => new(1100, 3000, 0.9f, 1.6f, 1.1f),
        MusicStyle.Rock => new(700, 1800, 0.6f, 2.2f, 1.0f),
        MusicStyle.Funk => new(1300, 2000, 0.4f, 1.1f, 1.0f),
        MusicStyle.Chill => new(450, 1200, 0.1f, 1.0f, 0.8f),
        _ => new(800, 2000, 0.3f, 1.0f, 1.0f),
    };
}
