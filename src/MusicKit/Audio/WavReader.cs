namespace Tamborin.MusicKit.Audio;

/// <summary>Reads a whole RIFF WAVE file held in memory (see <see cref="WavStream"/> for the formats).</summary>
internal static class WavReader
{
    public static AudioBuffer Read(byte[] data, string name = "input", ICollection<string>? warnings = null)
    {
        using var wav = new WavStream(new MemoryStream(data, writable: false), name, warnings);
        return wav.ReadAll();
    }
}
