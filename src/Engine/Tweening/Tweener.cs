namespace Tamborin.Engine;

/// <summary>
/// A tween of one value through a getter and a setter. Start values are read when the tween starts (after its
/// delay), so a tween queued behind another picks up where that one left the value.
/// </summary>
/// <typeparam name="T">float, int, Vector2, Vector3, Vector4, Quaternion or Color.</typeparam>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenValueOps<T> _ops;
    private T _endSetting;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;
    private bool _relative;
    private bool _fromApplied;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Ease defaultEase) : base(defaultEase)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (float.IsNaN(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be zero or positive.");
        _ops = TweenValueOps<T>.Instance
            ?? throw new NotSupportedException($"Values of type {typeof(T).Name} cannot be tweened.");
        _getter = getter;
        _setter = setter;
        _endSetting = endValue;
        LoopDuration = duration;
    }

    /// <summary>The value at the start of the first cycle (known once started).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end of the first cycle (known once started).</summary>
    public T EndValue => HasStarted() ? _end : _endSetting;

    /// <summary>True when the end value is taken as an offset from the start value.</summary>
    public bool IsRelative => _relative;

    /// <summary>Makes the end value an offset from the start value. Call before <see cref="From()"/>.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        if (!HasStarted() && !_fromApplied) _relative = isRelative;
        return this;
    }

    /// <summary>
    /// Plays backwards: from the end value (an offset from the current value when relative) to the current value.
    /// The value jumps to the end value at once, even while a delay runs.
    /// </summary>
    public Tweener<T> From()
    {
        if (HasStarted() || _fromApplied) return this;
        T current = _getter();
        T start = _relative ? _ops.Add(current, _endSetting) : _endSetting;
        ApplyFrom(start, current, true);
        return this;
    }

    /// <summary>
    /// Starts from <paramref name="fromValue"/> instead of the current value (the end value stays, as an offset from
    /// <paramref name="fromValue"/> when relative). The value jumps there at once unless <paramref name="setImmediately"/> is false.
    /// </summary>
    public Tweener<T> From(T fromValue, bool setImmediately = true)
    {
        if (HasStarted() || _fromApplied) return this;
        T end = _relative ? _ops.Add(fromValue, _endSetting) : _endSetting;
        ApplyFrom(fromValue, end, setImmediately);
        return this;
    }

    /// <summary>Replaces the end value; a started tween restarts its change from its start value.</summary>
    public Tweener<T> ChangeEndValue(T newEndValue)
    {
        _endSetting = newEndValue;
        if (HasStarted())
        {
            _end = _relative ? _ops.Add(_start, newEndValue) : newEndValue;
            _change = _ops.Subtract(_end, _start);
        }
        return this;
    }

    /// <summary>
    /// Plays again towards a new end, starting from the value as it is when the tween is next reached, exactly as a
    /// fresh tween made now would (same duration, ease, delay and callbacks), without allocating. For a value that
    /// follows a moving target: keep the tween alive with <c>SetAutoKill(false)</c> and retarget it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween was killed (or auto-killed after completing), or sits in a sequence.</exception>
    public Tweener<T> Retarget(T newEndValue)
    {
        if (!IsActive()) throw new InvalidOperationException("A killed tween cannot be retargeted; create a new one.");
        if (IsNested) throw new InvalidOperationException("A tween inside a sequence is played by the sequence and cannot be retargeted.");
        _endSetting = newEndValue;
        _fromApplied = false;
        Rearm();
        return this;
    }

    private void ApplyFrom(T start, T end, bool setNow)
    {
        _fromApplied = true;
        _start = start;
        _end = end;
        _change = _ops.Subtract(end, start);
        if (setNow) _setter(start);
    }

    /// <summary>Runs first when the tween starts, before start values are read (shortcuts adjust the end there).</summary>
    internal Action? OnStartupHook;

    /// <summary>The end value as configured (before relative offsets).</summary>
    internal T EndSetting
    {
        get => _endSetting;
        set => _endSetting = value;
    }

    private protected override void OnStartup()
    {
        OnStartupHook?.Invoke();
        if (_fromApplied) return;
        _start = _getter();
        _end = _relative ? _ops.Add(_start, _endSetting) : _endSetting;
        _change = _ops.Subtract(_end, _start);
    }

    private protected override void Render(int cycle, float from, float to, bool includeStart, bool fire, bool restarted)
    {
        float eased = EasedProgress(to);
        if (LoopKind == LoopType.Incremental && cycle > 0)
        {
            var offset = _ops.Repeat(_change, cycle);
            _setter(_ops.Lerp(_ops.Add(_start, offset), _ops.Add(_end, offset), eased));
            return;
        }
        _setter(_ops.Lerp(_start, _end, eased));
    }
}
