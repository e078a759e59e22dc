/*
 * Keeps three leaderboard flags and derives from them whether the badge is on. The Mark methods
 * change flags, then call Announce, which sends subscribers the newly computed answer even when it
 * equals the last one. A viewing hides the badge until a new season or a settlement with a score
 * clears the viewed flag.
 */
namespace Tamborin.Manager;

/// <summary>Whether the badge of a feature is shown; changes are announced to the badge binders. Kept in memory only.</summary>
public sealed class RedPointManager : Singleton<RedPointManager>
{
    private bool _lbHasNewSeasonUnseen;
    private bool _lbHasUnclaimedResult;
    private bool _lbPlayerViewedLeaderboardThisCycle;

    public event Action<RedPointFeature, bool>? OnRedPointChanged;

    public void MarkLeaderboardNewSeasonOpened()
    {
        _lbPlayerViewedLeaderboardThisCycle = false;
        _lbHasNewSeasonUnseen = true;
        Announce();
    }

    public void MarkLeaderboardSeasonSettledWithScore()
    {
        _lbHasUnclaimedResult = true;
        _lbPlayerViewedLeaderboardThisCycle = false;
        Announce();
    }

    public void MarkLeaderboardSeasonSettledNoScore()
    {
        // The new-season flag is left alone, so a season not yet seen can still show the badge.
        _lbHasUnclaimedResult = false;
        Announce();
    }

    public void MarkLeaderboardViewedByPlayer()
    {
        _lbHasNewSeasonUnseen = false;
        _lbHasUnclaimedResult = false;
        _lbPlayerViewedLeaderboardThisCycle = true;
        Announce();
    }

    public bool ShouldShowRedPoint(RedPointFeature feature) =>
        feature == RedPointFeature.Leaderboard &&
        !_lbPlayerViewedLeaderboardThisCycle && (_lbHasNewSeasonUnseen || _lbHasUnclaimedResult);

    protected override void OnRelease() => OnRedPointChanged = null;

    private void Announce() => OnRedPointChanged?.Invoke(RedPointFeature.Leaderboard, ShouldShowRedPoint(RedPointFeature.Leaderboard));
}
