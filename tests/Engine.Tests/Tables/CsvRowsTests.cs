using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Tables;

public sealed class CsvRowsTests
{
    [Theory]
    // text (\n written as |) → the rows as "name=value;…", one per row, " / " between rows
    [InlineData("SongId,Name|1001,First Light", "SongId=1001;Name=First Light")]
    [InlineData("\uFEFFSongId,Name|1001,First Light", "SongId=1001;Name=First Light")] // a byte-order mark is not part of the first name
    [InlineData(" SongId , Name |  7 ,  x  ", "SongId=7;Name=x")]
    [InlineData("a,b|1|", "a=1;b=")]                 // a short row: missing cells are empty
    [InlineData("a,b|1,2,3", "a=1;b=2")]             // extra cells are dropped
    [InlineData("a,b||   |1,2", "a=1;b=2")]          // blank lines are skipped
    [InlineData("a,A|1,2", "a=2")]                   // names ignore case; the later one wins
    [InlineData("a,b|\"1,5\",2", "a=\"1;b=5\"")]    // no quoting: every comma splits
    [InlineData("", "")]
    [InlineData("\uFEFF", "")]
    [InlineData(" |1,2", "")]                         // no header, no rows
    public void ReadsTheGamesTableFormat(string text, string expected)
    {
        var rows = CsvRows.Parse(text.Replace('|', '\n'));
        Assert.Equal(expected, string.Join(" / ", rows.Select(r => string.Join(';', r.Select(c => c.Key + "=" + c.Value)))));
    }

    [Theory]
    [InlineData("a,b\r\n1,2\r\n3,4")]
    [InlineData("a,b\r1,2\r3,4")]
    [InlineData("a,b\n1,2\n3,4\n")]
    public void AnyLineEndingSplitsRows(string text)
    {
        var rows = CsvRows.Parse(text);
        Assert.Equal(["2", "4"], rows.Select(r => r["B"]).ToArray());
    }

    [Fact]
    public void AnotherSeparatorSplitsInsteadOfTheComma()
    {
        var row = Assert.Single(CsvRows.Parse("\uFEFFid;name\n1;a,b", ';'));
        Assert.Equal(("1", "a,b"), (row["id"], row["name"]));
    }
}
