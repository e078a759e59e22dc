using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// Decodes Ogg Vorbis, MP3 and WAV with the same native decoders the Raylib device streams music through, so a
/// tool that times events on the result sees exactly the samples, and the length, a player hears. Needs no
/// window and no sound device; each call is independent of the others, so calls may run on any thread.
/// </summary>
public static unsafe class PcmDecoder
{
    /// <summary>Decodes encoded bytes; the format is detected from the content. Throws <see cref="InvalidDataException"/>
    /// when the data is not a supported format or does not decode.</summary>
    public static PcmAudio Decode(ReadOnlySpan<byte> data, string name = "audio")
    {
        // Raylib's own log would print every load on stdout; ours keeps warnings only.
        RaylibLog.Install();
        var format = AudioFormatReader.Detect(data, name);
        var type = format switch { AudioClipFormat.Ogg => ".ogg\0"u8, AudioClipFormat.Mp3 => ".mp3\0"u8, _ => ".wav\0"u8 };
        Wave wave;
        fixed (byte* bytes = data)
        fixed (byte* typeName = type)
            wave = Raylib.LoadWaveFromMemory((sbyte*)typeName, bytes, data.Length);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                throw new InvalidDataException($"{format} '{name}': the decoder found no audio in it");
            // The binding calls it SampleCount; it counts frames.
            var count = checked((int)(wave.SampleCount * wave.Channels));
            var samples = new float[count];
            var native = Raylib.LoadWaveSamples(wave);
            try
            {
                new ReadOnlySpan<float>(native, count).CopyTo(samples);
            }
            finally
            {
                Raylib.UnloadWaveSamples(native);
            }
            return new PcmAudio(samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
