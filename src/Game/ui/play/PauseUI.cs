using System.Collections;
using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI.Confirm;
using Tamborin.UI.Practice;

namespace Tamborin.UI.Play;

/// <summary>
/// The pause pop-up: freezes the game, offers the sound and vibration switches, and Resume, Restart, Practice
/// (the practice set-up for this song, from where the run stands) and Quit.
/// Resume counts 3-2-1 on unscaled time before play goes on, with the run still paused (music and song clock
/// held), so the player has a moment to find the road again. Quit asks first, through the confirm dialog.
/// </summary>
public sealed class PauseUI : BaseUI
{
    public const float CountInSeconds = 3f;
    public const string QuitTitle = "Quit song?";
    public const string QuitMessage = "This run ends here and is not scored.";
    public const string QuitLabel = "Quit";

    public Button? resumeButton;
    public Button? closeButton;
    public Button? restartButton;
    public Button? practiceButton;
    public Button? quitButton;
    public Toggle? musicToggle;
    public Toggle? vibrateToggle;
    public AudioSource? musicSource;
    public GameObject? menuRoot;
    public Text? countText;
    public Image? backdrop;

    private int _shownFrame = -1;
    private Coroutine? _countIn;
    private float _backdropAlpha = 0.78f;

    /// <summary>True while the 3-2-1 runs.</summary>
    public bool CountingIn => _countIn is not null;

    protected override void Init()
    {
        resumeButton?.onClick.AddListener(Resume);
        closeButton?.onClick.AddListener(Resume);
        restartButton?.onClick.AddListener(Restart);
        practiceButton?.onClick.AddListener(OpenPractice);
        quitButton?.onClick.AddListener(AskQuit);
        musicToggle?.onValueChanged.AddListener(OnMusicToggle);
        vibrateToggle?.onValueChanged.AddListener(OnVibrateToggle);
        var store = RecordDataManager.Instance;
        bool musicOn = store?.GetBool(RecordDataManager.MusicOnKey, true) ?? true;
        bool vibrateOn = store?.GetBool(RecordDataManager.VibrateOnKey, true) ?? true;
        musicToggle?.SetIsOnWithoutNotify(musicOn);
        vibrateToggle?.SetIsOnWithoutNotify(vibrateOn);
        musicSource = AudioManager.Instance?.sfxSource;
        if (musicSource is not null && !musicOn) musicSource.mute = true;
        if (backdrop is not null) _backdropAlpha = backdrop.color.a;
    }

    protected override void OnShow()
    {
        Time.timeScale = 0f;
        _shownFrame = Time.frameCount;
    }

    protected override void OnHide() => Time.timeScale = 1f;

    protected override void Update()
    {
        // The desktop's pause keys resume as well (not the press that opened the screen); Esc and the pad's B
        // come through the UI root as the back key. A dialog over the menu keeps its keys.
        if (Time.frameCount == _shownFrame || DialogOpen) return;
        if (PlayerKeys.Pause() && !PlayerKeys.Back()) Resume();
        else if (!CountingIn && UiSystem.Current.navigation.focused is null && PlayerKeys.Confirm()) Resume();
    }

    private static bool DialogOpen => UIRoot.Existing is { } ui
        && (ui.GetUI<ConfirmUI>(Consts.UIName.ConfirmUI) is not null || ui.GetUI<PracticeUI>(Consts.UIName.PracticeUI) is not null);

    /// <summary>Seconds before the paused point the practice set-up proposes to start from.</summary>
    public const double PracticeLeadSeconds = 2.0;

    /// <summary>Opens the practice set-up over the menu, its start a moment before where the run stands.</summary>
    public void OpenPractice()
    {
        if (CountingIn) return;
        var run = GameDataManager.Instance;
        if (run.songData is not { } song) return;
        double length = AudioManager.Existing?.bgmSource?.clip?.length ?? 0.0;
        float from = length > 0 ? (float)Math.Max(0.0, (run.SongClock.Time - PracticeLeadSeconds) / length) : 0f;
        PracticeUI.Open(song, from);
    }

    /// <summary>Back during the count-in returns to the menu; on the menu it resumes.</summary>
    protected internal override bool OnBack()
    {
        if (Time.frameCount == _shownFrame) return true;
        if (CountingIn) CancelCountIn();
        else Resume();
        return true;
    }

    /// <summary>Starts the count-in; play resumes when it ends.</summary>
    public void Resume()
    {
        if (CountingIn || IsDestroyed) return;
        menuRoot?.SetActive(false);
        if (backdrop is not null) backdrop.color = backdrop.color with { a = _backdropAlpha * 0.4f };
        countText?.gameObject.SetActive(true);
        _countIn = StartCoroutine(CountIn());
    }

    private IEnumerator CountIn()
    {
        float remaining = CountInSeconds;
        while (remaining > 0f)
        {
            if (countText is not null) countText.text = ((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
            yield return null;
            remaining -= Time.unscaledDeltaTime;
        }
        _countIn = null;
        ResumeNow();
    }

    private void CancelCountIn()
    {
        if (_countIn is not null) StopCoroutine(_countIn);
        _countIn = null;
        countText?.gameObject.SetActive(false);
        if (backdrop is not null) backdrop.color = backdrop.color with { a = _backdropAlpha };
        menuRoot?.SetActive(true);
    }

    /// <summary>Play goes on at once (the HUD resumes time and music from the paused position).</summary>
    public void ResumeNow()
    {
        if (IsDestroyed) return;
        if (_countIn is not null) StopCoroutine(_countIn);
        _countIn = null;
        var run = GameDataManager.Instance;
        if (run.GameState == GameState.Paused) run.GameState = GameState.Playing;
        Close();
    }

    /// <summary>Plays the same song again from its start (a practice run from its practice start).</summary>
    public void Restart()
    {
        if (CountingIn) return;
        int id = GameDataManager.Instance.songData?.Id ?? LevelManager.Instance?.CurrentSongID ?? 0;
        LeaveRun();
        LevelManager.Instance?.LoadSameLevel(id);
    }

    /// <summary>Asks before leaving: the run is lost.</summary>
    public void AskQuit()
    {
        if (CountingIn) return;
        ConfirmUI.Show(QuitTitle, QuitMessage, QuitLabel, null, Quit);
    }

    /// <summary>Leaves the run for the hub.</summary>
    public void Quit()
    {
        LeaveRun();
        LevelManager.Instance?.LoadMainScene(false);
    }

    // Everything the run had open on top of the HUD goes with it; time runs again for the loading screen.
    private void LeaveRun()
    {
        UIRoot.Existing?.CloseUI(Consts.UIName.GuideUI);
        Time.timeScale = 1f;
        Close();
    }

    private void OnMusicToggle(bool isOn)
    {
        RecordDataManager.Instance?.Save(RecordDataManager.MusicOnKey, isOn);
        if (musicSource is not null) musicSource.mute = !isOn;
    }

    private void OnVibrateToggle(bool isOn) => RecordDataManager.Instance?.Save(RecordDataManager.VibrateOnKey, isOn);
}
