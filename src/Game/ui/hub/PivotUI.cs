using Tamborin.Engine;
using Tamborin.UI.Fixing;
using Tamborin.UI.Rank;
using Tamborin.UI.SongList;

namespace Tamborin.UI.Hub;

/// <summary>
/// The main hub: three tab toggles that switch the Main layer between the placeholder page, the song list
/// and the leaderboard. Pages are hidden, never closed, so each keeps its state between visits.
/// </summary>
public sealed class PivotUI : BaseUI
{
    public enum Tab
    {
        Left = 0,
        Song = 1,
        Rank = 2,
    }

    public Toggle? leftToggle;
    public Toggle? songToggle;
    public Toggle? rankToggle;

    private Tab _current = Tab.Song;
    private bool _suppress;

    public Tab Current => _current;

    protected override void Init()
    {
        Listen(leftToggle, Tab.Left);
        Listen(songToggle, Tab.Song);
        Listen(rankToggle, Tab.Rank);
    }

    private void Listen(Toggle? toggle, Tab tab)
    {
        toggle?.onValueChanged.AddListener(isOn =>
        {
            if (isOn && !_suppress) SwitchTo(tab, false);
        });
    }

    protected override void OnShow() => SwitchTo(Tab.Song, true);

    private AdAndroidUtil? _ads;

    protected override void OnEnable()
    {
        _ads = AdAndroidUtil.Instance;
        _ads?.UpdateBannerVisiable(false);
        // Files dropped on the window come here while the hub shows; each goes to the handler of its kind.
        Application.filesDropped += OnFilesDropped;
    }

    // The service found on enable: leaving (also while the game quits) never asks for it again.
    protected override void OnDisable()
    {
        if (_ads) _ads!.UpdateBannerVisiable(true);
        _ads = null;
        Application.filesDropped -= OnFilesDropped;
    }

    private void OnFilesDropped(IReadOnlyList<string> paths) => DropHandlers.Dispatch(paths);

    // The hub is where back ends.
    protected internal override bool OnBack() => false;

    /// <summary>Selects a tab: opens its page on the Main layer and hides the other two.</summary>
    public void SwitchTo(Tab tab, bool programmatic)
    {
        _suppress = true;
        try
        {
            _current = tab;
            if (leftToggle is not null) leftToggle.isOn = tab == Tab.Left;
            if (songToggle is not null) songToggle.isOn = tab == Tab.Song;
            if (rankToggle is not null) rankToggle.isOn = tab == Tab.Rank;
        }
        finally
        {
            _suppress = false;
        }

        var root = UIRoot.Instance;
        if (root is null) return;
        switch (tab)
        {
            case Tab.Left:
                root.OpenUI<FixingUI>(Consts.UIName.FixingUI, Consts.UICanvasType.Main);
                root.HideUI(Consts.UIName.SongListUI);
                root.HideUI(Consts.UIName.RankUI);
                break;
            case Tab.Song:
                root.OpenUI<SongListUI>(Consts.UIName.SongListUI, Consts.UICanvasType.Main);
                root.HideUI(Consts.UIName.RankUI);
                root.HideUI(Consts.UIName.FixingUI);
                break;
            case Tab.Rank:
                root.OpenUI<RankUI>(Consts.UIName.RankUI, Consts.UICanvasType.Main);
                root.HideUI(Consts.UIName.SongListUI);
                root.HideUI(Consts.UIName.FixingUI);
                break;
        }
        // The tab bar stays over the pages it opens.
        transform.SetAsLastSibling();
    }
}
