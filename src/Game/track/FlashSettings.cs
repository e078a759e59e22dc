using Tamborin.Engine;

namespace Tamborin;

/// <summary>The player's "Reduce flashes" choice (stored under "ReduceFlashes", off by default).</summary>
public static class FlashSettings
{
    public const string ReduceFlashesKey = "ReduceFlashes";

    private static Runtime? _owner;
    private static bool _reduce;

    /// <summary>True when flashes are to be drawn as gentle outlines.</summary>
    public static bool ReduceFlashes
    {
        get
        {
            EnsureLoaded();
            return _reduce;
        }
        set
        {
            EnsureLoaded();
            _reduce = value;
            RecordDataManager.Instance?.Save(ReduceFlashesKey, value);
        }
    }

    private static void EnsureLoaded()
    {
        if (!Runtime.HasCurrent) return;
        var rt = Runtime.Current;
        if (ReferenceEquals(_owner, rt)) return;
        _owner = rt;
        _reduce = RecordDataManager.Instance?.GetBool(ReduceFlashesKey, false) ?? false;
    }
}
