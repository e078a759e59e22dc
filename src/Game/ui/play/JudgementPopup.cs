using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.Play;

/// <summary>
/// "PERFECT", "GREAT" or "GOOD" shown briefly above the car for every score block it touches: it pops in,
/// holds and fades, and follows the car on screen while it shows. A new judgement replaces the last one.
/// The pop and fade are computed from the time since the judgement came rather than built as tweens: one
/// comes several times a second, and a sequence of tweens for each fed the collector in play.
/// </summary>
public sealed class JudgementPopup : Behaviour
{
    public const string PerfectText = "PERFECT";
    public const string GreatText = "GREAT";
    public const string GoodText = "GOOD";

    public Text? label;
    public CanvasGroup? group;
    /// <summary>World units above the car at which the word stands.</summary>
    public float heightAboveCar = 1.0f;
    public float popSeconds = 0.08f;
    public float holdSeconds = 0.25f;
    public float fadeSeconds = 0.2f;

    private const float PopFrom = 0.6f;
    private GameDataManager? _run;
    // Game seconds since the judgement shown came; infinite when nothing animates.
    private float _age = float.PositiveInfinity;

    /// <summary>The judgement shown last (null before the first).</summary>
    public Judgement? Shown { get; private set; }

    public static string TextOf(Judgement judgement) => judgement switch
    {
        Judgement.Perfect => PerfectText,
        Judgement.Great => GreatText,
        _ => GoodText,
    };

    public static Color ColorOf(Judgement judgement) => judgement switch
    {
        Judgement.Perfect => UiPalette.Gold,
        Judgement.Great => UiPalette.Cyan,
        _ => UiPalette.Text,
    };

    protected override void OnEnable()
    {
        _run = GameDataManager.Instance;
        _run.OnJudgement += Show;
        if (group is not null) group.alpha = 0f;
    }

    protected override void OnDisable()
    {
        if (_run is not null) _run.OnJudgement -= Show;
        _run = null;
        _age = float.PositiveInfinity;
    }

    public void Show(Judgement judgement)
    {
        Shown = judgement;
        if (label is not null)
        {
            label.text = TextOf(judgement);
            label.color = ColorOf(judgement);
        }
        Follow();
        _age = 0f;
        Animate();
    }

    protected override void LateUpdate()
    {
        if (_age <= popSeconds + holdSeconds + fadeSeconds)
        {
            _age += Time.deltaTime;
            Animate();
        }
        if (group is null || group.alpha > 0f) Follow();
    }

    // Pops from 0.6 to full size (overshooting a little), holds, then fades out (quick at first, then slower).
    private void Animate()
    {
        float scale = _age >= popSeconds ? 1f : PopFrom + (1f - PopFrom) * EaseFunctions.Evaluate(Ease.OutBack, _age / popSeconds);
        transform.localScale = new Vector3(scale, scale, 1f);
        if (group is null) return;
        float fading = _age - popSeconds - holdSeconds;
        group.alpha = fading <= 0f ? 1f : fading >= fadeSeconds ? 0f : 1f - EaseFunctions.Evaluate(Ease.OutQuad, fading / fadeSeconds);
    }

    // Stands over the car's body wherever the camera shows it.
    private void Follow()
    {
        var car = CarController.Instance;
        var camera = Camera.main;
        if (car is null || camera is null || transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var body = car.carMoveRoot ?? car.transform;
        var screen = camera.WorldToScreenPoint(body.position + car.transform.up * heightAboveCar);
        if (screen.Z <= 0f) return;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), out var local))
            rt.anchoredPosition = local;
    }
}
