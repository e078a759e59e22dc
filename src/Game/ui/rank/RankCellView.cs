/*
 * Fills one reusable row of the leaderboard list and holds the formatting that the footer shares
 * with it. RankScrollView takes a cell from the scroller and calls SetData with the row and its
 * position. Since a cell may have shown another player before, SetData sets each decoration both
 * on and off instead of only switching on what the new row needs. FormatScore and BackgroundFor
 * are static so that MyRankFooterView gives the same look to the player's own place.
 */
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI.Rank;

/// <summary>One leaderboard row: rank, name, score, head icon on its rank's background and the top-three decorations.</summary>
public sealed class RankCellView : RecyclingCellView
{
    public Text? rankText;
    public Text? nameText;
    public Text? scoreText;
    public Image? avatarImage;
    public Image? avatarBgImage;
    public Image? bgTop3;
    public Image? bgNormal;
    public GameObject? top1Root;
    public GameObject? top2Root;
    public GameObject? top3Root;
    public GameObject? normalFrame;
    public GameObject? coinRoot;
    public string defaultAvatarId = "Tamborin_Rank_HeadIcon1";

    public void SetData(RankPlayerData data, int index)
    {
        // A row without a ranking is numbered by its place in the list: index 4 shows 5. The
        // background and top-three decorations below follow this number too.
        int rank = data.ranking >= 1 ? data.ranking : index + 1;
        if (rankText is not null) rankText.text = rank.ToString(CultureInfo.InvariantCulture);
        if (nameText is not null) nameText.text = DisplayName(data);
        if (scoreText is not null) scoreText.text = FormatScore(data.score);

        if (avatarImage is not null)
        {
            // Tries the player's own icon first, then the default one when the id is empty or the
            // atlas has no such sprite.
            var sprite = UiText.Sprite(Consts.HeadAtlasName, string.IsNullOrEmpty(data.avatarData) ? defaultAvatarId : data.avatarData)
                         ?? UiText.Sprite(Consts.HeadAtlasName, defaultAvatarId);
            if (sprite is not null) avatarImage.sprite = sprite;
        }
        if (avatarBgImage is not null && UiText.Sprite(Consts.HeadAtlasName, BackgroundFor(rank)) is { } bg) avatarBgImage.sprite = bg;

        bool top = rank is >= 1 and <= 3;
        if (bgTop3 is not null) bgTop3.enabled = top;
        if (bgNormal is not null) bgNormal.enabled = !top;
        if (top1Root) top1Root!.SetActive(rank == 1);
        if (top2Root) top2Root!.SetActive(rank == 2);
        if (top3Root) top3Root!.SetActive(rank == 3);
        if (normalFrame) normalFrame!.SetActive(!top);
        if (coinRoot) coinRoot!.SetActive(false);
    }

    /// <summary>The display name, else the user name, else the first six characters of a long enough id, else "Player".</summary>
    public static string DisplayName(RankPlayerData data)
    {
        if (!string.IsNullOrEmpty(data.displayName)) return data.displayName;
        if (!string.IsNullOrEmpty(data.username)) return data.username;
        string id = data.userId ?? string.Empty;
        // An id needs seven characters or more, so the shortened form is never the whole id:
        // "abcdefg" gives "abcdef", while "abcdef" gives "Player".
        return id.Length >= 7 ? id[..6] : "Player";
    }

    /// <summary>
    /// Groups thousands with commas whatever the device's language: 1234567 becomes "1,234,567".
    /// </summary>
    public static string FormatScore(long score) => score.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The head-icon background of a rank: 1, 2 and 3 have their own, all others the common one.</summary>
    public static string BackgroundFor(int rank) => rank switch
    {
        1 => Consts.Headbg2Name,
        2 => Consts.Headbg3Name,
        3 => Consts.Headbg4Name,
        _ => Consts.Headbg1Name,
    };
}
