using System.Globalization;
using System.Numerics;
using Tamborin.Engine;
using Tamborin.UI.Result;

namespace Tamborin.UI.Play;

/// <summary>
/// The in-game HUD (screen GamePlayingUI). Before play: song name, best score, a bobbing start button. During
/// play: score, combo pop-up, hearts, the progress bar with three stars and the coin counter. It drives the run
/// from the player's side: start, pause and resume, game over on the last heart, stars by song progress, the
/// music's fade at the song's end, and the pause, revive, guide and result screens on run-state changes.
/// </summary>
public sealed class GamePlayUI : BaseUI
{
    public const string BestPrefix = "Best: ";
    public const string ComboPrefix = "x";
    public const string PauseText = "Pause";
    public const string ContinueText = "Continue";
    public const string LastScoreKey = "LastScore";
    public const string LastPlayGameKey = "LastPlayGame";
    public const string GuideStepKey = "GuideStep";

    public GameObject? gameReadyRoot;
    public GameObject? downUIRoot;
    public GameObject? gamePlayRoot;
    public Text? songNameText;
    public Text? beforeScoreText;
    public Button? startButton;
    public Button? backButton;
    public GameObject? swipeHint;
    public Text? scoreText;
    public Image?[] healthBgImages = new Image?[5];
    public Image?[] healthOnImages = new Image?[5];
    public Slider? progressBar;
    public Image?[] starBgImages = new Image?[3];
    public Image?[] starOnImages = new Image?[3];
    public Button? pauseButton;
    public Text? comboText;
    public float perfectDisplayTime = 0.5f;
    public ParticleSystem? perfectEffect;
    public GameObject? comboRoot;
    public CanvasGroup? comborootCanvasGroup;
    public bool[] starLit = new bool[3];
    public float[] thresholds = [0.3f, 0.6f, 0.98f];
    public bool isInitialized;
    public RectTransform? startButtonRect;
    public Vector2 startButtonOriginalPos;
    public float animationAmplitude = 50f;
    public float animationSpeed = 2f;
    public List<Animator> gameStartAnimation = new();
    public Animator? guideEndAnimation;
    public GameObject? goldRoot;
    public GameObject? goldPrefab;
    public RectTransform? goldUITrans;
    public Text? goldText;
    public float endFadeDuration = 1.2f;
    public bool endFadeStarted;
    public GameObject? allComboEffect;
    public float clipLength;
    public bool clipReady;
    public float appearDuration = 0.1f;
    public float stayDuration = 0.2f;
    public float disappearDuration = 0.3f;
    // Seconds since the combo counter last popped up; infinite while it does not animate.
    private float _comboAge = float.PositiveInfinity;
    private const float CoinGrowSeconds = 0.3f;
    private const float CoinFlySeconds = 1f;
    private readonly List<FlyingCoin> _flyingCoins = new();
    private readonly List<GameObject> _idleCoins = new();
    // The counters' texts, made before play for every value the run can reach (see ReserveCounterTexts).
    private readonly NumberStrings _scoreTexts = new();
    private readonly NumberStrings _comboTexts = new(ComboPrefix);
    private readonly NumberStrings _goldTexts = new();
    private int _goldShown;
    private int _lastScoreSaved = -1;

    private GameDataManager? _run;
    private AudioSource? _fadedMusic;
    private float _volumeBeforeFade = 1f;

    /// <summary>Name of the start-animation state the template's animators play.</summary>
    public const string GameStartState = "GameStart";
    public const string GuideEndState = "GuideEnd";

    protected override void Awake()
    {
        base.Awake();
        if (comboRoot is not null) comborootCanvasGroup = comboRoot.GetComponent<CanvasGroup>() ?? comborootCanvasGroup;
        var run = GameDataManager.Instance;
        run.GameState = GameState.Ready;
        var store = RecordDataManager.Instance;
        int played = store?.GetInt(RecordDataManager.PlayGameCountKey, 0) ?? 0;
        AdAndroidUtil.Instance?.UpdateBannerVisiable(played != 0);
        if (run.songData is not null) store?.Save(LastPlayGameKey, run.songData.Id);
    }

