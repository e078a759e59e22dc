/*
 * Runs the leaderboard screen by joining the rank manager's state to the list, footer, tabs and
 * countdown. Init requests both boards and wires the buttons; OnShow subscribes to state changes,
 * applies the current state and opens the weekly tab. From then on ApplyStatus reacts to each
 * change, and the two SwitchTo methods react to the player. The tab is held both here and in the
 * scroll view, so it should be changed through those methods, which update both. The countdown is
 * one coroutine that is stopped on hide, on close and on disconnect.
 */
using System.Collections;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI.Rank;

/// <summary>
/// The hub's leaderboard: weekly and all-time boards, the player's own place, the countdown to the weekly
/// reset, the guide button, and panels for the connected, disconnected and fetching states.
/// </summary>
public sealed class RankUI : BaseUI
{
    public const string NoCountdown = "-- D -- H";

    public Button? weeklyBtnOff;
    public Button? weeklyBtnOn;
    public Button? allTimeBtnOff;
    public Button? allTimeBtnOn;
    public GameObject? connectedGroup;
    public GameObject? disconnectedGroup;
    public GameObject? fetchGroup;
    public RankScrollView? scrollView;
    public MyRankFooterView? myFooter;
    public Text? weeklyCountdownText;
    public Button? guideButton;
    /// <summary>The list's panel, slid in the first time the boards arrive.</summary>
    public RectTransform? listPanel;
    public bool isPlayFlyAni;

    private ServerTimeManager? _stm;
    private Coroutine? _countdownCo;
    private RankTab _currentTab = RankTab.Weekly;
    /// <summary>
    /// Guards against a second subscription when the screen is shown again without having been
    /// closed, since OnHide leaves the handler attached.
    /// </summary>
    private bool _subscribed;

    public RankTab CurrentTab => _currentTab;
    public bool CountdownRunning => _countdownCo is not null;

    protected override void Init()
    {
        RankManager.Instance.TryFetchBoth(false);
        weeklyBtnOff?.onClick.AddListener(SwitchToWeekly);
        allTimeBtnOff?.onClick.AddListener(SwitchToAllTime);
        guideButton?.onClick.AddListener(() => UIRoot.Instance?.OpenUI<RankGuideUI>(Consts.UIName.RankGuideUI, Consts.UICanvasType.Pop));
        UpdateTabButtons();
        BindFooterForCurrentTab();
    }

    protected override void OnShow()
    {
        _stm = ServerTimeManager.Instance;
        var rank = RankManager.Instance;
        if (!_subscribed)
        {
            rank.OnStateChanged += ApplyStatus;
            _subscribed = true;
        }
        // Events only report later changes, so the present state is applied by hand.
        ApplyStatus(rank.State);
        SwitchToWeekly();
        // Showing the screen counts as having seen the season, which clears the leaderboard badge.
        LeaderboardNotices.MarkViewed();
    }

    protected override void OnHide() => StopCountdown();

    protected override void OnClose()
    {
        StopCountdown();
        // The manager may already be gone when the game shuts down, so its existence is checked
        // before Instance is used.
        if (_subscribed && RankManager.HasInstance) RankManager.Instance.OnStateChanged -= ApplyStatus;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        // Covers destruction without a close; after OnClose the flag is false and this does
        // nothing.
        if (_subscribed && RankManager.HasInstance) RankManager.Instance.OnStateChanged -= ApplyStatus;
        _subscribed = false;
    }

    /// <summary>
    /// Shows the one panel that matches the state. When disconnected it stops there with the
    /// placeholder countdown; otherwise it reloads the list, rebinds the footer and restarts the
    /// countdown.
    /// </summary>
    public void ApplyStatus(RankConnectState state)
    {
        if (IsDestroyed) return;
        if (connectedGroup) connectedGroup!.SetActive(state == RankConnectState.Connected);
        if (disconnectedGroup) disconnectedGroup!.SetActive(state == RankConnectState.Disconnected);
        if (fetchGroup) fetchGroup!.SetActive(state == RankConnectState.NeedFetch);
        if (state == RankConnectState.Disconnected)
        {
            StopCountdown();
            // Must follow StopCountdown, which blanks the text.
            if (weeklyCountdownText is not null) weeklyCountdownText.text = NoCountdown;
            return;
        }
        scrollView?.RefreshCurrent();
        if (state == RankConnectState.Connected && !isPlayFlyAni)
        {
            // Set before the slide starts and not reset here, so later state changes do not replay
            // it.
            isPlayFlyAni = true;
            if (listPanel is not null) PlaySlideIn(listPanel, 0.3f);
        }
        BindFooterForCurrentTab();
        StartCountdown();
    }

