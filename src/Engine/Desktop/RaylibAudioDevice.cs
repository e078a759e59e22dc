using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// Real playback through Raylib's sound device. Every clip with data plays as a music stream (decoded as it
/// plays, so a long song never sits decoded in memory; one-shots overlap as separate streams); the encoded
/// bytes are copied to native memory because the stream reads them for its whole life. Clips without data
/// keep time on the frame clock like the silent device. Install only when <see cref="Raylib.IsAudioDeviceReady"/>
/// is true: several stream calls crash the process without a device.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();
    private float _master = 1f;
    private bool _paused;

    public string Name => "Raylib";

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
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudioDevice _device;
        private readonly byte* _bytes;
        private readonly bool _hasStream;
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
            var data = clip.data.Span;
            if (data.Length == 0) return;
            _bytes = (byte*)NativeMemory.Alloc((nuint)data.Length);
            data.CopyTo(new Span<byte>(_bytes, data.Length));
            string type = clip.format switch { AudioClipFormat.Ogg => ".ogg", AudioClipFormat.Mp3 => ".mp3", _ => ".wav" };
            fixed (byte* typeName = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
                _music = Raylib.LoadMusicStreamFromMemory((sbyte*)typeName, _bytes, data.Length);
            _hasStream = _music.FrameCount > 0;
            if (!_hasStream)
            {
                Debug.LogError($"[Audio] could not open '{clip.name}' as {clip.format}: it plays silently");
                NativeMemory.Free(_bytes);
                _bytes = null;
                return;
            }
            _music.Looping = false;
        }

        public AudioClip Clip { get; }
        public bool IsPlaying => _playing && !_paused;
        public bool IsPaused => _paused;

        public double Position => _hasStream ? Raylib.GetMusicTimePlayed(_music) : _clockPosition;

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
            _playing = true;
            _paused = false;
        }

        public void Pause()
        {
            if (!_playing || _paused) return;
            if (_hasStream) Raylib.PauseMusicStream(_music);
            _paused = true;
        }

        public void Stop()
        {
            if (_hasStream) Raylib.StopMusicStream(_music);
            _playing = _paused = false;
            _clockPosition = 0;
        }

        public void Seek(double seconds)
        {
            seconds = Math.Clamp(seconds, 0, Clip.length);
            if (_hasStream) Raylib.SeekMusicStream(_music, (float)seconds);
            else _clockPosition = seconds;
        }

        public void ApplyVolume()
        {
            if (_hasStream) Raylib.SetMusicVolume(_music, _volume * _device._master);
        }

        public void ApplyDevicePause()
        {
            if (!_hasStream || !IsPlaying) return;
            if (_device._paused) Raylib.PauseMusicStream(_music);
            else Raylib.ResumeMusicStream(_music);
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
            if (_bytes != null) NativeMemory.Free(_bytes);
        }
    }
}
