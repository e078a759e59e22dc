using Tamborin.Engine;

namespace Tamborin;

/// <summary>Shows the localised text of <see cref="key"/> on its label, again whenever the language changes.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = string.Empty;
    public Text? label;

    protected override void OnEnable()
    {
        LanguageManager.OnLanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LanguageManager.OnLanguageChanged -= Refresh;

    public void Refresh()
    {
        var target = label ?? GetComponent<Text>();
        if (target is null || string.IsNullOrEmpty(key)) return;
        target.text = UiText.Get(key);
    }
}
