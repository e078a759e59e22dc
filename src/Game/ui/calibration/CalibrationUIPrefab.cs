/*
 * Builds the calibration pop-up and fills the public fields through which CalibrationUI drives it.
 * Only layout and starting visibility are decided here: CalibrationUI.Init attaches the button
 * listeners, and its Enter method switches the tap pad, timeline, review and check groups on and
 * off by phase. Those groups can therefore share panel space, as the check group does with the
 * pad.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI.Calibration;

/// <summary>
/// Template "UIPrefab/CalibrationUI": a pop-up with the instruction, the beat count, a large tap pad, the
/// timeline of tap errors (early left, late right), the proposal with Apply / Retry / Cancel, and the visual
/// check: a marker that pulses on the beat with −5 / +5 and Done.
/// </summary>
public static class CalibrationUIPrefab
{
    /// <summary>
    /// Built with nameof so that it matches the prefix plus uiName.ToString() that UIRoot.OpenUI
    /// asks for; renaming the enum member keeps both in step.
    /// </summary>
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.CalibrationUI);
    /// <summary>
    /// PlaceDot scales by half the timeline's width: at 800, a tap 125 ms late sits 200 to the
    /// right of the beat, and errors beyond 250 ms stop at the ends, 400 away.
    /// </summary>
    public const float TimelineWidth = 800f;

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.CalibrationUI), typeof(CalibrationUI));
        var ui = root.GetComponent<CalibrationUI>()!;
        var panel = HubParts.PopupPanel(root, new Vector2(960f, 1320f), UiPalette.Cyan);
        ui.closeButton = HubParts.CloseCross(panel);
        Text(panel, "Title", "CALIBRATE", 72, UiPalette.Cyan, Top, new Vector2(0f, -60f), new Vector2(700f, 100f));
        ui.instructionText = Text(panel, "Instruction", "Listen to the clicks…", 46, UiPalette.Text, Top, new Vector2(0f, -190f), new Vector2(880f, 130f));
        ui.countText = Text(panel, "Count", "4", 96, UiPalette.Gold, Top, new Vector2(0f, -320f), new Vector2(600f, 120f));

        var pad = Button(panel, "TapPad", "TAP", UiPalette.Violet, Top, new Vector2(0f, -560f), new Vector2(620f, 260f), 90, UiPalette.Text);
        ((RectTransform)pad.transform).pivot = Centre;
        ui.tapPad = pad;

        // The timeline: a bar from −250 to +250 ms with the beat in the middle.
        var line = UiParts.Child(panel, "Timeline").At(Top, new Vector2(0f, -800f), new Vector2(TimelineWidth, 90f));
        var bar = UiParts.Image(line, "Bar", UiPalette.Hex(0xFFFFFF, 0.18f), 6f);
        bar.raycastTarget = false;
        bar.rectTransform.At(Centre, Vector2.Zero, new Vector2(TimelineWidth, 12f));
        var beat = UiParts.Image(line, "Beat", UiPalette.Cyan, 3f);
        beat.raycastTarget = false;
        beat.rectTransform.At(Centre, Vector2.Zero, new Vector2(6f, 70f));
        Text(line, "Early", "early", 30, UiPalette.TextDim, Left, new Vector2(0f, -60f), new Vector2(200f, 40f), TextAnchor.MiddleLeft);
        Text(line, "Late", "late", 30, UiPalette.TextDim, Right, new Vector2(0f, -60f), new Vector2(200f, 40f), TextAnchor.MiddleRight);
        // One hidden dot for each slot, stored in tap order: PlaceDot takes the index of the
        // newest error, moves that dot and shows it, and Retry hides them again.
        for (int i = 0; i < ui.dots.Length; i++)
        {
            var dot = UiParts.Image(line, "Dot" + i, UiPalette.Gold with { a = 0.85f }, 14f);
            dot.raycastTarget = false;
            // Centred on the beat line, because PlaceDot writes the x position as a signed
            // distance from the middle.
            dot.rectTransform.At(Centre, Vector2.Zero, new Vector2(28f, 28f));
            dot.gameObject.SetActive(false);
            ui.dots[i] = dot;
        }
        ui.timeline = line;

        // The proposal.
        var review = UiParts.Child(panel, "Review").At(Top, new Vector2(0f, -930f), new Vector2(900f, 300f));
        ui.reviewRoot = review.gameObject;
        ui.proposedText = Text(review, "Proposed", "Proposed offset: 0 ms", 52, UiPalette.Gold, Top, new Vector2(0f, 0f), new Vector2(900f, 80f));
        ui.applyButton = Row(review, "Apply", "Apply", UiPalette.Cyan, -300f, UiPalette.Night);
        ui.retryButton = Row(review, "Retry", "Retry", UiPalette.Hex(0x2A1C55), 0f, UiPalette.Text);
        ui.cancelButton = Row(review, "Cancel", "Cancel", UiPalette.Hex(0x2A1C55), 300f, UiPalette.Text);
        review.gameObject.SetActive(false);

        // The visual check.
        var check = UiParts.Child(panel, "Check").At(Top, new Vector2(0f, -330f), new Vector2(900f, 900f));
        ui.checkRoot = check.gameObject;
        // Alpha 0.25 is also the floor Pulse settles to between beats when flashes are not
        // reduced.
        ui.marker = Icon(check, "Marker", UiSprites.Glow, UiPalette.Cyan with { a = 0.25f }, Top, new Vector2(0f, -40f), 340f);
        ui.offsetText = Text(check, "Offset", "0 ms", 72, UiPalette.Text, Top, new Vector2(0f, -430f), new Vector2(500f, 100f));
        ui.minusButton = Row(check, "Minus", "−5", UiPalette.Hex(0x2A1C55), -300f, UiPalette.Text, -480f);
        ui.plusButton = Row(check, "Plus", "+5", UiPalette.Hex(0x2A1C55), 300f, UiPalette.Text, -480f);
        ui.doneButton = Row(check, "Done", "Done", UiPalette.Cyan, 0f, UiPalette.Night, -620f);
        check.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Centre pivot makes x and y the button's middle: at 260 wide, buttons at −300, 0 and 300
    /// leave gaps of 40 and span 860 of the group's 900. The default y suits the review row; the
    /// check group passes its own to clear the marker and offset text.
    /// </summary>
    private static Button Row(Transform parent, string name, string label, Color color, float x, Color labelColor, float y = -150f)
    {
        var button = Button(parent, name + "Button", label, color, Top, new Vector2(x, y), new Vector2(260f, 110f), 46, labelColor);
        ((RectTransform)button.transform).pivot = Centre;
        return button;
    }
}
