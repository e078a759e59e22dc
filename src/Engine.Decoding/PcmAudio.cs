namespace Tamborin.Engine;

/// <summary>Decoded sound: interleaved float samples in -1..1, as the device plays them.</summary>
/// <param name="Samples">Interleaved samples, <see cref="Frames"/> × <see cref="Channels"/> of them.</param>
/// <param name="Channels">Channels per frame.</param>
/// <param name="SampleRate">Frames per second.</param>
public sealed record PcmAudio(float[] Samples, int Channels, int SampleRate)
{
    /// <summary>Sample frames (per channel).</summary>
    public int Frames => Channels > 0 ? Samples.Length / Channels : 0;

    /// <summary>Length in seconds.</summary>
    public double Duration => SampleRate > 0 ? (double)Frames / SampleRate : 0;
}
