using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The player's audio offset, in milliseconds: a global one for their headphones or speakers ("AudioOffsetMs")
/// and a per-song correction on top ("AudioOffsetMs_" + song id). Positive means the sound reaches the player
/// late, so the run is drawn that much later on the song clock. Each is held within ±300 ms.
/// </summary>
public static class AudioOffset
{
    public const string GlobalKey = "AudioOffsetMs";
    public const int MinMs = -300;
    public const int MaxMs = 300;
    /// <summary>One press of the in-run nudge keys.</summary>
    public const int NudgeMs = 5;

    public static int Clamp(int ms) => Math.Clamp(ms, MinMs, MaxMs);

    public static string SongKey(int songId) => GlobalKey + "_" + songId.ToString(CultureInfo.InvariantCulture);

    public static int GlobalMs => Clamp(RecordDataManager.Instance?.GetInt(GlobalKey, 0) ?? 0);

    public static int SongMs(int songId) => Clamp(RecordDataManager.Instance?.GetInt(SongKey(songId), 0) ?? 0);

    /// <summary>The offset a run of the song uses: the global one plus the song's own.</summary>
    public static int EffectiveMs(int songId) => GlobalMs + SongMs(songId);

    // The setting is written to disk at once: a nudge must outlive a crash a moment later.
    private static void WriteThrough()
    {
        if (Runtime.HasCurrent) Runtime.Current.Store.Save();
    }

    /// <summary>Stores the global offset (clamped) at once; returns what was stored.</summary>
    public static int SetGlobal(int ms)
    {
        int value = Clamp(ms);
        var store = RecordDataManager.Instance;
        store?.Save(GlobalKey, value);
        WriteThrough();
        return value;
    }

    /// <summary>Moves the song's own offset by <paramref name="deltaMs"/> and stores it at once; returns the new value.</summary>
    public static int NudgeSong(int songId, int deltaMs)
    {
        int value = Clamp(SongMs(songId) + deltaMs);
        var store = RecordDataManager.Instance;
        store?.Save(SongKey(songId), value);
        WriteThrough();
        return value;
    }
}
