using Tamborin.Engine;

namespace Tamborin.Game.Tests.Play;

/// <summary>
/// A sound device as a real one behaves for the clock: the music runs on its own time (the frame's real length,
/// which a test sets for a long frame the host would cap), positions are reported in mixer-sized steps, and the
/// test can stall the music or move it.
/// </summary>
internal sealed class SteppingAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();

    /// <summary>Size of a reported position step (the mixer's chunk), seconds; 0 reports exactly.</summary>
    public double StepSeconds { get; set; } = 0.0107;
    /// <summary>Music seconds that pass in the next frame instead of the host's frame length.</summary>
    public double? NextFrameSeconds { get; set; }
    /// <summary>True: the music does not advance (a starved or stuck device).</summary>
    public bool Stalled { get; set; }

    public string Name => "stepping test device";
    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; set; }

    /// <summary>Where the music really is (the playing voice's true position).</summary>
    public double TruePosition => _voices.Where(v => v.IsPlaying || v.IsPaused).Select(v => v.True).DefaultIfEmpty(0).Max();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new Voice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        double seconds = NextFrameSeconds ?? unscaledDeltaTime;
        NextFrameSeconds = null;
        if (Paused || Stalled) return;
        foreach (var v in _voices.ToArray()) v.Advance(seconds);
    }

    public void Dispose()
    {
        foreach (var v in _voices.ToArray()) v.Dispose();
    }

    private sealed class Voice(SteppingAudioDevice device, AudioClip clip) : IAudioVoice
    {
        private bool _playing, _paused;
        public double True;

        public AudioClip Clip => clip;
        public bool IsPlaying => _playing;
        public bool IsPaused => _paused;
        public double Position => device.StepSeconds > 0 ? Math.Floor(True / device.StepSeconds) * device.StepSeconds : True;
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public void Play() { _playing = true; _paused = false; }
        public void Pause() { if (_playing) { _playing = false; _paused = true; } }
        public void Stop() { _playing = _paused = false; True = 0; }
        public void Seek(double seconds) => True = Math.Clamp(seconds, 0, clip.length);

        public void Advance(double seconds)
        {
            if (!_playing) return;
            True += seconds * Pitch;
            if (True >= clip.length) Stop();
        }

        public void Dispose()
        {
            _playing = _paused = false;
            device._voices.Remove(this);
        }
    }
}
