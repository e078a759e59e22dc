namespace Tamborin.Engine;

/// <summary>
/// Work that finishes in a later frame (a web request, a scene load). Routines yield on it and
/// resume once <see cref="isDone"/> is true; the value only changes on the main thread.
/// </summary>
public interface IAsyncOperation
{
    /// <summary>True once the operation has finished, whatever its outcome.</summary>
    bool isDone { get; }

    /// <summary>Fraction done, 0..1.</summary>
    float progress { get; }
}
