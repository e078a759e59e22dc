/*
 * Checks the CSV reader in two parts. Parse turns text into header-keyed rows and passes each to a
 * row parser, skipping rows whose parser throws. ReadSource picks the text for a table name from
 * one of three places. Fixed examples pin down the format, and random text checks that bad input
 * neither throws nor yields surplus rows.
 */
using CsCheck;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Foundation;

public class CsvTableReaderTests
{
    /// <summary>
    /// Returns each row's dictionary unchanged, so tests see the cells as the reader hands them to
    /// a row parser.
    /// </summary>
    private static List<Dictionary<string, string>> Parse(string? text) => CsvTableReader.Parse(text, row => row, ',');

    [Theory]
    [InlineData("a,b\n1", "a=1;b=")] // short row: the missing cell is empty
    [InlineData(" A , B \n x , y ,extra\n\n", "A=x;B=y")] // trimmed, case-insensitive, extra cell ignored, empty line skipped
    [InlineData("a,b\r\n1,\"2,3\"", "a=1;b=\"2")] // no quoting: a quoted comma still splits
    [InlineData("a,a\n1,2", "a=2")] // a repeated column: the later one wins
    [InlineData("\uFEFFid,name\n7,x", "id=7;name=x")] // a leading byte-order mark does not hide the first column
    [InlineData("a\r1\r2", "a=1|a=2")] // CR alone ends a line too
    public void ReadsRows(string text, string expected)
    {
        var rows = Parse(text);
        // Sorts the cells by column name so the expected text doesn't depend on dictionary order.
        // Cells are joined by semicolons and rows by bars.
        var shown = string.Join("|", rows.Select(r => string.Join(";", r.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value))));
        Assert.Equal(expected, shown);
        Assert.All(rows, r => Assert.Equal(StringComparer.OrdinalIgnoreCase, r.Comparer));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n  ")]
    [InlineData("a,b")]
    [InlineData("\n1,2")]
    public void EmptyOrHeaderOnlyGivesNoRows(string? text) => Assert.Empty(Parse(text));

    [Fact]
    public void ARowWhoseParserThrowsIsSkippedWithAWarning()
    {
        using var world = new TestWorld();
        // int.Parse throws on "x". The failure is caught per row, so the 3 after it is still read.
        var rows = CsvTableReader.Parse("n\n1\nx\n3", r => int.Parse(r["n"], System.Globalization.CultureInfo.InvariantCulture), ',');
        Assert.Equal([1, 3], rows);
        Assert.True(world.Log.Contains("CSV 行解析失败: ", LogLevel.Warning));
    }

    [Fact]
    public void SourcesAreTriedDownloadedThenStreamingThenPackaged()
    {
        using var world = new TestWorld();
        // Sources are added from lowest to highest priority, so each read shows the new one
        // winning over those already present.
        world.Table("t", "v\npackaged");
        Assert.Equal("v\npackaged", CsvTableReader.ReadSource("t"));
        world.Streaming("t", "v\nstreaming");
        Assert.Equal("v\nstreaming", CsvTableReader.ReadSource("t"));
        world.Downloaded("t", "v\ndownloaded");
        Assert.Equal("v\ndownloaded", CsvTableReader.ReadSource("t"));
        Assert.Null(CsvTableReader.ReadSource("missing"));
    }

    [Theory]
    [InlineData("../t")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("")]
    public void NamesThatLeaveTheFoldersAreRefused(string name)
    {
        using var world = new TestWorld();
        // The table exists, so a reader that reduced "../t" to "t" would find it and fail the
        // test.
        world.Table("t", "v\n1");
        Assert.Null(CsvTableReader.ReadSource(name));
    }

    [Fact]
    public void RandomTextNeverThrowsAndNeverGivesMoreRowsThanLines()
    {
        using var world = new TestWorld();
        // Separators, line ends, quotes and byte-order marks are drawn far more often than plain
        // random characters would give, so odd structures turn up within 200 characters.
        var chars = Gen.OneOf(Gen.Char['a', 'e'], Gen.Const(','), Gen.Const('\n'), Gen.Const('\r'), Gen.Const(' '), Gen.Const('"'), Gen.Const('\uFEFF'), Gen.Char);
        Gen.String[chars, 0, 200].Sample(text =>
        {
            var rows = CsvTableReader.Parse(text, r => r.Count, ',');
            // "\r\n" is listed first so that it counts as one line break and not two, which keeps
            // the upper bound tight.
            var lines = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None).Length;
            Assert.True(rows.Count <= lines, $"{rows.Count} rows from {lines} lines");
            // A parser that throws on every row never escapes the loader.
            Assert.Empty(CsvTableReader.Parse<int>(text, _ => throw new FormatException("bad"), ','));
        }, iter: 500);
    }
}
