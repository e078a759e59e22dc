using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// A test aid for real-time runs: every <see cref="everySeconds"/> of real time during play, one frame is held
/// for the next length of <see cref="stallsMs"/> (in turn), as a loaded machine would hold it. Off unless the
/// settings name stalls ("Testing:FrameStallsMs", e.g. "100,500,2000", and "Testing:FrameStallEverySeconds").
/// </summary>
public sealed class FrameStaller : Behaviour
{
    public const string ObjectName = "FrameStaller";

    public int[] stallsMs = [];
    public float everySeconds = 6f;
    /// <summary>Frames held so far.</summary>
    public int stalls;

    private double _nextAt = double.NaN;

    /// <summary>Adds the staller when the settings ask for one; null otherwise.</summary>
    public static FrameStaller? InstallFromSettings()
    {
        var settings = GameSettings.Bind<FrameStallSettings>("Testing");
        var lengths = Parse(settings.FrameStallsMs);
        if (lengths.Length == 0) return null;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        var staller = go.AddComponent<FrameStaller>();
        staller.stallsMs = lengths;
        staller.everySeconds = Math.Max(0.5f, settings.FrameStallEverySeconds);
        Debug.Log("[Testing] frames held for " + settings.FrameStallsMs + " ms, one every " +
                  staller.everySeconds.ToString(CultureInfo.InvariantCulture) + " s of play");
        return staller;
    }

    /// <summary>Comma-separated positive milliseconds; anything else is left out.</summary>
    public static int[] Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) && ms > 0) list.Add(ms);
        return list.ToArray();
    }

    protected override void Update()
    {
        if (stallsMs.Length == 0 || !GameDataManager.HasInstance || GameDataManager.Instance.GameState != GameState.Playing) return;
        double now = Time.realtimeSinceStartup;
        if (double.IsNaN(_nextAt)) _nextAt = now + everySeconds;
        if (now < _nextAt) return;
        int ms = stallsMs[stalls % stallsMs.Length];
        stalls++;
        Debug.Log("[Testing] holding a frame for " + ms.ToString(CultureInfo.InvariantCulture) + " ms");
        Thread.Sleep(ms);
        _nextAt = Time.realtimeSinceStartup + everySeconds;
    }
}

