using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.Practice;

/// <summary>
/// The practice set-up, opened from a song's cell or the pause menu: the song's timeline with its sections, where
/// a tap or a drag picks the start (or, with the loop on, whichever of the loop's two ends is nearer); the
/// arrow buttons step from section to section (keyboard players reach them with the focus ring); 50 %, 75 % or 100 % speed (the music's pitch follows its speed); and
/// Start, which plays the song as practice. Nothing a practice run does is saved.
/// </summary>
public sealed class PracticeUI : BaseUI
{
    public const string PitchNote = "The music's pitch follows its speed.";
    public const string NothingCountsNote = "Practice keeps every heart and saves nothing.";

    public Text? songText;
    public RectTransform? timeline;
    public PracticeTimelineBar? timelineBar;
    public RectTransform? startMarker;
    public RectTransform? loopEndMarker;
    public Image? loopFill;
    public Text? startText;
    public Text? sectionText;
    public Button? previousButton;
    public Button? nextButton;
    public Button?[] speedButtons = new Button?[3];
    public Toggle? loopToggle;
    public Text? loopText;
    public Button? startButton;
    public Button? closeButton;

    /// <summary>Colour of a section's block on the timeline, by its scenery.</summary>
    public static Color SceneryColour(RoadResType scenery) => scenery switch
    {
        RoadResType.Ta => UiPalette.Gold with { a = 0.55f },
        RoadResType.Quan => UiPalette.Cyan with { a = 0.5f },
        RoadResType.Mountain => ScreenKit.Green with { a = 0.5f },
        _ => UiPalette.Violet with { a = 0.55f },
    };

    private readonly List<GameObject> _sectionBlocks = new();

    public SongData? Song { get; private set; }
    public PracticeTimeline? Layout { get; private set; }
    /// <summary>The chosen start, as a share of the song.</summary>
    public float From { get; private set; }
    public float Speed { get; private set; } = 1f;
    public bool Loop { get; private set; }
    /// <summary>The loop's end, as a share of the song (used while <see cref="Loop"/> is on).</summary>
    public float LoopTo { get; private set; }

    public const string NotYetTips = "Play the song once to practise it: its chart is downloaded with it.";

