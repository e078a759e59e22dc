using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>A label localised by key, optionally formatted with extra strings; refreshed on language changes while active.</summary>
public sealed class LanguageComponent : Behaviour
{
    public static bool enableLan
    {
        get => _enableLan.Value;
        set => _enableLan.Value = value;
    }

    private static readonly RuntimeValue<bool> _enableLan = new(true);

    public string key = string.Empty;
    public bool reverseExtra;
    public string[]? extra;
    public Text? text;

    private bool _listening;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        // A language chosen while this label was hidden shows as soon as it comes back.
        if (_started) Refresh();
        if (_listening) return;
        LanguageManager.OnLanguageChanged += Refresh;
        _listening = true;
    }

    private bool _started;

    protected override void Start()
    {
        _started = true;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        LanguageManager.OnLanguageChanged -= Refresh;
        _listening = false;
    }

    protected override void OnDestroy() => OnDisable();

    public void Refresh()
    {
        if (!enableLan || string.IsNullOrEmpty(key)) return;
        text ??= GetComponent<Text>();
        if (text is null) return;
        var value = LanguageManager.GetValueByKey(key, "");
        // The table answers a missing key with the key itself: that is no text.
        if (value == key) value = string.Empty;
        if (extra is { Length: > 0 })
        {
            if (string.IsNullOrEmpty(value)) return;
            text.text = reverseExtra ? SafeFormat(extra[0], value) : SafeFormat(value, extra);
            return;
        }
        if (!string.IsNullOrEmpty(value)) text.text = value;
    }

    // A translation with a broken placeholder shows as written rather than throwing inside a frame.
    private static string SafeFormat(string pattern, params object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException) { return pattern; }
    }
}
