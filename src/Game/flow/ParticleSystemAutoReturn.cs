/*
 * Plays the effect on each activation and turns its stopped event into a return to ObjectPool. A
 * looping effect does not end by itself, so a coroutine first ends its emission. The return
 * deactivates the pooled object, and OnDisable then cancels any stop still pending.
 */
using System.Collections;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Gives a pooled particle effect back to the pool by itself once its particles are gone. Looping effects
/// stop emitting <see cref="returnAfterSeconds"/> after each activation and then play out.
/// </summary>
public sealed class ParticleSystemAutoReturn : Behaviour
{
    /// <summary>
    /// Must equal the tag the object is fetched by: ReturnObject queues it under this key, and
    /// GetObject hands out whatever waits there.
    /// </summary>
    public string poolKey = "Effects/block_hit";
    public float returnAfterSeconds = 2f;
    public GameObject? returnObject;
    public ParticleSystem? ps;

    private Coroutine? _stopRoutine;

    protected override void Awake()
    {
        ps ??= GetComponent<ParticleSystem>();
        returnObject ??= gameObject;
        if (ps is null) return;
        ps.main.stopAction = ParticleSystemStopAction.Callback;
        ps.stopped += OnParticleSystemStopped;
    }

    protected override void OnEnable()
    {
        if (ps is null) return;
        ps.Play();
        if (!ps.main.loop) return;
        if (_stopRoutine is not null) StopCoroutine(_stopRoutine);
        _stopRoutine = StartCoroutine(StopAfterDelay());
    }

    protected override void OnDisable()
    {
        if (_stopRoutine is not null) StopCoroutine(_stopRoutine);
        _stopRoutine = null;
    }

    private IEnumerator StopAfterDelay()
    {
        yield return new WaitForSeconds(returnAfterSeconds);
        // Cleared before the stop, so an OnDisable that follows from it does not try to stop this
        // finishing coroutine.
        _stopRoutine = null;
        ps?.Stop(true, ParticleSystemStopBehavior.StopEmitting);
    }

    private void OnParticleSystemStopped(ParticleSystem _)
    {
        if (ObjectPool.Instance is { } pool) pool.ReturnObject(poolKey, returnObject);
    }

    protected override void OnDestroy()
    {
        if (ps is not null) ps.stopped -= OnParticleSystemStopped;
    }
}
