/*
 * Serves an already decoded buffer piece by piece: Read copies from _position onward, moves it by
 * the number of frames copied, and returns 0 once the buffer is used up.
 */
namespace Tamborin.MusicKit.Audio;

/// <summary>A decoded buffer read as a source.</summary>
internal sealed class BufferSource(AudioBuffer audio) : IPcmSource
{
    private int _position;

    public int SampleRate => audio.SampleRate;
    public long Frames => audio.Frames;

    public int Read(float[] left, float[] right, int count)
    {
        var n = Math.Min(count, audio.Frames - _position);
        Array.Copy(audio.Left, _position, left, 0, n);
        Array.Copy(audio.Right, _position, right, 0, n);
        _position += n;
        return n;
    }

    public void Dispose() { }
}
