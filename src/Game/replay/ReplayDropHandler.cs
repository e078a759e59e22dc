namespace Tamborin;

/// <summary>A replay file dropped on the hub (told by its first bytes, whatever its name) is opened and watched.</summary>
public sealed class ReplayDropHandler : IDropHandler
{
    public bool Accepts(string path, ReadOnlySpan<byte> head) => ReplayCodec.LooksLikeReplay(head);

    // One run is watched at a time: of several replays dropped together, the first.
    public void Handle(IReadOnlyList<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Count > 0) ReplayOpener.OpenAndWatch(paths[0]);
    }
}
