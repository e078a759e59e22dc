using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI.GM;

namespace Tamborin.UI.Settings;

/// <summary>
/// The player's settings: music and effects volumes, the effects ("MusicOn") and vibration switches,
/// fullscreen, reduced flashes, the keys of steering, pause and go on (with a reset), the interface language,
/// the privacy-policy page and close. Changing the effects and vibration switches in a configured order (four
/// steps) opens the developer console.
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
    public PercentSlider? musicVolume;
    public PercentSlider? effectsVolume;
    public Toggle? fullscreenToggle;
    /// <summary>The render quality row (its own component answers its button).</summary>
    public RenderQualityRow? renderQuality;
    /// <summary>The audio offset row (its own component answers its buttons).</summary>
    public AudioOffsetRow? audioOffset;
    public Toggle? reduceFlashesToggle;
    /// <summary>Per action (in <see cref="PlayerAction"/> order) its key slots: two keyboard keys, then the pad button.</summary>
    public Button[][] keySlots = [];
    public Button? resetKeysButton;
    public ScrollRect? listScroll;
    /// <summary>How long a slot waits for a key before it gives up.</summary>
    public float captureSeconds = 6f;

    private static readonly KeyCode[] _allKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private (PlayerAction action, int slot)? _capture;
    private int _captureFrame;
    private float _captureStarted;
    private bool _navigationWasOn;
    private int _fullscreenAskedFrame = int.MinValue;

    public List<(SecretKey key, int count)> _secretSteps = new();
    public int _secretStepIndex;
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
        if (musicSource is not null) musicSource.mute = !(RecordDataManager.Instance?.GetBool(RecordDataManager.MusicOnKey, true) ?? true);

        if (languageToggle is not null)
        {
            languageToggle.SetIsOnWithoutNotify(LanguageManager.GetLanguage() == "CN");
            languageToggle.onValueChanged.AddListener(OnLanguageChanged);
        }
        ShowLanguage();
        InitDisplayAndSound();
        InitKeys();
    }

    private void InitDisplayAndSound()
    {
        if (musicVolume is not null)
        {
            musicVolume.SetWithoutNotify(AudioManager.MusicVolume);
            musicVolume.Changed += v => AudioManager.Instance?.SetMusicVolume(v);
        }
        if (effectsVolume is not null)
        {
            effectsVolume.SetWithoutNotify(AudioManager.EffectsVolume);
            effectsVolume.Changed += v => AudioManager.Instance?.SetEffectsVolume(v);
        }
        if (fullscreenToggle is not null)
        {
            fullscreenToggle.SetIsOnWithoutNotify(Screen.fullScreen);
            fullscreenToggle.onValueChanged.AddListener(OnFullscreenChanged);
        }
        if (reduceFlashesToggle is not null)
        {
            reduceFlashesToggle.SetIsOnWithoutNotify(FlashSettings.ReduceFlashes);
            reduceFlashesToggle.onValueChanged.AddListener(on => FlashSettings.ReduceFlashes = on);
        }
    }

    private void OnFullscreenChanged(bool on)
    {
        _fullscreenAskedFrame = Time.frameCount;
        Screen.fullScreen = on;
    }

    private void InitKeys()
    {
        foreach (var action in KeyBindings.Actions)
        {
            if ((int)action >= keySlots.Length) break;
            var slots = keySlots[(int)action];
            for (int s = 0; s < slots.Length; s++)
            {
                var (a, slot) = (action, s);
                slots[s].onClick.AddListener(() => OnSlotClicked(a, slot));
            }
        }
        resetKeysButton?.onClick.AddListener(ResetKeys);
        ShowKeys();
    }

    /// <summary>Scrolls the list so a control in it sits in the middle of the view (as far as the list goes).</summary>
    public void ScrollIntoView(Component control)
    {
        if (listScroll?.content is not { } content || control.transform is not RectTransform target) return;
        var view = (listScroll.viewport ?? (RectTransform)listScroll.transform).worldRect;
        var all = content.worldRect;
        var rect = target.worldRect;
        float range = all.height - view.height;
        if (range <= 0f) return;
        float fromTop = all.yMax - rect.yMax + rect.height / 2f - view.height / 2f;
        listScroll.StopMovement();
        listScroll.verticalNormalizedPosition = 1f - Math.Clamp(fromTop / range, 0f, 1f);
    }

    /// <summary>The text key of an action's name.</summary>
    public static string LabelKeyOf(PlayerAction action) => action switch
    {
        PlayerAction.SteerLeft => "key_steer_left",
        PlayerAction.SteerRight => "key_steer_right",
        PlayerAction.Pause => "pause",
        _ => "key_go_on",
    };

    /// <summary>True while a key slot waits for the key to put in it.</summary>
    public bool IsCapturingKey => _capture is not null;

    private void OnSlotClicked(PlayerAction action, int slot)
    {
        // A second press on the waiting slot gives up waiting.
        if (_capture is { } waiting && waiting == (action, slot))
        {
            EndCapture();
            return;
        }
        EndCapture();
        _capture = (action, slot);
        _captureFrame = Time.frameCount;
        _captureStarted = Time.unscaledTime;
        // The menu keys would move or press the focus while the player presses the key to bind.
        var navigation = UiSystem.Current.navigation;
        _navigationWasOn = navigation.enabled;
        navigation.enabled = false;
        ShowKeys();
    }

    private void EndCapture()
    {
        if (_capture is null) return;
        _capture = null;
        if (_navigationWasOn) UiSystem.Current.navigation.enabled = true;
        _navigationWasOn = false;
        ShowKeys();
    }

    protected override void Update()
    {
        if (fullscreenToggle is not null && Time.frameCount > _fullscreenAskedFrame + 2 && fullscreenToggle.isOn != Screen.fullScreen)
            fullscreenToggle.SetIsOnWithoutNotify(Screen.fullScreen);
        if (_capture is not { } capture || Time.frameCount == _captureFrame) return;
        if (Time.unscaledTime - _captureStarted > captureSeconds)
        {
            EndCapture();
            return;
        }
        foreach (var key in _allKeys)
        {
            if (!Input.GetKeyDown(key)) continue;
            Bind(capture.action, capture.slot, key);
            return;
        }
    }

    /// <summary>Puts a key into an action's slot as a press while the slot waits would; a refused key shows why.</summary>
    public bool Bind(PlayerAction action, int slot, KeyCode key)
    {
        var bindings = PlayerKeys.Current;
        var owner = bindings.ActionOf(key);
        var refusal = bindings.TryBind(action, slot, key);
        EndCapture();
        if (refusal is null)
        {
            PlayerKeys.Save(bindings);
            ShowKeys();
            return true;
        }
        string name = KeyBindings.Label(key);
        string text = refusal == KeyRefusal.InUse && owner is { } other
            ? Format(UiText.Get(refusal), name, UiText.Get(LabelKeyOf(other)))
            : Format(UiText.Get(refusal), name, string.Empty);
        Debug.Log($"[SettingsUI] {key} refused for {action}: {refusal}");
        UiText.Tips(text, 2.5f);
        return false;
    }

    private static string Format(string pattern, string a, string b)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, a, b);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }

    private void ResetKeys()
    {
        EndCapture();
        PlayerKeys.Save(KeyBindings.Defaults());
        ShowKeys();
        UiText.Tips(UiText.Get("keys_reset_done"), 1.5f);
    }

    private void ShowKeys()
    {
        var bindings = PlayerKeys.Current;
        foreach (var action in KeyBindings.Actions)
        {
            if ((int)action >= keySlots.Length) break;
            var slots = keySlots[(int)action];
            for (int s = 0; s < slots.Length; s++)
            {
                var label = slots[s].GetComponentInChildren<Text>();
                if (label is null) continue;
                label.text = _capture == (action, s) ? UiText.Get("key_press") : KeyBindings.Label(bindings.Get(action, s));
            }
        }
    }

    private AdAndroidUtil? _ads;

    protected override void OnEnable()
    {
        _ads = AdAndroidUtil.Instance;
        _ads?.UpdateBannerVisiable(true);
    }

    protected override void OnDisable()
    {
        EndCapture();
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
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        if (languageLabel is not null) languageLabel.text = LanguageManager.GetLanguage() == "CN" ? ChineseLabel : EnglishLabel;
    }

    private static void OnPolicy() => Application.OpenURL(MenuSettings.Current.ResolvePrivacyUrl());

    /// <summary>Advances the hidden sequence with one switch change; a wrong switch starts it over.</summary>
    public void SecretFeed(SecretKey key)
    {
        if (_suppressSecret || _secretSteps.Count == 0) return;
        if (key != _secretSteps[_secretStepIndex].key)
        {
            SecretReset();
            return;
        }
        _secretStepCount++;
        if (_secretStepCount < _secretSteps[_secretStepIndex].count) return;
        _secretStepIndex++;
        _secretStepCount = 0;
        if (_secretStepIndex < _secretSteps.Count) return;
        OnSecretUnlocked();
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
