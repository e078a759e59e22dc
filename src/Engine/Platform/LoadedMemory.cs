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

    /// <summary>Most malloc arenas glibc may make (see <see cref="LimitNativeArenas"/>).</summary>
    public const int NativeArenaLimit = 2;

    /// <summary>
    /// Caps the C heap at <see cref="NativeArenaLimit"/> arenas. Left alone, glibc gives threads that allocate at
    /// the same time arenas of their own, up to eight per core, and each keeps the pages it once used: the
    /// software rasteriser's thread per core and the in-process server's threads cost megabytes that way.
    /// Call it before the window opens (its threads start with it). A no-op outside glibc.
    /// </summary>
    public static void LimitNativeArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MallocArenaMax, NativeArenaLimit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator has no arenas to cap.
        }
    }

    private const int MallocArenaMax = -8; // M_ARENA_MAX

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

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
