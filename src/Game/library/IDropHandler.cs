namespace Tamborin;

/// <summary>One kind of file the player may drop on the hub (music, and later replays), recognised by its content.</summary>
public interface IDropHandler
{
    /// <summary>True when this handler takes the file; called with the file's first bytes (at most 64).</summary>
    bool Accepts(string path, ReadOnlySpan<byte> head);

    /// <summary>Takes the files of one drop that it accepted, in the order dropped.</summary>
    void Handle(IReadOnlyList<string> paths);
}
