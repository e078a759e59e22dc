/*
 * Checks that TrueTypeCoverage.Read turns the raw bytes of a font into a lookup that answers for
 * one character at a time, and that bytes it cannot read as a single face end in
 * InvalidDataException.
 */
namespace Tamborin.Engine.Tests.Desktop;

public class TrueTypeCoverageTests
{
    private static string Fonts => RaylibText.FindFontsFolder(null) ?? throw new InvalidOperationException("assets/fonts not found");

    [Theory]
    [InlineData(RaylibText.LatinFile, 'A', true)]
    [InlineData(RaylibText.LatinFile, 'é', true)]
    [InlineData(RaylibText.LatinFile, '你', false)]
    [InlineData(RaylibText.CjkFile, '你', true)]
    [InlineData(RaylibText.CjkFile, '霓', true)]
    [InlineData(RaylibText.CjkFile, 'A', false)] // the CJK face has no Latin letters: the Latin face must serve them
    public void Reports_which_face_has_a_character(string file, char c, bool expected)
    {
        var coverage = TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(Fonts, file)));
        Assert.Equal(expected, coverage.Has(c));
    }

    [Fact]
    public void Rejects_collections_and_garbage_with_a_clear_error()
    {
        // Only the four-byte tag is set and the other 60 bytes stay zero, so the tag is all that
        // can lead to a message naming .ttc.
        var ttc = new byte[64];
        "ttcf"u8.CopyTo(ttc);
        Assert.Contains(".ttc", Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read(ttc)).Message);
        Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read(new byte[5]));
    }
}