    protected override void Init()
    {
        if (gameReadyRoot is null || gamePlayRoot is null)
        {
            Debug.LogError("[GamePlayUI] 请在 Inspector 里关联 gameReadyRoot 与 gamePlayRoot");
            return;
        }
        var run = GameDataManager.Instance;
        var store = RecordDataManager.Instance;
        gameReadyRoot.SetActive(true);
        gamePlayRoot.SetActive(false);
        if (songNameText is not null) songNameText.text = run.songData?.Name ?? string.Empty;

        int best = run.songData is null || store is null
            ? 0
            : store.GetInt(SongData.SongScoreKey, run.songData.Id.ToString(CultureInfo.InvariantCulture), 0);
        if (beforeScoreText is not null) beforeScoreText.text = best > 0 ? BestPrefix + best.ToString(CultureInfo.InvariantCulture) : string.Empty;

        if (startButton is not null)
        {
            startButton.gameObject.SetActive(true);
            startButton.onClick.AddListener(StartGame);
            startButtonRect ??= startButton.transform as RectTransform;
        }
        if (startButtonRect is not null) startButtonOriginalPos = startButtonRect.anchoredPosition;
        backButton?.onClick.AddListener(OnBackClicked);
        swipeHint?.SetActive(true);

        for (int i = 0; i < healthBgImages.Length; i++)
            healthBgImages[i]?.gameObject.SetActive(i < run.MaxHp);
        for (int i = 0; i < healthOnImages.Length; i++)
            if (healthOnImages[i] is { } heart) heart.enabled = i < run.Hp;

        ReserveCounterTexts(run);
        if (scoreText is not null) scoreText.text = _scoreTexts.Get(run.Score);
        for (int i = 0; i < starOnImages.Length; i++)
        {
            if (starOnImages[i] is not { } star) continue;
            star.enabled = false;
            star.transform.localScale = Vector3.One;
        }
        Array.Clear(starLit);
        progressBar?.SetValueWithoutNotify(0f);
        if (comboText is not null) comboText.text = _comboTexts.Get(0);
        comboRoot?.SetActive(false);
        _goldShown = 0;
        if (goldText is not null) goldText.text = _goldTexts.Get(0);
        pauseButton?.onClick.AddListener(OnPauseClicked);

        _run = run;
        run.OnScoreChanged += OnScoreChanged;
        run.OnHpChanged += OnHpChanged;
        run.OnComboChanged += OnComboChanged;
        run.OnGameStateChanged += OnGameStateChanged;
        run.OnHitGoldCoin += OnGoldHit;
        ReadClipLength();
        endFadeStarted = false;
        isInitialized = true;
        // The run's scene is loaded and waits for the start: a still moment to give back what loading dropped.
        LoadedMemory.Release();
    }

    protected override void Start() => Invoke(PlayStartAnimations, 0.11f);

    protected override void OnShow()
    {
        if (GameDataManager.Instance.GameState == GameState.Playing) guideEndAnimation?.Play(GuideEndState);
    }

    private void PlayStartAnimations()
    {
        foreach (var animator in gameStartAnimation)
            if (animator) animator.Play(GameStartState);
    }

    private void ReadClipLength()
    {
        var clip = AudioManager.Instance?.bgmSource?.clip;
        clipReady = clip is not null && clip.length > 0f;
        clipLength = clipReady ? clip!.length : 0f;
    }

    protected override void Update()
    {
        if (!isInitialized) return;
        var run = GameDataManager.Instance;
        var state = run.GameState;
        // A stopped source is rewound to 0; one held for a revive keeps its place and stays silent.
        if (_fadedMusic is { isPlaying: false, timeAsDouble: 0.0 }) RestoreFadedVolume();
        if (state is GameState.Ready or GameState.ReviveSuccess)
        {
            if (startButtonRect is not null)
                startButtonRect.anchoredPosition = new Vector2(
                    startButtonOriginalPos.X + animationAmplitude * MathF.Sin(Time.unscaledTime * animationSpeed), startButtonOriginalPos.Y);
            // A sponsor card keeps its keys and clicks: closing it does not also start the run.
            if (!SponsorCardOverlay.HoldsKeys && StartPressed(backButton)) StartGame();
            return;
        }
        // Esc and the pad's B come through the UI root as the back key (OnBack); the other pause keys here.
        if (state == GameState.Playing && !SponsorCardOverlay.HoldsKeys && PauseKeyPressed())
        {
            OnPauseClicked();
            return;
        }
        if (state != GameState.Playing) return;
        var bgm = AudioManager.Instance?.bgmSource;
        if (bgm is null || !bgm.isPlaying) return;
        if (!clipReady) ReadClipLength();
        if (!clipReady) return;
        float progress = BlockGenerator.MusicTime / clipLength;
        RefreshProgressUI(progress < 0f ? 0f : progress > 1f ? 1f : progress);
        if (progress >= 0.99f)
        {
            if (!endFadeStarted)
            {
                endFadeStarted = true;
                FadeOutMusic(bgm);
            }
            // Kept up to date through the song's last moments, written only when it changes (each write
            // enciphers a new text).
            if (run.Score != _lastScoreSaved)
            {
                RecordDataManager.Instance?.Save(LastScoreKey, run.Score);
                _lastScoreSaved = run.Score;
            }
            goldRoot?.SetActive(true);
        }
    }

