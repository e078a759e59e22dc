/*
 * Stops game time while the pause pop-up shows and sets it running again when it hides. Init
 * attaches the listeners and loads the stored switches; after that each switch change is saved at
 * once. Both buttons and the pause keys lead to Resume, which sets the game state before it closes
 * the screen.
 */
using Tamborin.Engine;

namespace Tamborin;

/// <summary>The pause pop-up: freezes the game, offers the sound and vibration switches, resumes play.</summary>
public sealed class PauseUI : BaseUI
{
    public Button? resumeButton;
    public Button? closeButton;
    public Toggle? musicToggle;
    public Toggle? vibrateToggle;
    public AudioSource? musicSource;

    protected override void Init()
    {
        resumeButton?.onClick.AddListener(Resume);
        closeButton?.onClick.AddListener(Resume);
        musicToggle?.onValueChanged.AddListener(OnMusicToggle);
        vibrateToggle?.onValueChanged.AddListener(OnVibrateToggle);
        var store = RecordDataManager.Instance;
        bool musicOn = store?.GetBool(RecordDataManager.MusicOnKey, true) ?? true;
        bool vibrateOn = store?.GetBool(RecordDataManager.VibrateOnKey, true) ?? true;
        // Set without notifying, so loading the stored values does not run the handlers and save
        // them again.
        musicToggle?.SetIsOnWithoutNotify(musicOn);
        vibrateToggle?.SetIsOnWithoutNotify(vibrateOn);
        musicSource = AudioManager.Instance?.sfxSource;
        // Only a stored "off" acts here; "on" leaves the source's mute as it is.
        if (musicSource is not null && !musicOn) musicSource.mute = true;
    }

    private int _shownFrame = -1;

    protected override void OnShow()
    {
        Time.timeScale = 0f;
        _shownFrame = Time.frameCount;
    }

    /// <summary>
    /// Goes back to exactly 1, not to the scale that was in force before OnShow.
    /// </summary>
    protected override void OnHide() => Time.timeScale = 1f;

    /// <summary>
    /// Runs once per frame even at time scale 0, which is why a key can still end the pause.
    /// </summary>
    protected override void Update()
    {
        // The desktop's pause keys resume as well (not the press that opened the screen).
        if (Time.frameCount != _shownFrame && PlayerKeys.Pause()) Resume();
    }

    public void Resume()
    {
        GameDataManager.Instance.GameState = GameState.Playing;
        Close();
    }

    private void OnMusicToggle(bool isOn)
    {
        RecordDataManager.Instance?.Save(RecordDataManager.MusicOnKey, isOn);
        if (musicSource is not null) musicSource.mute = !isOn;
    }

    private void OnVibrateToggle(bool isOn) => RecordDataManager.Instance?.Save(RecordDataManager.VibrateOnKey, isOn);
}
