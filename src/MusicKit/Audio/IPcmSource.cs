namespace Tamborin.MusicKit.Audio;

/// <summary>Stereo audio read a piece at a time, so a long song never has to be in memory whole.</summary>
internal interface IPcmSource : IDisposable
{
    int SampleRate { get; }
    /// <summary>Frames the source holds in all.</summary>
    long Frames { get; }

    /// <summary>Reads up to <paramref name="count"/> frames; returns how many were read, 0 at the end.</summary>
    int Read(float[] left, float[] right, int count);
}
