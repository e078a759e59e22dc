namespace Tamborin.Engine;

/// <summary>
/// What one runtime has to draw: the enabled renderers, cameras, particle systems, trails, camera effects,
/// animators and overlay callbacks. Components add themselves when enabled and leave when disabled, so the
/// backend iterates these lists instead of walking the scene. It also steps animators (before LateUpdate)
/// and particles and trails (after LateUpdate, before drawing).
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<Animator> _animators = new();
    private readonly List<Action<IOverlayPainter>> _overlays = new();
    private readonly Runtime _runtime;
    // Each pass walks a copy (a callback may enable or disable components); the copies are kept and reused so a
    // frame allocates nothing.
    private readonly List<Action<IOverlayPainter>> _overlayPass = new();
    private readonly List<Animator> _animatorPass = new();
    private readonly List<ParticleSystem> _particlePass = new();
    private readonly List<TrailRenderer> _trailPass = new();

    internal RenderWorld(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameHook(FramePhase.BeforeLateUpdate, StepAnimators);
        runtime.AddFrameHook(FramePhase.BeforeRender, StepEffects);
    }

    /// <summary>Enabled renderers on active objects (meshes, skinned strips, trails, particle renderers), in enable order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;
    /// <summary>Enabled cameras, in enable order; draw them by <see cref="Camera.depth"/>.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;
    /// <summary>Enabled trails.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    /// <summary>Enabled animators.</summary>
    public IReadOnlyList<Animator> Animators => _animators;
    /// <summary>Number of overlay callbacks.</summary>
    public int OverlayCount => _overlays.Count;

    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(ParticleSystem p) => _particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);
    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.Remove(t);
    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void AddOverlay(Action<IOverlayPainter> draw) => _overlays.Add(draw);
    internal bool RemoveOverlay(Action<IOverlayPainter> draw) => _overlays.Remove(draw);

    /// <summary>Runs every overlay callback against a painter; the backend calls this after drawing the UI.</summary>
    public void PaintOverlays(IOverlayPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var pass = Snapshot(_overlays, _overlayPass);
        try
        {
            foreach (var draw in pass)
            {
                try { draw(painter); }
                catch (Exception e) { Runtime.Report(null, e); }
            }
        }
        finally { pass.Clear(); }
    }

    private void StepAnimators() => Step(_animators, _animatorPass, _stepAnimator);

    private void StepEffects()
    {
        Step(_particleSystems, _particlePass, _stepParticles);
        Step(_trails, _trailPass, _sampleTrail);
    }

    // Static so that handing them over allocates nothing.
    private static readonly Action<Animator, FrameClock> _stepAnimator = static (a, clock) => a.Step(clock);
    private static readonly Action<ParticleSystem, FrameClock> _stepParticles = static (p, clock) => p.Step(clock);
    private static readonly Action<TrailRenderer, FrameClock> _sampleTrail = static (t, clock) => t.Sample(clock);

    /// <summary>Steps every active and enabled item; one that throws is reported and the rest still run.</summary>
    private void Step<T>(List<T> source, List<T> reused, Action<T, FrameClock> step) where T : Behaviour
    {
        var pass = Snapshot(source, reused);
        try
        {
            foreach (var item in pass)
            {
                if (!item.isActiveAndEnabled) continue;
                try { step(item, _runtime.Clock); }
                catch (Exception e) { Runtime.Report(item, e); }
            }
        }
        finally { pass.Clear(); }
    }

    // A pass already running (a callback that paints or steps again) gets a copy of its own.
    private static List<T> Snapshot<T>(List<T> source, List<T> reused)
    {
        var pass = reused.Count == 0 ? reused : new List<T>(source.Count);
        pass.AddRange(source);
        return pass;
    }
}
