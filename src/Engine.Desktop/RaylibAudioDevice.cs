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
/// stream and alias calls crash the process without a device. Once disposed (the runtime is quitting) it makes no
/// more native calls: voices asked for afterwards keep time on the frame clock only.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips at least this long stream; shorter ones load whole.</summary>
    public const float StreamFromSeconds = 10f;

    /// <summary>
    /// Frames in each half of a stream's double buffer (about 93 ms at 44.1 kHz). Streams refill once a frame,
    /// so a frame slower than half the buffer starves the music and the player hears a click; the library's
    /// default of a 30th of a second did exactly that at the 40 fps of a busy machine. The library stops a stream
    /// that does not loop as soon as its last half is queued, so up to two halves of its tail go unheard (songs
    /// end on a fade); the voice then keeps time on the frame clock to the clip's real end, so its position (a
    /// run's clock) reaches the end. Seeks empty the queue instead of letting it play on (see <c>SeekStream</c>).
    /// </summary>
    public const int StreamBufferFrames = 4096;

    private readonly List<Voice> _voices = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    // Clips whose data did not decode: tried once, not again for every voice.
    private readonly HashSet<AudioClip> _broken = new(ReferenceEqualityComparer.Instance);
    private int _soundStarts, _streamStarts;
    private bool _disposed;
    private float _master = 1f;
    private bool _paused;
    private readonly float _streamFrom;

    public RaylibAudioDevice() : this(StreamFromSeconds) { }

    internal RaylibAudioDevice(float streamFromSeconds)
    {
        _streamFrom = streamFromSeconds;
        if (!Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("[Audio] no sound device is open");
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    public string Name => "Raylib";

    /// <summary>Decoded short clips held for their voices.</summary>
    public int SoundCount => _sounds.Count;

    /// <summary>Voices alive.</summary>
    public int VoiceCount => _voices.Count;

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

    /// <summary>Times a voice started a decoded sound, and a stream, since the device opened.</summary>
    public (int Sounds, int Streams) Starts => (_soundStarts, _streamStarts);

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var v in _voices.ToArray()) v.Dispose();
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        _disposed = true;
        Debug.Log($"[Audio] Raylib device closed: {_soundStarts} sound starts, {_streamStarts} stream starts, {_broken.Count} clips that did not decode");
    }

    private static string TypeOf(AudioClip clip) => clip.format switch { AudioClipFormat.Ogg => ".ogg", AudioClipFormat.Mp3 => ".mp3", _ => ".wav" };

    // The decoded sound of a short clip, made on first use; null when it does not decode.
    private Sound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        if (_broken.Contains(clip)) return null;
        var data = clip.data.Span;
        Wave wave;
        fixed (byte* bytes = data)
        fixed (byte* typeName = System.Text.Encoding.ASCII.GetBytes(TypeOf(clip) + "\0"))
            wave = Raylib.LoadWaveFromMemory((sbyte*)typeName, bytes, data.Length);
        if (wave.SampleCount == 0)
        {
            Raylib.UnloadWave(wave);
            return Broken(clip);
        }
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (sound.FrameCount == 0) return Broken(clip);
        _sounds[clip] = sound;
        return sound;
    }

    private Sound? Broken(AudioClip clip)
    {
        _broken.Add(clip);
        Debug.LogError($"[Audio] could not decode '{clip.name}' as {clip.format}: it plays silently");
        return null;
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
        // The library stopped the stream ahead of its end: the rest of the clip is timed on the frame clock.
        private bool _streamEnded;
        private bool _disposed;

        public Voice(RaylibAudioDevice device, AudioClip clip)
        {
            _device = device;
            Clip = clip;
            if (clip.data.Length == 0 || device._disposed) return;
            if (clip.length > 0f && clip.length < device._streamFrom)
            {
                // A short clip that does not decode keeps time silently; a stream of it would fail the same way.
                if (device.SoundFor(clip) is not { } sound) return;
                _sound = Raylib.LoadSoundAlias(sound);
                _hasSound = true;
                return;
            }
            OpenStream();
        }

        private void OpenStream()
        {
            if (_device._broken.Contains(Clip)) return;
            var data = Clip.data.Span;
            _bytes = (byte*)NativeMemory.Alloc((nuint)data.Length);
            data.CopyTo(new Span<byte>(_bytes, data.Length));
            fixed (byte* typeName = System.Text.Encoding.ASCII.GetBytes(TypeOf(Clip) + "\0"))
                _music = Raylib.LoadMusicStreamFromMemory((sbyte*)typeName, _bytes, data.Length);
            _hasStream = _music.FrameCount > 0;
            if (!_hasStream)
            {
                _device._broken.Add(Clip);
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
        public double Position => _hasStream && !_streamEnded ? Raylib.GetMusicTimePlayed(_music) : Math.Min(_clockPosition, Clip.length);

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
                else if (!_playing)
                {
                    _streamEnded = false;
                    Raylib.PlayMusicStream(_music);
                    // Fill the buffer now rather than a frame later, so the music starts with this frame.
                    Raylib.UpdateMusicStream(_music);
                    _device._streamStarts++;
                }
                ApplyVolume();
                if (_device._paused) Raylib.PauseMusicStream(_music);
            }
            else if (_hasSound)
            {
                ApplyVolume();
                Raylib.SetSoundPitch(_sound, _pitch);
                if (_paused) Raylib.ResumeSound(_sound);
                else if (!_playing)
                {
                    Raylib.PlaySound(_sound);
                    _device._soundStarts++;
                }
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
            _streamEnded = false;
        }

        public void Seek(double seconds)
        {
            seconds = Math.Clamp(seconds, 0, Clip.length);
            if (_streamEnded)
            {
                // The stream had stopped at its tail: start it again at the new place.
                _streamEnded = false;
                bool playing = _playing, paused = _paused;
                _playing = _paused = false;
                Raylib.SeekMusicStream(_music, (float)seconds);
                if (playing)
                {
                    Play();
                    if (paused) Pause();
                }
                return;
            }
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
            if (_hasStream) SeekStream(seconds);
            else _clockPosition = seconds;
        }

        // A started stream has up to two buffer halves of the old place queued: they would play on after the seek,
        // and the reported position would count back from the new place over them (wrapping to the clip's end for
        // a seek near the start). Restarting the stream empties them; a stopped stream has nothing queued.
        private void SeekStream(double seconds)
        {
            if (!_playing && !_paused)
            {
                Raylib.SeekMusicStream(_music, (float)seconds);
                return;
            }
            // Stopping empties the halves only while the stream plays: a held one is let go for that instant.
            if (_paused || _device._paused) Raylib.ResumeMusicStream(_music);
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
            Raylib.SeekMusicStream(_music, (float)seconds);
            if (_paused || _device._paused) Raylib.PauseMusicStream(_music);
            else Raylib.UpdateMusicStream(_music);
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
            if (_hasStream && !_streamEnded)
            {
                double before = Raylib.GetMusicTimePlayed(_music);
                Raylib.UpdateMusicStream(_music);
                // A stream that is not looping stops by itself once its last frames are queued: time the rest.
                if (!_loop && !Raylib.IsMusicStreamPlaying(_music))
                {
                    _streamEnded = true;
                    _clockPosition = before;
                }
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
