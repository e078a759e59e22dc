namespace Tamborin.Engine;

/// <summary>
/// Where sound goes. The desktop backend implements it with real playback (voice positions read from the
/// device); the default <see cref="SilentAudioDevice"/> plays nothing and advances positions on the runtime's
/// unscaled clock. <see cref="Update"/> is called once a frame, early, before Update.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A name for logs.</summary>
    string Name { get; }
    /// <summary>Creates a stopped voice at position 0 for a clip.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
    /// <summary>Called once a frame with the frame's unscaled length (streams refill, silent voices advance).</summary>
    void Update(float unscaledDeltaTime);
    /// <summary>Global volume 0–1.</summary>
    float MasterVolume { get; set; }
    /// <summary>True: every voice holds its position (the listener is paused).</summary>
    bool Paused { get; set; }
}
