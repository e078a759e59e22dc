using System.Globalization;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.Calibration;

/// <summary>
/// Matches the picture to the player's sound. A click track plays at 120 BPM; after four beats to listen, the
/// player taps on the beat (Space, Enter, a click on the pad, or the pad's A) sixteen times, each tap drawn as
/// a dot on a timeline from early to late; the median is proposed as the audio offset with Apply and Cancel.
/// Applied, a marker then flashes on the beat, drawn with the offset, and the arrows (or −5 / +5) nudge it
/// until sound and flash agree; Done keeps it, Esc (or the pad's B) puts back the offset from before.
/// </summary>
public sealed class CalibrationUI : BaseUI
{
    public enum Phase
    {
        Listen = 0,
        Tap = 1,
        Review = 2,
        Check = 3,
    }

    public const int ListenBeats = 4;
    /// <summary>The timeline spans this many milliseconds either side of the beat.</summary>
    public const float TimelineMs = 250f;

    public Text? instructionText;
    public Text? countText;
    public Button? tapPad;
    public RectTransform? timeline;
    public Image?[] dots = new Image?[CalibrationSession.TapsWanted];
    public Text? proposedText;
    public GameObject? reviewRoot;
    public Button? applyButton;
    public Button? cancelButton;
    public Button? retryButton;
    public GameObject? checkRoot;
    public Image? marker;
    public Text? offsetText;
    public Button? minusButton;
    public Button? plusButton;
    public Button? doneButton;
    public Button? closeButton;

    private readonly CalibrationSession _session = new();
    private readonly SongClock _clock = new();
    private AudioSource? _click;
    private int _offsetBefore;
    private int _offset;

    public Phase Current { get; private set; }

    /// <summary>The session's taps (for the screen's own checks).</summary>
    public CalibrationSession Session => _session;

    /// <summary>The offset shown in the visual check (ms).</summary>
    public int CheckOffsetMs => _offset;

    /// <summary>Where the click track stands, in seconds, as the screen follows it.</summary>
    public double MusicSeconds => _clock.Latched ? _clock.MusicPosition : 0.0;

    /// <summary>The screen answers its keys itself (taps, arrows nudge, Enter applies): a focus ring would take them too.</summary>
    protected internal override bool UsesFocusRing => false;

    /// <inheritdoc />
    protected internal override bool HoldsKeys => true;

    /// <summary>Esc or the pad's B (handed down by the UI root): leave with the offset from before.</summary>
    protected internal override bool OnBack()
    {
        Cancel();
        return true;
    }

    /// <summary>Opens the screen over whatever shows.</summary>
    public static CalibrationUI? Open() => UIRoot.Instance?.OpenUI<CalibrationUI>(Consts.UIName.CalibrationUI, Consts.UICanvasType.Pop);

    protected override void Init()
    {
        _offsetBefore = AudioOffset.GlobalMs;
        _offset = _offsetBefore;
        tapPad?.onClick.AddListener(OnTap);
        applyButton?.onClick.AddListener(Apply);
        cancelButton?.onClick.AddListener(Cancel);
        retryButton?.onClick.AddListener(Retry);
        minusButton?.onClick.AddListener(() => Nudge(-AudioOffset.NudgeMs));
        plusButton?.onClick.AddListener(() => Nudge(AudioOffset.NudgeMs));
        doneButton?.onClick.AddListener(Done);
        closeButton?.onClick.AddListener(Cancel);
        // The song list's preview would drown the clicks.
        AudioManager.Existing?.StopPreview();
        var go = new GameObject("ClickTrack");
        go.transform.SetParent(transform, false);
        _click = go.AddComponent<AudioSource>();
        _click.playOnAwake = false;
        _click.clip = AudioClip.FromBytes(ClickTrack.Wav(), "click-track");
        _click.loop = true;
        _click.Play();
        Enter(Phase.Listen);
    }

