using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Emits and simulates particles, headless and in a window alike: deterministic for a given
/// <see cref="randomSeed"/>. Stepped once a frame after LateUpdate. When the system has stopped emitting
/// (by <see cref="Stop(bool, ParticleSystemStopBehavior)"/> or at the end of a non-looping cycle) and its last
/// particle has died, it comes to rest and runs its <see cref="ParticleSystemMainModule.stopAction"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private List<Particle> _particles = new();
    private ParticleSystemMainModule _main = new();
    private ParticleSystemEmissionModule _emission = new();
    private ParticleSystemShapeModule _shape = new();
    private Random _random = new(1);
    private float _emitDebt;
    private bool _playing, _paused, _emitting, _awaitingRest;

    /// <summary>Main settings.</summary>
    public ParticleSystemMainModule main => _main;
    /// <summary>Emission settings.</summary>
    public ParticleSystemEmissionModule emission => _emission;
    /// <summary>Emission shape.</summary>
    public ParticleSystemShapeModule shape => _shape;

    /// <summary>Seed of the system's random numbers; setting it restarts the sequence.</summary>
    public int randomSeed
    {
        get => _seed;
        set { _seed = value; _random = new Random(value); }
    }
    private int _seed = 1;

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }
    /// <summary>True from <see cref="Play"/> until it stops, pauses or comes to rest.</summary>
    public bool isPlaying => _playing && !_paused;
    /// <summary>True while paused.</summary>
    public bool isPaused => _paused;
    /// <summary>True while new particles are being emitted.</summary>
    public bool isEmitting => _emitting && !_paused;
    /// <summary>True when neither playing nor holding particles.</summary>
    public bool isStopped => !_playing && !_paused && _particles.Count == 0;
    /// <summary>Living particles.</summary>
    public int particleCount => _particles.Count;

    /// <summary>Raised when the system comes to rest with <see cref="ParticleSystemStopAction.Callback"/> as its stop action.</summary>
    public event Action<ParticleSystem>? stopped;

    /// <summary>True while emitting or holding particles.</summary>
    public bool IsAlive() => _emitting || _particles.Count > 0;

    /// <summary>Starts (or resumes) emitting, on this system and by default on the systems below it.</summary>
    public void Play(bool withChildren = true)
    {
        var targets = Targets(withChildren);
        for (int i = 0; i < targets.Count; i++) targets[i].PlaySelf();
    }

    /// <summary>Freezes the simulation.</summary>
    public void Pause(bool withChildren = true)
    {
        var targets = Targets(withChildren);
        for (int i = 0; i < targets.Count; i++)
            if (targets[i]._playing || targets[i]._particles.Count > 0) targets[i]._paused = true;
    }

    /// <summary>Stops emitting; <paramref name="stopBehavior"/> says whether living particles play out or vanish.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        var targets = Targets(withChildren);
        for (int i = 0; i < targets.Count; i++) targets[i].StopSelf(stopBehavior);
    }

    /// <summary>Removes every living particle.</summary>
    public void Clear(bool withChildren = true)
    {
        var targets = Targets(withChildren);
        for (int i = 0; i < targets.Count; i++) targets[i]._particles.Clear();
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Copies the living particles into a buffer, positions in world space; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, _particles.Count);
        bool local = _main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < n; i++)
        {
            var p = _particles[i];
            if (local)
            {
                p.position = Vector3.Transform(p.position, m);
                p.velocity = Vector3.TransformNormal(p.velocity, m);
            }
            buffer[i] = p;
        }
        return n;
    }

    // The systems a call acts on, in a list kept per thread: effects are played on every hit. The callers only
    // set fields on the systems (nothing runs in between that could ask again), so one list serves.
    [ThreadStatic] private static List<ParticleSystem>? _targets;

    private List<ParticleSystem> Targets(bool withChildren)
    {
        var targets = _targets ??= new List<ParticleSystem>();
        if (withChildren) GetComponentsInChildren(true, targets);
        else
        {
            targets.Clear();
            targets.Add(this);
        }
        return targets;
    }

    private void PlaySelf()
    {
        if (_paused) { _paused = false; return; }
        if (_playing) return;
        _playing = _emitting = _awaitingRest = true;
        time = 0f;
        _emitDebt = 0f;
        ResetBursts();
        FireBursts(-1f, 0f);
    }

    // Every burst unfired again, in the same array while the bursts stay as many (each play and each loop).
    private void ResetBursts()
    {
        if (_burstFired.Length == _emission.Bursts.Length) Array.Clear(_burstFired);
        else _burstFired = new int[_emission.Bursts.Length];
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        _emitting = false;
        _playing = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _particles.Clear();
    }

    private int[] _burstFired = [];

    // Fires the burst repeats whose times lie in (from, to].
    private void FireBursts(float from, float to)
    {
        if (!_emission.enabled) return;
        var bursts = _emission.Bursts;
        if (_burstFired.Length != bursts.Length) _burstFired = new int[bursts.Length];
        for (int b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycleCount);
            while (_burstFired[b] < cycles)
            {
                float at = burst.time + _burstFired[b] * MathF.Max(burst.repeatInterval, 1e-4f);
                if (at > to) break;
                if (at > from) Emit(burst.count);
                _burstFired[b]++;
            }
        }
    }

    internal void Step(FrameClock clock)
    {
        if (_paused) return;
        float dt = (_main.useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * MathF.Max(0f, _main.simulationSpeed);
        Age(dt);
        if (_emitting) Advance(dt);
        if (_awaitingRest && !_emitting && _particles.Count == 0) ComeToRest();
    }

    private void Age(float dt)
    {
        if (dt <= 0f) return;
        var accel = _main.gravity * _main.gravityModifier;
        int w = 0;
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += accel * dt;
            p.position += p.velocity * dt;
            _particles[w++] = p;
        }
        _particles.RemoveRange(w, _particles.Count - w);
    }

    private void Advance(float dt)
    {
        float duration = MathF.Max(_main.duration, 1e-3f);
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, duration - time);
            float from = time;
            time += step;
            remaining -= step;
            if (_emission.enabled)
            {
                _emitDebt += _emission.rateOverTime * step;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            FireBursts(from, time);
            if (time < duration) break;
            if (_main.loop)
            {
                time = 0f;
                ResetBursts();
                FireBursts(-1f, 0f);
            }
            else
            {
                time = duration;
                _emitting = false;
                _playing = false;
            }
        }
    }

    private void ComeToRest()
    {
        _awaitingRest = false;
        _playing = false;
        switch (_main.stopAction)
        {
            case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleSystemStopAction.Destroy: Destroy(gameObject); break;
            case ParticleSystemStopAction.Callback: stopped?.Invoke(this); break;
        }
    }

    private void EmitOne()
    {
        if (_particles.Count >= _main.maxParticles) return;
        bool world = _main.simulationSpace == ParticleSystemSimulationSpace.World;
        var dirLocal = ConeDirection();
        var startLocal = _shape.radius > 0f ? InsideSphere() * _shape.radius : Vector3.Zero;
        var position = world ? transform.TransformPoint(startLocal) : startLocal;
        var direction = world ? transform.TransformDirection(dirLocal) : dirLocal;
        _particles.Add(new Particle
        {
            position = position,
            velocity = direction * _main.startSpeed,
            startLifetime = _main.startLifetime,
            remainingLifetime = _main.startLifetime,
            startSize = _main.startSize,
            startColor = _main.startColor,
        });
    }

    private Vector3 ConeDirection()
    {
        float half = Math.Clamp(_shape.angle, 0f, 180f) * Mathf.Deg2Rad;
        float cosMin = MathF.Cos(half);
        float z = cosMin + (float)_random.NextDouble() * (1f - cosMin);
        float phi = (float)_random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 InsideSphere()
    {
        while (true)
        {
            var v = new Vector3((float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Runtime.Current.RenderWorld.Add(this);
        if (_main.playOnAwake) PlaySelf();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Runtime.Current.RenderWorld.Remove(this);
        // A deactivated system is reset silently; it plays again (if playOnAwake) when re-enabled.
        _particles.Clear();
        _playing = _paused = _emitting = _awaitingRest = false;
    }

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        _particles = new List<Particle>();
        _main = _main.Copy();
        _emission = _emission.Copy();
        _shape = _shape.Copy();
        _random = new Random(_seed);
        _burstFired = [];
        _playing = _paused = _emitting = _awaitingRest = false;
        stopped = null;
    }
}
