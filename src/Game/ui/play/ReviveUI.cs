/*
 * Runs the offer to carry on after the last heart. Init fills in progress and the advertisement
 * marker, OnEnable wires the buttons and starts the Countdown coroutine, and OnShow holds scaled
 * time at zero until OnHide sets it back to 1. The run goes on through Callback(true), or ends
 * through GiveUp, which the button and an expired countdown share. Whichever comes first sets
 * _ended and the others then do nothing. The outcome is passed on as GameDataManager's GameState,
 * set before Close.
 */
using System.Collections;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI.Play;

/// <summary>
/// The revive pop-up after the last heart: the song's progress and stars, a five-second countdown on unscaled
/// time, a revive that is free the first time ever and costs a rewarded advertisement afterwards, and give up.
/// </summary>
public sealed class ReviveUI : BaseUI
{
    public const string FirstReviveKey = "FirstRevive";
    public const string RevivePlacement = "Revive";
    public const string RevenuePrefix = "game;game_relive;";
    public const string NoAdsTipsKey = "no_ads_tips";
    public const float TipsSeconds = 1.5f;
    public const float GiveUpShowsAt = 2f;

    public Button? reviveButton;
    public Button? giveUpButton;
    public Slider? progressBar;
    public Image?[] starOnImages = new Image?[3];
    public GameObject? reviveAdFlage;
    public Text? goldText;
    public RectTransform? goldBgRoot;
    public float[] thresholds = [0.3f, 0.6f, 0.98f];
    public Animator? reviveAni;
    public Text? clockText;
    public float countdownTime = 5f;
    public Coroutine? countdownCoroutine;
    /// <summary>
    /// While false, the coroutine keeps yielding but spends no time. A revive click clears it, and
    /// a missing video or a refused reward sets it again.
    /// </summary>
    public bool isCounting = true;
    public CanvasGroup? canvasGroup;
    public float goldXOffset;
    /// <summary>
    /// Limits song_revive_click to one event from one Init to the next; the new-user event does not
    /// use it.
    /// </summary>
    public bool isClickLogged;

    /// <summary>Seconds left on the countdown.</summary>
    public float Remaining { get; private set; }

    private bool _ended;

    protected override void Init()
    {
        isClickLogged = false;
        if (canvasGroup is not null) canvasGroup.alpha = 0f;
        giveUpButton?.gameObject.SetActive(false);
        var clip = AudioManager.Instance?.bgmSource?.clip;
        // A clip of zero length would divide by zero, so progress is then left as built. At 90
        // seconds of a 120-second clip the share is 0.75, which lights the first two stars under
        // the thresholds 0.3, 0.6 and 0.98.
        if (clip is not null && clip.length > 0f)
            RefreshProgress(Math.Clamp(BlockGenerator.MusicTime / clip.length, 0f, 1f));

        int played = PlayCount;
        // Must follow RefreshProgress, because LitStars counts the star images that it enabled.
        string star = LitStars.ToString(CultureInfo.InvariantCulture);
        if (played == 0) RecordDataManager.Instance?.LogEventOnce("newuser_revive_enter", [new KeyValue("star", star)]);
        else if (played > 1)
            AnalyticsUtil.Instance?.LogEventWithParam("song_revive_enter", [new KeyValue("id", SongId), new KeyValue("star", star)]);

        // The marker's active state is also the price: OnReviveClicked reads it to decide whether
        // the revive is free. With no saved key it is hidden, so the first revive costs nothing.
        reviveAdFlage?.SetActive(RecordDataManager.Instance?.GetBool(FirstReviveKey, false) ?? false);
    }

    private static int PlayCount => RecordDataManager.Instance?.GetInt(RecordDataManager.PlayGameCountKey, 0) ?? 0;

    private static string SongId => (GameDataManager.Instance.songData?.Id ?? 0).ToString(CultureInfo.InvariantCulture);

    private int LitStars
    {
        get
        {
            int n = 0;
            foreach (var s in starOnImages)
                if (s is not null && s.enabled) n++;
            return n;
        }
    }

    public void RefreshProgress(float progress)
    {
        progressBar?.SetValueWithoutNotify(progress);
        // Stops at the shorter of the two arrays. Reaching a threshold exactly counts, so 0.6
        // lights the second star.
        for (int i = 0; i < starOnImages.Length && i < thresholds.Length; i++)
            if (starOnImages[i] is { } star) star.enabled = progress >= thresholds[i];

        // The badge follows the run's own star count, not the images lit above.
        int stars = GameDataManager.Instance.Stars;
        if (goldText is null) return;
        if (stars > 2)
        {
            goldText.gameObject.SetActive(false);
            // An empty badge would float over the bar with nothing left to earn.
            if (goldBgRoot is not null && goldText.transform.IsChildOf(goldBgRoot)) goldBgRoot.gameObject.SetActive(false);
            return;
        }
        goldText.gameObject.SetActive(true);
        goldBgRoot?.gameObject.SetActive(true);
        // The row number is the star count plus 2: no stars reads row 2, two stars read row 4. A
        // missing row or one without a whole number shows "+0".
        int reward = GlobalDataEntity.Instance.TryGetGlobalData(stars + 2, out var row) && row.ConfigValueInt is int v ? v : 0;
        goldText.text = "+" + reward.ToString(CultureInfo.InvariantCulture);
        // The badge stands over the next star to earn.
        if (goldBgRoot is not null && stars >= 0 && stars < starOnImages.Length && starOnImages[stars]?.transform.parent is RectTransform slot)
            goldBgRoot.anchoredPosition = new System.Numerics.Vector2(slot.anchoredPosition.X, goldBgRoot.anchoredPosition.Y);
    }

