namespace Tamborin.Engine;

/// <summary>Work that finishes later (a scene load, a web request); a routine can yield it to wait.</summary>
public interface IAsyncOperation
{
    /// <summary>True once finished; only ever changes on the main thread.</summary>
    bool isDone { get; }

    /// <summary>Progress in [0, 1].</summary>
    float progress { get; }
}
