using Tamborin.Engine;

namespace Tamborin.UI.Settings;

/// <summary>
/// The Settings row of the render quality: one button that shows the choice and steps Auto → High → Low,
/// stored and applied to the window at once (Auto lowers the 3D view's resolution only while frames run late).
/// </summary>
public sealed class RenderQualityRow : Behaviour
{
    public const string AutoKey = "quality_auto";
    public const string HighKey = "quality_high";
    public const string LowKey = "quality_low";

    public Button? choiceButton;
    public Text? choiceText;

    protected override void OnEnable()
    {
        choiceButton?.onClick.AddListener(Next);
        Show();
    }

    protected override void OnDisable() => choiceButton?.onClick.RemoveListener(Next);

    /// <summary>The choice after <paramref name="quality"/> in the button's cycle.</summary>
    public static RenderQuality After(RenderQuality quality) => quality switch
    {
        RenderQuality.Auto => RenderQuality.High,
        RenderQuality.High => RenderQuality.Low,
        _ => RenderQuality.Auto,
    };

    private void Next()
    {
        RenderQualitySetting.Apply(After(RenderQualitySetting.Current));
        Show();
    }

    private void Show()
    {
        if (choiceText is null) return;
        string key = RenderQualitySetting.Current switch
        {
            RenderQuality.High => HighKey,
            RenderQuality.Low => LowKey,
            _ => AutoKey,
        };
        var text = LanguageManager.GetValueByKey(key);
        choiceText.text = string.IsNullOrEmpty(text) || text == key ? RenderQualitySetting.Current.ToString() : text;
    }
}
