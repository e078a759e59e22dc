using Tamborin.Server.Storage;

namespace Tamborin.Server.Tests;

public class ShownPlayersTests
{
    public static TheoryData<string, string?, string?, string?, string?, string?, string?> Players => new()
    {
        { "0123456789abcdef0123456789abcdef", "P1", "P1", "Tamborin_Rank_HeadIcon1", "English", null, "+00:00" },
        // Not the id the server makes (upper case, too short, too long): kept as text.
        { "0123456789ABCDEF0123456789ABCDEF", "P2", "Other", null, null, "Lisboa", null },
        { "abc", null, null, null, null, null, null },
        { "0123456789abcdef0123456789abcdef0", "", "", "", "", "", "" },
        // Text that needs more than one byte a character, surrogate pairs, a null character, a long name.
        { "id-\u00fc\u65e5", "\u00dcn\u00efc\u00f8d\u00e9 \ud83c\udfb5", "a\0b", "\ud83d\ude00", "\u65e5\u672c\u8a9e", new string('x', 20_000), "-03:30" },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void APlayerComesBackAsPut(string id, string? username, string? displayName, string? avatar, string? language,
        string? location, string? timezone)
    {
        var shown = new ShownPlayers();
        var player = new PlayerShown(id, new PlayerProfile(username, null, displayName, avatar, language, location, timezone,
            null, null, null, null));

        Assert.True(shown.Put(3, player));
        Assert.Equal(player, shown.Find(3));
        Assert.Null(shown.Find(2));
        Assert.Null(shown.Find(4));
    }

    [Fact]
    public void OnlyAChangeOfWhatRowsShowMovesTheStamp()
    {
        var shown = new ShownPlayers();
        var player = Named(7, "Old");
        Assert.True(shown.Put(7, player));
        var stamp = shown.Stamp;

        Assert.False(shown.Put(7, player with { Profile = player.Profile with { Username = "Old" } }));
        Assert.Equal(stamp, shown.Stamp);
        Assert.True(shown.Put(7, Named(7, "New")));
        Assert.NotEqual(stamp, shown.Stamp);
        Assert.Equal("New", shown.Find(7)!.Profile.Username);
        Assert.Equal(1, shown.Count);
    }

    [Fact]
    public void AKeptCopyOfAPageRowNeverOutlivesASave()
    {
        var shown = new ShownPlayers();
        shown.Put(7, Named(7, "Old"));
        var copy = shown.Find(7, often: true);
        Assert.Same(copy, shown.Find(7, often: true));

        shown.Put(7, Named(7, "New"));
        Assert.Equal("New", shown.Find(7, often: true)!.Profile.Username);
        Assert.Equal("New", shown.Find(7)!.Profile.Username);
    }

    [Fact]
    public void EveryPlayerIsHeldHoweverManyAndHoweverFarApartTheirNumbers()
    {
        var shown = new ShownPlayers();
        long[] seqs = [.. Enumerable.Range(0, 5_000), 100_000, 1_000_003];
        foreach (var seq in seqs)
            shown.Put(seq, Named(seq, "P" + seq));

        Assert.Equal(seqs.Length, shown.Count);
        foreach (var seq in seqs)
            Assert.Equal(Named(seq, "P" + seq), shown.Find(seq));
        Assert.Null(shown.Find(99_999));
        Assert.Null(shown.Find(-1));
    }

    [Fact]
    public void SharedTextsBeyondTheTableAreKeptAsTheyAre()
    {
        var shown = new ShownPlayers();
        var count = CommonTexts.MaxTexts + 10;
        for (var seq = 0; seq < count; seq++)
        {
            var place = "Place " + seq;
            shown.Put(seq, new PlayerShown("id" + seq, new PlayerProfile("P", null, null, "Icon", null, place, null, null, null, null, null)));
        }
        foreach (var seq in new[] { 0, CommonTexts.MaxTexts - 1, CommonTexts.MaxTexts, count - 1 })
        {
            var found = shown.Find(seq)!;
            Assert.Equal("Place " + seq, found.Profile.Location);
            Assert.Equal("Icon", found.Profile.AvatarData);
        }
    }

    private static PlayerShown Named(long seq, string name) =>
        new($"{seq:x32}", new PlayerProfile(name, null, name, null, null, null, null, null, null, null, null));
}
