namespace Tamborin.Engine;

/// <summary>
/// Sound data from a file or bytes. The format is detected from the content (Ogg Vorbis, WAV, MP3), never from
/// the file name; FLAC and anything else fail with a clear "Unsupported audio format" error. The raw bytes are
/// kept for the device backend, which decodes and plays them.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly byte[] _data;

    private AudioClip(string name, byte[] data, AudioClipFormat format, int frequency, int channels, long samples)
    {
        this.name = name;
        _data = data;
        this.format = format;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = (int)Math.Min(samples, int.MaxValue);
        length = frequency > 0 ? (float)(samples / (double)frequency) : 0f;
    }

    /// <summary>The encoding of <see cref="data"/>.</summary>
    public AudioClipFormat format { get; }
    /// <summary>Length in seconds.</summary>
    public float length { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    /// <summary>Number of channels.</summary>
    public int channels { get; }
    /// <summary>Sample frames (per channel).</summary>
    public int samples { get; }
    /// <summary>The encoded file bytes; empty for a clip made by <see cref="Create"/>.</summary>
    public ReadOnlyMemory<byte> data => _data;
    /// <summary>True once <see cref="LoadAudioData"/> was asked for.</summary>
    public bool preloaded { get; private set; }

    /// <summary>Reads a clip from encoded bytes; throws <see cref="InvalidDataException"/> for unsupported or broken data.</summary>
    public static AudioClip FromBytes(byte[] bytes, string name = "AudioClip")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var info = AudioFormatReader.Read(bytes, name);
        return new AudioClip(name, bytes, info.Format, info.Frequency, info.Channels, info.Samples);
    }

    /// <summary>Reads a clip from a file; the clip is named after the file without its extension.</summary>
    public static AudioClip FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>The resources loader (".ogg", ".wav", ".mp3" files under the assets folder).</summary>
    public static AudioClip? LoadFromFile(string path) => FromFile(path);

    /// <summary>A clip without data (silent on every device) of a given length, for tests and placeholders.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        return new AudioClip(name, [], AudioClipFormat.Wav, frequency, channels, lengthSamples);
    }

    /// <summary>Asks for the audio data to be ready now (it is held in memory already); true.</summary>
    public bool LoadAudioData()
    {
        preloaded = true;
        return true;
    }
}
