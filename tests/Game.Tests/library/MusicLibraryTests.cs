/*
 * Checks which music folder is used, when its new files are imported and how the Settings row
 * changes it. The folder can come from a setting or from the player's stored choice, so a test
 * puts these in place, calls MusicLibrary.Launch and then steps frames until the scan and the
 * imports are done. Launch with ask set waits for the player's answer in the confirm dialog;
 * without it the files are imported straight away. Settings are loaded before the code that reads
 * them runs.
 */
using Tamborin.Game.Tests.UI;
using Tamborin.UI;
using Tamborin.UI.Confirm;
using Tamborin.UI.Settings;
using Tamborin.UI.SongList;

namespace Tamborin.Game.Tests.Library;

/// <summary>The music folder: where it comes from, asking before an import, and its row in Settings.</summary>
public sealed class MusicLibraryTests : IDisposable
{
    private readonly OwnMusicWorld _world = new();
    private HubWorld Hub => _world.Hub;
    private string Folder => _world.Music;

    public void Dispose() => _world.Dispose();

    private void Song(string name) => _world.Song(name);

    private bool StepUntil(Func<bool> done) => _world.StepUntil(done);

    /// <summary>
    /// Needs a library that exists and has finished scanning, so it is false before Launch. A
    /// missing import queue counts as done, because a scan that finds nothing has nothing to
    /// import.
    /// </summary>
    private static bool Settled() => MusicLibrary.Current is { Scanning: false } && MusicImports.Current is not { Busy: true };

    private int[] Imported() => _world.Imported();

    [Fact]
    public void TheSettingWinsOverTheStoredFolderAndHeadlessImportsItWithoutAskingLoggingEachFile()
    {
        var stored = Path.Combine(Hub.World.Root, "stored");
        // The stored folder really exists, so when SetFolder refuses it below, the reason can only
        // be that the setting is in force, not that the folder is missing.
        Directory.CreateDirectory(stored);
        Hub.Records.Save(MusicLibrary.FolderKey, stored);
        // The setting is given as a command line argument and has to be loaded before Launch,
        // which picks the folder.
        GameSettings.Load(null, ["--" + MusicLibrary.SettingKey + "=" + Folder]);
        Song("one.ogg");

        var library = MusicLibrary.Launch();
        Assert.Equal(Folder, MusicLibrary.Folder);
        Assert.True(MusicLibrary.FolderFromSetting);
        Assert.False(library.SetFolder(stored, out var problem));
        Assert.Equal(UiText.Get("music_folder_fixed"), problem);
        Assert.True(StepUntil(Settled));
        Hub.Host.Step(2);

        var id = Assert.Single(Imported());
        Assert.Contains(Hub.Log.Entries, e => e.Message == "[Import] " + Path.Combine(Folder, "one.ogg") + " → " + id);
        Assert.Contains(Hub.Log.Entries, e => e.Message.StartsWith("[Import] music folder " + Folder + ": 1 new audio files", StringComparison.Ordinal));
        // The stored choice is kept for when the setting goes.
        Assert.Equal(stored, Hub.Records.GetString(MusicLibrary.FolderKey, ""));
    }

    [Fact]
    public void InAWindowTheNewFilesAreCountedAndImportedOnlyAfterThePlayerSaysYes()
    {
        Song("one.ogg");
        Song("two.ogg");
        // Both files are copies of the same packaged song, and equal content counts as one song.
        // The extra bytes make two.ogg a song of its own; without them the count of 2 awaited
        // below would not be reached.
        File.AppendAllText(Path.Combine(Folder, "two.ogg"), "different content");
        var library = MusicLibrary.Launch(ask: true);
        Hub.OpenHub();
        Assert.True(library.SetFolder(Folder, out _));
        Assert.True(StepUntil(() => Hub.Visible(Consts.UIName.ConfirmUI)));

        var dialog = Hub.Get<ConfirmUI>(Consts.UIName.ConfirmUI)!;
        Assert.StartsWith("Import the new music in " + Folder + "?\nFiles: 2 (one.ogg, two.ogg)\nRoom needed: about ", dialog.messageText!.text, StringComparison.Ordinal);
        // The question alone must import nothing; the files wait for the right button.
        Assert.Empty(Imported());
        Hub.Press(dialog.rightBtn!);
        // The count is awaited as well, since being settled could also hold in the moment before
        // the imports have begun.
        Assert.True(StepUntil(() => Settled() && Imported().Length == 2));

        // Relaunched: nothing new, nothing asked.
        Hub.Restart();
        MusicLibrary.Launch(ask: true);
        Hub.OpenHub();
        Assert.True(StepUntil(Settled));
        // A few more frames give a late question the chance to appear before its absence is
        // checked.
        Hub.Host.Step(5);
        Assert.False(Hub.Visible(Consts.UIName.ConfirmUI));
        Assert.Equal(2, Imported().Length);
    }

    [Fact]
    public void TheSettingsRowStoresAFolderRefusesAMissingOneAndIsReadOnlyUnderTheSetting()
    {
        MusicLibrary.Launch(ask: true);
        Hub.OpenHub();
        Hub.Press(Hub.Get<SongListUI>(Consts.UIName.SongListUI)!.settingBtn!);
        Hub.Host.Step(2);
        var row = Hub.Get<SettingsUI>(Consts.UIName.SettingsUI)!.GetComponentInChildren<MusicFolderRow>()!;
        var input = row.pathInput!;
        Assert.True(input.interactable);

        input.text = Folder;
        // Setting the text does not by itself end the edit, so the event is raised by hand, as
        // when the player leaves the field.
        input.onEndEdit.Invoke(Folder);
        Assert.Equal(Folder, Hub.Records.GetString(MusicLibrary.FolderKey, ""));
        var missing = Path.Combine(Folder, "nothing here");
        // A folder that does not exist is refused with a toast: the earlier choice stays stored
        // and the field still shows it.
        input.onEndEdit.Invoke(missing);
        Assert.Equal(Folder, Hub.Records.GetString(MusicLibrary.FolderKey, ""));
        Assert.Equal(Folder, input.text);
        Assert.Equal(UiText.Format("music_folder_missing", missing), Hub.Root.tipsUI!.tipsText!.text);

        GameSettings.Load(null, ["--" + MusicLibrary.SettingKey + "=/srv/music"]);
        // The row is already open when the setting arrives. Switching it off and on makes it read
        // the folder again, and it then shows the setting and locks the field.
        row.enabled = false;
        row.enabled = true;
        Assert.Equal("/srv/music", input.text);
        Assert.False(input.interactable);
    }
}
