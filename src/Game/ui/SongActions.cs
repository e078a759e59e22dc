using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI;

/// <summary>
/// What the player can do to a song from any list that shows one (the song list, the result's suggestions, the
/// not-enough-coins pop-up): start it, unlock it by coins or by a sponsor card, mark it a favourite. The lists keep
/// their own analytics words; the actions themselves are the same everywhere.
/// </summary>
public static class SongActions
{
    public const string AdPlacement = "UnlockSong";
    public const string AdRevenuePrefix = "home;unlock_song;";
    public const string NoAdsTipsKey = "no_ads_tips";
    public const float NoAdsTipsSeconds = 1f;

    /// <summary>Starts the song's run (loading screen first) and closes the screens it was picked on.</summary>
    public static void Play(SongData song, params Consts.UIName[] closing)
    {
        ArgumentNullException.ThrowIfNull(song);
        LevelManager.Instance?.LoadLoadingLevel(song.Id, false);
        var root = UIRoot.Instance;
        foreach (var name in closing) root?.CloseUI(name);
    }

    /// <summary>Pays the song's price in coins and unlocks it; false, with nothing spent, when the coins are too few.</summary>
    public static bool TryUnlockByCoins(SongData song, RecordDataManager records)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(records);
        int price = song.UnlockNum;
        if (records.Coin < price) return false;
        records.AddCoin(-price);
        song.Unlock();
        return true;
    }

    /// <summary>
    /// Shows a sponsor card for the song; once it was watched to the end the song is unlocked and
    /// <paramref name="unlocked"/> runs. Without a card to show, tells the player and returns false.
    /// </summary>
    public static bool TryUnlockByAd(SongData song, Action unlocked)
    {
        ArgumentNullException.ThrowIfNull(song);
        ArgumentNullException.ThrowIfNull(unlocked);
        var ads = AdAndroidUtil.Instance;
        if (ads is null || !ads.IsHaveRewardedAd())
        {
            UiText.Tips(UiText.Get(NoAdsTipsKey), NoAdsTipsSeconds);
            return false;
        }
        ads.ShowRewardedAd(AdPlacement, rewarded =>
        {
            if (!rewarded) return;
            song.Unlock();
            unlocked();
        }, AdRevenuePrefix + song.Id.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Marks the song a favourite or not, and shows the matching heart of its cell.</summary>
    public static void SetFavourite(SongData song, bool favourite, Button? litHeart, Button? dimHeart)
    {
        ArgumentNullException.ThrowIfNull(song);
        song.SetFavorite(favourite);
        litHeart?.gameObject.SetActive(favourite);
        dimHeart?.gameObject.SetActive(!favourite);
    }
}
