using System.Runtime;
using System.Runtime.InteropServices;

namespace Tamborin.Engine;

/// <summary>
/// Gives back what loading used and dropped, once a scene is up and before play: the managed heap compacted
/// and decommitted, then the C heap's free pages (decoders, shader compilation and texture uploads leave
/// megabytes of them behind). Only windows do it: a headless run loads scene after scene in tests, and the
/// collection costs tens of milliseconds.
/// </summary>
public static partial class LoadedMemory
{
    /// <summary>True under a window (set by the desktop host); headless hosts leave it false.</summary>
    public static bool Enabled { get; internal set; }

    /// <summary>How many times memory was given back (diagnostics).</summary>
    public static int Releases { get; private set; }

    /// <summary>Gives back what loading freed; a no-op unless <see cref="Enabled"/>. Call at a still moment (a start screen).</summary>
    public static void Release()
    {
        if (!Enabled) return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) TrimCHeap();
        Releases++;
    }

    private static void TrimCHeap()
    {
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no trim): its allocator keeps what it keeps.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
