namespace Tamborin.Engine;

/// <summary>The values of a <see cref="KeyValueStore"/> at one moment (see <see cref="KeyValueStore.TakeSnapshot"/>).</summary>
public sealed class KeyValueSnapshot
{
    internal KeyValueSnapshot(Dictionary<string, StoreValue> entries) => Entries = entries;

    internal IReadOnlyDictionary<string, StoreValue> Entries { get; }

    /// <summary>Number of keys held.</summary>
    public int Count => Entries.Count;
}
