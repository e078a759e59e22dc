using System.Globalization;
using System.Numerics;
using Tamborin.Engine;
using Tamborin.UI.Replays;
using Tamborin.UI.Widgets;

namespace Tamborin.UI.Result;

/// <summary>
/// The result screen: title, the run's stars one by one, the coin reward for the stars (saved at once, then
/// flown and counted up; none after practice or for a replay), the leaderboard points, the song's preview,
/// Replay / Watch replay / Home / Next, and a list of suggested songs.
/// </summary>
public sealed class ResultUI : BaseUI
{
    public const string RevenuePrefix = "gameover;game_over;";
    public const float CountUpSeconds = 0.6f;
    public const float ListSlideSeconds = 0.3f;

    public Text? songNameText;
    public Text? goldText;
    public Text? rankText;
    public Image?[] starOnImages = new Image?[3];
    public GameObject?[] starEffects = new GameObject?[3];
    public Animator?[] starEffectsAni = new Animator?[3];
    public float starInterval = 0.2f;
    public int goldPerScore = 10;
    public Button? replayButton;
    public Button? homeButton;
    public Button? nextButton;
    /// <summary>Watches the run just finished (or the replay just watched) again.</summary>
    public Button? watchButton;
    /// <summary>Opens the song's kept replays (best and recent).</summary>
    public Button? replaysButton;
    public const string WatchText = "Watch replay";
    public const string NoReplayTips = "This run has no replay.";
    public ResultScrollView? resultScrollView;
    public ResourceUI? resourceUI;
    public FlyGoldRoot? flyRoot;
    public int finalScore;
    public int gainedGold;
    public int starCount;

    /// <summary>"CLEARED" when the run reached the final door, "GAME OVER" when it ended on the revive offer.</summary>
    public Text? headingText;
    public Text? scoreText;
    public Text? bestText;
    /// <summary>Shown when the score beats the best stored before this run.</summary>
    public GameObject? newBestBadge;
    public Text? comboText;
    public Text? hitsText;
    public Text? accuracyText;

    public const string ClearedHeading = "CLEARED";
    public const string GameOverHeading = "GAME OVER";
    public const string ReplayHeadingPrefix = "REPLAY · ";
    /// <summary>The heading of a practice run's result: it is not scored.</summary>
    public const string PracticeHeading = "PRACTICE";

    // The replay this result came from, when it came from one (the run's own is saved only after the screen opens).
    private Replay? _watched;
    private Sequence? _starSequence;
    private Tween? _countUp;

    /// <summary>True once the counter has reached the balance after the reward.</summary>
    public bool CountUpDone { get; private set; }

    protected override void Init()
    {
        var run = GameDataManager.Instance;
        var song = run.songData;
        var store = RecordDataManager.Instance;
        _watched = ReplayPlayer.Current is { Playing: true } player ? player.Replay : null;
        finalScore = run.Score;
        starCount = run.Stars;
        if (songNameText is not null) songNameText.text = song is null ? string.Empty : song.Name + " - " + song.Artist;

        // A practice run and a replay earn nothing and leave the play count alone.
        bool counts = ResultGate.SavesResult;
        gainedGold = counts ? CoinsForStars(starCount) : 0;
        // Practice is not recorded: there is no run to watch again.
        if (ResultGate.Practice is not null) watchButton?.gameObject.SetActive(false);
        int before = store?.Coin ?? 0;
        resourceUI?.Refresh(before);
        if (store is not null && gainedGold != 0) store.AddCoin(gainedGold);
        if (goldText is not null) goldText.text = "+" + gainedGold.ToString(CultureInfo.InvariantCulture);
        if (rankText is not null) rankText.text = "+" + (counts ? RankManager.CalcStarBonus(starCount) : 0).ToString(CultureInfo.InvariantCulture);
        ShowFigures(run);

        for (int i = 0; i < 3; i++)
        {
            if (i < starOnImages.Length && starOnImages[i] is { } star) star.enabled = false;
            if (i < starEffects.Length && starEffects[i] is { } effect) effect.SetActive(false);
            if (i < starEffectsAni.Length && starEffectsAni[i] is { } animator) animator.enabled = false;
        }
        StartStarSequence();
        Time.timeScale = 1f;
        if (counts) store?.Increment(RecordDataManager.PlayGameCountKey);
        // The result is on disk before the screen shows it: a kill now must not lose what the server already has.
        if (store?.Flush() == true) Debug.Log("[ResultUI] result saved: song " + SongId + ", score " + finalScore.ToString(CultureInfo.InvariantCulture));
        if (song is not null) AudioManager.Instance?.StartPreview(song.Preview);
        var ads = AdAndroidUtil.Instance;
        if (ads is not null && ads.IsHaveFullAd()) ads.ShowFullAd(null, RevenuePrefix + SongId);
        if (resultScrollView?.transform is RectTransform list) PlaySlideIn(list, ListSlideSeconds);

        store?.LogEventOnce("newuser_song_end_enter", null);
        if (PlayCount > 1)
            AnalyticsUtil.Instance?.LogEventWithParam("song_end_enter",
                [new KeyValue("id", SongId), new KeyValue("star", starCount.ToString(CultureInfo.InvariantCulture))]);
        resultScrollView?.Init();
        ads?.UpdateBannerVisiable(false);
    }

