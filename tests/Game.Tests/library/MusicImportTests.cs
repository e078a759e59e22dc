/*
 * Drops files on the hub as a player would and follows them to the song list, the toast, the log
 * and the disk. Each test gets a fresh OwnMusicWorld, which holds the hub and the music folder and
 * is disposed afterwards. A drop is only seen in a later frame, so frames are stepped before a
 * result is read. The import itself runs on its own thread in real time, so a finished import may
 * be checked only after WaitForImports has returned true. An imported song is told from the others
 * by its id, which is at least LevelManager.FirstImportedSongId.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Flow;
using Tamborin.Game.Tests.UI;
using Tamborin.UI;
using Tamborin.UI.Confirm;
using Tamborin.UI.Hub;
using Tamborin.UI.SongList;

namespace Tamborin.Game.Tests.Library;

/// <summary>The player's own music from inside the game: files dropped on the hub and the music folder.</summary>
public sealed class MusicImportTests : IDisposable
{
    private readonly OwnMusicWorld _world = new();
    private HubWorld Hub => _world.Hub;
    private string Folder => _world.Music;
    private string Toast => _world.Toast;

    public void Dispose() => _world.Dispose();

    private string OwnSong(string name) => _world.Song(name);

    private bool WaitForImports() => _world.WaitForImports();

    [Fact]
    public void ADroppedSongShowsItsProgressAndAppearsInTheListAndTheOriginalIsOnlyRead()
    {
        Hub.OpenHub();
        var song = OwnSong("My Tune.ogg");
        // Content and write time are taken before the drop, so the last checks of this part can
        // show that the import changed neither.
        var before = File.ReadAllBytes(song);
        var written = File.GetLastWriteTimeUtc(song);

        Hub.Host.Input.DropFiles(song);
        // Two frames let the drop be seen and the bar open while the import is still under way.
        // After WaitForImports the panel is hidden again, so the label has to be read here.
        Hub.Host.Step(2);
        var bar = Hub.Get<SongListUI>(Consts.UIName.SongListUI)!.GetComponent<ImportProgressBar>()!;
        Assert.True(bar.panel!.activeInHierarchy);
        Assert.Contains("My Tune.ogg", bar.label!.text, StringComparison.Ordinal);
        Assert.Contains("(1/1)", bar.label.text, StringComparison.Ordinal);
        Assert.True(WaitForImports());

        Assert.False(bar.panel.activeInHierarchy);
        var imported = SongDataEntity.Instance.songDataList.Single(s => s.Id >= LevelManager.FirstImportedSongId);
        Assert.Equal("My Tune", imported.Name);
        Assert.Contains(imported.Id, Hub.ListedSongs());
        Assert.Contains(Hub.Log.Entries, e => e.Message == "[Import] " + song + " → " + imported.Id);
        Assert.Equal(before, File.ReadAllBytes(song));
        Assert.Equal(written, File.GetLastWriteTimeUtc(song));

        // The same music again is the same song, under any name.
        var copy = Path.Combine(Folder, "copy.ogg");
        // The copy has the same bytes under another name. The import ends with a toast naming the
        // dropped file, and the list still holds a single imported song, so the match is made on
        // content and not on the file name.
        File.Copy(song, copy);
        Hub.Host.Input.DropFiles(copy);
        Assert.True(WaitForImports());
        Assert.Equal(UiText.Format("import_already", "copy.ogg"), Toast);
        Assert.Single(SongDataEntity.Instance.songDataList, s => s.Id >= LevelManager.FirstImportedSongId);
    }

    /// <summary>
    /// Two kinds of refusal: a file that is not taken as audio is named at once, while one that is
    /// taken as audio fails inside the import and its toast adds the reason.
    /// </summary>
    [Fact]
    public void AFileThatCannotBecomeASongIsAToastNamingItAndWhyAndOtherFilesAreNamedAsUnread()
    {
        Hub.OpenHub();
        var tooShort = Path.Combine(Folder, "jingle.wav");
        File.WriteAllBytes(tooShort, FlowWorld.Wav(3f));
        var text = Path.Combine(Folder, "lyrics.txt");
        File.WriteAllText(text, "words");

        // No import is started for the text file, so two frames are enough for its toast. The WAV
        // below has to go through the import first, hence the longer wait.
        Hub.Host.Input.DropFiles(text);
        Hub.Host.Step(2);
        Assert.Equal(UiText.Format("drop_unknown", "lyrics.txt"), Toast);

        Hub.Host.Input.DropFiles(tooShort);
        Assert.True(WaitForImports());
        Assert.StartsWith("Cannot import jingle.wav: ", Toast, StringComparison.Ordinal);
        Assert.Contains("too short", Toast, StringComparison.Ordinal);
        Assert.DoesNotContain(SongDataEntity.Instance.songDataList, s => s.Id >= LevelManager.FirstImportedSongId);
    }

    [Fact]
    public void AnOwnSongIsChartedAgainOrDeletedFromItsCellThroughTheConfirmDialogAndTheFolderDoesNotBringItBack()
    {
        Hub.OpenHub();
        var song = OwnSong("Mine.ogg");
        Hub.Host.Input.DropFiles(song);
        Assert.True(WaitForImports());
        int id = SongDataEntity.Instance.songDataList.Single(s => s.Id >= LevelManager.FirstImportedSongId).Id;
        // The buttons belong to imported songs only: the cell of FreeNew, which was not imported
        // here, keeps them hidden.
        Assert.False(Hub.Cell(HubWorld.FreeNew).ownSongButtons!.activeSelf);
        var chart = Path.Combine(Hub.World.Data, "song", id + ".csv");
        // The chart is cut down to its header line, so the more than 20 lines found later can only
        // have been written by the new analysis.
        File.WriteAllText(chart, "time,type,pos_x\n");

        Hub.Press(Hub.Cell(id).reanalyseButton!);
        var dialog = Hub.Get<ConfirmUI>(Consts.UIName.ConfirmUI)!;
        Assert.Equal(UiText.Format("own_song_reanalyse_ask", "Mine"), dialog.messageText!.text);
        // The right button is the one that confirms. The new analysis runs as an import does, so
        // the chart may be read only after the wait.
        Hub.Press(dialog.rightBtn!);
        Assert.True(WaitForImports());
        Assert.True(File.ReadAllLines(chart).Length > 20);
        Assert.Equal(UiText.Format("reanalyse_done", "Mine"), Toast);

        // Deleting needs no wait for imports: the song has left the list and its chart is gone by
        // the time the presses have returned.
        Hub.Press(Hub.Cell(id).deleteButton!);
        Hub.Press(Hub.Get<ConfirmUI>(Consts.UIName.ConfirmUI)!.rightBtn!);
        Assert.DoesNotContain(id, Hub.ListedSongs());
        Assert.False(File.Exists(chart));
        // Deleting removes the song from the game but leaves the player's file in the folder. What
        // stops the next scan from offering it again is the record, which keeps Deleted under the
        // hash of the file's content; without that entry the file would count as new.
        Assert.True(File.Exists(song));
        Assert.Equal(ImportRecord.Deleted, MusicLibrary.Record.SongOf(AudioFiles.Hash(song)));
        Assert.Empty(FolderScanner.Scan(Folder, MusicLibrary.Record).NewFiles);
    }

    [Fact]
    public void MusicDroppedOnAnotherHubPageBringsTheSongListWithItsProgress()
    {
        var hub = Hub.OpenHub();
        // The hub is moved off the song page first, and the check below makes sure the list is
        // really hidden, as otherwise the switch after the drop would prove nothing.
        hub.SwitchTo(PivotUI.Tab.Rank, false);
        Hub.Host.Step(2);
        Assert.False(Hub.Visible(Consts.UIName.SongListUI));

        Hub.Host.Input.DropFiles(OwnSong("From The Board.ogg"));
        Hub.Host.Step(3);
        Assert.Equal(PivotUI.Tab.Song, hub.Current);
        Assert.True(Hub.Visible(Consts.UIName.SongListUI));
        Assert.True(WaitForImports());
        Assert.Contains(Assert.Single(_world.Imported()), Hub.ListedSongs());
    }

    [Fact]
    public void AFileDroppedOutsideTheHubIsLeftAloneAndThePlayerIsToldWhereToDropIt()
    {
        MusicLibrary.Launch();
        Hub.OpenHub();
        // A run starts as the song list starts one: the hub's screens go, the game scene comes.
        Hub.Root.CloseAllUI();
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Hub.Host.Step(2);
        Hub.Host.Input.DropFiles(OwnSong("Mid Run.ogg"));
        Hub.Host.Step(2);
        Assert.Equal(UiText.Get("drop_in_hub"), Toast);
        // The file was turned away, not put off: nothing is left in the queue that could start
        // once the player is back in the hub.
        Assert.Equal(0, MusicImports.Current!.Remaining);
    }

    /// <summary>
    /// Unlike a drop during a run, a file that is already in the queue is kept. It is held back
    /// while the game scene is loaded and goes on when the main scene returns.
    /// </summary>
    [Fact]
    public void DuringARunTheNextFileWaitsForTheMenus()
    {
        var song = OwnSong("Later.ogg");
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Hub.Host.Step(2);
        var imports = MusicImports.Ensure();
        // As in a window.
        imports.WaitDuringRuns = true;
        Assert.True(imports.Enqueue(song));
        // Nothing is expected to happen here, so there is no condition to wait for. Thirty frames
        // with 5 ms between them give the import thread at least 150 ms of real time in which a
        // wrong start would show.
        for (int i = 0; i < 30; i++)
        {
            Hub.Host.Step();
            Thread.Sleep(5);
        }
        // Not working, yet one remaining: the file is held in the queue, neither started nor lost.
        Assert.False(MusicImports.Current!.Working);
        Assert.Equal(1, MusicImports.Current.Remaining);

        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        Assert.True(WaitForImports());
        Assert.Single(_world.Imported());
    }

    [Fact]
    public void EachDroppedFileGoesToTheFirstHandlerThatTakesItsContent()
    {
        // The first recorder takes only content that begins with the replay key, the second takes
        // anything, so it can be seen which handler was asked first.
        var replay = new Recorder(head => head.StartsWith("{\"replay\""u8));
        var all = new Recorder(_ => true);
        var run = Path.Combine(Folder, "run.json");
        File.WriteAllText(run, "{\"replay\": 1}");
        var wav = Path.Combine(Folder, "a.wav");
        File.WriteAllBytes(wav, FlowWorld.Wav(1f));

        // Handlers are tried in the order of the list. The WAV goes to the audio handler and
        // run.json to the recorder. The missing path is neither reported as refused nor queued,
        // which is why one import remains and not two.
        var refused = DropHandlers.Dispatch([wav, run, Folder + "/missing.ogg"], [new AudioDropHandler(), replay]);
        Assert.Empty(refused);
        Assert.Equal([[run]], replay.Handled);
        Assert.Equal(1, MusicImports.Current!.Remaining);
        // A dropped folder stands for its files.
        DropHandlers.Dispatch([Folder], [replay, all]);
        // Handled has one entry for each Handle call, so run.json from the first dispatch is still
        // there and the second adds another. The catch-all comes second in the list and gets only
        // a.wav, as run.json was already taken.
        Assert.Equal([[run], [run]], replay.Handled);
        Assert.Equal([[wav]], all.Handled);
    }

    /// <summary>
    /// Decides by the first bytes alone and ignores the path, so a test using it shows that files
    /// are sorted by content. Each Handle call is kept as its own list, which lets the grouping of
    /// paths be checked too.
    /// </summary>
    private sealed class Recorder(Func<ReadOnlySpan<byte>, bool> accepts) : IDropHandler
    {
        public List<IReadOnlyList<string>> Handled { get; } = [];
        public bool Accepts(string path, ReadOnlySpan<byte> head) => accepts(head);
        public void Handle(IReadOnlyList<string> paths) => Handled.Add(paths);
    }
}