    public void SwitchToWeekly()
    {
        _currentTab = RankTab.Weekly;
        UpdateTabButtons();
        // Unforced, so a list already on the weekly tab is not reloaded; in OnShow, ApplyStatus
        // has just refreshed it.
        scrollView?.SwitchTab(RankTab.Weekly, false);
        StartCountdown();
        BindFooterForCurrentTab();
    }

    /// <summary>
    /// Leaves the countdown running; UpdateTabButtons merely hides its row.
    /// </summary>
    public void SwitchToAllTime()
    {
        _currentTab = RankTab.AllTime;
        UpdateTabButtons();
        scrollView?.SwitchTab(RankTab.AllTime, false);
        BindFooterForCurrentTab();
    }

    private void UpdateTabButtons()
    {
        // Each tab has an "on" and an "off" button, and exactly one of each pair is shown. Only
        // the "off" ones have click handlers, so pressing the active tab does nothing.
        bool weekly = _currentTab == RankTab.Weekly;
        if (weeklyBtnOn) weeklyBtnOn!.gameObject.SetActive(weekly);
        if (allTimeBtnOff) allTimeBtnOff!.gameObject.SetActive(weekly);
        if (weeklyBtnOff) weeklyBtnOff!.gameObject.SetActive(!weekly);
        if (allTimeBtnOn) allTimeBtnOn!.gameObject.SetActive(!weekly);
        // Only the weekly board resets: the all-time board shows no countdown.
        if (weeklyCountdownText?.transform.parent is { } countdownRow) countdownRow.gameObject.SetActive(weekly);
    }

    private void BindFooterForCurrentTab()
    {
        if (myFooter is null) return;
        var rank = RankManager.Instance;
        var list = _currentTab == RankTab.Weekly ? rank.weekSaveDatas : rank.totalSaveDatas;
        var records = RecordDataManager.Instance;
        string myId = records?.RankUserId ?? string.Empty;
        string myName = records?.UserName ?? string.Empty;
        RankPlayerData? me = null;
        if (list is not null)
        {
            // The id is matched first because it is the firmer key; the display name is tried only
            // when no id is stored or no row carries it.
            if (myId.Length > 0) me = list.Find(r => r.userId == myId);
            if (me is null && myName.Length > 0) me = list.Find(r => r.displayName == myName);
        }
        // The total is the number of rows held for the tab, and the footer uses it as the divisor
        // of its percentage.
        myFooter.Bind(me, list?.Count ?? 0);
    }

    private void StartCountdown()
    {
        // Stopping first keeps a single coroutine alive, however often tabs and states change.
        StopCountdown();
        // _stm is set only in OnShow, so nothing starts before the screen has been shown. A
        // coroutine also needs an active, enabled object.
        if (!IsVisible || !isActiveAndEnabled || weeklyCountdownText is null || _stm is null) return;
        if (RankManager.Instance.State == RankConnectState.Disconnected) return;
        _countdownCo = StartCoroutine(Countdown());
    }

    private void StopCountdown()
    {
        if (_countdownCo is not null) StopCoroutine(_countdownCo);
        _countdownCo = null;
        if (weeklyCountdownText is not null) weeklyCountdownText.text = string.Empty;
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            // Written before the first wait, so the time appears at once and not a second later.
            UpdateCountdownText();
            // Waits in real time, so a changed or paused game time scale does not affect it.
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>Writes the time to the weekly reset, or "-- D -- H" while the server clock is not synchronised.</summary>
    public void UpdateCountdownText()
    {
        if (weeklyCountdownText is null) return;
        if (_stm is { Status: ServerConnectionStatus.Connected }
            && RankManager.Instance.TryGetWeeklyResetRemain(out _, out int d, out int h, out int m, out int s))
            weeklyCountdownText.text = FormatRemain(d, h, m, s);
        else weeklyCountdownText.text = NoCountdown;
    }

    /// <summary>"05d 03h" with days left, "03:04:05" on the last day, "04:05" in the last hour.</summary>
    public static string FormatRemain(int d, int h, int m, int s)
    {
        // Only the largest units are kept: 1 day, 2 hours and 30 minutes gives "01d 02h", and the
        // seconds tick visibly only once no full day is left.
        if (d > 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}d {1:D2}h", d, h);
        if (h > 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", h, m, s);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", m, s);
    }

    // A hub page: back ends here.
    protected internal override bool OnBack() => false;
}
