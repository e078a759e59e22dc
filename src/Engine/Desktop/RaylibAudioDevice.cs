using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// Real playback through Raylib's sound device. Short clips (under <see cref="StreamFromSeconds"/>) are decoded
/// once per clip into a sound and every voice plays an alias of it, so overlapping one-shots share the samples
/// and cost no decoding. Longer clips play as music streams, decoded as they play; their encoded bytes are copied
/// to native memory because the stream reads them for its whole life. Seeking a short clip away from its start
/// moves that voice onto a stream (sounds cannot start mid-way). Clips without data keep time on the frame
/// clock like the silent device. Created only when <see cref="Raylib.IsAudioDeviceReady"/> is true: several
/// stream and alias calls crash the process without a device.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips at least this long stream; shorter ones load whole.</summary>
    public const float StreamFromSeconds = 10f;

    private readonly List<Voice> _voices = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private float _master = 1f;
    private bool _paused;

    public RaylibAudioDevice()
    {
        if (!Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("[Audio] no sound device is open");
    }

    public string Name => "Raylib";

    /// <summary>Decoded short clips held for their voices.</summary>
    public int SoundCount => _sounds.Count;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            foreach (var v in _voices) v.ApplyVolume();
        }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var v in _voices) v.ApplyDevicePause();
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Update(unscaledDeltaTime);
    }

    public void Dispose()
    {
        foreach (var v in _voices.ToArray()) v.Dispose();
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
    }

    private static string TypeOf(AudioClip clip) => clip.format switch { AudioClipFormat.Ogg => ".ogg", AudioClipFormat.Mp3 => ".mp3", _ => ".wav" };

    // The decoded sound of a short clip, made on first use; null when it does not decode.
    private Sound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var data = clip.data.Span;
        Wave wave;
        fixed (byte* bytes = data)
        fixed (byte* typeName = System.Text.Encoding.ASCII.GetBytes(TypeOf(clip) + "\0"))
            wave = Raylib.LoadWaveFromMemory((sbyte*)typeName, bytes, data.Length);
        if (wave.SampleCount == 0) return null;
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (sound.FrameCount == 0) return null;
        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudioDevice _device;
        private byte* _bytes;
        private bool _hasSound;
        private Sound _sound;
        private bool _hasStream;
        private Music _music;
        private bool _playing;
        private bool _paused;
        private bool _loop;
        private float _volume = 1f;
        private float _pitch = 1f;
        private double _clockPosition;
        private bool _disposed;

        public Voice(RaylibAudioDevice device, AudioClip clip)
        {
            _device = device;
            Clip = clip;
            if (clip.data.Length == 0) return;
            if (clip.length > 0f && clip.length < StreamFromSeconds && device.SoundFor(clip) is { } sound)
            {
                _sound = Raylib.LoadSoundAlias(sound);
                _hasSound = true;
                return;
            }
            OpenStream();
        }

        private void OpenStream()
        {
            var data = Clip.data.Span;
            _bytes = (byte*)NativeMemory.Alloc((nuint)data.Length);
            data.CopyTo(new Span<byte>(_bytes, data.Length));
            fixed (byte* typeName = System.Text.Encoding.ASCII.GetBytes(TypeOf(Clip) + "\0"))
                _music = Raylib.LoadMusicStreamFromMemory((sbyte*)typeName, _bytes, data.Length);
            _hasStream = _music.FrameCount > 0;
            if (!_hasStream)
            {
                Debug.LogError($"[Audio] could not open '{Clip.name}' as {Clip.format}: it plays silently");
                NativeMemory.Free(_bytes);
                _bytes = null;
                return;
            }
            _music.Looping = _loop;
            Raylib.SetMusicPitch(_music, _pitch);
        }

        public AudioClip Clip { get; }
        public bool IsPlaying => _playing && !_paused;
        public bool IsPaused => _paused;

        // Raylib reports no position for sounds: a sound's position follows the frame clock while it plays.
        public double Position => _hasStream ? Raylib.GetMusicTimePlayed(_music) : Math.Min(_clockPosition, Clip.length);

        public bool Loop
        {
            get => _loop;
            set
            {
                _loop = value;
                if (_hasStream) _music.Looping = value;
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                ApplyVolume();
            }
        }

        public float Pitch
        {
            get => _pitch;
            set
            {
                _pitch = Math.Max(0.01f, value);
                if (_hasStream) Raylib.SetMusicPitch(_music, _pitch);
                if (_hasSound) Raylib.SetSoundPitch(_sound, _pitch);
            }
        }

        public void Play()
        {
            if (_disposed) return;
            if (_hasStream)
            {
                if (_paused) Raylib.ResumeMusicStream(_music);
                else if (!_playing) Raylib.PlayMusicStream(_music);
                ApplyVolume();
                if (_device._paused) Raylib.PauseMusicStream(_music);
            }
            else if (_hasSound)
            {
                ApplyVolume();
                Raylib.SetSoundPitch(_sound, _pitch);
                if (_paused) Raylib.ResumeSound(_sound);
                else if (!_playing) Raylib.PlaySound(_sound);
                if (_device._paused) Raylib.PauseSound(_sound);
            }
            _playing = true;
            _paused = false;
        }

        public void Pause()
        {
            if (!_playing || _paused) return;
            if (_hasStream) Raylib.PauseMusicStream(_music);
            if (_hasSound) Raylib.PauseSound(_sound);
            _paused = true;
        }

        public void Stop()
        {
            if (_hasStream) Raylib.StopMusicStream(_music);
            if (_hasSound) Raylib.StopSound(_sound);
            _playing = _paused = false;
            _clockPosition = 0;
        }

        public void Seek(double seconds)
        {
            seconds = Math.Clamp(seconds, 0, Clip.length);
            if (_hasSound)
            {
                if (seconds <= 0.0)
                {
                    // Back to the start: a playing sound restarts, a held one starts there when resumed.
                    bool wasPlaying = IsPlaying;
                    Raylib.StopSound(_sound);
                    _clockPosition = 0;
                    if (wasPlaying) Raylib.PlaySound(_sound);
                    else if (_paused) { _paused = false; _playing = false; }
                    return;
                }
                MoveToStream();
            }
            if (_hasStream) Raylib.SeekMusicStream(_music, (float)seconds);
            else _clockPosition = seconds;
        }

        // A sound can only start at its beginning; a stream can start anywhere.
        private void MoveToStream()
        {
            bool playing = _playing, paused = _paused;
            Raylib.StopSound(_sound);
            Raylib.UnloadSoundAlias(_sound);
            _hasSound = false;
            OpenStream();
            _playing = _paused = false;
            if (!_hasStream || !playing) return;
            Play();
            if (paused) Pause();
        }

        public void ApplyVolume()
        {
            if (_hasStream) Raylib.SetMusicVolume(_music, _volume * _device._master);
            if (_hasSound) Raylib.SetSoundVolume(_sound, _volume * _device._master);
        }

        public void ApplyDevicePause()
        {
            if (!IsPlaying) return;
            if (_hasStream)
            {
                if (_device._paused) Raylib.PauseMusicStream(_music);
                else Raylib.ResumeMusicStream(_music);
            }
            if (_hasSound)
            {
                if (_device._paused) Raylib.PauseSound(_sound);
                else Raylib.ResumeSound(_sound);
            }
        }

        public void Update(float dt)
        {
            if (!IsPlaying || _device._paused) return;
            if (_hasStream)
            {
                Raylib.UpdateMusicStream(_music);
                // A stream that is not looping stops by itself at its end.
                if (!_loop && !Raylib.IsMusicStreamPlaying(_music)) _playing = false;
                return;
            }
            if (_hasSound)
            {
                _clockPosition += dt * _pitch;
                if (Raylib.IsSoundPlaying(_sound)) return;
                if (_loop)
                {
                    Raylib.PlaySound(_sound);
                    _clockPosition = 0;
                }
                else
                {
                    _playing = false;
                    _clockPosition = 0;
                }
                return;
            }
            _clockPosition += dt * _pitch;
            if (_clockPosition < Clip.length) return;
            if (_loop && Clip.length > 0) _clockPosition %= Clip.length;
            else Stop();
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _device._voices.Remove(this);
            if (_hasStream) Raylib.UnloadMusicStream(_music);
            if (_hasSound)
            {
                Raylib.StopSound(_sound);
                Raylib.UnloadSoundAlias(_sound);
            }
            _hasStream = _hasSound = false;
            if (_bytes != null) NativeMemory.Free(_bytes);
            _bytes = null;
        }
    }
}
