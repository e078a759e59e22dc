using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The hit flash: a soft glow on the road under the car that marks a note hit. It rides with the car (across
/// with it, kept on the road), peaks well below full brightness and starts at most once per
/// <see cref="minInterval"/>, so hits in quick succession never make the screen flicker; hits in between still
/// burst their sparks on the car. With "Reduce flashes" a thin outline around the car's patch of road glows
/// up gently instead, and stays lit while hits keep coming.
/// </summary>
public sealed class RoadHitFlash : Behaviour
{
    /// <summary>The flash of the car in play (null when no car is up).</summary>
    public static RoadHitFlash? Existing
    {
        get => _existing.Value;
        private set => _existing.Value = value;
    }

    private static readonly RuntimeValue<RoadHitFlash?> _existing = new((RoadHitFlash?)null);

    public Renderer? glowRenderer;
    public Renderer? outlineRenderer;
    /// <summary>The car's sideways-moving child, whose offset the flash follows.</summary>
    public Transform? lateralChild;
    /// <summary>How far from the road's centre the patch's centre may go (the patch stays on the road).</summary>
    public float maxLateral = 1.8f;
    /// <summary>
    /// The glow's strength at its brightest, before the patch's own fall-off (1 = the old full flash). At 0.3
    /// the brightest spot gains about 0.06 of relative luminance over the dark road: plainly seen, yet below the
    /// 0.1 change that counts as a flash.
    /// </summary>
    public float peak = 0.3f;
    public float riseTime = 0.08f;
    public float fallTime = 0.22f;
    /// <summary>Least time between two flashes: at most 2.5 a second, below the three a second that can trigger seizures.</summary>
    public float minInterval = 0.4f;
    public float outlinePeak = 0.55f;
    public float outlineRiseTime = 0.3f;
    public float outlineFallTime = 0.7f;
    /// <summary>How long the outline holds after the last hit before it fades.</summary>
    public float outlineHold = 0.3f;

    private float _lastStart = float.NegativeInfinity;
    private int _lastFrame = -1;
    private float _outlineLevel;
    private float _lastHit = float.NegativeInfinity;

    /// <summary>How many flashes (or outline lightings) started; for tests and the flash measurement.</summary>
    public int StartCount { get; private set; }

    /// <summary>The glow's current strength (0 dark … <see cref="peak"/>).</summary>
    public float GlowLevel { get; private set; }

    /// <summary>The outline's current strength.</summary>
    public float OutlineLevel => _outlineLevel;

    protected override void Awake()
    {
        Existing = this;
        SetLevel(glowRenderer, 0f);
        SetLevel(outlineRenderer, 0f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Existing, this)) Existing = null;
    }

    /// <summary>A note was hit: flashes unless a flash started too recently. Several calls in one frame count once.</summary>
    public bool Play()
    {
        if (Time.frameCount == _lastFrame) return false;
        _lastFrame = Time.frameCount;
        float now = Time.time;
        if (FlashSettings.ReduceFlashes)
        {
            bool lit = _outlineLevel <= 0f && now - _lastHit > outlineHold;
            _lastHit = now;
            if (lit) StartCount++;
            return lit;
        }
        if (now - _lastStart < minInterval) return false;
        _lastStart = now;
        StartCount++;
        return true;
    }

    protected override void LateUpdate()
    {
        if (lateralChild is not null)
        {
            var p = transform.localPosition;
            transform.localPosition = p with { X = Math.Clamp(lateralChild.localPosition.X, -maxLateral, maxLateral) };
        }
        float now = Time.time;
        bool reduce = FlashSettings.ReduceFlashes;
        GlowLevel = reduce ? 0f : Envelope(now - _lastStart);
        float dt = Time.deltaTime;
        bool held = reduce && now - _lastHit <= outlineHold;
        _outlineLevel = held
            ? Math.Min(1f, _outlineLevel + dt / Math.Max(outlineRiseTime, 1e-3f))
            : Math.Max(0f, _outlineLevel - dt / Math.Max(outlineFallTime, 1e-3f));
        SetLevel(glowRenderer, GlowLevel);
        SetLevel(outlineRenderer, _outlineLevel * outlinePeak);
    }

    // Rises in a straight line to the peak, then falls back to dark along a smooth curve.
    private float Envelope(float age)
    {
        if (age < 0f || float.IsInfinity(age)) return 0f;
        if (age < riseTime) return peak * age / riseTime;
        float t = (age - riseTime) / fallTime;
        if (t >= 1f) return 0f;
        float down = 1f - t;
        return peak * down * down;
    }

    private static void SetLevel(Renderer? renderer, float level)
    {
        var m = renderer?.material;
        if (m is null) return;
        m.SetFloat(PathHandler.AlphaProperty, level);
        renderer!.enabled = level > 0f;
    }
}
