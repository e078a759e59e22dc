namespace Tamborin.Engine;

/// <summary>
/// One playback of a clip on a device. <see cref="Play"/> starts or resumes from <see cref="Position"/>,
/// <see cref="Pause"/> holds it, <see cref="Stop"/> halts and rewinds to 0. At the end of the clip a voice
/// wraps when <see cref="Loop"/> is set, otherwise stops and rewinds.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>The clip played.</summary>
    AudioClip Clip { get; }
    /// <summary>True while playing (not paused, stopped or ended).</summary>
    bool IsPlaying { get; }
    /// <summary>True while paused.</summary>
    bool IsPaused { get; }
    /// <summary>Playback position in seconds.</summary>
    double Position { get; }
    /// <summary>Wrap at the end instead of stopping.</summary>
    bool Loop { get; set; }
    /// <summary>Volume 0–1 (mute is volume 0).</summary>
    float Volume { get; set; }
    /// <summary>Playback rate (1 = normal).</summary>
    float Pitch { get; set; }
    /// <summary>Starts or resumes.</summary>
    void Play();
    /// <summary>Holds the position.</summary>
    void Pause();
    /// <summary>Halts and rewinds.</summary>
    void Stop();
    /// <summary>Moves the position (seconds, already clamped to the clip).</summary>
    void Seek(double seconds);
}
