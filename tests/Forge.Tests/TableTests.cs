/*
 * Guards the CSV tables the game loads: songs, global settings, language texts and name pools.
 * Most tests build a table, turn it into text and parse that again, so they judge what a reader
 * would get and not the objects in memory. Cells are never quoted or escaped here: AddRow refuses
 * text that would split a row, and CsvText.Clean is the way to make free text fit beforehand. The
 * remaining tests hold the catalogue and the saved bytes to their rules.
 */
using System.Globalization;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Tables;

namespace Tamborin.Forge.Tests;

public class TableTests
{
    private static List<Dictionary<string, string>> RoundTrip(CsvTable t) => CsvReader.Parse(t.ToText());

    [Fact]
    public void SongdataHasTheCatalogueColumnsAndOneRowPerSong()
    {
        var text = SongDataTable.Build(SongCatalogue.Default).ToText();
        Assert.Equal(string.Join(',', SongDataTable.Columns), text.Split('\n')[0]);
        var rows = CsvReader.Parse(text);
        Assert.Equal(SongCatalogue.Default.Count, rows.Count);
        // A cell count equal to the column count shows that no value was dropped or split by a
        // comma.
        Assert.All(rows, r => Assert.Equal(SongDataTable.Columns.Length, r.Count));
        Assert.Equal(rows.Count, rows.Select(r => r["SongId"]).Distinct().Count());
        var tutorial = rows.Single(r => r["SongId"] == "1001");
        Assert.Equal("1", tutorial["Local"]);
        Assert.Equal("0", tutorial["UnlockType"]);
        Assert.Equal("track1001", tutorial["RoadId"]);
    }

    [Fact]
    public void CatalogueMixesPackagingUnlockModesTagsAndGenres()
    {
        var songs = SongCatalogue.Default;
        Assert.True(songs.Count >= 12);
        Assert.Equal(3, songs.Count(s => !s.Packaged));
        // Runs over the enum values themselves, so adding a mode or a difficulty fails here until
        // some song uses it.
        Assert.All(Enum.GetValues<UnlockMode>(), m => Assert.Contains(songs, s => s.Unlock == m));
        Assert.All(Enum.GetValues<SongDifficulty>(), d => Assert.Contains(songs, s => s.Difficulty == d));
        Assert.Contains(songs, s => s.Tag == 1);
        Assert.Contains(songs, s => s.Tag == 2);
        Assert.Contains(songs, s => s.Genres.Contains(3));
        Assert.All(songs.Where(s => s.Unlock == UnlockMode.Locked), s => Assert.True(s.UnlockNum > 0));
        Assert.All(songs, s => Assert.InRange(s.Bpm, 80, 175));
        Assert.All(songs, s => Assert.InRange(s.LengthSeconds, 60, 150));
    }

    [Fact]
    public void GlobaldataHoldsIntegerRowsOneToFour()
    {
        var rows = RoundTrip(GlobalDataTable.Build());
        // The comparison is ordered, so the rows must come as 1 to 4 with no extras.
        Assert.Equal(["1", "2", "3", "4"], rows.Select(r => r["Id"]));
        Assert.All(rows, r => Assert.True(int.Parse(r["ConfigValue"], CultureInfo.InvariantCulture) > 0));
    }

    [Theory]
    [InlineData("hit_note_tut")]
    [InlineData("dodge_tut")]
    [InlineData("no_ads_tips")]
    [InlineData("top")]
    [InlineData("no_unlocked_song")]
    [InlineData("username_not_valid_1")]
    [InlineData("username_not_valid_2")]
    public void LanguageHasEnglishAndChineseForEveryKeyTheGameAsksFor(string key)
    {
        var rows = RoundTrip(LanguageTable.Build());
        var row = rows.Single(r => r["key"] == key);
        Assert.False(string.IsNullOrWhiteSpace(row["EN"]));
        Assert.False(string.IsNullOrWhiteSpace(row["CN"]));
    }

    [Fact]
    public void EveryDefaultNameIsAValidLeaderboardName()
    {
        var first = RoundTrip(NamePoolTables.BuildFirst());
        var second = RoundTrip(NamePoolTables.BuildSecond());
        Assert.True(first.Count >= 60 && second.Count >= 60);
        Assert.All(first.Concat(second), r => Assert.True(int.Parse(r["id"], CultureInfo.InvariantCulture) > 0));
        var bad = RoundTrip(NamePoolTables.BuildBadWords()).Select(r => r["word"]).ToList();
        Assert.NotEmpty(bad);
        // Tries every pairing, at least 60 × 60 = 3600 names, because a joined name can break a
        // rule that both halves keep: it may be too long, or a bad word may arise across the seam.
        foreach (var a in first)
            foreach (var b in second)
            {
                var name = a["name"] + b["name"];
                Assert.Matches(NamePoolTables.NameRule(), name);
                Assert.DoesNotContain(bad, w => name.Contains(w, StringComparison.OrdinalIgnoreCase));
            }
    }

    /// <summary>
    /// A comma would start a new cell and a line feed or carriage return a new row, so each is
    /// refused when the row is added and not when the file is read.
    /// </summary>
    [Theory]
    [InlineData("a,b")]
    [InlineData("line\nbreak")]
    [InlineData("cr\r")]
    public void CellsThatWouldSplitAreRefused(string cell)
    {
        var t = new CsvTable("x", "y");
        Assert.Throws<ArgumentException>(() => t.AddRow(cell, 1));
    }

    /// <summary>
    /// A comma becomes its full-width form, while any run of white space, line breaks included,
    /// shrinks to one space and the ends are trimmed. In the second case the line break and the
    /// space after it leave a single space before "here".
    /// </summary>
    [Theory]
    [InlineData("Hello, World", "Hello， World")]
    [InlineData("  two\nlines\r\n here ", "two lines here")]
    [InlineData("", "")]
    [InlineData("tab\tand   spaces", "tab and spaces")]
    public void CleanMakesFreeTextSafe(string input, string expected) => Assert.Equal(expected, CsvText.Clean(input));

    [Fact]
    public void CleanLimitsTheLength() => Assert.Equal(CsvText.MaxLength, CsvText.Clean(new string('x', 100)).Length);

    [Fact]
    public void TablesAreWrittenWithoutByteOrderMarkAndWithLfLines()
    {
        var dir = Directory.CreateTempSubdirectory("forge-table");
        try
        {
            var path = Path.Combine(dir.FullName, "t.csv");
            LanguageTable.Build().Save(path);
            var bytes = File.ReadAllBytes(path);
            // The header starts with "key", so its k must be the very first byte; a UTF-8 byte
            // order mark would put 0xEF there.
            Assert.Equal((byte)'k', bytes[0]);
            Assert.DoesNotContain((byte)'\r', bytes);
        }
        finally { dir.Delete(true); }
    }
}
