using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Confirm;
using Tamborin.UI.Hub;
using Tamborin.UI.SongList;

namespace Tamborin;

/// <summary>
/// The player's music folder: stored under "MusicFolder" (set in Settings), unless the setting
/// "Library:MusicFolder" (settings.json or the command line) names one, which then wins. At start and whenever
/// the folder changes it is scanned on a background thread; new audio files are listed with their count and the
/// room they need and imported once the player confirms (headless: at once, without asking).
/// </summary>
public sealed class MusicLibrary : Behaviour
{
    public const string FolderKey = "MusicFolder";
    public const string SettingKey = "Library:MusicFolder";

    // The data folder's record, read once per runtime.
    private static readonly RuntimeValue<(ImportRecord? Record, string? Dir)> _record = new(((ImportRecord?)null, (string?)null));
    private Task<FolderScan>? _scan;
    private FolderScan? _waitingForAnswer;
    private bool _asking;

    public static MusicLibrary? Current
    {
        get => _current.Value;
        private set => _current.Value = value;
    }

    private static readonly RuntimeValue<MusicLibrary?> _current = new((MusicLibrary?)null);

    /// <summary>The data folder's import record, loaded on first use.</summary>
    public static ImportRecord Record
    {
        get
        {
            string dir = Application.persistentDataPath;
            var (record, recordDir) = _record.Value;
            if (record is null || recordDir != dir)
            {
                record = ImportRecord.Load(dir);
                _record.Value = (record, dir);
            }
            return record;
        }
    }

    /// <summary>True when the deployment setting names the folder: Settings then shows it read-only.</summary>
    public static bool FolderFromSetting => !string.IsNullOrWhiteSpace(GameSettings.Current?[SettingKey]);

    /// <summary>The folder in use: the setting's, else the stored one; empty when none is chosen.</summary>
    public static string Folder => FolderFromSetting
        ? GameSettings.Current![SettingKey]!.Trim()
        : RecordDataManager.Instance?.GetString(FolderKey, string.Empty) ?? string.Empty;

    /// <summary>True while the folder is being looked through.</summary>
    public bool Scanning => _scan is not null;

    /// <summary>True when new files wait for the player's yes (in a window); headless they are imported at once.</summary>
    public bool AskBeforeImport { get; private set; }

    /// <summary>Starts the library of this launch and its first scan; <paramref name="ask"/> defaults to asking in a window only.</summary>
    public static MusicLibrary Launch(bool? ask = null)
    {
        if (Current) return Current!;
        var go = new GameObject("MusicLibrary");
        DontDestroyOnLoad(go);
        Current = go.AddComponent<MusicLibrary>();
        Current.AskBeforeImport = ask ?? !Runtime.Current.Backend.IsHeadless;
        Application.filesDropped += Current.DroppedOutsideTheHub;
        MusicImports.Ensure();
        Current.Rescan();
        return Current;
    }

