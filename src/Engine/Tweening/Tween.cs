namespace Tamborin.Engine;

/// <summary>
/// Common state and control of a tween: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// Configure it with the fluent methods of <see cref="TweenSettingsExtensions"/>; create tweens with the static
/// factories here (they add to <see cref="TweenManager.Current"/>) or on a <see cref="TweenManager"/>.
/// </summary>
public abstract partial class Tween
{
    // Positions below this far from the end count as the end, so summed frame steps reach it.
    private const float EndSnap = 1e-6f;

    private bool _killed;
    private bool _playing = true;
    private bool _started;
    private bool _complete;
    private bool _delayDone;
    private float _delayElapsed;
    private float _position;
    private bool _renderedOnce;

    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal float LoopDuration;
    internal int LoopsCount = 1;
    internal LoopType LoopKind;
    internal float DelaySeconds;
    internal Ease EaseKind;
    internal float EaseOvershoot = EaseFunctions.DefaultOvershoot;
    internal float EasePeriod;
    internal AnimationCurve? EaseCurve;
    internal bool IndependentUpdate;
    internal bool AutoKill = true;
    internal object? IdValue;
    internal object? TargetValue;
    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    private protected Tween(Ease defaultEase)
    {
        EaseKind = defaultEase;
    }

    /// <summary>The id set with SetId, or null.</summary>
    public object? Id => IdValue;

    /// <summary>The target set with SetTarget (or by a shortcut), or null.</summary>
    public object? Target => TargetValue;

    /// <summary>Seconds of delay before the first cycle.</summary>
    public float Delay => DelaySeconds;

    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops => LoopsCount;

    /// <summary>How cycles follow one another.</summary>
    public LoopType LoopType => LoopKind;

    /// <summary>True when the tween follows unscaled time.</summary>
    public bool IsIndependentUpdate => IndependentUpdate;

    /// <summary>Number of whole cycles played so far.</summary>
    public int CompletedLoops
    {
        get
        {
            if (_complete) return LoopsCount < 0 ? CycleIndex(_position) + 1 : LoopsCount;
            return LoopDuration > 0f ? (int)(_position / LoopDuration) : 0;
        }
    }

    /// <summary>True until the tween is killed (or auto-killed after completing).</summary>
    public bool IsActive() => !_killed;

    /// <summary>True while alive, not paused and not complete.</summary>
    public bool IsPlaying() => !_killed && _playing && !_complete;

    /// <summary>True once the last cycle has ended.</summary>
    public bool IsComplete() => _complete;

    /// <summary>True once the delay has passed and the tween has started.</summary>
    public bool HasStarted() => _started;

    /// <summary>True while this tween is driven by a sequence rather than by a manager.</summary>
    public bool IsNested => Parent != null;

