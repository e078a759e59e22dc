using Tamborin.Engine;
using Tamborin.UI;

namespace Tamborin;

/// <summary>
/// Opens a replay file from outside the game (the command line, a file dropped on the window): at most 5 MB,
/// checked through, and matched to a song of this install by its chart (an imported song's id differs between
/// installs). Every refusal comes back as a sentence for the player; a missing song is named.
/// </summary>
public static class ReplayOpener
{
    /// <summary>Reads and checks the file; throws <see cref="ReplayFormatException"/> with the reason.</summary>
    public static Replay Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException("the file does not exist");
            // Checked before reading, so a huge file is never loaded.
            if (info.Length > ReplayCodec.MaxFileBytes) throw new ReplayFormatException("the file is larger than 5 MB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException("the file cannot be read (" + e.Message + ")", e);
        }
        return ReplayCodec.Decode(bytes);
    }

    /// <summary>Opens the file and finds its song; the problem says in a sentence why it cannot be played.</summary>
    public static ReplayOpening Open(string path)
    {
        Replay replay;
        try
        {
            replay = Read(path);
        }
        catch (ReplayFormatException e)
        {
            return new ReplayOpening(null, 0, "Cannot open the replay " + Path.GetFileName(path) + ": " + e.Message + ".");
        }
        return Match(replay);
    }

    /// <summary>Finds the song of this install the replay was played on.</summary>
    public static ReplayOpening Match(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var h = replay.Header;
        var catalogue = SongDataEntity.Instance;
        var byId = catalogue.GetSongDataById(h.songId);
        string? idHash = byId is null ? null : ReplayContent.OfSong(byId);
        // A served song whose chart is not here yet plays by its id; the run checks the chart once it is loaded.
        if (byId is not null && (idHash is null || idHash == h.contentHash)) return new ReplayOpening(replay, byId.Id, null);
        foreach (var song in catalogue.GetSongDataList())
        {
            if (song.Id < LevelManager.FirstImportedSongId || song.Id == h.songId) continue;
            if (ReplayContent.OfSong(song) == h.contentHash) return new ReplayOpening(replay, song.Id, null);
        }
        string title = Title(h);
        return new ReplayOpening(replay, 0, byId is not null
            ? "Your copy of " + title + " has another chart than the one this replay was played on."
            : "This replay is of " + title + ", which is not in your songs.");
    }

    /// <summary>"Name" by Artist, as the replay names its song.</summary>
    public static string Title(ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        string name = header.songName.Length > 0 ? "\"" + header.songName + "\"" : "song " + header.songId;
        return header.artist.Length > 0 ? name + " by " + header.artist : name;
    }

    /// <summary>
    /// Opens a replay file and starts watching it; a refusal is shown to the player as a tip and returned.
    /// This is what a dropped replay file does.
    /// </summary>
    public static string? OpenAndWatch(string path)
    {
        var opening = Open(path);
        if (!opening.Ok)
        {
            Debug.LogWarning("[Replay] " + opening.Problem);
            UIRoot.Existing?.ShowTips(opening.Problem!, LevelManager.FailureTipsSeconds);
            return opening.Problem;
        }
        ReplayPlayer.Play(opening.Replay!, opening.SongId);
        return null;
    }
}