    /// <summary>The run's figures under the stars: score, best (and whether it is new), best combo, hits and misses, accuracy.</summary>
    private void ShowFigures(GameDataManager run)
    {
        var stats = PlayStats.Instance;
        bool cleared = stats.states.Contains(GameState.GameToResult);
        bool practice = ResultGate.Practice is not null;
        if (headingText is not null)
            headingText.text = practice ? PracticeHeading : (_watched is null ? string.Empty : ReplayHeadingPrefix) + (cleared ? ClearedHeading : GameOverHeading);
        if (scoreText is not null) scoreText.text = finalScore.ToString("N0", CultureInfo.InvariantCulture);
        bool newBest = !practice && finalScore > run.PreviousBestScore;
        int best = practice ? run.PreviousBestScore : Math.Max(finalScore, run.PreviousBestScore);
        if (bestText is not null) bestText.text = "BEST " + best.ToString("N0", CultureInfo.InvariantCulture);
        newBestBadge?.SetActive(newBest);
        if (comboText is not null) comboText.text = stats.maxCombo.ToString(CultureInfo.InvariantCulture);
        if (hitsText is not null)
            hitsText.text = stats.hits.ToString(CultureInfo.InvariantCulture) + " / " + stats.misses.ToString(CultureInfo.InvariantCulture);
        if (accuracyText is not null) accuracyText.text = FormatAccuracy(stats.Accuracy());
    }

    /// <summary>Accuracy as the screen shows it: a percentage with one decimal ("93.2%").</summary>
    public static string FormatAccuracy(double accuracy) =>
        (Math.Floor(accuracy * 1000.0) / 10.0).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Coins for 0–3 stars from global rows 2, 3 and 4; 0 unless all three hold an integer.</summary>
    public static int CoinsForStars(int stars)
    {
        var table = GlobalDataEntity.Instance;
        int?[] values = new int?[3];
        for (int i = 0; i < 3; i++)
            values[i] = table.TryGetGlobalData(i + 2, out var row) ? row.ConfigValueInt : null;
        if (values.Any(v => v is null)) return 0;
        return stars is >= 1 and <= 3 ? values[stars - 1]!.Value : 0;
    }

    private static int PlayCount => RecordDataManager.Instance?.GetInt(RecordDataManager.PlayGameCountKey, 0) ?? 0;

    private static string SongId => (GameDataManager.Instance.songData?.Id ?? 0).ToString(CultureInfo.InvariantCulture);

    private void StartStarSequence()
    {
        if (starCount <= 0)
        {
            OnStarsRevealed();
            return;
        }
        _starSequence = Tween.CreateSequence().SetTarget(this);
        for (int i = 0; i < starCount && i < 3; i++)
        {
            int index = i;
            _starSequence.AppendInterval(starInterval);
            _starSequence.AppendCallback(() => RevealStar(index));
        }
        _starSequence.OnComplete(OnStarsRevealed);
    }

    private void RevealStar(int i)
    {
        if (i < starOnImages.Length && starOnImages[i] is { } star && star)
        {
            star.enabled = true;
            star.transform.localScale = Vector3.Zero;
            star.transform.DOScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        }
        if (i < starEffects.Length && starEffects[i] is { } effect && effect) effect.SetActive(true);
        if (i < starEffectsAni.Length && starEffectsAni[i] is { } animator && animator) animator.enabled = true;
        AudioManager.Instance?.PlaySFX(StarSound(i + 1), 1f);
    }

    public static string StarSound(int n) => "game_end_star_" + n.ToString(CultureInfo.InvariantCulture);

    private void OnStarsRevealed()
    {
        if (gainedGold == 0) return;
        if (flyRoot is null)
        {
            CountUp();
            return;
        }
        flyRoot.Play(CountUp);
    }

    private void CountUp()
    {
        if (IsDestroyed) return;
        int balance = RecordDataManager.Instance?.Coin ?? 0;
        int from = balance - gainedGold;
        var counter = resourceUI;
        float value = from;
        _countUp = Tween.To(() => value, v =>
            {
                value = v;
                if (counter) counter!.Refresh((int)MathF.Round(v));
            }, balance, CountUpSeconds)
            .SetEase(Ease.OutCubic)
            .OnComplete(() =>
            {
                if (counter) counter!.Refresh(balance);
                CountUpDone = true;
            });
    }

