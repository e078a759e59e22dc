namespace Tamborin.MusicKit.Audio;

/// <summary>Loudness measurement and mastering: gain to a target RMS level, then a peak limiter below full scale.</summary>
internal static class Loudness
{
    /// <summary>Whole-file RMS level of every song, in dB relative to full scale.</summary>
    public const double TargetRmsDb = -16.0;
    public const float Ceiling = 0.97f;
    private const int BlockSize = 256;

    public static double RmsDb(AudioBuffer b)
    {
        double sum = 0;
        for (var i = 0; i < b.Frames; i++) sum += b.Left[i] * (double)b.Left[i] + b.Right[i] * (double)b.Right[i];
        var rms = Math.Sqrt(sum / Math.Max(1, 2 * b.Frames));
        return rms <= 1e-12 ? -240 : 20 * Math.Log10(rms);
    }

    /// <summary>Brings the buffer to the target level without any sample beyond <see cref="Ceiling"/>.</summary>
    public static void Master(AudioBuffer b, double targetDb)
    {
        // The limiter takes a little level off; a few rounds converge on the target.
        for (var round = 0; round < 4; round++)
        {
            var current = RmsDb(b);
            if (current < -200) return;
            var gain = (float)Math.Pow(10, (targetDb - current) / 20);
            if (Math.Abs(gain - 1) < 0.005f && b.Peak() <= Ceiling) break;
            Scale(b, gain);
            Limit(b, Ceiling);
        }
        Limit(b, Ceiling);
    }

    public static void Scale(AudioBuffer b, float gain)
    {
        for (var i = 0; i < b.Frames; i++)
        {
            b.Left[i] *= gain;
            b.Right[i] *= gain;
        }
    }

    /// <summary>
    /// Block limiter: each block gets the gain its own peak needs; gains are joined linearly using the
    /// smaller of neighbouring values at every block edge, so no sample is left above the ceiling.
    /// </summary>
    public static void Limit(AudioBuffer b, float ceiling)
    {
        var blocks = (b.Frames + BlockSize - 1) / BlockSize;
        if (blocks == 0) return;
        var g = new float[blocks];
        for (var k = 0; k < blocks; k++)
        {
            var peak = 0f;
            var end = Math.Min(b.Frames, (k + 1) * BlockSize);
            for (var i = k * BlockSize; i < end; i++) peak = Math.Max(peak, Math.Max(Math.Abs(b.Left[i]), Math.Abs(b.Right[i])));
            g[k] = peak > ceiling ? ceiling / peak : 1f;
        }
        for (var k = 0; k < blocks; k++)
        {
            var g0 = Math.Min(g[k], k > 0 ? g[k - 1] : g[k]);
            var g1 = Math.Min(g[k], k + 1 < blocks ? g[k + 1] : g[k]);
            if (g0 >= 1f && g1 >= 1f) continue;
            var begin = k * BlockSize;
            var end = Math.Min(b.Frames, begin + BlockSize);
            for (var i = begin; i < end; i++)
            {
                var u = (float)(i - begin) / BlockSize;
                var gain = g0 + (g1 - g0) * u;
                b.Left[i] = Math.Clamp(b.Left[i] * gain, -ceiling, ceiling);
                b.Right[i] = Math.Clamp(b.Right[i] * gain, -ceiling, ceiling);
            }
        }
    }

    /// <summary>Linear fade-in and fade-out, in seconds.</summary>
    public static void Fade(AudioBuffer b, double fadeIn, double fadeOut)
    {
        var fi = (int)(fadeIn * b.SampleRate);
        var fo = (int)(fadeOut * b.SampleRate);
        for (var i = 0; i < b.Frames; i++)
        {
            var g = 1f;
            if (i < fi) g = (float)i / fi;
            var fromEnd = b.Frames - 1 - i;
            if (fromEnd < fo) g = Math.Min(g, (float)fromEnd / fo);
            b.Left[i] *= g;
            b.Right[i] *= g;
        }
    }
}