    /// <summary>Length in seconds of one cycle, or of all cycles (infinity when looping forever); delay excluded.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return LoopDuration;
        return LoopsCount < 0 ? float.PositiveInfinity : LoopDuration * LoopsCount;
    }

    /// <summary>Seconds played since the start (delay excluded), over all cycles or within the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops) return _position;
        if (_complete && LoopsCount >= 0) return LoopDuration;
        return LoopDuration > 0f ? _position - CycleIndex(_position) * LoopDuration : 0f;
    }

    /// <summary>Played fraction in [0, 1] of the whole tween, or of the current cycle.</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        float d = Duration(includeLoops);
        if (float.IsPositiveInfinity(d)) return ElapsedPercentage(false);
        if (d <= 0f) return _complete ? 1f : 0f;
        return Mathf.Clamp01(Elapsed(includeLoops) / d);
    }

    /// <summary>Stops advancing the tween until <see cref="PlayCore"/> is called.</summary>
    internal void PauseCore()
    {
        if (!_killed) _playing = false;
    }

    /// <summary>Resumes a paused tween.</summary>
    internal void PlayCore()
    {
        if (!_killed) _playing = true;
    }

    /// <summary>Toggles between paused and playing.</summary>
    public void TogglePause()
    {
        if (!_killed) _playing = !_playing;
    }

    /// <summary>
    /// Kills the tween: it stops at once and is removed. With <paramref name="complete"/> it first jumps to its end,
    /// firing OnComplete. Safe to call from any callback, including its own.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) Complete();
        if (_killed) return;
        _killed = true;
        _playing = false;
        OnKilled();
        var onKill = KillCallback;
        ClearCallbacks();
        onKill?.Invoke();
    }

    /// <summary>
    /// Jumps to the end (skipping any remaining delay), lands on the end values and fires OnComplete.
    /// A tween that loops forever ends its current cycle.
    /// </summary>
    public void Complete()
    {
        if (_killed || _complete) return;
        _delayDone = true;
        if (!EnsureStarted(true)) return;
        if (LoopsCount >= 0)
        {
            GotoCore(Duration(), true);
            return;
        }
        // Forever-looping: finish the cycle we are in and stop there.
        int cycle = CycleIndex(_position);
        float local = _position - cycle * LoopDuration;
        RenderCycle(cycle, local, LoopDuration, false, true);
        if (_killed) return;
        _position = (cycle + 1) * LoopDuration;
        MarkComplete(true);
    }

    /// <summary>Rewinds to the start values and plays again; the delay runs again when <paramref name="includeDelay"/>.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed) return;
        if (_started) GotoCore(float.NegativeInfinity, false);
        _renderedOnce = false;
        _complete = false;
        _playing = true;
        if (includeDelay)
        {
            _delayElapsed = 0f;
            _delayDone = DelaySeconds <= 0f;
        }
        else
        {
            _delayDone = true;
        }
    }

    /// <summary>
    /// Makes a live tween play its first cycle again as if it had just been created: nothing is rendered now, and
    /// its start values are read again when it is next reached. The base of <see cref="Tweener{T}.Retarget"/>.
    /// </summary>
    private protected void Rearm()
    {
        _started = false;
        _renderedOnce = false;
        _complete = false;
        _position = 0f;
        _playing = true;
        // As a new tween: the (possibly empty) delay is counted from the next step.
        _delayElapsed = 0f;
        _delayDone = false;
    }

    /// <summary>Rewinds to the start values and pauses.</summary>
    public void Rewind()
    {
        if (_killed) return;
        if (_started) GotoCore(float.NegativeInfinity, false);
        _renderedOnce = false;
        _complete = false;
        _playing = false;
        _delayElapsed = 0f;
        _delayDone = DelaySeconds <= 0f;
    }

    /// <summary>
    /// Jumps to a position in seconds (delay excluded, cycles included) without firing callbacks; plays on from
    /// there when <paramref name="andPlay"/>, otherwise pauses.
    /// </summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (_killed) return;
        _delayDone = true;
        if (!EnsureStarted(false)) return;
        GotoCore(position, false);
        _playing = andPlay;
    }

    /// <summary>Advances by one frame step; called by the manager for top-level tweens.</summary>
    internal void Tick(float deltaTime)
    {
        if (_killed || !_playing || _complete) return;
        if (!_delayDone)
        {
            _delayElapsed += deltaTime;
            if (_delayElapsed < DelaySeconds) return;
            deltaTime = _delayElapsed - DelaySeconds;
            _delayElapsed = DelaySeconds;
            _delayDone = true;
        }
        if (!EnsureStarted(true)) return;
        GotoCore(_position + deltaTime, true);
    }

    /// <summary>
    /// Moves to a position (delay excluded) in either direction, rendering the values there. Callbacks fire only when
    /// <paramref name="fire"/> and only for forward movement.
    /// </summary>
    internal void GotoCore(float to, bool fire)
    {
        if (_killed) return;
        if (!EnsureStarted(fire)) return;
        if (LoopDuration <= 0f)
        {
            GotoInstant(to, fire);
            return;
        }
        float full = Duration();
        if (to < 0f) to = 0f;
        if (to >= full - EndSnap) to = full;
        if (_renderedOnce && to == _position) return;

        float from = _position;
        bool wasComplete = _complete;
        int fromCycle = CycleIndex(from);
        int toCycle = CycleIndex(to);
        float fromLocal = LocalIn(from, fromCycle);
        float toLocal = LocalIn(to, toCycle);

        if (to >= from)
        {
            bool freshStart = from == 0f && !_renderedOnce;
            if (toCycle == fromCycle)
            {
                RenderCycle(toCycle, fromLocal, toLocal, freshStart, fire);
            }
            else
            {
                RenderCycle(fromCycle, fromLocal, LoopDuration, freshStart, fire);
                if (_killed) return;
                if (fire)
                {
                    StepCompleteCallback?.Invoke();
                    if (_killed) return;
                }
                // Cycles wholly jumped over leave nothing to show; play into the cycle we land in.
                bool restartKind = LoopKind != LoopType.Yoyo;
                RenderCycle(toCycle, 0f, toLocal, restartKind, fire, restartKind);
            }
        }
        else
        {
            RenderCycle(toCycle, toCycle == fromCycle ? fromLocal : LoopDuration, toLocal, false, false);
        }
        if (_killed) return;
        _renderedOnce = true;
        _position = to;
        if (fire)
        {
            UpdateCallback?.Invoke();
            if (_killed) return;
        }
        if (to >= full)
        {
            if (!wasComplete) MarkComplete(fire);
        }
        else
        {
            _complete = false;
        }
    }

    private void GotoInstant(float to, bool fire)
    {
        // A zero-length tween is either before its moment (start values) or past it (all cycles played at once).
        if (to < 0f)
        {
            if (_renderedOnce) Render(0, 0f, -1f, false, false, false);
            _complete = false;
            _position = 0f;
            return;
        }
        if (_complete) return;
        int cycles = LoopsCount < 0 ? 1 : Math.Max(LoopsCount, 1);
        for (int i = 0; i < cycles; i++)
        {
            Render(i, -1f, 0f, true, fire, i > 0);
            if (_killed) return;
        }
        _renderedOnce = true;
        _position = 0f;
        if (fire)
        {
            UpdateCallback?.Invoke();
            if (_killed) return;
        }
        MarkComplete(fire);
    }

    private void MarkComplete(bool fire)
    {
        _complete = true;
        if (fire)
        {
            CompleteCallback?.Invoke();
        }
    }

    private bool EnsureStarted(bool fire)
    {
        if (_started) return !_killed;
        _started = true;
        OnStartup();
        if (fire)
        {
            StartCallback?.Invoke();
        }
        return !_killed;
    }

    private int CycleIndex(float position)
    {
        if (LoopDuration <= 0f) return 0;
        int cycle = (int)(position / LoopDuration);
        if (LoopsCount > 0 && cycle >= LoopsCount) cycle = LoopsCount - 1;
        return cycle;
    }

    private float LocalIn(float position, int cycle)
    {
        float local = position - cycle * LoopDuration;
        return local < 0f ? 0f : local > LoopDuration ? LoopDuration : local;
    }

    private void RenderCycle(int cycle, float fromLocal, float toLocal, bool includeStart, bool fire, bool restarted = false)
    {
        bool backwards = LoopKind == LoopType.Yoyo && (cycle & 1) == 1;
        float mappedFrom = backwards ? LoopDuration - fromLocal : fromLocal;
        float mappedTo = backwards ? LoopDuration - toLocal : toLocal;
        Render(cycle, mappedFrom, mappedTo, includeStart, fire, restarted);
    }

    private void ClearCallbacks()
    {
        StartCallback = null;
        UpdateCallback = null;
        StepCompleteCallback = null;
        CompleteCallback = null;
        KillCallback = null;
    }

    /// <summary>Eased progress of a time within one cycle.</summary>
    internal float EasedProgress(float time)
    {
        float t = LoopDuration > 0f ? time / LoopDuration : time < 0f ? 0f : 1f;
        if (EaseCurve != null) return t <= 0f ? EaseCurve.Evaluate(0f) : t >= 1f ? EaseCurve.Evaluate(1f) : EaseCurve.Evaluate(t);
        return EaseFunctions.Evaluate(EaseKind, t, EaseOvershoot, EasePeriod);
    }

    /// <summary>Captures start values; runs once, when the tween is first reached.</summary>
    private protected abstract void OnStartup();

    /// <summary>
    /// Shows the state at <paramref name="to"/> seconds into a cycle (already mapped for yoyo), coming from
    /// <paramref name="from"/>. <paramref name="restarted"/> says the cycle began anew from its start. A zero-length
    /// tween is rendered at -1 for its start state and at 0 for its end state.
    /// </summary>
    private protected abstract void Render(int cycle, float from, float to, bool includeStart, bool fire, bool restarted);

    /// <summary>Hook for nested items to die with their owner.</summary>
    private protected virtual void OnKilled() { }

    /// <summary>Marks the tween killed without callbacks (used when its owner goes).</summary>
    internal void KillSilently()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        OnKilled();
        ClearCallbacks();
    }

    /// <summary>Position in seconds, delay excluded.</summary>
    internal float Position => _position;

    /// <summary>True once started (for sequences deciding whether to touch a nested item).</summary>
    internal bool Started => _started;
}
