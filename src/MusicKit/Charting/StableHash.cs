namespace Tamborin.MusicKit.Charting;

/// <summary>A small integer hash for repeatable "random" choices (string.GetHashCode changes per process).</summary>
internal static class StableHash
{
    public static uint Of(int a, int b)
    {
        var h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>A value in [0, 1).</summary>
    public static double Unit(int a, int b) => Of(a, b) / 4294967296.0;
}
