using Tamborin.Engine;

namespace Tamborin.Forge.Audio;

/// <summary>Gives the music library the engine's Ogg and MP3 decoder, the one the game plays music with.</summary>
internal static class EngineDecoding
{
    public static void Install() => AudioDecoder.Compressed ??= Decode;

    private static (float[] Samples, int Channels, int SampleRate) Decode(byte[] data, string name)
    {
        var pcm = PcmDecoder.Decode(data, name);
        return (pcm.Samples, pcm.Channels, pcm.SampleRate);
    }
}
