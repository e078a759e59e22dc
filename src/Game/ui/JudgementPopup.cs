using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// "PERFECT", "GREAT" or "GOOD" shown briefly above the car for every score block it touches: it pops in,
/// holds and fades, and follows the car on screen while it shows. A new judgement replaces the last one.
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

    private GameDataManager? _run;
    private Sequence? _show;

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
        _show?.Kill();
        _show = null;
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
        _show?.Kill();
        transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        if (group is not null) group.alpha = 1f;
        var seq = Tween.CreateSequence().SetTarget(this);
        seq.Append(transform.DOScale(Vector3.One, popSeconds).SetEase(Ease.OutBack));
        seq.AppendInterval(holdSeconds);
        if (group is not null) seq.Append(group.DOFade(0f, fadeSeconds));
        _show = seq;
    }

    protected override void LateUpdate()
    {
        if (group is null || group.alpha > 0f) Follow();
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
