using Tamborin.Engine;
using Tamborin.UI.Settings;

namespace Tamborin.UI.SongList;

/// <summary>The hub's song list: five tabs over the catalogue, the favourites hint and the settings button.</summary>
public sealed class SongListUI : BaseUI
{
    public GameObject? uiEffect;
    public ToggleGroup? tagToggleGroup;
    public List<Toggle> tagToggles = new();
    public Button? settingBtn;
    public Color selectedColor = new(0.9764706f, 0.96862745f, 0.30588236f, 1f);
    public Color normalColor = new(0.39215687f, 0.54901963f, 1f, 1f);
    public List<Text> tagLabelTexts = new();
    public GameObject? isFavouriteOnFlag;
    public SongListScrollView? songListScrollView;
    public GameObject? favoriteText;
    /// <summary>The panel the list slides in with.</summary>
    public RectTransform? listPanel;

    public SongListEnum CurrentTab { get; private set; } = SongListEnum.All;

    private AudioManager? _audio;

    protected override void Init()
    {
        _audio = AudioManager.Instance;
        tagLabelTexts = new List<Text>();
        for (int i = 0; i < tagToggles.Count; i++)
        {
            int tab = i;
            var toggle = tagToggles[i];
            var label = toggle.GetComponentInChildren<Text>(true);
            if (label is not null) tagLabelTexts.Add(label);
            toggle.onValueChanged.AddListener(isOn =>
            {
                if (isOn) SwitchToTag(tab);
                RecolourLabels();
            });
        }
        if (tagToggles.Count > 0)
        {
            tagToggles[0].isOn = true;
            RecolourLabels();
        }
        if (listPanel is not null) PlaySlideIn(listPanel, 0.3f);
        if (favoriteText) favoriteText!.SetActive(false);
        if (isFavouriteOnFlag) isFavouriteOnFlag!.SetActive(false);
        if (LevelManager.Instance is { } levels) levels.SongGenre = 0;
        MusicImports.Ensure().SongImported += OnSongImported;
    }

    private void RecolourLabels()
    {
        for (int i = 0; i < tagToggles.Count && i < tagLabelTexts.Count; i++)
            tagLabelTexts[i].color = tagToggles[i].isOn ? selectedColor : normalColor;
    }

    /// <summary>Loads a tab; choosing the genre tab makes the result screen lead with that genre.</summary>
    public void SwitchToTag(int index)
    {
        CurrentTab = (SongListEnum)index;
        if (index == (int)SongListEnum.Genre1 && LevelManager.Instance is { } levels) levels.SongGenre = 3;
        songListScrollView?.Refresh(index);
        if (favoriteText) favoriteText!.SetActive(false);
        if (index == (int)SongListEnum.Favorite)
        {
            bool none = !SongDataEntity.Instance.songDataList.Exists(s => s.IsFavorite());
            if (favoriteText) favoriteText!.SetActive(none);
            if (isFavouriteOnFlag) isFavouriteOnFlag!.SetActive(true);
        }
        else if (isFavouriteOnFlag) isFavouriteOnFlag!.SetActive(false);
    }

    protected override void OnEnable() => settingBtn?.onClick.AddListener(OpenSettings);

    protected override void OnDisable() => settingBtn?.onClick.RemoveListener(OpenSettings);

    // A new song shows at once, in the tab the player is on (also while the page is hidden behind another).
    private void OnSongImported(int songId)
    {
        SwitchToTag((int)CurrentTab);
        songListScrollView?.ScrollTo(songId);
    }

    private void OpenSettings()
    {
        if (uiEffect) uiEffect!.SetActive(false);
        UIRoot.Instance?.OpenUI<SettingsUI>(Consts.UIName.SettingsUI, Consts.UICanvasType.Main, OnSettignUIClose);
    }

    /// <summary>The settings screen's close callback: shows the decoration again.</summary>
    public void OnSettignUIClose()
    {
        if (uiEffect) uiEffect!.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_audio) _audio!.StopPreview();
        if (MusicImports.Current is { } imports) imports.SongImported -= OnSongImported;
    }

    // A hub page: back ends here.
    protected internal override bool OnBack() => false;
}
