/*
 * Synthesises short clips from code, without sample files. Render looks the name up, builds the
 * raw sound with Notes or Thud, fades it and scales it to a common peak. The builders can
 * therefore sum partials and overlapping notes without minding the absolute level.
 */
namespace Tamborin.Forge.Audio;

/// <summary>The short sound effects the game plays by name.</summary>
internal static class EffectClips
{
    /// <summary>
    /// Each entry needs a matching case in Render, which throws for a name it does not know.
    /// </summary>
    public static readonly string[] Names =
    [
        "hit_block", "hit_obstacle", "coin", "game_end_success",
        "game_end_star_1", "game_end_star_2", "game_end_star_3", "game_end_coin",
    ];

    public static AudioBuffer Render(string name)
    {
        var b = name switch
        {
            "hit_block" => Notes(0.25, (0, 84, 0.12), (0, 91, 0.12)),
            "hit_obstacle" => Thud(),
            "coin" => Notes(0.3, (0, 88, 0.06), (0.06, 95, 0.2)),
            "game_end_success" => Notes(1.4, (0, 72, 0.3), (0.12, 76, 0.3), (0.24, 79, 0.3), (0.36, 84, 0.8)),
            "game_end_star_1" => Notes(0.7, (0, 79, 0.5), (0, 86, 0.5)),
            "game_end_star_2" => Notes(0.7, (0, 83, 0.5), (0, 90, 0.5)),
            "game_end_star_3" => Notes(0.9, (0, 86, 0.4), (0.1, 91, 0.6), (0.1, 95, 0.6)),
            "game_end_coin" => Notes(0.6, (0, 88, 0.05), (0.07, 95, 0.05), (0.14, 88, 0.05), (0.21, 100, 0.3)),
            _ => throw new ArgumentException($"Unknown effect clip {name}.", nameof(name)),
        };
        Loudness.Fade(b, 0.002, 0.05);
        var peak = b.Peak();
        // Scaling follows the fade so that the peak is measured on the final shape; the test
        // avoids dividing by zero on a silent clip.
        if (peak > 0) Loudness.Scale(b, 0.8f / peak);
        return b;
    }

    /// <summary>Bright bell-like tones (sine plus a soft octave) with fast decay.</summary>
    private static AudioBuffer Notes(double length, params (double At, int Midi, double Len)[] notes)
    {
        var b = new AudioBuffer((int)(length * AudioBuffer.DefaultSampleRate));
        var sr = b.SampleRate;
        foreach (var (at, midi, len) in notes)
        {
            var hz = Voices.MidiToHz(midi);
            var start = (int)(at * sr);
            // A note rings 0.25 s past its length but is cut at the end of the clip: in
            // "hit_block" 0.37 s is wanted and 0.25 s fits.
            var frames = Math.Min(b.Frames - start, (int)((len + 0.25) * sr));
            for (var i = 0; i < frames; i++)
            {
                var t = (double)i / sr;
                // A 3 ms ramp avoids a click, then the decay reaches exp(-3.5), about 3 %, at the
                // note's length.
                var env = Math.Min(1, t / 0.003) * Math.Exp(-t * (3.5 / Math.Max(len, 0.05)));
                var v = (float)(env * (Math.Sin(2 * Math.PI * hz * t) + 0.3 * Math.Sin(4 * Math.PI * hz * t)) * 0.4);
                b.Left[start + i] += v;
                b.Right[start + i] += v;
            }
        }
        return b;
    }

    private static AudioBuffer Thud()
    {
        var b = new AudioBuffer((int)(0.35 * AudioBuffer.DefaultSampleRate));
        var sr = b.SampleRate;
        var phase = 0.0;
        // Xorshift would stay at zero for ever from a zero state; a fixed start makes each render
        // identical.
        var noise = 0x9E3779B9u;
        var lp = 0.0;
        for (var i = 0; i < b.Frames; i++)
        {
            var t = (double)i / sr;
            // Phase is summed in cycles because the pitch slides from 200 Hz towards 60 Hz;
            // computing it from t alone would bend the sweep.
            phase += (60 + 140 * Math.Exp(-t * 20)) / sr;
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            lp += 0.2 * (noise / (double)uint.MaxValue * 2 - 1 - lp);
            var v = (float)((Math.Sin(2 * Math.PI * phase) * 0.8 + lp * 0.6) * Math.Exp(-t * 10));
            b.Left[i] = v;
            b.Right[i] = v;
        }
        return b;
    }
}
