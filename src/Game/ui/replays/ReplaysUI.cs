using System.Globalization;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.Replays;

/// <summary>
/// A song's replays (its best run and its recent ones, newest first): each can be watched, or exported to a
/// file the player can share (in the data folder's "exports", the tip says where).
/// </summary>
public sealed class ReplaysUI : BaseUI
{
    public const string TitleText = "Replays";
    public const string NoReplaysText = "No replays of this song yet.";
    public const string BestTag = "BEST";
    public const string WatchText = "Watch";
    public const string ExportText = "Export";
    public const string ExportFolderName = "exports";
    public const string CannotOpenTips = "This replay cannot be opened: ";

    public Text? songText;
    public Text? emptyText;
    public RectTransform? rowRoot;
    public GameObject? rowTemplate;
    public Button? closeX;

    private SongData? _song;
    private readonly List<GameObject> _rows = new();

    /// <summary>The replays listed, in their order.</summary>
    public IReadOnlyList<ReplayEntry> Entries { get; private set; } = [];

    /// <summary>Where exported replays go.</summary>
    public static string ExportFolder => Path.Combine(Application.persistentDataPath, ExportFolderName);

    /// <summary>Opens the list for a song; null when the screen cannot be opened.</summary>
    public static ReplaysUI? Show(SongData song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var ui = UIRoot.Instance?.OpenUI<ReplaysUI>(Consts.UIName.ReplaysUI, Consts.UICanvasType.Pop);
        ui?.Fill(song);
        return ui;
    }

    public void Fill(SongData song)
    {
        _song = song;
        if (songText is not null) songText.text = song.Name + " - " + song.Artist;
        foreach (var row in _rows) Destroy(row);
        _rows.Clear();
        var entries = ReplayLibrary.ForSong(song.Id);
        var best = ReplayLibrary.Best(entries);
        Entries = entries;
        emptyText?.gameObject.SetActive(entries.Count == 0);
        if (rowTemplate is null || rowRoot is null) return;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var row = Instantiate(rowTemplate, rowRoot, false);
            row.SetActive(true);
            row.name = "Row" + i.ToString(CultureInfo.InvariantCulture);
            if (row.transform is RectTransform rt) rt.anchoredPosition = new Vector2(0f, -i * (ReplaysUIPrefab.RowHeight + ReplaysUIPrefab.RowSpacing));
            Label(row, "Best")?.gameObject.SetActive(ReferenceEquals(entry, best));
            if (Label(row, "When") is { } when) when.text = When(entry.Header.recordedUtc);
            if (Label(row, "Score") is { } score) score.text = entry.Header.result.score.ToString("N0", CultureInfo.InvariantCulture);
            row.transform.Find("Watch")?.GetComponent<Button>()?.onClick.AddListener(() => Watch(entry));
            row.transform.Find("Export")?.GetComponent<Button>()?.onClick.AddListener(() => Export(entry));
            _rows.Add(row);
        }
    }

    private static Text? Label(GameObject row, string name) => row.transform.Find(name)?.GetComponent<Text>();

    // When the run was played, in the player's own time of day.
    private static string When(string utc) =>
        DateTime.TryParse(utc, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
            ? t.ToLocalTime().ToString("d MMM  HH:mm", CultureInfo.InvariantCulture)
            : string.Empty;

    /// <summary>Watches a listed replay: the list and the screen under it make way for the run.</summary>
    public void Watch(ReplayEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (_song is null) return;
        Replay replay;
        try
        {
            replay = ReplayOpener.Read(entry.Path);
        }
        catch (ReplayFormatException e)
        {
            UIRoot.Instance?.ShowTips(CannotOpenTips + e.Message + ".", 2f);
            return;
        }
        ReplayPlayer.Play(replay, _song.Id);
        UIRoot.Instance?.CloseUI(Consts.UIName.ResultUI);
        Close();
    }

    /// <summary>Copies a listed replay to the exports folder and says where; the new file, or null when it could not be written.</summary>
    public string? Export(ReplayEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        try
        {
            string path = ReplayLibrary.Export(entry, ExportFolder);
            Debug.Log("[Replay] exported " + path);
            UIRoot.Instance?.ShowTips("Saved to " + path, 3f);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Replay] could not export a replay: " + e.Message);
            UIRoot.Instance?.ShowTips("The replay could not be saved: " + e.Message, 3f);
            return null;
        }
    }

    protected override void OnEnable() => closeX?.onClick.AddListener(Close);

    protected override void OnDisable() => closeX?.onClick.RemoveAllListeners();

    protected override Button? BackButton => closeX;
}
