namespace Tamborin.MusicKit.Audio;

/// <summary>Reading a stretch of a source into memory, for the pieces an import needs whole (the preview).</summary>
internal static class PcmSourceReading
{
    private const int ChunkFrames = 16384;

    /// <summary>The rest of the source (or the next <paramref name="max"/> frames of it), decoded.</summary>
    public static AudioBuffer ReadAll(this IPcmSource source, long position = 0, int max = int.MaxValue)
    {
        var frames = (int)Math.Clamp(Math.Min(source.Frames - position, max), 0, int.MaxValue);
        var audio = new AudioBuffer(frames, source.SampleRate);
        var left = new float[ChunkFrames];
        var right = new float[ChunkFrames];
        var at = 0;
        int n;
        while (at < frames && (n = source.Read(left, right, ChunkFrames)) > 0)
        {
            Array.Copy(left, 0, audio.Left, at, Math.Min(n, frames - at));
            Array.Copy(right, 0, audio.Right, at, Math.Min(n, frames - at));
            at += n;
        }
        return at == frames ? audio : audio.Slice(0, at);
    }
}
