using Tamborin.Engine;

namespace Tamborin.UI.NotEnough;

/// <summary>
/// The pop-up for a coin unlock without enough coins: the player's unlocked songs to earn coins with, a
/// Continue button that starts a random one, and a close button that restores the preview playing before.
/// </summary>
public sealed class NotEnoughUI : BaseUI
{
    public RectTransform? panelRoot;
    public Button? closeBtn;
    public Button? continueBtn;
    public NotEnoughSongScrollView? list;
    public string prevPreviewName = string.Empty;
    public bool prevPreviewWasPlaying;

    /// <summary>Picks the song Continue starts among <c>count</c> candidates; uniform by default.</summary>
    public static Func<int, int> PickIndex
    {
        get => _pickIndex.Value;
        set => _pickIndex.Value = value;
    }

    private static readonly RuntimeValue<Func<int, int>> _pickIndex = new(count => Random.Shared.Next(count));

    protected override void Init()
    {
        var audio = AudioManager.Instance;
        prevPreviewName = audio?.GetCurrentPreviewName() ?? string.Empty;
        prevPreviewWasPlaying = audio?.previewSource?.isPlaying ?? false;
        if (panelRoot is not null) PlayScaleIn(panelRoot, 0.25f);
    }

    protected override void OnEnable()
    {
        closeBtn?.onClick.AddListener(OnCloseClicked);
        continueBtn?.onClick.AddListener(OnContinue);
    }

    protected override void OnDisable()
    {
        closeBtn?.onClick.RemoveListener(OnCloseClicked);
        continueBtn?.onClick.RemoveListener(OnContinue);
    }

    private void OnCloseClicked()
    {
        var audio = AudioManager.Instance;
        if (audio is not null && !string.IsNullOrEmpty(audio.GetCurrentPreviewName())) audio.StopPreview();
        if (prevPreviewWasPlaying && !string.IsNullOrEmpty(prevPreviewName)) audio?.StartPreview(prevPreviewName);
        Close();
    }

    private void OnContinue()
    {
        var songs = SongDataEntity.Instance.songDataList.Where(s => s.IsUnlock && s.Show).ToList();
        if (songs.Count == 0)
        {
            UiText.Tips(UiText.Get("no_unlocked_song"), 1f);
            return;
        }
        var song = songs[Math.Clamp(PickIndex(songs.Count), 0, songs.Count - 1)];
        SongActions.Play(song, Consts.UIName.SongListUI);
        UiText.Event("song_enter", ("id", song.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("action", "more_coins"));
        Close();
    }

    protected override Button? BackButton => closeBtn;
}
