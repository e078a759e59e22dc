using System.Numerics;
using System.Collections;
using Tamborin.Engine;

namespace Tamborin.UI;

/// <summary>The toast: a line of text over every screen that stays a while, then fades out.</summary>
public sealed class TipsUI : Behaviour
{
    public const float FadeSeconds = 0.5f;
    /// <summary>The toast's height for one line; longer texts grow it by their lines plus this margin.</summary>
    public const float MinHeight = 150f;
    public const float VerticalMargin = 60f;

    public CanvasGroup? canvasGroup;
    public Text? tipsText;
    public float duration;
    public Sequence? fadeSequence;

    private Coroutine? _wait;

    public void ShowTips(string tips, float dur)
    {
        if (fadeSequence is not null && fadeSequence.IsPlaying()) fadeSequence.Kill();
        gameObject.SetActive(true);
        if (tipsText is not null)
        {
            tipsText.text = tips ?? string.Empty;
            FitToText(tipsText);
        }
        duration = dur;
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
        // A newer text gets its whole time on screen: the earlier wait would fade it early.
        if (_wait is not null) StopCoroutine(_wait);
        _wait = StartCoroutine(FadeLater());
    }

    // Two- and three-line tips (a name rule, say) must sit inside the panel, not spill over its edges.
    private void FitToText(Text text)
    {
        if (transform is not RectTransform rect) return;
        float height = MathF.Max(MinHeight, text.preferredHeight + VerticalMargin);
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
    }

    private IEnumerator FadeLater()
    {
        // Real seconds: a tip shown while the game is frozen (the revive offer) must still go.
        yield return new WaitForSecondsRealtime(duration);
        _wait = null;
        var group = canvasGroup;
        fadeSequence = Tween.CreateSequence();
        if (group is not null)
            fadeSequence.Append(Tween.To(() => group.alpha, a => group.alpha = a, 0f, FadeSeconds));
        else
            fadeSequence.AppendInterval(FadeSeconds);
        fadeSequence.OnComplete(() =>
        {
            if (tipsText is not null) tipsText.text = string.Empty;
            if (this) gameObject.SetActive(false);
        });
        fadeSequence.SetUpdate(true);
    }
}
