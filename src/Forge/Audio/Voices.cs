/*
 * Synthesises single notes sample by sample. Play works out where the note lies in the buffer,
 * runs the oscillator, filter and envelope of its instrument, and adds the result to the dry
 * buffer and, if asked, to the send. Oscillator and filter state is local to the call, so
 * overlapping notes only meet as sums in the buffers. Envelope, Saw, OnePole and Noise are the
 * shared building blocks.
 */
namespace Tamborin.Forge.Audio;

/// <summary>The synthesiser's voices; each adds one note into the dry buffer and the effect send.</summary>
internal static class Voices
{
    /// <summary>
    /// Note 69 is 440 Hz, and 12 semitones double the frequency: 81 gives 880 Hz.
    /// </summary>
    public static double MidiToHz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static void Play(NoteEvent e, Timbre tone, AudioBuffer dry, AudioBuffer send, float pan, float sendLevel, uint seed)
    {
        var sr = dry.SampleRate;
        var start = (int)Math.Round(e.Time * sr);
        // Extra time for the release. Each value equals the release passed to Envelope for that
        // instrument below; change them together, or the note is cut off early. Drums have none
        // and stop at their duration.
        var tail = e.Instrument switch
        {
            Instrument.Pad => 0.4,
            Instrument.Lead => 0.12,
            Instrument.Bass => 0.05,
            Instrument.Stab => 0.08,
            _ => 0,
        };
        var frames = (int)((e.Duration + tail) * sr);
        if (start >= dry.Frames) return;
        frames = Math.Min(frames, dry.Frames - start);
        // Equal-power panning: -1 is hard left, 1 hard right, and 0 gives both sides about 0.707.
        var gl = (float)Math.Cos((pan + 1) * Math.PI / 4);
        var gr = (float)Math.Sin((pan + 1) * Math.PI / 4);
        // Setting the lowest bit keeps the state from being zero, where xorshift would stay stuck.
        var noise = seed | 1u;
        var phase = 0.0;
        var phase2 = 0.0;
        var phase3 = 0.0;
        var lp = 0.0;
        var hp1 = 0.0;
        var hpPrev = 0.0;
        var hz = MidiToHz(e.Midi);
        var dt = 1.0 / sr;
        for (var i = 0; i < frames; i++)
        {
            var t = i * dt;
            double s;
            switch (e.Instrument)
            {
                case Instrument.Kick:
                {
                    // The pitch drops from 158 Hz towards 48 Hz, so phase is accumulated per
                    // sample to keep the wave continuous.
                    var f = 48 + 110 * Math.Exp(-t * 28);
                    phase += f * dt;
                    s = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 7) * tone.KickLevel;
                    // A 4 ms burst of noise, fading linearly, gives the attack its click.
                    if (t < 0.004) s += (Noise(ref noise) * 0.4) * (1 - t / 0.004);
                    break;
                }
                case Instrument.Snare:
                {
                    phase += 185 * dt;
                    var n = Noise(ref noise);
                    // Subtracting the previous sample is a simple high-pass; the cymbals below do
                    // it twice for a thinner sound.
                    var hp = n - hpPrev;
                    hpPrev = n;
                    s = 0.55 * hp * Math.Exp(-t * 16) + 0.45 * Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 28);
                    break;
                }
                case Instrument.HatClosed:
                case Instrument.HatOpen:
                case Instrument.Crash:
                {
                    var n = Noise(ref noise);
                    var h1 = n - hpPrev;
                    hpPrev = n;
                    var h2 = h1 - hp1;
                    hp1 = h1;
                    // Decay rates per second: a closed hat is down to about 1 % at the end of its
                    // 0.08 s.
                    var decay = e.Instrument switch { Instrument.HatClosed => 55.0, Instrument.HatOpen => 9.0, _ => 2.2 };
                    s = 0.35 * h2 * Math.Exp(-t * decay);
                    break;
                }
                case Instrument.Bass:
                {
                    phase += hz * dt;
                    var saw = 2 * (phase - Math.Floor(phase)) - 1;
                    var sub = Math.Sin(2 * Math.PI * phase);
                    // The filter opens at 1.6 times the cutoff and settles at 0.4 times: 1440 Hz
                    // falling towards 360 Hz for a cutoff of 900.
                    var cutoff = tone.BassCutoff * (0.4 + 1.2 * Math.Exp(-t * 12));
                    lp += OnePole(cutoff, sr) * (saw - lp);
                    s = (0.6 * lp + 0.5 * sub) * Envelope(t, e.Duration, 0.004, 0.05) * 0.8;
                    // Dividing by the drive leaves quiet signals nearly unchanged and limits loud
                    // ones to 1 / drive.
                    s = Math.Tanh(s * tone.Drive) / tone.Drive;
                    break;
                }
                case Instrument.Pad:
                {
                    phase += hz * dt;
                    // Two copies detuned by 0.6 %, about 10 cents either way, beat against the
                    // first and widen the tone.
                    phase2 += hz * 1.006 * dt;
                    phase3 += hz * 0.994 * dt;
                    var saw = (Saw(phase) + Saw(phase2) + Saw(phase3)) / 3;
                    lp += OnePole(tone.PadCutoff, sr) * (saw - lp);
                    s = 0.35 * lp * Envelope(t, e.Duration, 0.18, 0.4);
                    break;
                }
                case Instrument.Stab:
                {
                    phase += hz * dt;
                    var sq = phase - Math.Floor(phase) < 0.5 ? 1.0 : -1.0;
                    lp += OnePole(1800 * Math.Exp(-t * 10) + 300, sr) * (sq - lp);
                    s = 0.35 * lp * Envelope(t, e.Duration, 0.003, 0.08);
                    break;
                }
                default:
                {
                    // Vibrato of 0.4 % at 5.5 Hz that fades in over the first quarter second.
                    var vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 4);
                    phase += hz * vib * dt;
                    var frac = phase - Math.Floor(phase);
                    var tri = 4 * Math.Abs(frac - 0.5) - 1;
                    var sq = frac < 0.5 ? 1.0 : -1.0;
                    var raw = tri * (1 - tone.LeadSquare) + sq * tone.LeadSquare * 0.6;
                    lp += OnePole(3500, sr) * (raw - lp);
                    s = 0.4 * lp * Envelope(t, e.Duration, 0.008, 0.12);
                    break;
                }
            }
            var v = (float)(s * e.Velocity);
            var j = start + i;
            dry.Left[j] += v * gl;
            dry.Right[j] += v * gr;
            if (sendLevel > 0)
            {
                // The send is taken after velocity and pan, so echoes follow both.
                send.Left[j] += v * gl * sendLevel;
                send.Right[j] += v * gr * sendLevel;
            }
        }
    }

    /// <summary>Attack, sustain, then release after the note's length.</summary>
    private static double Envelope(double t, double duration, double attack, double release)
    {
        if (t < attack) return t / attack;
        // Sinks from 1 towards 0.8 over the note; the release then falls linearly from 0.8 to 0.
        if (t < duration) return 1 - 0.2 * Math.Min(1, (t - attack) / Math.Max(duration, 1e-3));
        var r = 1 - (t - duration) / release;
        return r <= 0 ? 0 : 0.8 * r;
    }

    private static double Saw(double phase) => 2 * (phase - Math.Floor(phase)) - 1;

    /// <summary>
    /// Converts a cutoff into the share of the remaining distance the filter covers per sample,
    /// between 0 and 1: about 0.12 for 900 Hz at 44100 Hz.
    /// </summary>
    private static double OnePole(double cutoff, int sr) => 1 - Math.Exp(-2 * Math.PI * cutoff / sr);

    /// <summary>Xorshift noise: fast and the same on every machine.</summary>
    private static double Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }
}
