namespace Tamborin.Engine;

/// <summary>
/// Plays a clip on the runtime's audio device. Without a sound device it plays silently on the runtime's
/// unscaled clock: <see cref="time"/> advances once a frame, holds while paused, moves on seek, wraps when
/// looping and, at the end of a non-looping clip, playback stops and <see cref="time"/> reads 0.
/// <see cref="Play"/> resumes a paused source where it stopped and restarts a playing one; a
/// <see cref="time"/> set while stopped is where the next <see cref="Play"/> starts.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private int _voiceGeneration;
    // Each one-shot's voice, volume scale and the device generation it was made on.
    private List<(IAudioVoice voice, float scale, int generation)> _oneShots = new();
    private float _volume = 1f, _pitch = 1f;
    private bool _mute, _loop;
    private double _pendingTime;

    /// <summary>The clip; changing it stops playback.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            CloseVoice();
            _clip = value;
            _pendingTime = 0;
        }
    }

    /// <summary>Volume 0–1.</summary>
    public float volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Apply(); } }
    /// <summary>True: silent, but time still advances.</summary>
    public bool mute { get => _mute; set { _mute = value; Apply(); } }
    /// <summary>True: wraps at the end.</summary>
    public bool loop { get => _loop; set { _loop = value; Apply(); } }
    /// <summary>Playback rate (−3 to 3; the silent device treats negative as 0).</summary>
    public float pitch { get => _pitch; set { _pitch = Math.Clamp(value, -3f, 3f); Apply(); } }
    /// <summary>True: plays the clip when the source becomes enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>True while the clip plays (not paused, stopped or ended).</summary>
    public bool isPlaying => LiveVoice()?.IsPlaying ?? false;

    /// <summary>Playback position in seconds; setting it seeks (clamped to 0 … clip length).</summary>
    public float time
    {
        get => LiveVoice() is { } v && (v.IsPlaying || v.IsPaused) ? (float)v.Position : (float)_pendingTime;
        set
        {
            var length = _clip?.length ?? 0f;
            double t = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (LiveVoice() is { } v && (v.IsPlaying || v.IsPaused)) v.Seek(t);
            else _pendingTime = t;
        }
    }

    /// <summary>Playback position in seconds, in double precision (a long song's clock needs it).</summary>
    public double timeAsDouble => LiveVoice() is { } v && (v.IsPlaying || v.IsPaused) ? v.Position : _pendingTime;

    /// <summary>Playback position in sample frames.</summary>
    public int timeSamples
    {
        get => _clip is null ? 0 : (int)(time * _clip.frequency);
        set { if (_clip is not null) time = value / (float)_clip.frequency; }
    }

    /// <summary>Plays the clip: resumes when paused, restarts when playing, otherwise starts from the pending time (0 by default).</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Debug.LogWarning($"[Audio] AudioSource on '{name}' has no clip to play");
            return;
        }
        var v = Voice();
        if (v.IsPaused) { v.Play(); return; }
        if (v.IsPlaying) v.Stop();
        if (_pendingTime > 0) v.Seek(_pendingTime);
        _pendingTime = 0;
        v.Play();
    }

    /// <summary>Holds the position.</summary>
    public void Pause() => LiveVoice()?.Pause();

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (LiveVoice() is { IsPaused: true } v) v.Play();
    }

    /// <summary>Stops the clip (and any one-shots) and rewinds to 0.</summary>
    public void Stop()
    {
        LiveVoice()?.Stop();
        _pendingTime = 0;
        foreach (var (voice, _, _) in _oneShots) voice.Dispose();
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever plays, at volume × scale; one-shots overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Debug.LogWarning($"[Audio] PlayOneShot on '{name}' without a clip");
            return;
        }
        var system = AudioSystem.Current;
        int generation = system.DeviceGeneration;
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        // A finished shot of the same clip on the same device plays again: hits and coins fire several shots
        // a second, and a new voice for each fed the collector in play.
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var (shot, _, made) = _oneShots[i];
            if (made != generation || shot.IsPlaying || !ReferenceEquals(shot.Clip, oneShot)) continue;
            shot.Stop();
            StartShot(shot, scale);
            _oneShots[i] = (shot, scale, generation);
            return;
        }
        _oneShots.RemoveAll(s =>
        {
            if (s.voice.IsPlaying) return false;
            s.voice.Dispose();
            return true;
        });
        var voice = system.Device.CreateVoice(oneShot);
        StartShot(voice, scale);
        _oneShots.Add((voice, scale, generation));
    }

    private void StartShot(IAudioVoice voice, float scale)
    {
        voice.Volume = _mute ? 0f : _volume * scale;
        voice.Pitch = _pitch;
        voice.Play();
    }

    /// <summary>One-shots still playing.</summary>
    public int oneShotCount => _oneShots.Count(s => s.voice.IsPlaying);

    private IAudioVoice? LiveVoice()
    {
        if (_voice is not null && _voiceGeneration != AudioSystem.Current.DeviceGeneration) CloseVoice();
        return _voice;
    }

    private IAudioVoice Voice()
    {
        var system = AudioSystem.Current;
        if (LiveVoice() is { } v) return v;
        _voice = system.Device.CreateVoice(_clip!);
        _voiceGeneration = system.DeviceGeneration;
        Apply();
        return _voice;
    }

    private void Apply()
    {
        foreach (var (shot, scale, _) in _oneShots) shot.Volume = _mute ? 0f : _volume * scale;
        if (_voice is null) return;
        _voice.Volume = _mute ? 0f : _volume;
        _voice.Loop = _loop;
        _voice.Pitch = _pitch;
    }

    private void CloseVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    /// <inheritdoc />
    protected override void OnDisable() => Stop();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Stop();
        CloseVoice();
    }

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        _voice = null;
        _oneShots = new List<(IAudioVoice voice, float scale, int generation)>();
    }
}
