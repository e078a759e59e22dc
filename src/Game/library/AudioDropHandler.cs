using Tamborin.Engine;
using Tamborin.MusicKit.Audio;
using Tamborin.UI;
using Tamborin.UI.Hub;

namespace Tamborin;

/// <summary>Dropped audio (Ogg, MP3, WAV, FLAC, told by content) is imported, with the hub on its song list.</summary>
public sealed class AudioDropHandler : IDropHandler
{
    public bool Accepts(string path, ReadOnlySpan<byte> head) => AudioDecoder.Detect(head) != AudioFormat.Unknown;

    public void Handle(IReadOnlyList<string> paths)
    {
        var imports = MusicImports.Ensure();
        foreach (var path in paths)
            if (imports.Enqueue(path)) Debug.Log("[Import] queued " + path);
        // The song list shows the progress and, soon, the songs.
        if (UIRoot.Existing?.GetUI<PivotUI>(Consts.UIName.PivotUI) is { Current: not PivotUI.Tab.Song } hub && hub.gameObject.activeInHierarchy)
            hub.SwitchTo(PivotUI.Tab.Song, true);
    }
}
