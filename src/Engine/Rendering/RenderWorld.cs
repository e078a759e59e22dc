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
        foreach (var draw in _overlays.ToArray()) Runtime.Guard(null, () => draw(painter));
    }

    private void StepAnimators()
    {
        foreach (var a in _animators.ToArray())
            if (a.isActiveAndEnabled) Runtime.Guard(a, () => a.Step(_runtime.Clock));
    }

    private void StepEffects()
    {
        foreach (var p in _particleSystems.ToArray())
            if (p.isActiveAndEnabled) Runtime.Guard(p, () => p.Step(_runtime.Clock));
        foreach (var t in _trails.ToArray())
            if (t.isActiveAndEnabled) Runtime.Guard(t, () => t.Sample(_runtime.Clock));
    }
}
