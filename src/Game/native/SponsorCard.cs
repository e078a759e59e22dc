namespace Tamborin;

/// <summary>
/// The desktop's advertisement: a sponsor card with a countdown in unscaled time (the game clock may be
/// stopped meanwhile). The overlay that draws it calls <see cref="Claim"/> and later <see cref="Close"/>;
/// a card nobody claims closes itself when the countdown ends, so a reward path never waits forever.
/// </summary>
public sealed class SponsorCard
{
    private readonly Action<SponsorCard> _onClosed;

    internal SponsorCard(SponsorCardKind kind, string placement, string revenueValueList, float seconds, Action<SponsorCard> onClosed)
    {
        Kind = kind;
        Placement = placement;
        RevenueValueList = revenueValueList;
        Duration = Math.Max(0f, seconds);
        Remaining = Duration;
        _onClosed = onClosed;
    }

    public SponsorCardKind Kind { get; }
    public string Placement { get; }
    public string RevenueValueList { get; }
    public float Duration { get; }
    public float Remaining { get; private set; }
    public bool CountdownDone => Remaining <= 0f;
    public bool Claimed { get; private set; }
    public bool IsClosed { get; private set; }
    /// <summary>Set when a rewarded card closed after its countdown.</summary>
    public bool Rewarded { get; private set; }

    /// <summary>An overlay takes over drawing and closing the card.</summary>
    public void Claim() => Claimed = true;

    /// <summary>Closes the card; a rewarded card pays out only when its countdown has ended.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        Rewarded = Kind == SponsorCardKind.Rewarded && CountdownDone;
        _onClosed(this);
    }

    /// <summary>Dismisses the card without any report (another card replaced it).</summary>
    internal void Dismiss() => IsClosed = true;

    internal void Advance(float unscaledSeconds)
    {
        if (IsClosed) return;
        Remaining = Math.Max(0f, Remaining - Math.Max(0f, unscaledSeconds));
        if (CountdownDone && !Claimed) Close();
    }
}
