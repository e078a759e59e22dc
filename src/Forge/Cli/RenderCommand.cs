using System.Globalization;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Cli;

/// <summary>"render SONGID OUT.wav [--seconds N] [--length N]": writes a catalogue song as 16-bit WAV (for listening and for test fixtures).</summary>
internal static class RenderCommand
{
    public static int Run(CommandLine cl, TextWriter output)
    {
        if (cl.Positional.Count < 2 || !int.TryParse(cl.Positional[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) throw new ArgumentException("Usage: render SONGID OUT.wav [--seconds N] [--length N]");
        var song = SongCatalogue.Default.FirstOrDefault(s => s.Id == id) ?? throw new ArgumentException($"Song {id} is not in the catalogue.");
        // --length re-arranges the song for another length (long test files); --seconds only cuts it.
        // A song's own arrangement fixes its length, so a new length lays the sections out afresh.
        if (cl.Get("length") is { } len) song = song with { LengthSeconds = int.Parse(len, CultureInfo.InvariantCulture), Arrangement = null };
        double? seconds = cl.Get("seconds") is { } t ? double.Parse(t, CultureInfo.InvariantCulture) : null;
        var audio = SongRenderer.Render(ScoreGenerator.Generate(song), maxSeconds: seconds);
        File.WriteAllBytes(cl.Positional[1], WavWriter.Write(audio));
        output.WriteLine($"[Forge] wrote {audio.Duration:F1} s of song {id} to {cl.Positional[1]}");
        return 0;
    }
}
