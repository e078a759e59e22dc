/*
 * Connects the settings switches to the stored records, the audio source and the language manager.
 * Init loads the stored values into the switches, and from then on each change is saved as it
 * happens. Music and vibration changes also go to SecretFeed, which compares them with the
 * configured steps and opens the GMUI screen after the last one. The banner is asked to show while
 * the screen is enabled and to hide when it is disabled.
 */
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Sound and vibration switches, the interface language, the privacy-policy page and close. Changing the two
/// switches in a configured order (four steps) opens the developer console.
/// </summary>
public sealed class SettingsUI : BaseUI
{
    /// <summary>Which switch changed.</summary>
    public enum SecretKey
    {
        Vibrate = 0,
        Music = 1,
    }

    public const string EnglishLabel = "English";
    public const string ChineseLabel = "中文";

    public Button? closeButton;
    public Button? policyBtn;
    public Toggle? musicToggle;
    public Toggle? vibrateToggle;
    /// <summary>On for 中文 (CN), off for English (EN).</summary>
    public Toggle? languageToggle;
    public Text? languageLabel;
    public AudioSource? musicSource;

    /// <summary>
    /// The steps in order: which switch, and how many changes of it are needed. Empty turns the
    /// sequence off.
    /// </summary>
    public List<(SecretKey key, int count)> _secretSteps = new();
    /// <summary>
    /// The step being entered. It has to stay below the number of steps between calls, since
    /// SecretFeed indexes with it unchecked.
    /// </summary>
    public int _secretStepIndex;
    /// <summary>
    /// Matching changes counted so far within the current step.
    /// </summary>
    public int _secretStepCount;
    public bool _suppressSecret;

    /// <summary>How many times the console was opened from here (for the log and tests).</summary>
    public int SecretUnlockCount { get; private set; }

    protected override void Init()
    {
        _secretSteps = MenuSettings.Current.ParseSecretSteps().ToList();
        closeButton?.onClick.AddListener(Close);
        musicToggle?.onValueChanged.AddListener(OnMusicChanged);
        vibrateToggle?.onValueChanged.AddListener(OnVibrateChanged);
        policyBtn?.onClick.AddListener(OnPolicy);

        // The listeners are already attached, so assigning isOn below can run the handlers. The
        // flag keeps those changes from counting as steps, and the finally block clears it even if
        // a read throws.
        _suppressSecret = true;
        try
        {
            var records = RecordDataManager.Instance;
            if (musicToggle is not null) musicToggle.isOn = records?.GetBool(RecordDataManager.MusicOnKey, true) ?? true;
            if (vibrateToggle is not null) vibrateToggle.isOn = records?.GetBool(RecordDataManager.VibrateOnKey, true) ?? true;
        }
        finally
        {
            _suppressSecret = false;
        }

        musicSource = AudioManager.Instance?.sfxSource;
        // The source was not yet known when the handlers could run above, so the mute is applied
        // here from the stored value; a missing value counts as on.
        if (musicSource is not null) musicSource.mute = !(RecordDataManager.Instance?.GetBool(RecordDataManager.MusicOnKey, true) ?? true);

        if (languageToggle is not null)
        {
            languageToggle.SetIsOnWithoutNotify(LanguageManager.GetLanguage() == "CN");
            languageToggle.onValueChanged.AddListener(OnLanguageChanged);
        }
        ShowLanguage();
    }

    private AdAndroidUtil? _ads;

    protected override void OnEnable()
    {
        // Kept so that OnDisable turns the banner off on the same instance that turned it on.
        _ads = AdAndroidUtil.Instance;
        _ads?.UpdateBannerVisiable(true);
    }

    protected override void OnDisable()
    {
        if (_ads) _ads!.UpdateBannerVisiable(false);
        _ads = null;
    }

    private void OnMusicChanged(bool isOn)
    {
        RecordDataManager.Instance?.Save(RecordDataManager.MusicOnKey, isOn);
        if (musicSource is not null) musicSource.mute = !isOn;
        UiText.Event("setting_sound", ("action", isOn ? "True" : "False"));
        SecretFeed(SecretKey.Music);
    }

    private void OnVibrateChanged(bool isOn)
    {
        RecordDataManager.Instance?.Save(RecordDataManager.VibrateOnKey, isOn);
        UiText.Event("setting_vibration", ("action", isOn ? "True" : "False"));
        SecretFeed(SecretKey.Vibrate);
    }

    private void OnLanguageChanged(bool chinese)
    {
        LanguageManager.SetLanguage(chinese ? "CN" : "EN");
        // The label is set from code, so it has to be refreshed by hand after the switch.
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        // Any language other than "CN" shows the English label.
        if (languageLabel is not null) languageLabel.text = LanguageManager.GetLanguage() == "CN" ? ChineseLabel : EnglishLabel;
    }

    private static void OnPolicy() => Application.OpenURL(MenuSettings.Current.ResolvePrivacyUrl());

    /// <summary>Advances the hidden sequence with one switch change; a wrong switch starts it over.</summary>
    public void SecretFeed(SecretKey key)
    {
        if (_suppressSecret || _secretSteps.Count == 0) return;
        // A wrong switch only resets; it does not count as the first change of a new try.
        if (key != _secretSteps[_secretStepIndex].key)
        {
            SecretReset();
            return;
        }
        _secretStepCount++;
        // With the steps Music 2, Vibrate 1: the first Music gives count 1 and returns here, the
        // second moves to step 1 with count 0, and Vibrate then completes the list and unlocks.
        if (_secretStepCount < _secretSteps[_secretStepIndex].count) return;
        _secretStepIndex++;
        _secretStepCount = 0;
        if (_secretStepIndex < _secretSteps.Count) return;
        OnSecretUnlocked();
        // Back to the first step, which keeps the index in range and lets the sequence be entered
        // again.
        SecretReset();
    }

    public void SecretReset()
    {
        _secretStepIndex = 0;
        _secretStepCount = 0;
    }

    private void OnSecretUnlocked()
    {
        SecretUnlockCount++;
        Debug.Log("[SettingsUI] Secret unlocked!");
        UIRoot.Instance?.OpenUI<GMUI>(Consts.UIName.GMUI, Consts.UICanvasType.Guide);
    }
}