    /// <summary>
    /// Opens the set-up for <paramref name="song"/>, its start at <paramref name="from"/> (a share of the song);
    /// null, with a tip, when the song's chart is not on this machine yet.
    /// </summary>
    public static PracticeUI? Open(SongData song, float from = 0f)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (PracticeTimeline.For(song) is not { } layout)
        {
            UiText.Tips(NotYetTips, 2f);
            return null;
        }
        var ui = UIRoot.Instance?.OpenUI<PracticeUI>(Consts.UIName.PracticeUI, Consts.UICanvasType.Pop);
        ui?.Show(song, layout, from);
        return ui;
    }

    protected override void Init()
    {
        if (timelineBar is not null) timelineBar.picked = Pick;
        previousButton?.onClick.AddListener(() => StepSection(-1));
        nextButton?.onClick.AddListener(() => StepSection(1));
        for (int i = 0; i < speedButtons.Length && i < PracticeOptions.Speeds.Count; i++)
        {
            float speed = PracticeOptions.Speeds[i];
            speedButtons[i]?.onClick.AddListener(() => SetSpeed(speed));
        }
        loopToggle?.onValueChanged.AddListener(SetLoop);
        startButton?.onClick.AddListener(StartPractice);
        closeButton?.onClick.AddListener(Close);
    }

    /// <summary>Lays out <paramref name="song"/>'s timeline with the start at <paramref name="from"/>; speed 100 %, no loop.</summary>
    public void Show(SongData song, PracticeTimeline layout, float from)
    {
        ArgumentNullException.ThrowIfNull(layout);
        Song = song;
        Layout = layout;
        if (songText is not null) songText.text = song.Name + " - " + song.Artist;
        DrawSections(Layout);
        Speed = 1f;
        Loop = false;
        loopToggle?.SetIsOnWithoutNotify(false);
        SetFrom(from);
    }

    /// <summary>A point picked on the timeline moves the start, or with the loop on the nearer of its two ends.</summary>
    public void Pick(float share)
    {
        if (Loop && MathF.Abs(share - LoopTo) < MathF.Abs(share - From)) SetLoopTo(share);
        else SetFrom(share);
    }

    /// <summary>Moves the start to the section <paramref name="step"/> sections on from the one it is in (to its start).</summary>
    public void StepSection(int step)
    {
        if (Layout is null) return;
        int current = Layout.SectionAt(From);
        // Back from inside a section goes to its own start first.
        if (step < 0 && From - Layout.StartShare(current) > 0.005f) step++;
        SetFrom(Layout.StartShare(Math.Clamp(current + step, 0, Layout.Sections.Count - 1)));
    }

    public void SetFrom(float share)
    {
        From = Math.Clamp(share, 0f, PracticeOptions.LatestStart);
        // A loop keeps its length where it can; a start past its end takes the end along to the section's end.
        if (LoopTo < From + PracticeOptions.ShortestLoop) LoopTo = DefaultLoopEnd();
        Refresh();
    }

    public void SetLoopTo(float share)
    {
        LoopTo = Math.Clamp(share, From + PracticeOptions.ShortestLoop, PracticeOptions.LatestLoopEnd);
        Refresh();
    }

    public void SetSpeed(float speed)
    {
        Speed = Math.Clamp(speed, PracticeOptions.MinSpeed, PracticeOptions.MaxSpeed);
        Refresh();
    }

    public void SetLoop(bool on)
    {
        Loop = on && From + PracticeOptions.ShortestLoop <= PracticeOptions.LatestLoopEnd;
        if (Loop) LoopTo = DefaultLoopEnd();
        loopToggle?.SetIsOnWithoutNotify(Loop);
        Refresh();
    }

    // The end of the section the start lies in, within the loop's limits.
    private float DefaultLoopEnd()
    {
        float end = Layout is null ? 1f : Layout.EndShare(Layout.SectionAt(From));
        return Math.Clamp(end, Math.Min(From + PracticeOptions.ShortestLoop, PracticeOptions.LatestLoopEnd), PracticeOptions.LatestLoopEnd);
    }

    protected override Button? BackButton => closeButton;

    /// <summary>The practice the screen describes now.</summary>
    public PracticeOptions Options => new(From, Speed, Loop ? LoopTo : null);

    /// <summary>Plays the song as practice; a run in progress (the pause menu's) is left without a result.</summary>
    public void StartPractice()
    {
        if (Song is null) return;
        var options = Options;
        var ui = UIRoot.Existing;
        ui?.CloseUI(Consts.UIName.GuideUI);
        ui?.CloseUI(Consts.UIName.PauseUI);
        Time.timeScale = 1f;
        Close();
        LevelManager.Instance?.LoadPracticeLevel(Song.Id, options);
    }

    private void DrawSections(PracticeTimeline line)
    {
        foreach (var block in _sectionBlocks) Destroy(block);
        _sectionBlocks.Clear();
        if (timeline is null) return;
        float width = timeline.rect.width;
        for (int i = 0; i < line.Sections.Count; i++)
        {
            var section = line.Sections[i];
            float x0 = (float)(section.Start / line.Length) * width, x1 = (float)(section.End / line.Length) * width;
            // Neighbours of the same scenery stay apart by a shade and a gap.
            var colour = SceneryColour(section.Scenery);
            if (i % 2 == 1) colour = colour with { a = colour.a * 0.7f };
            var block = UiParts.Image(timeline, "Section" + i, colour, 10f);
            block.raycastTarget = false;
            block.rectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x0 + 3f, 0f), new Vector2(MathF.Max(4f, x1 - x0 - 6f), 0f));
            block.transform.SetSiblingIndex(0);
            var label = UiParts.Label(block.transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34, UiPalette.Text);
            label.raycastTarget = false;
            label.rectTransform.Stretch();
            _sectionBlocks.Add(block.gameObject);
        }
    }

    private void Refresh()
    {
        if (Layout is null) return;
        float width = timeline?.rect.width ?? 0f;
        Place(startMarker, From * width);
        Place(loopEndMarker, LoopTo * width);
        loopEndMarker?.gameObject.SetActive(Loop);
        if (loopFill is not null)
        {
            loopFill.gameObject.SetActive(Loop);
            var rt = loopFill.rectTransform;
            rt.anchoredPosition = new Vector2(From * width, rt.anchoredPosition.Y);
            rt.sizeDelta = new Vector2(MathF.Max(0f, (LoopTo - From) * width), rt.sizeDelta.Y);
        }
        double fromSeconds = From * Layout.Length;
        if (startText is not null)
            startText.text = "Start " + PracticeTimeline.Clock(fromSeconds) + " / " + PracticeTimeline.Clock(Layout.Length);
        if (sectionText is not null) sectionText.text = Layout.Sections[Layout.SectionAt(From)].Name;
        if (loopText is not null)
            loopText.text = Loop
                ? "Loop " + PracticeTimeline.Clock(fromSeconds) + " - " + PracticeTimeline.Clock(LoopTo * Layout.Length)
                : "Loop off: play to the end";
        for (int i = 0; i < speedButtons.Length && i < PracticeOptions.Speeds.Count; i++)
        {
            if (speedButtons[i]?.targetGraphic is not Image face) continue;
            bool chosen = MathF.Abs(PracticeOptions.Speeds[i] - Speed) < 0.001f;
            face.color = chosen ? UiPalette.Cyan : UiPalette.Hex(0x2A1C55);
            if (speedButtons[i]!.GetComponentInChildren<Text>() is { } label) label.color = chosen ? UiPalette.Night : UiPalette.Text;
        }
    }

    private static void Place(RectTransform? marker, float x)
    {
        if (marker is not null) marker.anchoredPosition = new Vector2(x, marker.anchoredPosition.Y);
    }
}