    protected override void Update()
    {
        _clock.Advance(Time.unscaledDeltaTime, _click is { isPlaying: true } ? _click.timeAsDouble : null);
        double music = MusicSeconds;
        switch (Current)
        {
            case Phase.Listen:
                int left = ListenBeats - (int)Math.Floor(music / ClickTrack.BeatSeconds);
                if (countText is not null) countText.text = Math.Max(1, left).ToString(CultureInfo.InvariantCulture);
                if (_clock.Latched && left <= 0) Enter(Phase.Tap);
                break;
            case Phase.Tap:
                if (PlayerKeys.Confirm()) OnTap();
                break;
            case Phase.Review:
                if (PlayerKeys.Confirm()) Apply();
                break;
            case Phase.Check:
                if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.JoystickDpadLeft)) Nudge(-AudioOffset.NudgeMs);
                else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.JoystickDpadRight)) Nudge(AudioOffset.NudgeMs);
                else if (PlayerKeys.Confirm()) Done();
                Pulse(music);
                break;
        }
    }

    private void Enter(Phase phase)
    {
        Current = phase;
        bool tapping = phase is Phase.Listen or Phase.Tap;
        tapPad?.gameObject.SetActive(tapping);
        timeline?.gameObject.SetActive(phase is Phase.Tap or Phase.Review);
        reviewRoot?.SetActive(phase == Phase.Review);
        checkRoot?.SetActive(phase == Phase.Check);
        if (countText is not null) countText.gameObject.SetActive(tapping);
        if (instructionText is not null)
            instructionText.text = phase switch
            {
                Phase.Listen => "Listen to the clicks…",
                Phase.Tap => "Tap on every click",
                Phase.Review => "Your taps against the clicks. Late taps mean the sound reaches you late: the game will draw everything that much later.",
                _ => "Does the flash land on the click? Left / Right to move it",
            };
        if (phase == Phase.Tap) ShowTapCount();
        if (phase == Phase.Review && proposedText is not null)
            proposedText.text = "Proposed offset: " + Signed(_session.ProposedMs) + " ms";
        if (phase == Phase.Check) ShowOffset();
    }

    /// <summary>A tap now, at where the click track stands.</summary>
    public void OnTap()
    {
        if (Current != Phase.Tap) return;
        var error = _session.Tap(MusicSeconds);
        if (error is double ms) PlaceDot(_session.ErrorsMs.Count - 1, ms);
        ShowTapCount();
        if (_session.Done) Enter(Phase.Review);
    }

    private void ShowTapCount()
    {
        if (countText is not null)
            countText.text = _session.ErrorsMs.Count.ToString(CultureInfo.InvariantCulture) + " / " +
                             CalibrationSession.TapsWanted.ToString(CultureInfo.InvariantCulture);
    }

    private void PlaceDot(int index, double ms)
    {
        if (index >= dots.Length || dots[index] is not { } dot || timeline is null) return;
        float half = timeline.rect.width / 2f;
        float x = Math.Clamp((float)ms / TimelineMs, -1f, 1f) * half;
        dot.rectTransform.anchoredPosition = new Vector2(x, 0f);
        dot.gameObject.SetActive(true);
    }

    /// <summary>Takes the proposed offset and goes on to the visual check.</summary>
    public void Apply()
    {
        if (Current != Phase.Review) return;
        _offset = AudioOffset.SetGlobal(_session.ProposedMs);
        Enter(Phase.Check);
    }

    /// <summary>Taps again from the start.</summary>
    public void Retry()
    {
        _session.Reset();
        foreach (var dot in dots) dot?.gameObject.SetActive(false);
        Enter(Phase.Tap);
    }

    public void Nudge(int deltaMs)
    {
        if (Current != Phase.Check) return;
        _offset = AudioOffset.Clamp(_offset + deltaMs);
        ShowOffset();
    }

    /// <summary>Keeps the offset of the visual check.</summary>
    public void Done()
    {
        AudioOffset.SetGlobal(_offset);
        Close();
    }

    /// <summary>Leaves with the offset from before the calibration.</summary>
    public void Cancel()
    {
        if (AudioOffset.GlobalMs != _offsetBefore) AudioOffset.SetGlobal(_offsetBefore);
        Close();
    }

    private void ShowOffset()
    {
        if (offsetText is not null) offsetText.text = Signed(_offset) + " ms";
    }

    // The marker brightens on each beat as the run would draw it (the offset later), then settles: two soft
    // pulses a second. With reduced flashes it swells a little instead of brightening.
    private void Pulse(double music)
    {
        if (marker is null) return;
        double drawn = music - _offset / 1000.0;
        double since = drawn - Math.Floor(drawn / ClickTrack.BeatSeconds) * ClickTrack.BeatSeconds;
        float glow = (float)Math.Exp(-since / 0.09);
        var c = marker.color;
        if (FlashSettings.ReduceFlashes)
        {
            marker.color = new Color(c.r, c.g, c.b, 0.6f);
            marker.transform.localScale = Vector3.One * (1f + 0.15f * glow);
        }
        else
        {
            marker.color = new Color(c.r, c.g, c.b, 0.25f + 0.6f * glow);
            marker.transform.localScale = Vector3.One;
        }
    }

    private static string Signed(int ms) => (ms > 0 ? "+" : string.Empty) + ms.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        _click?.Stop();
        base.OnDestroy();
    }
}
