using Tamborin.Engine;

namespace Tamborin.UI.Play;

/// <summary>
/// The red warning when an obstacle costs a heart: bands along the screen's edges that light and fade in a
/// third of a second, never over the middle of the view. With "Reduce flashes" on, a thin outline fades in
/// and out slowly instead, so the hit is still told without a flash.
/// </summary>
public sealed class ObstacleFeedback : Behaviour
{
    /// <summary>Edge bands shown normally.</summary>
    public CanvasGroup? bands;
    /// <summary>Thin outline shown with reduced flashes.</summary>
    public CanvasGroup? outline;
    public float bandAlpha = 0.55f;
    public float bandSeconds = 0.35f;
    public float outlineSeconds = 0.7f;

    private GameDataManager? _run;

    /// <summary>Times the warning showed in this screen's life.</summary>
    public int Shown { get; private set; }

    protected override void OnEnable()
    {
        _run = GameDataManager.Instance;
        _run.OnObstacleHit += Show;
        if (bands is not null) bands.alpha = 0f;
        if (outline is not null) outline.alpha = 0f;
    }

    protected override void OnDisable()
    {
        if (_run is not null) _run.OnObstacleHit -= Show;
        _run = null;
    }

    public void Show()
    {
        Shown++;
        bool reduced = FlashSettings.ReduceFlashes;
        var shown = reduced ? outline : bands;
        if (shown is null) return;
        Tween.KillAllOf(shown);
        if (reduced)
        {
            // Up and down over the whole time: a gentle change of brightness, not a flash.
            shown.alpha = 0f;
            var seq = Tween.CreateSequence().SetTarget(shown);
            seq.Append(shown.DOFade(0.9f, outlineSeconds / 2f).SetEase(Ease.InOutSine));
            seq.Append(shown.DOFade(0f, outlineSeconds / 2f).SetEase(Ease.InOutSine));
            seq.SetUpdate(true);
        }
        else
        {
            shown.alpha = bandAlpha;
            shown.DOFade(0f, bandSeconds).SetEase(Ease.OutQuad).SetTarget(shown).SetUpdate(true);
        }
    }
}
