using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Tests;

/// <summary>
/// Drum-and-chord music with a known tempo map, for checking the beat tracker and the charts against the truth:
/// passages of any tempo, with a backbeat, accents on the off-beats, a quiet or a dense arrangement.
/// </summary>
internal sealed class BeatSong
{
    public enum Feel { Backbeat, OffbeatAccents, Quiet, Dense }

    /// <summary>A run of bars at one tempo and feel.</summary>
    public readonly record struct Passage(double Bpm, int Bars, Feel Feel = Feel.Backbeat);

    private const double Lead = 0.6;
    private readonly float[] _mono;
    private readonly int _rate;
    private uint _noise = 0x1234567u;

    private BeatSong(double seconds, int rate)
    {
        _rate = rate;
        _mono = new float[(int)(seconds * rate)];
    }

    /// <summary>Every beat of the song, in seconds.</summary>
    public List<double> Beats { get; } = [];
    /// <summary>Where each passage starts and its tempo.</summary>
    public List<(double Start, double Bpm)> TempoMap { get; } = [];
    /// <summary>Start and end of each passage.</summary>
    public List<(double Start, double End, Feel Feel)> Passages { get; } = [];
    public AudioBuffer Audio => new((float[])_mono.Clone(), (float[])_mono.Clone(), _rate);
    public double Duration => (double)_mono.Length / _rate;

    public static BeatSong Render(IReadOnlyList<Passage> passages, int sampleRate = AudioBuffer.DefaultSampleRate)
    {
        var seconds = Lead + passages.Sum(p => p.Bars * 4 * 60 / p.Bpm) + 2;
        var song = new BeatSong(seconds, sampleRate);
        var t = Lead;
        var bar = 0;
        foreach (var p in passages)
        {
            song.TempoMap.Add((t, p.Bpm));
            var start = t;
            var beat = 60 / p.Bpm;
            for (var b = 0; b < p.Bars; b++, bar++)
            {
                song.Chord(t, 4 * beat, bar, p.Feel == Feel.Quiet ? 0.05 : 0.08);
                for (var k = 0; k < 4; k++)
                {
                    var bt = t + k * beat;
                    song.Beats.Add(bt);
                    song.PlayBeat(p.Feel, k, bt, beat, bar);
                }
                t += 4 * beat;
            }
            song.Passages.Add((start, t, p.Feel));
        }
        song.Normalise();
        return song;
    }

    private void PlayBeat(Feel feel, int k, double t, double beat, int bar)
    {
        var root = _roots[bar % _roots.Length];
        switch (feel)
        {
            case Feel.Backbeat:
                if (k % 2 == 0) { Kick(t, 0.9); Bass(t, root, beat * 0.9, 0.25); }
                else Snare(t, 0.7);
                Hat(t, 0.3);
                Hat(t + beat / 2, 0.2);
                break;
            case Feel.OffbeatAccents:
                // A light kick on the beat, loud chops and hats on the "and": the beat is where the low end is.
                Kick(t, 0.55);
                Bass(t, root, beat * 0.4, 0.2);
                Snare(t + beat / 2, 0.8);
                Hat(t + beat / 2, 0.5);
                break;
            case Feel.Quiet:
                if (k == 0) Bass(t, root, beat * 3.5, 0.15);
                Kick(t, k % 2 == 0 ? 0.3 : 0.18);
                break;
            case Feel.Dense:
                Kick(t, 1.0);
                if (k % 2 == 1) Snare(t, 0.8);
                if (k == 1) Kick(t + beat / 2, 0.6);
                Bass(t, root, beat * 0.8, 0.25);
                for (var s = 0; s < 4; s++) Hat(t + s * beat / 4, s == 0 ? 0.35 : 0.22);
                break;
        }
    }

    private static readonly double[] _roots = [55, 43.65, 49, 41.2];

    private double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }

    private void Add(double t, double seconds, Func<double, double> voice)
    {
        var start = (int)Math.Round(t * _rate);
        var n = (int)(seconds * _rate);
        // A short fade at the end, so a cut-off tail does not click.
        var fade = Math.Min(n, (int)(0.01 * _rate));
        for (var i = 0; i < n && start + i < _mono.Length; i++)
            if (start + i >= 0) _mono[start + i] += (float)(voice((double)i / _rate) * Math.Min(1, (double)(n - i) / fade));
    }

    private void Kick(double t, double level)
    {
        var phase = 0.0;
        Add(t, 0.35, x =>
        {
            phase += 2 * Math.PI * (48 + 110 * Math.Exp(-x / 0.025)) / _rate;
            // The beater's click on top of the drum's boom.
            return level * (Math.Sin(phase) * Math.Exp(-x / 0.12) + 0.3 * NextNoise() * Math.Exp(-x / 0.003));
        });
    }

    private void Snare(double t, double level) =>
        Add(t, 0.22, x => level * (0.6 * NextNoise() * Math.Exp(-x / 0.06) + 0.4 * Math.Sin(2 * Math.PI * 185 * x) * Math.Exp(-x / 0.04)));

    private void Hat(double t, double level)
    {
        var last = 0.0;
        Add(t, 0.05, x =>
        {
            var v = NextNoise();
            var high = v - last;
            last = v;
            return level * 0.5 * high * Math.Exp(-x / 0.012);
        });
    }

    private void Bass(double t, double hz, double seconds, double level) =>
        Add(t, seconds, x => level * Math.Sin(2 * Math.PI * hz * x) * Math.Min(1, x / 0.004) * Math.Exp(-x / (seconds * 0.7)));

    private void Chord(double t, double seconds, int bar, double level)
    {
        var root = _roots[bar % _roots.Length] * 4;
        Add(t, seconds, x =>
        {
            var env = Math.Min(1, x / 0.05) * Math.Min(1, (seconds - x) / 0.05);
            return level * env * (Math.Sin(2 * Math.PI * root * x) + 0.7 * Math.Sin(2 * Math.PI * root * 1.26 * x) + 0.6 * Math.Sin(2 * Math.PI * root * 1.5 * x)) / 2.3;
        });
    }

    private void Normalise()
    {
        var peak = _mono.Max(MathF.Abs);
        if (peak <= 0) return;
        var g = 0.89f / peak;
        for (var i = 0; i < _mono.Length; i++) _mono[i] *= g;
    }
}
