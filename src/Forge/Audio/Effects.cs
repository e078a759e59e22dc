namespace Tamborin.Forge.Audio;

/// <summary>Send effects applied to the whole mix.</summary>
internal static class Effects
{
    /// <summary>A stereo echo whose repeats alternate sides; the buffer is replaced by the wet signal.</summary>
    public static void PingPongDelay(AudioBuffer buffer, double delaySeconds, float feedback)
    {
        var d = Math.Max(1, (int)(delaySeconds * buffer.SampleRate));
        var l = buffer.Left;
        var r = buffer.Right;
        var outL = new float[l.Length];
        var outR = new float[r.Length];
        for (var i = d; i < l.Length; i++)
        {
            outL[i] = 0.5f * (l[i - d] + r[i - d]) + feedback * outR[i - d];
            outR[i] = feedback * outL[i - d];
        }
        Array.Copy(outL, l, l.Length);
        Array.Copy(outR, r, r.Length);
    }
}
