/*
 * Supplies the fixed rhythm strings that ScoreGenerator reads for every bar: For gives the three
 * drum lanes and BassFor the bass line. Both let the intro, outro and bridge override the style,
 * so the style decides only in the remaining sections. The generator indexes positions 0 to 15,
 * one per sixteenth note, so a shorter string would throw there.
 */
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Audio;

/// <summary>Sixteen-step grooves per style and section ('x' hit, 'o' open hat, '-' hold).</summary>
internal static class DrumPatterns
{
    public readonly record struct Groove(string Kick, string Snare, string Hat);

    /// <summary>
    /// Only the hat lane is checked for 'o'; in the kick and snare lanes anything but 'x' is
    /// silent.
    /// </summary>
    public static Groove For(MusicStyle style, SectionKind kind)
    {
        if (kind == SectionKind.Intro) return new("x.......x.......", "................", "x.x.x.x.x.x.x.x.");
        if (kind == SectionKind.Outro) return new("x.......x.......", "........x.......", "x...x...x...x...");
        if (kind == SectionKind.Bridge) return new("x.........x.....", "........x.......", "x...x...x...x...");
        var chorus = kind == SectionKind.Chorus;
        return style switch
        {
            MusicStyle.Electro => new("x...x...x...x...", "....x.......x...", chorus ? "xxoxxxoxxxoxxxox" : "..x...x...x...x."),
            MusicStyle.Drive => new("x...x...x...x...", "....x.......x...", chorus ? "x.o.x.o.x.o.x.o." : "x.x.x.x.x.x.x.x."),
            MusicStyle.Rock => new(chorus ? "x.x...x.x.x....." : "x.....x.x.......", "....x.......x...", chorus ? "o.x.o.x.o.x.o.x." : "x.x.x.x.x.x.x.x."),
            MusicStyle.Funk => new("x..x..x...x..x..", "....x..x.x..x...", "xxxxxxxxxxxxxxxx"),
            MusicStyle.Chill => new("x.........x.....", "....x.......x...", chorus ? "x.xxx.xxx.xxx.xx" : "x.x.x.x.x.x.x.x."),
            _ => new(chorus ? "x.....x.x...x..." : "x.....x.x.......", "....x.......x...", chorus ? "x.x.o.x.x.x.o.x." : "x.x.x.x.x.x.x.x."),
        };
    }

    /// <summary>
    /// A '-' lengthens the hit before it, while '.' leaves a rest. The Chill line therefore has
    /// hits on steps 0, 6 and 10 lasting 6, 4 and 6 steps.
    /// </summary>
    public static string BassFor(MusicStyle style, SectionKind kind)
    {
        if (kind is SectionKind.Intro) return "x---------------";
        if (kind is SectionKind.Outro or SectionKind.Bridge) return "x-------x-------";
        return style switch
        {
            MusicStyle.Electro or MusicStyle.Drive => "x.x.x.x.x.x.x.x.",
            MusicStyle.Funk => "x..x..x.x..x.x..",
            MusicStyle.Rock => "x-x-x-x-x-x-x-x-",
            MusicStyle.Chill => "x-----x---x-----",
            _ => "x---x---x-x-x---",
        };
    }
}
