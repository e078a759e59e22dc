namespace Tamborin.Engine;

/// <summary>
/// A named procedural state of an <see cref="Animator"/>: a length, a loop flag, a callback that poses the
/// object for a normalised time (0–1 within the current pass) and events at normalised times.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<(float time, Action callback)> _events = new();

    internal AnimatorState(string name, float length, bool loop, Action<float>? apply)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.apply = apply;
    }

    /// <summary>The state's name.</summary>
    public string name { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length { get; set; }
    /// <summary>True: passes repeat.</summary>
    public bool loop { get; set; }
    /// <summary>State speed multiplier.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>Poses the object for a normalised time of the current pass.</summary>
    public Action<float>? apply { get; set; }

    internal IReadOnlyList<(float time, Action callback)> Events => _events;

    /// <summary>Adds an event fired once per pass when play reaches a normalised time (0–1); returns the state.</summary>
    public AnimatorState AddEvent(float normalizedTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _events.Add((Math.Clamp(normalizedTime, 0f, 1f), callback));
        _events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }
}
