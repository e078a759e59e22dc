/*
 * Builds the practice pop-up in code and hands its parts to the fields of PracticeUI. Most parts
 * hang from the panel's top with growing negative offsets, while Start stands on the bottom edge.
 * The markers and the loop's fill are left at the timeline's left edge, because PracticeUI.Refresh
 * places them as a share times the timeline's width. Section blocks are missing here, since
 * PracticeUI draws them for each song it shows.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI.Practice;

/// <summary>
/// Template "UIPrefab/PracticeUI": a pop-up with the song's timeline (sections drawn when it opens, the start
/// marker, the loop's end marker and the looped stretch), the start time and section with arrows between
/// sections, the three speeds with the note on pitch, the loop switch, and Start.
/// </summary>
public static class PracticeUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.PracticeUI);
    /// <summary>
    /// PracticeUI measures the timeline's rectangle instead of reading this constant, so a new
    /// width here carries over to the markers and sections.
    /// </summary>
    public const float TimelineWidth = 860f;
    public const float TimelineHeight = 120f;

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.PracticeUI), typeof(PracticeUI));
        var ui = root.GetComponent<PracticeUI>()!;
        var panel = HubParts.PopupPanel(root, new Vector2(980f, 1480f), Green);
        ui.closeButton = HubParts.CloseCross(panel);
        Text(panel, "Title", PracticeDriver.BadgeText, 92, Green, Top, new Vector2(0f, -80f), new Vector2(700f, 110f));
        ui.songText = Text(panel, "Song", "", 44, UiPalette.TextDim, Top, new Vector2(0f, -180f), new Vector2(880f, 60f));
        Text(panel, "Hint", "Tap the timeline to choose where to start", 36, UiPalette.TextDim, Top, new Vector2(0f, -250f), new Vector2(880f, 50f));

        // The timeline: a dim track that takes the taps, the sections over it, the loop's stretch and the markers.
        var line = UiParts.Child(panel, "Timeline", typeof(Image), typeof(PracticeTimelineBar)).At(Top, new Vector2(0f, -390f), new Vector2(TimelineWidth, TimelineHeight));
        // This image catches the touches for the PracticeTimelineBar on the same object. What is
        // laid over it turns raycastTarget off, or a press on a marker or section would not land
        // on the track.
        var track = line.GetComponent<Image>()!;
        track.color = Dim;
        track.cornerRadius = 12f;
        ui.timeline = line;
        ui.timelineBar = line.GetComponent<PracticeTimelineBar>();
        // Created before any section, yet it stays above them: DrawSections moves each block to
        // sibling index 0.
        ui.loopFill = UiParts.Image(line, "LoopFill", UiPalette.Gold with { a = 0.28f }, 6f);
        ui.loopFill.raycastTarget = false;
        // Anchored and pivoted on the left edge, so Refresh can set x to the loop's start and the
        // width to its length. A loop from 0.25 to 0.5 of 860 units starts at 215 and is 215 wide.
        // The extra 24 in height lets it stand out 12 above and below the track.
        ui.loopFill.rectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 24f));
        ui.startMarker = Marker(line, "StartMarker", Green, "A");
        // Hidden by Refresh while the loop is off.
        ui.loopEndMarker = Marker(line, "LoopEndMarker", UiPalette.Gold, "B");

        ui.startText = Text(panel, "StartTime", "Start 0:00", 52, UiPalette.Text, Top, new Vector2(0f, -560f), new Vector2(560f, 70f));
        ui.sectionText = Text(panel, "Section", "", 44, UiPalette.Cyan, Top, new Vector2(0f, -630f), new Vector2(560f, 60f));
        // Both arrows sit at -595, halfway between the start time at -560 and the section name at
        // -630.
        ui.previousButton = Round(panel, "PreviousSection", "<", -360f, -595f);
        ui.nextButton = Round(panel, "NextSection", ">", 360f, -595f);

        Text(panel, "SpeedLabel", "Speed", 46, UiPalette.Text, Top, new Vector2(0f, -740f), new Vector2(600f, 60f));
        for (int i = 0; i < ui.speedButtons.Length; i++)
        {
            // Needs at least as many entries in PracticeOptions.Speeds as there are speed buttons;
            // a shorter list would fail here.
            float speed = PracticeOptions.Speeds[i];
            // The percent sign is dropped from the object's name, so a label "75%" gives
            // "Speed75". The offsets come out as -280, 0 and 280, which centres the row.
            var button = Button(panel, "Speed" + PracticeOptions.SpeedLabel(speed).TrimEnd('%'), PracticeOptions.SpeedLabel(speed), UiPalette.Hex(0x2A1C55),
                Top, new Vector2((i - 1) * 280f, -840f), new Vector2(240f, 110f), 48, UiPalette.Text);
            ((RectTransform)button.transform).pivot = Centre;
            // The index is the link to the speed: PracticeUI binds and highlights button i with
            // entry i of the same list.
            ui.speedButtons[i] = button;
        }
        Text(panel, "PitchNote", PracticeUI.PitchNote, 34, UiPalette.TextDim, Top, new Vector2(0f, -930f), new Vector2(880f, 50f));

        Text(panel, "LoopLabel", "Loop", 50, UiPalette.Text, Top, new Vector2(-220f, -1040f), new Vector2(300f, 90f), TextAnchor.MiddleLeft);
        ui.loopToggle = Switch(panel, "LoopToggle", Top, new Vector2(220f, -1040f));
        // Set without notifying, so building the template raises no loop change.
        ui.loopToggle.SetIsOnWithoutNotify(false);
        ui.loopText = Text(panel, "LoopText", "", 40, UiPalette.Gold, Top, new Vector2(0f, -1130f), new Vector2(880f, 56f));
        Text(panel, "NothingCounts", PracticeUI.NothingCountsNote, 34, UiPalette.TextDim, Top, new Vector2(0f, -1200f), new Vector2(880f, 50f));

        // The pivot set below is the button's lower edge, which makes 70 the gap between it and
        // the panel's bottom.
        ui.startButton = Button(panel, "StartButton", "Start", UiPalette.Cyan, Bottom, new Vector2(0f, 70f), new Vector2(560f, 140f), 62);
        ((RectTransform)ui.startButton.transform).pivot = new Vector2(0.5f, 0f);
        return root.gameObject;
    }

    // A thin upright line across the timeline with its letter above, placed by its x from the timeline's left.
    private static RectTransform Marker(RectTransform line, string name, Color color, string letter)
    {
        var marker = UiParts.Image(line, name, color, 3f);
        marker.raycastTarget = false;
        // The anchor is the middle of the track's left edge and the pivot is the line's own
        // centre, so x = 0 puts the line's middle on the song's start. At 120 + 40 = 160 high it
        // stands out 20 above and below the track.
        marker.rectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, Vector2.Zero, new Vector2(8f, TimelineHeight + 40f));
        var tag = UiParts.Label(marker.transform, "Letter", letter, 36, color);
        tag.raycastTarget = false;
        // The letter's lower edge is pinned 4 units above the line's top, so it moves along with
        // the marker.
        tag.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(60f, 44f));
        return marker.rectTransform;
    }

    /// <summary>
    /// The pivot is centred after placing, so x and y give the middle of the button and the two
    /// arrows mirror each other at -360 and 360.
    /// </summary>
    private static Button Round(RectTransform panel, string name, string glyph, float x, float y)
    {
        var button = HubParts.RoundButton(panel, name, UiPalette.Hex(0x2A1D55), glyph, 56, UiPalette.Cyan, 110f);
        ((RectTransform)button.transform).At(Top, new Vector2(x, y), new Vector2(110f, 110f));
        ((RectTransform)button.transform).pivot = Centre;
        return button;
    }
}
