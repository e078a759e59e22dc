namespace Tamborin.Engine;

/// <summary>
/// A small state machine of named procedural states on one layer (layer 0). It is stepped once a frame
/// before LateUpdate while enabled: the current state's time advances by delta × <see cref="speed"/> ×
/// state speed ÷ length, its apply callback poses the object, events whose time was reached fire once per
/// pass (also when a frame jumps past them), and transitions switch states on a trigger or at an exit time.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Prefix of full state names on the only layer.</summary>
    public const string BaseLayerPrefix = "Base Layer.";
    /// <summary>Source name of transitions taken from whatever state plays.</summary>
    public const string AnyState = "Any State";

    private Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private List<(string from, string to, int? trigger, float exitTime)> _transitions = new();
    private HashSet<int> _triggers = new();
    private AnimatorState? _default, _current;
    private float _time;
    private bool _inclusiveStart;

    /// <summary>Multiplier of play speed.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>True: time advances on the unscaled clock.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Adds a state; the first one added is entered when nothing else was played.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false, Action<float>? apply = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), $"state '{name}' needs a positive length");
        var state = new AnimatorState(name, length, loop, apply);
        _states[name] = state;
        _default ??= state;
        return state;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    /// <summary>True when a state of that name exists.</summary>
    public bool HasState(int layer, string name) => layer <= 0 && _states.ContainsKey(name);

    /// <summary>
    /// Adds a transition from a state (or <see cref="AnyState"/>) to another, taken when the trigger is set, or,
    /// without a trigger, when play reaches <paramref name="exitTime"/> (normalised, default the end of the pass).
    /// </summary>
    public void AddTransition(string from, string to, string? trigger = null, float exitTime = 1f)
    {
        if (from != AnyState && !_states.ContainsKey(from)) throw new ArgumentException($"no state '{from}'", nameof(from));
        if (!_states.ContainsKey(to)) throw new ArgumentException($"no state '{to}'", nameof(to));
        int? id = trigger is null ? null : StringToHash(trigger);
        if (!_transitions.Contains((from, to, id, exitTime))) _transitions.Add((from, to, id, exitTime));
    }

    /// <summary>A stable id for a parameter name (FNV-1a of its UTF-16 code units), usable instead of the name.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(StringToHash(name));

    /// <summary>Sets a trigger by its <see cref="StringToHash"/> id.</summary>
    public void SetTrigger(int id) => _triggers.Add(id);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));

    /// <summary>Clears a trigger by its id.</summary>
    public void ResetTrigger(int id) => _triggers.Remove(id);

    /// <summary>True while a trigger is set and unused.</summary>
    public bool GetTrigger(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>Plays a state from a normalised time (layer −1 or 0: the only layer); an unknown name logs a warning.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (layer > 0) throw new ArgumentOutOfRangeException(nameof(layer), "the animator has one layer");
        var name = stateName.StartsWith(BaseLayerPrefix, StringComparison.Ordinal) ? stateName[BaseLayerPrefix.Length..] : stateName;
        if (!_states.TryGetValue(name, out var state))
        {
            Debug.LogWarning($"[Animator] State could not be found: '{stateName}' on '{this.name}'");
            return;
        }
        Enter(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>The state playing on the layer (0 or −1).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer > 0) throw new ArgumentOutOfRangeException(nameof(layer), "the animator has one layer");
        var s = _current ?? _default;
        return s is null ? new AnimatorStateInfo(string.Empty, 0f, 0f, false, 1f) : new AnimatorStateInfo(s.name, _current is null ? 0f : _time, s.length, s.loop, s.speed);
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _current = state;
        _time = normalizedTime;
        _inclusiveStart = true;
    }

    internal void Step(FrameClock clock)
    {
        if (_current is null)
        {
            if (_default is null) return;
            Enter(_default, 0f);
        }
        foreach (var (from, to, trigger, _) in _transitions)
        {
            if (trigger is not { } id || !_triggers.Contains(id)) continue;
            if (from != AnyState && from != _current!.name) continue;
            if (from == AnyState && to == _current!.name) continue;
            _triggers.Remove(id);
            Enter(_states[to], 0f);
            break;
        }
        var state = _current!;
        float dt = useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        float from0 = _time;
        float to0 = _time + dt * speed * state.speed / state.length;
        bool inclusive = _inclusiveStart;
        _inclusiveStart = false;
        _time = to0;
        state.apply?.Invoke(state.loop ? to0 - MathF.Floor(to0) : Math.Clamp(to0, 0f, 1f));
        if (!FireEvents(state, from0, to0, inclusive)) return;
        foreach (var (from, to, trigger, exitTime) in _transitions)
        {
            if (trigger is not null || from != state.name || _time < exitTime) continue;
            Enter(_states[to], 0f);
            break;
        }
    }

    // Returns false when an event changed the state or switched the animator off.
    private bool FireEvents(AnimatorState state, float from, float to, bool inclusive)
    {
        if (state.Events.Count == 0 || to < from) return true;
        int firstPass = (int)MathF.Floor(from), lastPass = state.loop ? (int)MathF.Floor(to) : 0;
        for (int pass = Math.Min(firstPass, lastPass); pass <= lastPass; pass++)
        {
            // By index: a foreach over the read-only view boxes its enumerator each step.
            var events = state.Events;
            for (int e = 0; e < events.Count; e++)
            {
                var (time, callback) = events[e];
                float at = pass + time;
                bool reached = inclusive ? at >= from && at <= to : at > from && at <= to;
                if (!reached) continue;
                Runtime.Guard(this, callback);
                if (!ReferenceEquals(_current, state) || !isActiveAndEnabled || _inclusiveStart) return false;
            }
        }
        return true;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Runtime.Current.RenderWorld.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Runtime.Current.RenderWorld.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        // The copy gets its own tables (the state objects, which describe the clips, stay shared) and no play state.
        _states = new Dictionary<string, AnimatorState>(_states, StringComparer.Ordinal);
        _transitions = [.. _transitions];
        _triggers = new HashSet<int>();
        _current = null;
        _time = 0f;
    }
}
