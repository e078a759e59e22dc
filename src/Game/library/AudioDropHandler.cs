using Tamborin.Engine;
using Tamborin.MusicKit.Audio;

namespace Tamborin;

/// <summary>Dropped audio (Ogg, MP3, WAV, FLAC, told by content) is imported.</summary>
public sealed class AudioDropHandler : IDropHandler
{
    public bool Accepts(string path, ReadOnlySpan<byte> head) => AudioDecoder.Detect(head) != AudioFormat.Unknown;

    public void Handle(IReadOnlyList<string> paths)
    {
        var imports = MusicImports.Ensure();
        foreach (var path in paths)
            if (imports.Enqueue(path)) Debug.Log("[Import] queued " + path);
    }
}
