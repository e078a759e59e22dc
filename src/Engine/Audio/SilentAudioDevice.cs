namespace Tamborin.Engine;

/// <summary>
/// The device without sound: voices keep their position on the clock passed to <see cref="Update"/> (the
/// runtime's unscaled time, so in a fixed-step headless run song time moves exactly with the frames).
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentVoice> _voices = new();
    // Update walks a copy (a voice may be disposed while the others advance), kept to spare a new array each frame.
    private readonly List<SilentVoice> _advancing = new();

    /// <inheritdoc />
    public string Name => "silent";
    /// <inheritdoc />
    public float MasterVolume { get; set; } = 1f;
    /// <inheritdoc />
    public bool Paused { get; set; }
    /// <summary>Voices alive (created and not disposed).</summary>
    public int VoiceCount => _voices.Count;
    /// <summary>The voices alive, for inspection.</summary>
    public IReadOnlyList<IAudioVoice> Voices => _voices;
    /// <summary>Voices playing now.</summary>
    public int PlayingCount => _voices.Count(v => v.IsPlaying);

    /// <inheritdoc />
    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    /// <inheritdoc />
    public void Update(float unscaledDeltaTime)
    {
        if (Paused || unscaledDeltaTime <= 0f) return;
        _advancing.Clear();
        _advancing.AddRange(_voices);
        for (int i = 0; i < _advancing.Count; i++) _advancing[i].Advance(unscaledDeltaTime);
        _advancing.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var v in _voices.ToArray()) v.Dispose();
    }

    private sealed class SilentVoice(SilentAudioDevice device, AudioClip clip) : IAudioVoice
    {
        private bool _playing, _paused;

        public AudioClip Clip => clip;
        public bool IsPlaying => _playing;
        public bool IsPaused => _paused;
        public double Position { get; private set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;

        public void Play() { _playing = true; _paused = false; }
        public void Pause() { if (_playing) { _playing = false; _paused = true; } }
        public void Stop() { _playing = _paused = false; Position = 0; }
        public void Seek(double seconds) => Position = Math.Clamp(seconds, 0, clip.length);

        public void Advance(float dt)
        {
            if (!_playing) return;
            double length = clip.length;
            Position += dt * Math.Max(0f, Pitch);
            if (Position < length - 1e-6) return; // float frame steps must not leave the end a hair short
            if (Loop && length > 0) Position %= length;
            else Stop();
        }

        public void Dispose()
        {
            _playing = _paused = false;
            device._voices.Remove(this);
        }
    }
}
