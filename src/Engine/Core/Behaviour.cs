using System.Collections;

namespace Tamborin.Engine;

/// <summary>
/// A component with a lifecycle: Awake (first activation), OnEnable, Start (before the first Update), Update,
/// LateUpdate, OnDisable, OnDestroy; it hosts routines and one-shot timers, which stop when it is disabled or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal List<Coroutine>? Routines;

    /// <summary>Enabled behaviours on active objects are updated.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            if (value && gameObject.activeInHierarchy) Lifecycle.Enable(this);
            else if (!value) Lifecycle.Disable(this);
        }
    }

    /// <summary>True when enabled, on an active object and not destroyed.</summary>
    public bool isActiveAndEnabled => Live && !IsDestroyed;

    // Routines may start from Awake already (before OnEnable has made the behaviour live), as long as
    // the behaviour is enabled on an active object; disabling or destroying it stops them.
    internal bool CanRunRoutines => !IsDestroyed && enabled && gameObject.activeInHierarchy;

    /// <summary>Called once, when the object is first active.</summary>
    protected virtual void Awake() { }
    /// <summary>Called each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Called once before the first Update.</summary>
    protected virtual void Start() { }
    /// <summary>Called once a frame.</summary>
    protected virtual void Update() { }
    /// <summary>Called once a frame after routines and tweens.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Called when the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Called when the behaviour is destroyed (only if it was awoken).</summary>
    protected virtual void OnDestroy() { }
    /// <summary>Called when a trigger overlap with another collider begins.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Called when the program is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // Direct calls inside try/catch: a delegate per call would allocate on every Update of every behaviour.
    internal void InvokeAwake() { try { Awake(); } catch (Exception e) { Runtime.Report(this, e); } }
    internal void InvokeOnEnable() { try { OnEnable(); } catch (Exception e) { Runtime.Report(this, e); } }
    internal void InvokeStart() { try { Start(); } catch (Exception e) { Runtime.Report(this, e); } }
    internal void InvokeUpdate() { try { Update(); } catch (Exception e) { Runtime.Report(this, e); } }
    internal void InvokeLateUpdate() { try { LateUpdate(); } catch (Exception e) { Runtime.Report(this, e); } }
    internal void InvokeOnDisable() { try { OnDisable(); } catch (Exception e) { Runtime.Report(this, e); } }
    internal void InvokeOnDestroy() { try { OnDestroy(); } catch (Exception e) { Runtime.Report(this, e); } }
    internal void InvokeTriggerEnter(Collider other) { try { OnTriggerEnter(other); } catch (Exception e) { Runtime.Report(this, e); } }

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        if (!CanRunRoutines)
        {
            Debug.LogWarning($"[Engine] Coroutine couldn't be started because the game object '{name}' is inactive or the behaviour disabled");
            coroutine.Finish();
            return coroutine;
        }
        (Routines ??= new()).Add(coroutine);
        Runtime.Current.Routines.Start(coroutine);
        return coroutine;
    }

    /// <summary>Stops one routine.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Host, this)) return;
        routine.Finish();
        Routines?.Remove(routine);
    }

    /// <summary>Stops the routine that was started from this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (Routines is null) return;
        foreach (var c in Routines.ToArray())
            if (c.Root == routine) StopCoroutine(c);
    }

    /// <summary>Stops every routine of this behaviour, one-shot timers included.</summary>
    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        foreach (var c in Routines) c.Finish();
        Routines.Clear();
    }

    /// <summary>Calls the action after a delay in scaled seconds.</summary>
    public void Invoke(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartCoroutine(InvokeRoutine(action, seconds, -1f)).IsInvoke = true;
    }

    /// <summary>Calls the action after a delay and then every repeat seconds.</summary>
    public void InvokeRepeating(Action action, float seconds, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartCoroutine(InvokeRoutine(action, seconds, repeatRate)).IsInvoke = true;
    }

    /// <summary>True while a one-shot timer of this behaviour is pending.</summary>
    public bool IsInvoking() => Routines?.Exists(r => r.IsInvoke && !r.IsFinished) ?? false;

    /// <summary>Cancels every pending timer of this behaviour.</summary>
    public void CancelInvoke()
    {
        if (Routines is null) return;
        foreach (var c in Routines.ToArray())
            if (c.IsInvoke) StopCoroutine(c);
    }

    private static IEnumerator InvokeRoutine(Action action, float seconds, float repeat)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        else yield return null;
        action();
        while (repeat > 0f)
        {
            yield return new WaitForSeconds(repeat);
            action();
        }
    }

    internal void ResetRuntimeState()
    {
        Awoken = Started = StartQueued = Live = false;
        UpdateSlot = LateUpdateSlot = -1;
        Routines = null;
    }
}
