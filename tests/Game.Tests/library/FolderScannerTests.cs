/*
 * Tests the scan of a music folder for songs not yet imported. FolderScanner.Scan lists audio
 * files and asks an ImportRecord, by content hash, which are already known. The record is loaded
 * from and saved to the data folder, so the tests reload it to act out a relaunch. Each test works
 * on real files in its own temporary folder, removed afterwards.
 */
using Tamborin.Game.Tests.Flow;
using Tamborin.MusicKit.Audio;

namespace Tamborin.Game.Tests.Library;

public sealed class FolderScannerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random part gives every test
    /// a separate folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tamborin-scan-" + Guid.NewGuid().ToString("N"));

    public FolderScannerTests()
    {
        Directory.CreateDirectory(Music);
        Directory.CreateDirectory(Data);
    }

    private string Music => Path.Combine(_root, "music");
    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        // A folder that can't be removed because of an I/O error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(Music, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Builds 13 bytes that begin with the Ogg signature, enough for the scan to list the file. The
    /// salt changes the content and so the hash, while the length stays the same.
    /// </summary>
    private static byte[] Ogg(int salt) => [.. "OggS"u8, (byte)salt, 1, 2, 3, 4, 5, 6, 7, 8];

    [Fact]
    public void NewAudioIsListedOnceByContentAndImportedDeletedAndOtherFilesAreLeftAlone()
    {
        var record = ImportRecord.Load(Data);
        var fresh = Put("a/fresh.wav", FlowWorld.Wav(1f));
        var copy = Put("b/copy of fresh.wav", FlowWorld.Wav(1f));
        var imported = Put("imported.ogg", Ogg(1));
        var deleted = Put("deleted.ogg", Ogg(2));
        Put("cover.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10]);
        Put("notes.txt", "la la la"u8.ToArray());
        Put("empty.mp3", []);
        record.Imported(AudioFiles.Hash(imported), 5001);
        record.Imported(AudioFiles.Hash(deleted), 5002);
        // Deleting a song keeps its hash in the record, marked as deleted, so a file the player
        // removed from the game is not offered again.
        Assert.True(record.SongDeleted(5002));

        var scan = FolderScanner.Scan(Music, record);

        // The two copies are one song: the first by path is offered.
        Assert.Equal([fresh], scan.NewFiles.Select(f => f.Path));
        Assert.Equal(AudioFormat.Wav, scan.NewFiles[0].Format);
        Assert.Equal(AudioFiles.Hash(copy), scan.NewFiles[0].Hash);
        // The picture, the text file and the empty file are passed over in silence: they count
        // neither as new nor as unreadable.
        Assert.Empty(scan.Unreadable);
        Assert.Equal(0, scan.LeftForLater);
        Assert.True(scan.BytesNeeded > 0);
    }

    [Fact]
    public void TheGamesOwnCopiesAreNeverOfferedWhenTheDataFolderLiesInsideTheMusicFolder()
    {
        var mine = Put("mine.ogg", Ogg(5));
        Put("Tamborin/mp3/5001.mp3", Ogg(6));

        // The skipped folder lies within the scanned one, as when the game stores its data among
        // the player's music. Without skipUnder the stored 5001.mp3 would come up as a new song.
        var scan = FolderScanner.Scan(Music, ImportRecord.Load(Data), skipUnder: Path.Combine(Music, "Tamborin") + "/");

        Assert.Equal([mine], scan.NewFiles.Select(f => f.Path));
    }

    [Fact]
    public void AFileAnotherProgramHoldsIsReportedAndTheRestAreStillListed()
    {
        var held = Put("held.ogg", Ogg(3));
        var free = Put("free.ogg", Ogg(4));
        // FileShare.None keeps the file locked until the test ends, so the scan can't open it. The
        // path and a reason are reported, and the scan goes on.
        using var holder = new FileStream(held, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        var scan = FolderScanner.Scan(Music, ImportRecord.Load(Data));

        Assert.Equal([free], scan.NewFiles.Select(f => f.Path));
        var (path, reason) = Assert.Single(scan.Unreadable);
        Assert.Equal(held, path);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    [Fact]
    public void BeyondTheLimitFilesWaitForTheNextScanAndAChangedFileIsReadAgain()
    {
        for (int i = 0; i < 5; i++) Put($"song{i}.ogg", Ogg(10 + i));
        var record = ImportRecord.Load(Data);

        var first = FolderScanner.Scan(Music, record, maxFiles: 3);
        Assert.Equal(3, first.NewFiles.Count);
        // Five new files with a limit of three leave two, counted but not listed.
        Assert.Equal(2, first.LeftForLater);
        for (int i = 0; i < first.NewFiles.Count; i++) record.Imported(first.NewFiles[i].Hash, 5001 + i);
        Assert.True(record.Save());

        // After a relaunch: the record knows the imported three, and the file edited since then is new content.
        var changed = Path.Combine(Music, "song0.ogg");
        File.WriteAllBytes(changed, Ogg(99));
        // The new content has the same 13 bytes of length as the old, so a later write time is
        // what tells the scan to hash the file again and not use a remembered hash.
        File.SetLastWriteTimeUtc(changed, DateTime.UtcNow.AddMinutes(1));
        var second = FolderScanner.Scan(Music, ImportRecord.Load(Data), maxFiles: 3);
        // song1 and song2 are known by now. The edited song0 and the two left over make exactly
        // three, so nothing waits any longer.
        Assert.Equal([changed, Path.Combine(Music, "song3.ogg"), Path.Combine(Music, "song4.ogg")], second.NewFiles.Select(f => f.Path));
        Assert.Equal(0, second.LeftForLater);
    }

    [Fact]
    public void TheRecordKeepsImportsDeletionsAndOddPathsAcrossALaunchAndSurvivesADamagedLine()
    {
        var record = ImportRecord.Load(Data);
        string hashA = new('a', 64), hashB = new('b', 64);
        record.Imported(hashA, 5001);
        record.Imported(hashB, 5002);
        record.SongDeleted(5002);
        // The tab and comma in the path could be taken for separators in the saved file, so the
        // path has to come back whole after a reload.
        record.Remember("/music/with\ttab, and comma.ogg", 10, 20, hashA);
        Assert.True(record.Save());
        // The broken lines stand after the valid ones. Loading has to pass over them and keep
        // everything else.
        File.AppendAllText(Path.Combine(Data, "song", ImportRecord.FileName), "not a line\n\tx\n");

        var again = ImportRecord.Load(Data);
        Assert.Equal(5001, again.SongOf(hashA));
        // A deleted song gives the Deleted marker in place of its number 5002, while a hash never
        // seen gives null.
        Assert.Equal(ImportRecord.Deleted, again.SongOf(hashB));
        Assert.Null(again.SongOf(new string('c', 64)));
        Assert.Equal(hashA, again.CachedHash("/music/with\ttab, and comma.ogg", 10, 20));
        // A remembered hash holds only while both stored numbers match. Here 11 in place of 10 is
        // enough to drop it.
        Assert.Null(again.CachedHash("/music/with\ttab, and comma.ogg", 11, 20));
    }
}
