/*
 * Checks that KeyValueStore keeps its data through saving, reopening, damage to its files and
 * failed writes. Each test gets a fresh temporary folder and log sink, since xUnit creates a new
 * instance of the class per test. Most tests write through one store, change the files on disk,
 * then open another store on the same path and look at values and log entries. Besides the main
 * file they deal with a .bak backup, a .tmp file left by a save, and .damaged- copies of files
 * that could not be read.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly string _path;

    public KeyValueStoreTests()
    {
        _path = _folder.File(KeyValueStore.DefaultFileName);
        Debug.AddLocalSink(_log);
    }

    public void Dispose()
    {
        Debug.RemoveLocalSink(_log);
        _folder.Dispose();
    }

    /// <summary>
    /// Requires the folder path in the message as well as prefix and level, so entries about stores
    /// elsewhere do not count.
    /// </summary>
    private bool LoggedForThisStore(string text, LogLevel level) =>
        _log.Entries.Any(e => e.Level == level && e.Message.StartsWith("[Store] ", StringComparison.Ordinal)
            && e.Message.Contains(_folder.Path, StringComparison.Ordinal) && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Fills and saves a store, then returns a second one that has to load everything from disk.
    /// The new store is opened before the first is disposed, because the return value is computed
    /// before the using ends. The caller owns the result.
    /// </summary>
    private KeyValueStore SavedStore(Action<KeyValueStore> fill)
    {
        using var store = new KeyValueStore(_path);
        fill(store);
        Assert.True(store.Save());
        return new KeyValueStore(_path);
    }

    /// <summary>
    /// Aimed at the file format: line breaks and tabs, escapes already written out, text that looks
    /// like the store's own header or trailer, and surrogates without a partner, which plain UTF-8
    /// cannot represent.
    /// </summary>
    public static TheoryData<string> TrickyStrings => new()
    {
        "",
        "plain",
        "line one\nline two\r\nline three\r",
        "quotes \" ' ` and a backslash \\ and \\n written out",
        "\ttabs\tinside\t",
        "漢字とかな、한국어",
        "emoji 🎵🥁 and combining e\u0301",
        "nul \0 bell \a escape \u001b",
        "lone surrogates \ud800 and \udc00 reversed \udc00\ud800",
        "#end 1 2 3",
        "#tamborin-store 1\ni\tfake\t5",
        "\\u0041 looks like an escape",
        new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(TrickyStrings))]
    public void StringsSurviveAsValuesAndAsKeys(string text)
    {
        using var reopened = SavedStore(s =>
        {
            s.SetString("value", text);
            // The same text serves as a key, so even the empty string has to be a valid one. None
            // of the cases equals "value", so the two entries cannot collide.
            s.SetString(text, "keyed");
        });

        Assert.Equal(text, reopened.GetString("value", "default"));
        Assert.Equal("keyed", reopened.GetString(text, "default"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntsSurvive(int value)
    {
        using var reopened = SavedStore(s => s.SetInt("n", value));
        // The default differs from each tested value, so a lost entry cannot pass for a stored
        // one.
        Assert.Equal(value, reopened.GetInt("n", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void FloatsSurviveBitForBit(float value)
    {
        using var reopened = SavedStore(s => s.SetFloat("f", value));
        // Compares bits because -0f == 0f is true and would hide a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 7f)));
    }

    [Fact]
    public void AKeyHoldsOneKindAndOtherKindsReadAsTheDefault()
    {
        using var store = new KeyValueStore(_path);
        store.SetString("k", "5");
        // The text "5" is not parsed into a number; a read of another kind gets the caller's
        // default.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2f, store.GetFloat("k", 2f));

        // Writing another kind under the key replaces the string, which the GetString below no
        // longer finds.
        store.SetInt("k", 5);
        Assert.Equal(5, store.GetInt("k", -1));
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.Equal("none", store.GetString("missing", "none"));
    }

    [Fact]
    public void DeletesAreSavedLikeWrites()
    {
        using (var store = new KeyValueStore(_path))
        {
            store.SetInt("a", 1);
            store.SetString("b", "two");
            store.SetInt("c", 3);
            // Saved with "a" present first, so the later save has to remove it from disk and not
            // merely skip a value that was never written.
            store.Save();
            Assert.True(store.HasKey("a"));

            store.DeleteKey("a");
            // Deleting an absent key is allowed and does nothing visible.
            store.DeleteKey("never there");
            Assert.False(store.HasKey("a"));
            Assert.True(store.Save());
        }

        using (var store = new KeyValueStore(_path))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal("two", store.GetString("b"));
            store.DeleteAll();
            Assert.False(store.HasKey("b"));
            Assert.True(store.Save());
        }

        using var reopened = new KeyValueStore(_path);
        Assert.False(reopened.HasKey("b") || reopened.HasKey("c"));
    }

    [Fact]
    public void NullKeysAndValuesAreRejected()
    {
        using var store = new KeyValueStore(_path);
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
    }

    public static TheoryData<string> Damage => new() { "truncated", "flipped byte", "garbage", "empty", "trailer only" };

    /// <summary>
    /// Overwrites a file with one kind of damage. The flipped byte changes a single bit a third of
    /// the way in and keeps the length, so a size check alone would miss it. Any name without its
    /// own case gets the trailer line with no content before it.
    /// </summary>
    private static void Ruin(string file, string how)
    {
        var bytes = File.ReadAllBytes(file);
        switch (how)
        {
            case "truncated": File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            case "flipped byte": bytes[bytes.Length / 3] ^= 0x20; File.WriteAllBytes(file, bytes); break;
            case "garbage": File.WriteAllText(file, "{\"not\": \"a store\"}"); break;
            case "empty": File.WriteAllBytes(file, []); break;
            default: File.WriteAllText(file, "#end 0 0 " + new string('0', 64) + "\n"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileFallsBackToTheBackupAndTheBackupSurvivesTheNextSave(string how)
    {
        // The second save turns the first file into the backup, so the backup holds 10 and the
        // main file 20.
        using (var store = new KeyValueStore(_path))
        {
            store.SetInt("coins", 10);
            store.Save();
            store.SetInt("coins", 20);
            store.Save();
        }
        Ruin(_path, how);

        using (var store = new KeyValueStore(_path))
        {
            // The value from the backup, one save behind; the 20 went with the damaged file.
            Assert.Equal(10, store.GetInt("coins"));
            Assert.True(LoggedForThisStore("backup", LogLevel.Warning));
            store.SetInt("coins", 30);
            Assert.True(store.Save());
        }

        // The damaged file must not have replaced the good backup.
        Ruin(_path, how);
        using var again = new KeyValueStore(_path);
        // Still 10: the save of 30 wrote a new main file but did not rotate the damaged one into
        // the backup.
        Assert.Equal(10, again.GetInt("coins"));
    }

    [Theory]
    [InlineData(true)]  // a good backup: nothing is lost, the damaged file is still kept
    [InlineData(false)] // no backup: the store opens empty and says so
    public void AnUnreadableFileIsKeptAsideBeforeAnySaveCanWriteOverIt(bool withBackup)
    {
        using (var store = new KeyValueStore(_path))
        {
            store.SetInt("coins", 10);
            store.Save();
            store.SetInt("coins", 20);
            store.Save();
        }
        if (!withBackup) File.Delete(_path + ".bak");
        Ruin(_path, "truncated");
        // Taken before the store opens, as opening may move the file and saving replaces it.
        var damaged = File.ReadAllBytes(_path);

        using (var store = new KeyValueStore(_path))
        {
            // 10 comes from the backup; without one the key is missing and reads as 0. LostOnLoad
            // is true only in that second case, while the damaged copy is kept in both.
            Assert.Equal(withBackup ? 10 : 0, store.GetInt("coins"));
            Assert.Equal(!withBackup, store.LostOnLoad);
            Assert.NotNull(store.DamagedCopyPath);
            Assert.Matches(@"prefs\.txt\.damaged-\d{8}-\d{6}$", store.DamagedCopyPath);
            store.SetInt("coins", 30);
            Assert.True(store.Save());
        }
        // Exactly one copy exists and it matches the damaged bytes, even though 30 has been saved
        // to the main path since.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder.Path, "prefs.txt.damaged-*"))));
    }

    [Fact]
    public void OnlyTheLatestFiveDamagedCopiesAreKept()
    {
        // Seven old copies stamped 20260100 to 20260106. Opening the damaged file adds an eighth,
        // and trimming to five leaves 03, 04, 05, 06 and the new one.
        for (int i = 0; i < 7; i++)
            File.WriteAllText(_path + ".damaged-2026010" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-000000", "old " + i);
        File.WriteAllText(_path, "damaged");
        using var store = new KeyValueStore(_path);
        // The stamps have a fixed width, so ordinal order is also order of age, oldest first.
        var kept = Directory.GetFiles(_folder.Path, "prefs.txt.damaged-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(KeyValueStore.KeptDamagedCopies, kept.Length);
        Assert.Equal(Path.GetFileName(store.DamagedCopyPath), kept[^1]);
        Assert.Equal("prefs.txt.damaged-20260103-000000", kept[0]);
    }

    [Fact]
    public void AMissingFileFallsBackToTheBackup()
    {
        using (var store = new KeyValueStore(_path))
        {
            store.SetString("name", "first");
            store.Save();
            store.SetString("name", "second");
            store.Save();
        }
        // What a kill between the two renames of a save leaves behind.
        File.Move(_path, _path + ".bak", overwrite: true);

        using var reopened = new KeyValueStore(_path);
        // The second value, because the move put the newest file over the older backup.
        Assert.Equal("second", reopened.GetString("name"));
        Assert.True(LoggedForThisStore("missing", LogLevel.Warning));
    }

    [Fact]
    public void ATruncatedTempFileIsIgnored()
    {
        using (var store = new KeyValueStore(_path))
        {
            store.SetInt("level", 3);
            store.Save();
        }
        // A copy, so the main file stays whole and must win over the broken temporary one.
        File.Copy(_path, _path + ".tmp");
        Ruin(_path + ".tmp", "truncated");

        using (var store = new KeyValueStore(_path))
            Assert.Equal(3, store.GetInt("level"));

        // With the main file gone and only one save made, the truncated temporary file is all that
        // is left. It must not be loaded in part: the store opens empty and warns.
        File.Delete(_path);
        using var onlyTemp = new KeyValueStore(_path);
        Assert.False(onlyTemp.HasKey("level"));
        Assert.True(LoggedForThisStore("empty store", LogLevel.Warning));
    }

    [Fact]
    public void ACompleteTempFileIsTheLastResort()
    {
        using (var store = new KeyValueStore(_path))
        {
            store.SetInt("level", 4);
            store.Save();
        }
        // Leaves no main file, a damaged backup and a whole temporary file, so loading has to get
        // past the first two before it tries the third.
        File.Move(_path, _path + ".tmp");
        File.WriteAllText(_path + ".bak", "damaged");

        using var reopened = new KeyValueStore(_path);
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.True(LoggedForThisStore("temporary", LogLevel.Warning));
    }

    [Fact]
    public void NoFilesIsAnEmptyStoreWithoutWarnings()
    {
        // The folders do not exist yet. Opening must accept that without logging, and the first
        // save creates them.
        using var store = new KeyValueStore(_folder.File("sub/dir/prefs.txt"));
        Assert.False(store.HasKey("x"));
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(_folder.Path, StringComparison.Ordinal));

        store.SetInt("x", 1);
        Assert.True(store.Save());
        Assert.True(File.Exists(_folder.File("sub/dir/prefs.txt")));
    }

    [Fact]
    public void AutoFlushWaitsForTheDelayCountedFromTheFirstUnsavedChange()
    {
        // The store reads time through the delegate, so changing this variable moves its clock
        // without any waiting.
        var now = 100.0;
        using var store = new KeyValueStore(_path, () => now) { FlushDelaySeconds = 1.0 };
        Assert.False(store.FlushIfDue());

        store.SetInt("a", 1);
        now = 100.6;
        store.SetInt("b", 2);   // a later change does not push the flush back
        Assert.False(store.FlushIfDue());
        Assert.False(File.Exists(_path));

        // One second after the first change at 100.0. Counted from the change at 100.6, the flush
        // would not be due until 101.6. Reaching the limit exactly is enough.
        now = 101.0;
        Assert.True(store.FlushIfDue());
        Assert.False(store.IsDirty);
        using (var onDisk = new KeyValueStore(_path))
            Assert.Equal(2, onDisk.GetInt("b"));

        // Nothing is unsaved, so nothing is due. The count starts anew with the next change: 101.5
        // + 1.0 = 102.5.
        Assert.False(store.FlushIfDue());
        now = 101.5;
        store.SetInt("a", 3);
        now = 102.4;
        Assert.False(store.FlushIfDue());
        now = 102.5;
        Assert.True(store.FlushIfDue());
    }

    [Fact]
    public void WritingTheSameValueAgainIsNoChange()
    {
        using var store = new KeyValueStore(_path);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 1);
        Assert.False(store.IsDirty);
        // Same key and same looking value but another kind, which does count as a change.
        store.SetString("a", "1");
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void DisposeSavesPendingChanges()
    {
        // Disposed by hand rather than with using, so the test can look at the store's state
        // afterwards.
        var store = new KeyValueStore(_path);
        store.SetString("quit", "saved");
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));
        using var reopened = new KeyValueStore(_path);
        Assert.Equal("saved", reopened.GetString("quit"));
    }

    [Fact]
    public void TheBackgroundFlushSavesWithoutAFrameLoop()
    {
        using var store = new KeyValueStore(_path) { FlushDelaySeconds = 0 };
        store.StartAutoFlush(TimeSpan.FromMilliseconds(10));
        store.SetInt("bg", 9);

        // Polls with a generous limit, as the flush runs on its own timing; the loop ends as soon
        // as the store is clean.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (store.IsDirty && DateTime.UtcNow < deadline) Thread.Sleep(10);

        Assert.False(store.IsDirty);
        using var reopened = new KeyValueStore(_path);
        Assert.Equal(9, reopened.GetInt("bg"));
    }

    [Fact]
    public void AFailedSaveReportsFailureKeepsTheChangesAndLogsOnce()
    {
        // A file where the store's folder should be: the folder cannot be created.
        var blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "");
        using var store = new KeyValueStore(Path.Combine(blocker, "prefs.txt"));
        store.SetInt("a", 1);

        Assert.False(store.Save());
        Assert.False(store.Save());
        // The change stays pending after two failures, so the save made once the blocker is gone
        // can still write it.
        Assert.True(store.IsDirty);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Store] ", StringComparison.Ordinal)
            && e.Message.Contains(blocker, StringComparison.Ordinal));

        File.Delete(blocker);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void An_in_memory_store_reads_the_file_keeps_its_changes_to_itself_and_never_writes()
    {
        using (var first = SavedStore(s => s.SetInt("coins", 40))) { }
        byte[] before = File.ReadAllBytes(_path);
        double now = 0;
        // The initializer runs after the constructor, so the file has been loaded by the time
        // writing is turned off.
        var store = new KeyValueStore(_path, () => now) { InMemoryOnly = true };
        Assert.Equal(40, store.GetInt("coins"));
        store.SetInt("coins", 116);
        store.SetString("name", "bot");
        now = 10;
        // Accepts either outcome: a flush that reports success or a store that no longer counts as
        // dirty.
        Assert.True(store.FlushIfDue() || !store.IsDirty);
        Assert.True(store.Save());
        Assert.Equal(116, store.GetInt("coins"));
        // Dispose normally saves pending changes, so it too must leave the file alone here.
        store.Dispose();
        Assert.Equal(before, File.ReadAllBytes(_path));
        Assert.False(File.Exists(_path + ".tmp"));
        using var reopened = new KeyValueStore(_path);
        Assert.Equal(40, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("name"));
    }

    [Fact]
    public void A_restored_snapshot_forgets_every_change_since_it_was_taken_and_is_saved_like_one()
    {
        using (var store = new KeyValueStore(_path))
        {
            store.SetInt("coins", 20);
            store.SetString("name", "Ada");
            Assert.True(store.Save());
            var before = store.TakeSnapshot();
            store.InMemoryOnly = true;
            store.SetInt("coins", 40);
            store.DeleteKey("name");
            store.SetInt("runs", 3);
            // Succeeds without touching the disk, as the store is in memory only at this point.
            Assert.True(store.Save());
            store.RestoreSnapshot(before);
            store.InMemoryOnly = false;
            Assert.Equal((20, "Ada", false), (store.GetInt("coins"), store.GetString("name"), store.HasKey("runs")));
            // Restoring counts as a change, even right after a successful Save, so the dispose at
            // the end of this block writes the restored values.
            Assert.True(store.IsDirty);
        }
        using var reread = new KeyValueStore(_path);
        Assert.Equal((20, "Ada", false), (reread.GetInt("coins"), reread.GetString("name"), reread.HasKey("runs")));
    }
}
