using System.Buffers.Binary;

namespace Tamborin;

/// <summary>
/// The calibration's metronome, made here rather than shipped: 16-bit mono WAV at 44.1 kHz with a short
/// click on every beat from 0 s, the first of every four higher, an exact number of beats long so that it
/// loops without a seam.
/// </summary>
public static class ClickTrack
{
    public const int SampleRate = 44100;
    public const double Bpm = 120;
    public const double BeatSeconds = 60.0 / Bpm;
    public const int Beats = 32;

    public static double LengthSeconds => Beats * BeatSeconds;

    /// <summary>The whole track as WAV bytes.</summary>
    public static byte[] Wav()
    {
        int frames = (int)Math.Round(LengthSeconds * SampleRate);
        var samples = new short[frames];
        int clickFrames = (int)(0.035 * SampleRate);
        for (int beat = 0; beat < Beats; beat++)
        {
            int start = (int)Math.Round(beat * BeatSeconds * SampleRate);
            double pitch = beat % 4 == 0 ? 1760.0 : 1320.0;
            for (int i = 0; i < clickFrames && start + i < frames; i++)
            {
                double t = i / (double)SampleRate;
                double envelope = Math.Exp(-t / 0.006);
                samples[start + i] = (short)(Math.Sin(2 * Math.PI * pitch * t) * envelope * 0.6 * short.MaxValue);
            }
        }
        var bytes = new byte[44 + frames * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], frames * 2);
        for (int i = 0; i < frames; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