    // Any finger that touched down this frame, the left mouse button, or the desktop's start keys (Space, Enter,
    // the pad's south button). A press on the
    // Back button is left to that button: starting play would hide it before its click completes.
    internal static bool StartPressed(Button? except)
    {
        var excluded = except is not null && except.gameObject.activeInHierarchy ? except.transform as RectTransform : null;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && !Over(excluded, touch.position)) return true;
        }
        if (Input.GetMouseButtonDown(0))
        {
            var mouse = Input.mousePosition;
            if (!Over(excluded, new Vector2(mouse.X, mouse.Y))) return true;
        }
        return PlayerKeys.Confirm();
    }

    /// <summary>A pause key other than the back key (P, the pad's Start) went down this frame.</summary>
    internal static bool PauseKeyPressed() => PlayerKeys.Pause() && !PlayerKeys.Back();

    // The HUD plays with the arrow keys: no focus ring over it.
    protected internal override bool UsesFocusRing => false;

    /// <summary>Back pauses a run in play and leaves for the hub before it starts.</summary>
    protected internal override bool OnBack()
    {
        switch (GameDataManager.Instance.GameState)
        {
            case GameState.Playing:
                OnPauseClicked();
                return true;
            case GameState.Ready:
                if (backButton is not null && backButton.gameObject.activeInHierarchy) backButton.Press();
                return true;
            default:
                return true;
        }
    }

    private static bool Over(RectTransform? rect, Vector2 screenPoint) =>
        rect is not null && RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint);

    // The music fades to silence and then plays out its last moments unheard instead of being held: its position
    // is the run's clock and must reach the song's real end. Its volume comes back once it has ended (or the
    // HUD goes), so the next song starts at the player's volume.
    private void FadeOutMusic(AudioSource bgm)
    {
        _fadedMusic = bgm;
        _volumeBeforeFade = bgm.volume;
        Tween.To(() => bgm.volume, v => bgm.volume = v, 0f, endFadeDuration)
            .SetUpdate(true)
            .SetTarget(bgm);
    }

    private void RestoreFadedVolume()
    {
        if (_fadedMusic is not { } bgm) return;
        _fadedMusic = null;
        // The HUD may go while the fade still runs: stop it before the volume comes back.
        if (Runtime.HasCurrent) Tween.KillAllOf(bgm);
        bgm.volume = _volumeBeforeFade;
    }

    public void StartGame()
    {
        RecordDataManager.Instance?.LogEventOnce("newuser_song_enter", null);
        GameDataManager.Instance.GameState = GameState.Playing;
    }

    public void RefreshProgressUI(float progress)
    {
        progressBar?.SetValueWithoutNotify(progress);
        var run = GameDataManager.Instance;
        for (int i = 0; i < starOnImages.Length && i < thresholds.Length && i < starLit.Length; i++)
        {
            if (starLit[i] || progress < thresholds[i]) continue;
            if (starOnImages[i] is { } star)
            {
                star.enabled = true;
                star.transform.localScale = Vector3.Zero;
                star.transform.DOScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
            }
            run.Stars += 1;
            starLit[i] = true;
            if ((RecordDataManager.Instance?.GetInt(RecordDataManager.PlayGameCountKey, 0) ?? 0) == 0 && run.Stars is >= 1 and <= 3)
                RecordDataManager.Instance?.LogEventOnce("newuser_star_" + run.Stars.ToString(CultureInfo.InvariantCulture), null);
        }
    }

    // Every score, combo and coin count the run can reach: the best score is a full combo of the chart's score
    // blocks, the most coins every coin row taken. Score and combo change with every hit, and a new text each
    // time fed the collector in play.
    private void ReserveCounterTexts(GameDataManager run)
    {
        int blocks = 0, best = 0;
        foreach (var note in run.NoteDatas)
            if (note.type == BlockType.Normal) best += CarBoxCollider.ScoreForCombo(blocks++);
        _scoreTexts.Reserve(Math.Max(best, run.Score));
        _comboTexts.Reserve(blocks);
        var rows = BlockGenerator.Existing?.goldShowList.Count ?? BlockGenerator.CoinRowTimes.Count;
        _goldTexts.Reserve(rows * BlockGenerator.CoinsPerRow);
    }

    private void OnScoreChanged(int score)
    {
        if (scoreText is not null) scoreText.text = _scoreTexts.Get(score);
        if (perfectEffect)
        {
            perfectEffect!.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            perfectEffect.Play();
        }
    }

    private void OnHpChanged(int newHp)
    {
        var run = GameDataManager.Instance;
        for (int i = 0; i < healthOnImages.Length && i < run.MaxHp; i++)
            if (healthOnImages[i] is { } heart) heart.enabled = i < newHp;
        if (newHp > 0) return;
        Time.timeScale = 0f;
        AudioManager.Instance?.PauseBGM();
        RecordDataManager.Instance?.Save(LastScoreKey, run.Score);
        run.GameState = GameState.Revive;
        Debug.Log("[GamePlayUI] Game Over! Final Score: " + run.Score.ToString(CultureInfo.InvariantCulture));
    }

    private void OnComboChanged(int newCombo)
    {
        if (newCombo <= 0 || comboRoot is null || comboText is null) return;
        comboText.text = _comboTexts.Get(newCombo);
        var c = comboText.color;
        comboText.color = new Color(c.r, c.g, c.b, 1f);
        comboRoot.SetActive(true);
        comboText.gameObject.SetActive(true);
        _comboAge = 0f;
        AnimateCombo();
    }

    protected override void LateUpdate()
    {
        if (_flyingCoins.Count > 0) FlyCoins();
        if (float.IsPositiveInfinity(_comboAge)) return;
        _comboAge += Time.deltaTime;
        AnimateCombo();
    }

    // The counter pops up from nothing (overshooting a little), stays, then fades out slowly at first and
    // quicker at the end, and goes. Computed from the time since the combo grew rather than built as a tween
    // sequence: the combo grows several times a second, and a sequence each time fed the collector in play.
    private void AnimateCombo()
    {
        if (comboRoot is null)
        {
            _comboAge = float.PositiveInfinity;
            return;
        }
        float age = _comboAge;
        float scale = age >= appearDuration ? 1f : EaseFunctions.Evaluate(Ease.OutBack, age / appearDuration);
        comboRoot.transform.localScale = new Vector3(scale, scale, scale);
        float fading = age - appearDuration - stayDuration;
        if (comborootCanvasGroup is { } group)
            group.alpha = fading <= 0f ? 1f : fading >= disappearDuration ? 0f : 1f - EaseFunctions.Evaluate(Ease.InBack, fading / disappearDuration);
        if (fading < disappearDuration) return;
        comboRoot.SetActive(false);
        _comboAge = float.PositiveInfinity;
    }

    private void OnGameStateChanged(GameState state)
    {
        var ui = UIRoot.Instance;
        switch (state)
        {
            case GameState.Ready:
                gameReadyRoot?.SetActive(true);
                gamePlayRoot?.SetActive(false);
                downUIRoot?.SetActive(true);
                startButton?.gameObject.SetActive(true);
                swipeHint?.SetActive(true);
                break;
            case GameState.Playing:
                gameReadyRoot?.SetActive(false);
                gamePlayRoot?.SetActive(true);
                downUIRoot?.SetActive(false);
                Time.timeScale = 1f;
                AudioManager.Instance?.PlayBGM();
                SetPauseText(PauseText);
                if (!(RecordDataManager.Instance?.GetBool(GuideStepKey, "2", false) ?? true))
                    ui?.OpenUI<GuideUI>(Consts.UIName.GuideUI, Consts.UICanvasType.Pop);
                break;
            case GameState.Paused:
                Time.timeScale = 0f;
                AudioManager.Instance?.PauseBGM();
                SetPauseText(ContinueText);
                ui?.OpenUI<PauseUI>(Consts.UIName.PauseUI, Consts.UICanvasType.Pop);
                break;
            case GameState.Revive:
                ui?.OpenUI<ReviveUI>(Consts.UIName.ReviveUI, Consts.UICanvasType.Pop);
                comboRoot?.SetActive(false);
                break;
            case GameState.GameToResult:
                if (GameDataManager.Instance.AllCombo) allComboEffect?.SetActive(true);
                break;
            case GameState.GameResult:
                GameDataManager.Instance.SaveGameResult();
                // A guide step left unfinished must not stay over the result or be reused stale by the next run.
                ui?.CloseUI(Consts.UIName.GuideUI);
                Close();
                ui?.OpenUI<ResultUI>(Consts.UIName.ResultUI, Consts.UICanvasType.Main);
                break;
            case GameState.ReviveSuccess:
                downUIRoot?.SetActive(true);
                break;
        }
    }

    private void SetPauseText(string text)
    {
        var label = pauseButton?.GetComponentInChildren<Text>();
        if (label is not null) label.text = text;
    }

    /// <summary>The pause button: pauses play, or resumes a paused run.</summary>
    public void OnPauseClicked()
    {
        var run = GameDataManager.Instance;
        if (run.GameState == GameState.Playing) run.GameState = GameState.Paused;
        else if (run.GameState == GameState.Paused) run.GameState = GameState.Playing;
    }

    private void OnBackClicked() => LevelManager.Instance?.LoadMainScene(false);

    private void OnGoldHit(Vector3 position)
    {
        ShowGold(position);
        if (ResultGate.SavesResult && RecordDataManager.Instance is { } store) store.Coin += 1;
    }

    public void ShowGold(Vector3 worldPosition)
    {
        if (goldRoot is null || goldPrefab is null || goldUITrans is null || goldText is null) return;
        var camera = Camera.main;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(worldPosition);
        if (goldRoot.transform is not RectTransform rootRect) return;
        GameObject coin;
        if (_idleCoins.Count > 0)
        {
            coin = _idleCoins[^1];
            _idleCoins.RemoveAt(_idleCoins.Count - 1);
        }
        else
        {
            coin = Instantiate(goldPrefab, goldRoot.transform, false);
        }
        coin.SetActive(true);
        if (coin.transform is RectTransform rt && RectTransformUtility.ScreenPointToLocalPointInRectangle(rootRect, new Vector2(screen.X, screen.Y), out var local))
            rt.anchoredPosition = local;
        coin.transform.localScale = Vector3.Zero;
        _flyingCoins.Add(new FlyingCoin(coin, coin.transform.position, goldUITrans.position));
    }

    // Each coin grows in (overshooting a little) while it flies to the counter, which counts it on arrival.
    // Coins are kept for the next ones and moved here, not made and tweened each: rows of coins are taken
    // ten times a second, and a new coin with its tween sequence for each fed the collector in play.
    private void FlyCoins()
    {
        for (int i = _flyingCoins.Count - 1; i >= 0; i--)
        {
            var flying = _flyingCoins[i];
            flying.Age += Time.deltaTime;
            _flyingCoins[i] = flying;
            var coin = flying.Coin;
            if (!coin)
            {
                _flyingCoins.RemoveAt(i);
                continue;
            }
            float scale = flying.Age >= CoinGrowSeconds ? 1f : EaseFunctions.Evaluate(Ease.OutBack, flying.Age / CoinGrowSeconds);
            coin.transform.localScale = new Vector3(scale, scale, scale);
            float travel = Math.Min(1f, flying.Age / CoinFlySeconds);
            coin.transform.position = Vector3.Lerp(flying.From, flying.To, EaseFunctions.Evaluate(Ease.InOutQuad, travel));
            if (travel < 1f) continue;
            if (goldText is { } label) label.text = _goldTexts.Get(++_goldShown);
            coin.SetActive(false);
            _idleCoins.Add(coin);
            _flyingCoins.RemoveAt(i);
        }
    }

    private record struct FlyingCoin(GameObject Coin, Vector3 From, Vector3 To)
    {
        public float Age;
    }

    protected override void OnDestroy()
    {
        if (_run is not null)
        {
            _run.OnScoreChanged -= OnScoreChanged;
            _run.OnHpChanged -= OnHpChanged;
            _run.OnComboChanged -= OnComboChanged;
            _run.OnGameStateChanged -= OnGameStateChanged;
            _run.OnHitGoldCoin -= OnGoldHit;
            _run = null;
        }
        _comboAge = float.PositiveInfinity;
        RestoreFadedVolume();
        base.OnDestroy();
    }
}
