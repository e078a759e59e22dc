namespace Tamborin.Engine;

/// <summary>
/// Scales a root canvas from a reference resolution (1080 × 1920 portrait) to the screen: the scale is the weighted
/// geometric mean of the width ratio and the height ratio, <see cref="matchWidthOrHeight"/> 0 following the width,
/// 1 the height. The window backend letterboxes by giving the screen size of the drawn area.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private System.Numerics.Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match;

    /// <summary>The layout's design resolution in canvas units.</summary>
    public System.Numerics.Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "reference resolution must be positive");
            _referenceResolution = value;
            Changed();
        }
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, values between blend them.</summary>
    public float matchWidthOrHeight
    {
        get => _match;
        set { _match = Mathf.Clamp01(value); Changed(); }
    }

    /// <summary>Screen pixels per canvas unit for a screen size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        var logW = MathF.Log2(Math.Max(1, screenWidth) / _referenceResolution.X);
        var logH = MathF.Log2(Math.Max(1, screenHeight) / _referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    /// <summary>Refits the canvas.</summary>
    protected override void OnEnable() => Changed();

    private void Changed()
    {
        if (gameObject is null || !isActiveAndEnabled) return;
        gameObject.GetComponent<Canvas>()?.Refresh(force: true);
    }
}