    protected override void OnEnable()
    {
        reviveButton?.onClick.AddListener(OnReviveClicked);
        giveUpButton?.onClick.AddListener(GiveUp);
        giveUpButton?.gameObject.SetActive(false);
        _ended = false;
        isCounting = true;
        // Stops a countdown still held from before, since two running together would both lower
        // Remaining.
        if (countdownCoroutine is not null) StopCoroutine(countdownCoroutine);
        countdownCoroutine = StartCoroutine(Countdown());
    }

    protected override void OnDisable()
    {
        // Pairs with the AddListener calls in OnEnable; without it, enabling the screen again
        // would make one press run its handler twice.
        reviveButton?.onClick.RemoveAllListeners();
        giveUpButton?.onClick.RemoveAllListeners();
        if (countdownCoroutine is not null) StopCoroutine(countdownCoroutine);
        countdownCoroutine = null;
    }

    /// <summary>
    /// Scaled time stands still from here, which is why the countdown reads unscaledDeltaTime and
    /// the fade uses SetUpdate(true).
    /// </summary>
    protected override void OnShow() => Time.timeScale = 0f;

    // Enter, Space or the pad's A revive unless the focus ring stands on another button.
    protected override void Update()
    {
        if (_ended || SponsorCardOverlay.HoldsKeys) return;
        if (UiSystem.Current.navigation.focused is null && PlayerKeys.Confirm()) reviveButton?.Press();
    }

    // Back declines the offer once No thanks shows (not before: a key pressed by reflex as the last heart goes
    // must not throw the run away).
    protected internal override bool OnBack()
    {
        if (giveUpButton is not null && giveUpButton.gameObject.activeInHierarchy) giveUpButton.Press();
        return true;
    }

    protected override void OnHide() => Time.timeScale = 1f;

    private IEnumerator Countdown()
    {
        Remaining = countdownTime;
        _giveUpShown = false;
        while (Remaining > 0f)
        {
            if (isCounting)
            {
                // Rounded up, so 4.2 seconds left reads 5 and the last second reads 1; the loop
                // ends before a 0 could be written.
                if (clockText is not null) clockText.text = ((int)MathF.Ceiling(Remaining)).ToString(CultureInfo.InvariantCulture);
                // With the default five seconds, the way out appears after about three.
                if (Remaining <= GiveUpShowsAt) ShowGiveUp();
                Remaining -= Time.unscaledDeltaTime;
            }
            // Yields even while the count is held, which keeps the coroutine alive to resume after
            // an advertisement.
            yield return null;
        }
        // Cleared before GiveUp closes the screen, so OnDisable finds no finished coroutine to
        // stop.
        countdownCoroutine = null;
        GiveUp();
    }

    private bool _giveUpShown;

    private void ShowGiveUp()
    {
        // Countdown calls this on every counted frame of the last two seconds; the flag lets the
        // fade start only once.
        if (_giveUpShown) return;
        _giveUpShown = true;
        giveUpButton?.gameObject.SetActive(true);
        canvasGroup?.DOFade(1f, 0.2f).SetUpdate(true);
    }

    private void OnReviveClicked()
    {
        if (_ended) return;
        // Held before anything else, so the time cannot run out and give up while a video plays.
        isCounting = false;
        LogClick("continue");
        // A screen without a marker object treats every revive as free.
        bool free = reviveAdFlage is null || !reviveAdFlage.activeSelf;
        if (free)
        {
            // Uses up the free revive: the next Init finds the key and shows the marker.
            RecordDataManager.Instance?.Save(FirstReviveKey, true);
            Callback(true);
            return;
        }
        var ads = AdAndroidUtil.Instance;
        if (ads is not null && ads.IsHaveRewardedAd())
        {
            ads.ShowRewardedAd(RevivePlacement, Callback, RevenuePrefix + SongId);
            return;
        }
        UIRoot.Instance?.ShowTips(LanguageManager.GetValueByKey(NoAdsTipsKey), TipsSeconds);
        // No video to watch: the offer runs on, and the way out shows at once instead of never.
        isCounting = true;
        ShowGiveUp();
    }

    private void LogClick(string action)
    {
        string star = LitStars.ToString(CultureInfo.InvariantCulture);
        int played = PlayCount;
        if (played > 1)
        {
            // Past the first play only the first choice is logged: "continue" followed by an
            // expired countdown leaves just "continue". GiveUp logs "giveup" for a timeout as well
            // as for a press.
            if (isClickLogged) return;
            AnalyticsUtil.Instance?.LogEventWithParam("song_revive_click",
                [new KeyValue("id", SongId), new KeyValue("star", star), new KeyValue("action", action)]);
            isClickLogged = true;
        }
        else RecordDataManager.Instance?.LogEventOnce("newuser_revive_click", [new KeyValue("star", star), new KeyValue("action", action)]);
    }

    /// <summary>The rewarded advertisement's result: revive on a reward, otherwise the countdown goes on.</summary>
    public void Callback(bool reviveSuccess)
    {
        // An advertisement can report after the offer has ended or the screen is gone; such a
        // result is dropped.
        if (_ended || IsDestroyed) return;
        if (!reviveSuccess)
        {
            isCounting = true;
            return;
        }
        _ended = true;
        var run = GameDataManager.Instance;
        run.Hp = 3;
        run.GameState = GameState.ReviveSuccess;
        BlockGenerator.Instance?.ClearBlocksBeforeCurrentTime();
        Close();
    }

    public void GiveUp()
    {
        if (_ended) return;
        _ended = true;
        LogClick("giveup");
        GameDataManager.Instance.GameState = GameState.GameResult;
        Close();
    }
}