    /// <summary>Stores the player's folder and scans it; false with a reason when it is not a folder or the setting fixes it.</summary>
    public bool SetFolder(string folder, out string? problem)
    {
        problem = null;
        if (FolderFromSetting)
        {
            problem = UiText.Get("music_folder_fixed");
            return false;
        }
        folder = (folder ?? string.Empty).Trim();
        // "~/Music" as a shell would read it.
        if (folder == "~" || folder.StartsWith("~/", StringComparison.Ordinal))
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), folder.TrimStart('~').TrimStart('/'));
        if (folder.Length > 0 && !Directory.Exists(folder))
        {
            problem = UiText.Format("music_folder_missing", folder);
            return false;
        }
        if (folder.Length > 0) folder = Path.GetFullPath(folder);
        if (string.Equals(folder, Folder, StringComparison.Ordinal)) return true;
        RecordDataManager.Instance?.Save(FolderKey, folder);
        Rescan();
        return true;
    }

    /// <summary>Looks through the folder again (nothing happens while a scan runs or without a folder).</summary>
    public void Rescan()
    {
        string folder = Folder;
        if (_scan is not null || folder.Length == 0) return;
        if (!Directory.Exists(folder))
        {
            Debug.LogWarning("[Import] the music folder " + folder + " does not exist");
            return;
        }
        var record = Record;
        // A music folder that holds the data folder must not offer the game's own copies back to it.
        string data = Application.persistentDataPath;
        _scan = Task.Run(() => FolderScanner.Scan(folder, record, skipUnder: data));
    }

    protected override void Update()
    {
        if (_scan is { IsCompleted: true } done)
        {
            _scan = null;
#pragma warning disable RS0030 // read only once the task has completed: it never blocks
            if (done.IsCompletedSuccessfully) Found(done.Result);
#pragma warning restore RS0030
            else Debug.LogWarning("[Import] cannot look through the music folder: " + done.Exception?.GetBaseException().Message);
        }
        if (_waitingForAnswer is not null && !_asking && SongListOpen()) Ask(_waitingForAnswer);
    }

    private void Found(FolderScan scan)
    {
        Record.Save();
        foreach (var (path, reason) in scan.Unreadable) Debug.LogWarning("[Import] cannot read " + path + ": " + reason);
        if (scan.Unreadable.Count > 0 && AskBeforeImport)
        {
            var (first, why) = scan.Unreadable[0];
            string more = scan.Unreadable.Count > 1 ? " (+" + (scan.Unreadable.Count - 1).ToString(CultureInfo.InvariantCulture) + ")" : "";
            UiText.Tips(UiText.Format("import_failed", Path.GetFileName(first) + more, why), MusicImports.FailureTipsSeconds);
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Import] music folder {0}: {1} new audio files{2}{3}",
            scan.Folder, scan.NewFiles.Count, scan.NewFiles.Count > 0 ? ", about " + Megabytes(scan.BytesNeeded) + " MB" : "",
            scan.LeftForLater > 0 ? $" ({scan.LeftForLater} more next time)" : ""));
        if (scan.NewFiles.Count == 0) return;
        if (AskBeforeImport) _waitingForAnswer = scan;
        else Import(scan);
    }

    private void Ask(FolderScan scan)
    {
        _asking = true;
        string message = UiText.Format("import_confirm", Listing(scan), Megabytes(scan.BytesNeeded), scan.Folder);
        ConfirmUI.Show(UiText.Get("setting_music_folder"), message, UiText.Get("import_button"), () => Answered(), () =>
        {
            Answered();
            Import(scan);
        });
    }

    /// <summary>The count, with the first few names so the player sees what is meant: "2 (a.mp3, b.ogg)".</summary>
    public static string Listing(FolderScan scan)
    {
        const int shown = 3;
        var names = scan.NewFiles.Take(shown).Select(f => Path.GetFileName(f.Path));
        string more = scan.NewFiles.Count > shown ? ", …" : "";
        return scan.NewFiles.Count.ToString(CultureInfo.InvariantCulture) + " (" + string.Join(", ", names) + more + ")";
    }

    private void Answered()
    {
        _asking = false;
        _waitingForAnswer = null;
    }

    private static void Import(FolderScan scan)
    {
        var imports = MusicImports.Ensure();
        foreach (var file in scan.NewFiles) imports.Enqueue(file.Path, file.Hash);
    }

    private static bool SongListOpen() =>
        UIRoot.Existing?.GetUI<SongListUI>(Consts.UIName.SongListUI) is { } list && list.gameObject.activeInHierarchy;

    public static string Megabytes(long bytes) => Math.Max(1, (bytes + 500_000) / 1_000_000).ToString(CultureInfo.InvariantCulture);

    // The hub takes drops (each to the handler of its kind); anywhere else the player learns where to drop.
    private void DroppedOutsideTheHub(IReadOnlyList<string> paths)
    {
        if (UIRoot.Existing?.GetUI<PivotUI>(Consts.UIName.PivotUI) is { } hub && hub.gameObject.activeInHierarchy) return;
        Debug.Log("[Import] files dropped outside the hub are left alone: " + string.Join(", ", paths));
        UiText.Tips(UiText.Get("drop_in_hub"), DropHandlers.TipsSeconds);
    }

    protected override void OnDestroy()
    {
        if (Runtime.HasCurrent) Application.filesDropped -= DroppedOutsideTheHub;
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
