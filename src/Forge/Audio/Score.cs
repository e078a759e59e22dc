using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Audio;

/// <summary>A complete arrangement: tempo, key, sections and every note, ready to render.</summary>
internal sealed class Score
{
    public required int Bpm { get; init; }
    public required int KeyRoot { get; init; }
    public required bool Minor { get; init; }
    public required MusicStyle Style { get; init; }
    public required IReadOnlyList<ScoreSection> Sections { get; init; }
    public required IReadOnlyList<NoteEvent> Events { get; init; }
    /// <summary>Seconds of silence before bar 1.</summary>
    public double Offset { get; init; }
    /// <summary>Total length including the ring-out after the last bar.</summary>
    public required double Length { get; init; }

    public double BeatSeconds => 60.0 / Bpm;
    public double BarSeconds => 4 * BeatSeconds;
    public int TotalBars => Sections.Sum(s => s.Bars);

    public double BarTime(int bar) => Offset + bar * BarSeconds;

    /// <summary>Start times of the drum hits, which are the song's clearest onsets.</summary>
    public IEnumerable<double> PercussionOnsets() => Events
        .Where(e => e.Instrument is Instrument.Kick or Instrument.Snare or Instrument.HatClosed or Instrument.HatOpen or Instrument.Crash)
        .Select(e => e.Time).Distinct().Order();
}
