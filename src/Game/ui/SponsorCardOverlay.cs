using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI;

/// <summary>
/// Draws the desktop toolkit's sponsor cards: a full-screen card over every layer with a countdown and a close
/// button. Closing after the countdown reports the reward, closing early reports none. Game time stands still
/// while a card shows. Also shows the sponsor strip at the bottom of the window while the banner is visible.
/// </summary>
public sealed class SponsorCardOverlay : Behaviour
{
    public const string RewardReadyText = "Reward earned! Close to continue";
    public const string InterstitialText = "Close";

    public GameObject? cardRoot;
    public Text? countdownText;
    public Text? statusText;
    public Text? placementText;
    public Button? closeButton;
    public Text? closeLabel;
    public GameObject? sponsorStrip;

    private DesktopToolkit? _toolkit;
    private SponsorCard? _card;
    private float _savedTimeScale = 1f;
    private int _shownFrame = -1;
    private int _closedFrame = -10;
    private static readonly RuntimeValue<SponsorCardOverlay?> _active = new((SponsorCardOverlay?)null);

    /// <summary>
    /// True while a card is on screen and on the frame one closed: the key that closed it belongs to the card,
    /// not to the screen below.
    /// </summary>
    public static bool HoldsKeys => _active.Value is { } overlay && overlay && (overlay._card is not null || overlay._closedFrame == Time.frameCount);

    /// <summary>The card on screen, or null.</summary>
    public SponsorCard? Card => _card;

    // Wired at Start: the overlay is built live (not from a template), so its fields are set after Awake.
    protected override void Start()
    {
        closeButton?.onClick.AddListener(OnCloseClicked);
        if (_card is null) cardRoot?.SetActive(false);
        if (_toolkit is not null) OnBannerChanged(_toolkit.BannerVisible);
    }

    protected override void OnEnable()
    {
        _active.Value = this;
        _toolkit = DesktopToolkit.Current;
        _toolkit.SponsorCardShown += OnCardShown;
        _toolkit.BannerVisibilityChanged += OnBannerChanged;
        OnBannerChanged(_toolkit.BannerVisible);
        if (_toolkit.CurrentCard is { IsClosed: false, Claimed: false } pending) OnCardShown(pending);
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(_active.Value, this)) _active.Value = null;
        if (_toolkit is null) return;
        _toolkit.SponsorCardShown -= OnCardShown;
        _toolkit.BannerVisibilityChanged -= OnBannerChanged;
        _toolkit = null;
    }

    private void OnBannerChanged(bool visible) => sponsorStrip?.SetActive(visible && _toolkit?.ShowsSponsorStrip == true);

    private void OnCardShown(SponsorCard card)
    {
        card.Claim();
        // A card replacing another keeps the time scale saved before the first one.
        if (_card is null) _savedTimeScale = Time.timeScale;
        _card = card;
        _shownFrame = Time.frameCount;
        Time.timeScale = 0f;
        cardRoot?.SetActive(true);
        cardRoot?.transform.SetAsLastSibling();
        if (placementText is not null)
            placementText.text = card.Kind == SponsorCardKind.Rewarded ? "Watch to earn your reward" : "A word from our sponsor";
        Refresh();
    }

    protected override void Update()
    {
        if (_card is null) return;
        if (_card.IsClosed)
        {
            Finish();
            return;
        }
        // Keyboard and pad players close the card as the button does; the frame that showed it does not count.
        if (Time.frameCount != _shownFrame && (PlayerKeys.Confirm() || PlayerKeys.Back()))
        {
            OnCloseClicked();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (_card is null) return;
        int seconds = (int)MathF.Ceiling(_card.Remaining);
        if (countdownText is not null) countdownText.text = _card.CountdownDone ? "OK" : seconds.ToString(CultureInfo.InvariantCulture);
        if (statusText is not null)
        {
            statusText.text = _card.Kind != SponsorCardKind.Rewarded
                ? string.Empty
                : _card.CountdownDone ? RewardReadyText : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        }
        if (closeLabel is not null) closeLabel.text = InterstitialText;
    }

    private void OnCloseClicked()
    {
        var card = _card;
        if (card is null) return;
        card.Close();
        Finish();
    }

    private void Finish()
    {
        _card = null;
        _closedFrame = Time.frameCount;
        cardRoot?.SetActive(false);
        Time.timeScale = _savedTimeScale;
    }
}
