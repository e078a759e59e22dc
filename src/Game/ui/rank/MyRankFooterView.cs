/*
 * Shows the player's own standing below the leaderboard and keeps the name and picture current.
 * RankUI finds the player's row and passes it to Bind, which fills the texts, the head icon and
 * the rank decorations, or a default look when there is no row. Between binds, the record
 * manager's change events update only the name and icon. The name and icon come from the local
 * records and not from the board's row, so an edit shows before the board is fetched again.
 */
using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI.Profile;

namespace Tamborin.UI.Rank;

/// <summary>
/// The player's own place under the leaderboard: rank or "top n%", name, score and head icon. Pressing it
/// opens the profile editor. It follows name and head-icon changes while active.
/// </summary>
public sealed class MyRankFooterView : Behaviour
{
    public Text? rankOrTopText;
    public Text? nameText;
    public Text? scoreText;
    public Image? avatarImage;
    public Image? avatarBgImage;
    public GameObject? top1Edge;
    public GameObject? top2Edge;
    public GameObject? top3Edge;
    public GameObject? normalEdge;
    public Button? profileButton;
    public string headAtlasName = "HeadAtlas";
    public string headBgAtlasName = "HeadAtlas";
    public string defaultAvatarId = "Tamborin_Rank_HeadIcon1";

    private Action? _onProfile;
    private RecordDataManager? _records;

    public void SetCallbacks(Action? onProfile) => _onProfile = onProfile;

    /// <summary>
    /// A null row means the player is not on the board: it shows "top 100%", score 0 and the common
    /// frame. Otherwise rankings 1 to 100 show as a number, higher ones as a percentage and those
    /// below 1 as "--". Safe to call repeatedly, as each call overwrites the texts and decorations.
    /// </summary>
    public void Bind(RankPlayerData? me, int totalCount)
    {
        // The editor opens from the footer with or without a row, so a player new to the board can rename too.
        if (profileButton is not null)
        {
            // Bind runs on each tab or state change, so the old listeners go first; otherwise one
            // press would open the editor several times. This also drops listeners added to the
            // button elsewhere.
            profileButton.onClick.RemoveAllListeners();
            profileButton.onClick.AddListener(OpenProfile);
        }
        var records = RecordDataManager.Instance;
        string storedName = records?.UserName ?? string.Empty;
        if (me is null)
        {
            SetRankText(UiText.Get("top") + " 100%");
            if (nameText is not null) nameText.text = storedName;
            if (scoreText is not null) scoreText.text = "0";
            LoadHeadIcon();
            ApplyRankLook(0);
            return;
        }

        if (me.ranking is >= 1 and <= 100) SetRankText(me.ranking.ToString(CultureInfo.InvariantCulture));
        else if (me.ranking > 100) SetRankText(string.Format(CultureInfo.InvariantCulture, "{0} {1}%", UiText.Get("top"), TopPercent(me.ranking, totalCount)));
        // A row outside the board's first page has no place to show.
        else SetRankText("--");

        if (nameText is not null) nameText.text = string.IsNullOrEmpty(storedName) ? "Player" : storedName;
        if (scoreText is not null) scoreText.text = RankCellView.FormatScore(me.score);
        LoadHeadIcon();
        ApplyRankLook(me.ranking);
    }

    /// <summary>⌈ranking × 100 / max(total, 1)⌉ limited to 1..100; with no total the ranking itself is the divisor.</summary>
    public static int TopPercent(int ranking, int totalCount)
    {
        int divisor = totalCount > 0 ? totalCount : Math.Max(ranking, 1);
        // Adding divisor - 1 makes the integer division round up: rank 101 of 300 gives (10100 +
        // 299) / 300 = 34, where plain division would give 33. The long cast keeps ranking × 100
        // from overflowing an int.
        long percent = ((long)ranking * 100 + divisor - 1) / divisor;
        // The total may be smaller than the ranking: 150 of 100 gives 150, which is cut to 100.
        return (int)Math.Clamp(percent, 1, 100);
    }

    private void OpenProfile()
    {
        // The caller's callback runs before the editor opens.
        _onProfile?.Invoke();
        UIRoot.Instance?.OpenUI<UserHeadUI>(Consts.UIName.UserHeadUI, Consts.UICanvasType.Pop);
    }

    private void SetRankText(string text)
    {
        if (rankOrTopText is not null) rankOrTopText.text = text;
    }

    private void ApplyRankLook(int ranking)
    {
        // Every ranking outside 1 to 3 becomes 0, which selects the common background and the
        // normal edge, so one edge at most is switched on.
        int rank = ranking is >= 1 and <= 3 ? ranking : 0;
        if (avatarBgImage is not null && UiText.Sprite(headBgAtlasName, RankCellView.BackgroundFor(rank)) is { } bg) avatarBgImage.sprite = bg;
        if (top1Edge) top1Edge!.SetActive(rank == 1);
        if (top2Edge) top2Edge!.SetActive(rank == 2);
        if (top3Edge) top3Edge!.SetActive(rank == 3);
        if (normalEdge) normalEdge!.SetActive(rank == 0);
    }

    private void LoadHeadIcon()
    {
        if (avatarImage is null) return;
        string head = RecordDataManager.Instance?.UserHead ?? string.Empty;
        // An empty head id, or one with no sprite in the atlas, falls back to the default icon. If
        // that is missing too, the image keeps what it had.
        var sprite = UiText.Sprite(headAtlasName, string.IsNullOrEmpty(head) ? defaultAvatarId : head) ?? UiText.Sprite(headAtlasName, defaultAvatarId);
        if (sprite is not null) avatarImage.sprite = sprite;
    }

    protected override void OnEnable()
    {
        // The manager is remembered in _records, so a handler is not attached twice and OnDisable
        // detaches from the very instance that was subscribed to.
        if (_records is null && RecordDataManager.Instance is { } records)
        {
            records.OnUserNameChanged += OnNameChanged;
            records.OnUserHeadChanged += OnHeadChanged;
            _records = records;
        }
    }

    protected override void OnDisable()
    {
        if (_records is not null)
        {
            _records.OnUserNameChanged -= OnNameChanged;
            _records.OnUserHeadChanged -= OnHeadChanged;
        }
        _records = null;
    }

    private void OnNameChanged(string name)
    {
        if (nameText is not null) nameText.text = name;
    }

    private void OnHeadChanged(string _) => LoadHeadIcon();
}
