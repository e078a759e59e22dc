using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Confirm;
using Tamborin.UI.SongList;

namespace Tamborin;

/// <summary>
/// What the player may do with a song they imported, each asked through the confirm dialog: delete it (the
/// game's copy goes, its content hash is remembered so the music folder does not bring it back, the player's
/// own file is never touched), or chart it again from the game's copy with the current analysis.
/// </summary>
public static class OwnSongActions
{
    /// <summary>True for a song from the player's own music.</summary>
    public static bool IsOwn(SongData song) => song is { Id: >= LevelManager.FirstImportedSongId, IsLocal: false };

    public static void AskDelete(SongData song)
    {
        if (!IsOwn(song)) return;
        ConfirmUI.Show(song.Name, UiText.Format("own_song_delete_ask", song.Name), UiText.Get("own_song_delete"), null, () => Delete(song));
    }

    public static void AskReanalyse(SongData song)
    {
        if (!IsOwn(song)) return;
        ConfirmUI.Show(song.Name, UiText.Format("own_song_reanalyse_ask", song.Name), UiText.Get("own_song_reanalyse"), null,
            () => MusicImports.Ensure().EnqueueReanalysis(song));
    }

    /// <summary>Deletes the song's copy and remembers its music as deleted; true when the song is gone.</summary>
    public static bool Delete(SongData song)
    {
        if (!ImportedSongRemover.Remove(song)) return false;
        var record = MusicLibrary.Record;
        if (record.SongDeleted(song.Id)) record.Save();
        if (UIRoot.Existing?.GetUI<SongListUI>(Consts.UIName.SongListUI) is { } list) list.SwitchToTag((int)list.CurrentTab);
        return true;
    }
}
