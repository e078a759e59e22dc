using Tamborin.Engine;

namespace Tamborin;

/// <summary>The player's "Reduce flashes" choice (stored under "ReduceFlashes", off by default).</summary>
public static class FlashSettings
{
    public const string ReduceFlashesKey = "ReduceFlashes";

    // The choice of one runtime: read from its store on first use.
    private sealed class State
    {
        public bool Loaded;
        public bool Reduce;
    }

    private static State Mine => RuntimeServices.Current.GetOrAdd(static () => new State());

    /// <summary>True when flashes are to be drawn as gentle outlines.</summary>
    public static bool ReduceFlashes
    {
        get
        {
            EnsureLoaded();
            return Mine.Reduce;
        }
        set
        {
            EnsureLoaded();
            Mine.Reduce = value;
            RecordDataManager.Instance?.Save(ReduceFlashesKey, value);
        }
    }

    private static void EnsureLoaded()
    {
        if (!Runtime.HasCurrent) return;
        var mine = Mine;
        if (mine.Loaded) return;
        mine.Loaded = true;
        mine.Reduce = RecordDataManager.Instance?.GetBool(ReduceFlashesKey, false) ?? false;
    }
}
