/*
 * Holds two equally long channels of samples with their rate, the common form that decoded audio
 * takes before analysis. FromInterleaved folds any channel count down to two, while ToMono, Slice
 * and Peak read the channels without changing them. The arrays are exposed directly, so writing to
 * them changes the buffer.
 */
namespace Tamborin.MusicKit.Audio;

/// <summary>Stereo float audio, samples nominally in -1..1.</summary>
internal sealed class AudioBuffer
{
    public const int DefaultSampleRate = 44100;

    public AudioBuffer(int frames, int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        Left = new float[frames];
        Right = new float[frames];
    }

    /// <summary>
    /// Keeps the given arrays without copying, so the caller shares them with the buffer.
    /// </summary>
    public AudioBuffer(float[] left, float[] right, int sampleRate)
    {
        if (left.Length != right.Length) throw new ArgumentException("Channels differ in length.");
        Left = left;
        Right = right;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// Stereo from interleaved frames, starting <paramref name="skip"/> frames in. Mono goes to both sides; beyond
    /// two channels the rest (centre, surrounds, bass) is shared by both sides so no part is lost to the analysis.
    /// </summary>
    public static AudioBuffer FromInterleaved(float[] samples, int channels, int sampleRate, int skip = 0, int frames = int.MaxValue)
    {
        // The division drops an incomplete last frame, and a skip past the end gives an empty
        // buffer. Ten stereo samples with skip 2 leave 5 - 2 = 3 frames.
        frames = Math.Max(0, Math.Min(frames, samples.Length / channels - skip));
        var left = new float[frames];
        var right = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var o = (skip + f) * channels;
            if (channels <= 2)
            {
                left[f] = samples[o];
                // Index channels - 1 is 0 for mono, repeating the one sample, and 1 for stereo.
                right[f] = samples[o + channels - 1];
                continue;
            }
            float rest = 0;
            for (var c = 2; c < channels; c++) rest += samples[o + c];
            // Averaging the extra channels, then halving the sum with the front one, keeps the
            // result within -1..1 if the input was. With six channels the rest is the mean of
            // four.
            rest /= channels - 2;
            left[f] = 0.5f * (samples[o] + rest);
            right[f] = 0.5f * (samples[o + 1] + rest);
        }
        return new AudioBuffer(left, right, sampleRate);
    }

    public float[] Left { get; }
    public float[] Right { get; }
    public int SampleRate { get; }
    public int Frames => Left.Length;
    public double Duration => (double)Frames / SampleRate;

    public float[] ToMono()
    {
        var mono = new float[Frames];
        for (var i = 0; i < mono.Length; i++) mono[i] = 0.5f * (Left[i] + Right[i]);
        return mono;
    }

    /// <summary>
    /// Out-of-range requests are shortened, not rejected: 20 frames from 90 in a buffer of 100 give
    /// 10. The samples are copied.
    /// </summary>
    public AudioBuffer Slice(int start, int frames)
    {
        start = Math.Clamp(start, 0, Frames);
        frames = Math.Clamp(frames, 0, Frames - start);
        var b = new AudioBuffer(frames, SampleRate);
        Array.Copy(Left, start, b.Left, 0, frames);
        Array.Copy(Right, start, b.Right, 0, frames);
        return b;
    }

    /// <summary>
    /// Returns 0 for an empty buffer and may exceed 1, as samples are not limited.
    /// </summary>
    public float Peak()
    {
        var p = 0f;
        for (var i = 0; i < Frames; i++) p = Math.Max(p, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        return p;
    }
}
