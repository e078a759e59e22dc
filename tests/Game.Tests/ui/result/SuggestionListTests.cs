/*
 * Checks which songs the result screen's list suggests and in what order. Each test starts a game
 * on a small catalogue, sets stars or a genre, and then has Build create a fresh list view and
 * return its song ids. Stars and genre must be set before Build, because the list is made there.
 */
using System.Globalization;
using Tamborin.UI.Result;
namespace Tamborin.Game.Tests.UI.Result;

public sealed class SuggestionListTests
{
    private const string GenreSongs = "5005,5,Locked Hot,Band,cover,track5001,audition_5005,1,0,1,1,0,2,0\n" +
                                      "5006,6,Hidden,Band,cover,track5001,audition_5006,0,1,1,1,0,0,0\n";

    /// <summary>
    /// The seed makes a shuffled order repeatable. Each build also checks that the first entry is
    /// the very object stored as the next song, so the list and the next button can't disagree.
    /// </summary>
    private static List<int> Build(ScreenWorld w, int seed = 1)
    {
        var view = new Tamborin.Engine.GameObject("List").AddComponent<ResultScrollView>();
        view.random = new Random(seed);
        view.Init();
        Assert.Same(view.Data[0], w.Data.ResultToNextSongData);
        return view.Data.Select(s => s.Id).ToList();
    }

    [Fact]
    public void Unlocked_songs_without_stars_lead_then_locked_ones_and_the_top_up_brings_the_played_song_back()
    {
        using var w = new ScreenWorld(10f, [], extraSongs: GenreSongs);
        w.Start();
        w.Store.Save(SongData.SongStarKey, "5003", 2);
        // 5003 has stars (dropped), 5006 is not shown; the top-up adds unlocked shown songs, the played one included.
        Assert.Equal([5002, 5004, 5005, 5001, 5003], Build(w));
    }

    [Fact]
    public void Coming_from_a_genre_tab_puts_its_locked_songs_first()
    {
        using var w = new ScreenWorld(10f, [], extraSongs: GenreSongs);
        w.Start();
        // Only the locked song 5005 moves to the front. The others keep the usual order, with 5003
        // among the unlocked because it has no stars here.
        LevelManager.Instance!.SongGenre = 1;
        Assert.Equal([5005, 5002, 5003, 5004, 5001], Build(w));
    }

    [Fact]
    public void When_every_song_has_stars_the_order_is_shuffled_and_the_played_song_only_returns_through_the_top_up()
    {
        using var w = new ScreenWorld(10f, []);
        w.Start();
        foreach (var id in new[] { 5001, 5002, 5003, 5004 }) w.Store.Save(SongData.SongStarKey, id.ToString(CultureInfo.InvariantCulture), 1);
        // Six seeds are tried because one shuffle could happen to match the plain order. At least
        // two of them must differ.
        var orders = Enumerable.Range(1, 6).Select(seed => Build(w, seed)).ToList();
        Assert.All(orders, o => Assert.Equal(5001, o[^1]));
        Assert.All(orders, o => Assert.Equal([5001, 5002, 5003, 5004], o.Order()));
        Assert.True(orders.Select(o => string.Join(",", o)).Distinct().Count() > 1);
    }

    [Fact]
    public void A_catalogue_of_more_than_ten_shown_songs_is_listed_whole_without_the_played_song()
    {
        // Ten songs on top of the usual four make 14 shown, and leaving out the played one gives
        // 13. With that many there is no top-up to bring 5001 back.
        var extra = string.Concat(Enumerable.Range(0, 10).Select(i => $"{6000 + i},{10 + i},S{i},B,cover,track5001,a{i},0,0,1,1,0,0,0\n"));
        using var w = new ScreenWorld(10f, [], extraSongs: extra);
        w.Start();
        var list = Build(w);
        Assert.Equal(13, list.Count);
        Assert.DoesNotContain(5001, list);
    }
}