    // Keyboard and pad players go on as the buttons do: Enter, Space or A for the next song (unless the focus
    // ring stands on another button, which they then press), R to replay, Esc or B for home (through the UI
    // root's back key). A sponsor card on screen keeps its keys.
    protected override void Update()
    {
        if (SponsorCardOverlay.HoldsKeys) return;
        if (UiSystem.Current.navigation.focused is null && PlayerKeys.Confirm()) Press(nextButton);
        else if (Input.GetKeyDown(KeyCode.R)) Press(replayButton);
        else if (Input.GetKeyDown(KeyCode.W)) Press(watchButton);
    }

    protected override Button? BackButton => homeButton;

    private static void Press(Button? button)
    {
        if (button is not null && button.gameObject.activeInHierarchy && button.IsInteractable()) button.onClick.Invoke();
    }

    protected override void OnEnable()
    {
        replayButton?.onClick.AddListener(OnReplay);
        homeButton?.onClick.AddListener(OnHome);
        nextButton?.onClick.AddListener(OnNext);
        watchButton?.onClick.AddListener(OnWatch);
        replaysButton?.onClick.AddListener(OnReplays);
    }

    protected override void OnDisable()
    {
        replayButton?.onClick.RemoveAllListeners();
        homeButton?.onClick.RemoveAllListeners();
        nextButton?.onClick.RemoveAllListeners();
        watchButton?.onClick.RemoveAllListeners();
        replaysButton?.onClick.RemoveAllListeners();
        // At quit the audio manager may already be gone; asking for it then would try to create one.
        AudioManager.Existing?.PauseBGM();
    }

    private void OnReplay()
    {
        var store = RecordDataManager.Instance;
        store?.LogEventOnce("newuser_song_end_click", [new KeyValue("action", "restart")]);
        int id = GameDataManager.Instance.songData?.Id ?? 0;
        string songId = SongId;
        // A practice run's replay is the same practice again.
        LevelManager.Instance?.LoadSameLevel(id);
        Close();
        var analytics = AnalyticsUtil.Instance;
        analytics?.LogEventWithParam("song_enter", [new KeyValue("id", songId), new KeyValue("action", "song_end_restart")]);
        if (PlayCount > 0) analytics?.LogEventWithParam("song_end_click", [new KeyValue("id", songId), new KeyValue("action", "restart")]);
    }

    /// <summary>The replay the Watch button plays: the one this result came from, else the run's own recording.</summary>
    public Replay? ReplayToWatch
    {
        get
        {
            if (_watched is not null) return _watched;
            int id = GameDataManager.Instance.songData?.Id ?? 0;
            return ReplayRecorder.LastReplay is { } last && last.Header.songId == id && last.Header.result.score == finalScore ? last : null;
        }
    }

    private void OnWatch()
    {
        var replay = ReplayToWatch;
        int id = GameDataManager.Instance.songData?.Id ?? 0;
        if (replay is null || id == 0)
        {
            UIRoot.Instance?.ShowTips(NoReplayTips, 1f);
            return;
        }
        ReplayPlayer.Play(replay, id);
        Close();
    }

    private void OnReplays()
    {
        if (GameDataManager.Instance.songData is { } song) ReplaysUI.Show(song);
    }

    private void OnHome()
    {
        RecordDataManager.Instance?.LogEventOnce("newuser_song_end_click", [new KeyValue("action", "home")]);
        string songId = SongId;
        LevelManager.Instance?.LoadMainScene(false);
        Close();
        if (PlayCount > 0)
            AnalyticsUtil.Instance?.LogEventWithParam("song_end_click", [new KeyValue("id", songId), new KeyValue("action", "home")]);
    }

    private void OnNext()
    {
        var next = GameDataManager.Instance.ResultToNextSongData;
        if (next is null) return;
        string finished = SongId;
        SongActions.Play(next);
        var root = UIRoot.Instance;
        if (root is not null && ReferenceEquals(root.GetUI<ResultUI>(Consts.UIName.ResultUI), this)) root.CloseUI(Consts.UIName.ResultUI);
        else Close();
        var analytics = AnalyticsUtil.Instance;
        analytics?.LogEventWithParam("song_enter", [new KeyValue("id", next.Id.ToString(CultureInfo.InvariantCulture)), new KeyValue("action", "song_end_list")]);
        if (PlayCount > 0) analytics?.LogEventWithParam("song_end_click", [new KeyValue("id", finished), new KeyValue("action", "continue")]);
    }

    protected override void OnDestroy()
    {
        _starSequence?.Kill();
        _countUp?.Kill();
        base.OnDestroy();
    }
}
