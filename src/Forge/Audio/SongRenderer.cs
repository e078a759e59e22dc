/*
 * Turns a Score into finished audio. Each event is played by Voices into a dry buffer and, for
 * some instruments, an echo send; the send is then delayed, added to the dry signal, and the sum
 * is mastered. It relies on the events being sorted by time.
 */
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Audio;

/// <summary>Renders a score to stereo audio with simple subtractive and noise voices, then masters it.</summary>
internal static class SongRenderer
{
    public static AudioBuffer Render(Score score, int sampleRate = AudioBuffer.DefaultSampleRate, double? maxSeconds = null)
    {
        var length = maxSeconds is { } m ? Math.Min(m, score.Length) : score.Length;
        var buffer = new AudioBuffer((int)(length * sampleRate), sampleRate);
        var send = new AudioBuffer(buffer.Frames, sampleRate);
        var tone = Timbre.For(score.Style);
        var noiseSeed = 1u;
        foreach (var e in score.Events)
        {
            if (e.Time >= length) break;
            var (pan, sendLevel) = e.Instrument switch
            {
                Instrument.HatClosed or Instrument.HatOpen => (0.35f, 0f),
                Instrument.Crash => (-0.3f, 0f),
                Instrument.Pad => ((e.Midi % 3 - 1) * 0.4f, 0.35f),
                Instrument.Stab => (-0.2f, 0.25f),
                Instrument.Lead => (0.1f, 0.2f),
                Instrument.Snare => (0.05f, 0f),
                _ => (0f, 0f),
            };
            // Each event gets its own noise seed from its position in the list, so repeated hits
            // differ yet renders repeat exactly.
            Voices.Play(e, tone, buffer, send, pan, sendLevel, ++noiseSeed * 2654435761u);
        }
        // The delay is three sixteenths, 0.375 s at 120 bpm. It leaves only echoes in the send, so
        // the mix below does not double the dry notes.
        Effects.PingPongDelay(send, 0.75 * score.BeatSeconds, 0.35f);
        for (var i = 0; i < buffer.Frames; i++)
        {
            buffer.Left[i] += send.Left[i];
            buffer.Right[i] += send.Right[i];
        }
        Loudness.Master(buffer, Loudness.TargetRmsDb);
        return buffer;
    }

    public static AudioBuffer Render(SongDefinition song) => Render(ScoreGenerator.Generate(song));
}
