using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.Settings;

/// <summary>
/// The settings screen's building blocks: titled sections that stack their rows, and the row kinds (switch,
/// slider with − and + buttons, key slots, a button). A section grows with its rows and the list scrolls, so a
/// new setting is one more call in <see cref="SettingsUIPrefab"/> under the section it belongs to.
/// </summary>
public static class SettingsRows
{
    public const float Width = 800f;
    public const float RowHeight = 120f;
    public const float SliderRowHeight = 170f;
    public const int LabelSize = 44;

    private static readonly Vector2 _right = new(1f, 0.5f);
    private static readonly Vector2 _left = new(0f, 0.5f);

    /// <summary>A titled group whose rows stack below the title; named "<paramref name="name"/>Section".</summary>
    public static RectTransform Section(RectTransform list, string name, string titleKey)
    {
        var section = UiParts.Child(list, name + "Section", typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        section.sizeDelta = new Vector2(Width, 0f);
        var layout = section.GetComponent<VerticalLayoutGroup>()!;
        layout.spacing = 14f;
        layout.childForceExpandCross = true;
        var title = HubParts.Localised(section, "Title", titleKey, 40, UiPalette.Cyan, TextAnchor.LowerLeft);
        title.rectTransform.sizeDelta = new Vector2(Width, 70f);
        return section;
    }

    /// <summary>A framed row of the given height with a label on its left (localised, or <paramref name="plainLabel"/> as it is); returns the row.</summary>
    public static RectTransform Row(RectTransform section, string name, string? labelKey, float height = RowHeight, float labelRight = 260f, string? plainLabel = null)
    {
        var row = HubParts.GlowPanel(section, name, HubParts.Row, UiPalette.Violet with { a = 0.5f }, 28f, 3f).rectTransform;
        row.sizeDelta = new Vector2(Width, height);
        var label = labelKey is null
            ? UiParts.Label(row, "Label", plainLabel ?? name, LabelSize, UiPalette.Text, TextAnchor.MiddleLeft)
            : HubParts.Localised(row, "Label", labelKey, LabelSize, UiPalette.Text, TextAnchor.MiddleLeft);
        if (height > RowHeight) label.rectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(-70f, 70f));
        else label.rectTransform.Inset(36f, 0f, labelRight, 0f);
        return row;
    }

    /// <summary>A row with an on/off switch at its right.</summary>
    public static Toggle SwitchRow(RectTransform section, string name, string labelKey)
    {
        var row = Row(section, name, labelKey);
        var toggle = HubParts.Switch(row, name + "Toggle");
        ((RectTransform)toggle.transform).Place(_right, _right, _right, new Vector2(-36f, 0f), new Vector2(160f, 80f));
        return toggle;
    }

    /// <summary>A 0–100 % slider with its value at the label's right and − / + buttons (steps of 10) for keys and pads.</summary>
    /// <summary>The render quality: a button on the right that shows the choice and steps through them.</summary>
    public static RenderQualityRow QualityRow(RectTransform section, string name, string labelKey)
    {
        var row = Row(section, name, labelKey, labelRight: 300f);
        var quality = row.gameObject.AddComponent<RenderQualityRow>();
        quality.choiceButton = HubParts.PillButton(row, "Choice", UiPalette.Violet, null, "Auto", 40, UiPalette.Text);
        ((RectTransform)quality.choiceButton.transform).Place(_right, _right, _right, new Vector2(-30f, 0f), new Vector2(240f, 80f));
        quality.choiceText = quality.choiceButton.GetComponentInChildren<Text>();
        return quality;
    }

    /// <summary>The music folder: the label on top, the path field across the lower half.</summary>
    public static MusicFolderRow FolderRow(RectTransform section, string name, string labelKey)
    {
        var row = Row(section, name, labelKey, SliderRowHeight);
        var folder = row.gameObject.AddComponent<MusicFolderRow>();
        var input = HubParts.TextField(row, "Path", "music_folder_hint", 32, 32, 20f, 3f, 24f);
        ((RectTransform)input.transform).Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -32f), new Vector2(-60f, 76f));
        folder.pathInput = input;
        return folder;
    }

    /// <summary>A tall row's value at its top right and its − and + buttons at the sides of its lower half.</summary>
    private static (Text value, Button minus, Button plus) StepControls(RectTransform row, string valueText)
    {
        var value = UiParts.Label(row, "Value", valueText, 40, UiPalette.Gold, TextAnchor.MiddleRight);
        value.rectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -12f), new Vector2(200f, 70f));
        var minus = HubParts.RoundButton(row, "Minus", UiPalette.Hex(0x2A1D55), "−", 48, UiPalette.Cyan, 76f);
        ((RectTransform)minus.transform).Place(_left, _left, _left, new Vector2(30f, -32f), new Vector2(76f, 76f));
        var plus = HubParts.RoundButton(row, "Plus", UiPalette.Hex(0x2A1D55), "+", 48, UiPalette.Cyan, 76f);
        ((RectTransform)plus.transform).Place(_right, _right, _right, new Vector2(-30f, -32f), new Vector2(76f, 76f));
        return (value, minus, plus);
    }

    /// <summary>The audio offset: its value at the top right, − and + at the sides and Calibrate between them.</summary>
    public static AudioOffsetRow OffsetRow(RectTransform section, string name, string labelKey)
    {
        var row = Row(section, name, labelKey, SliderRowHeight);
        var offset = row.gameObject.AddComponent<AudioOffsetRow>();
        (offset.valueText, offset.minusButton, offset.plusButton) = StepControls(row, AudioOffsetRow.Describe(0));
        offset.calibrateButton = HubParts.PillButton(row, "Calibrate", UiPalette.Violet, "setting_calibrate", "Calibrate", 40, UiPalette.Text);
        ((RectTransform)offset.calibrateButton.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -32f), new Vector2(300f, 80f));
        return offset;
    }

    public static PercentSlider SliderRow(RectTransform section, string name, string labelKey)
    {
        var row = Row(section, name, labelKey, SliderRowHeight);
        var (value, minus, plus) = StepControls(row, "100 %");

        var rt = UiParts.Child(row, name + "Slider", typeof(Image), typeof(Slider));
        rt.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -32f), new Vector2(-260f, 28f));
        var track = rt.GetComponent<Image>()!;
        track.color = UiPalette.BlockOff;
        track.cornerRadius = 14f;
        var area = UiParts.Child(rt, "FillArea");
        area.Stretch();
        var fill = UiParts.Image(area, "Fill", UiPalette.Cyan, 14f);
        fill.raycastTarget = false;
        fill.rectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = UiParts.Child(rt, "HandleArea");
        handleArea.Stretch();
        var handle = UiParts.Image(handleArea, "Handle", UiPalette.Text, 24f);
        handle.raycastTarget = false;
        handle.rectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 20f));
        var slider = rt.GetComponent<Slider>()!;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = track;
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.wholeNumbers = true;
        slider.SetValueWithoutNotify(100f);

        var percent = row.gameObject.AddComponent<PercentSlider>();
        percent.slider = slider;
        percent.valueText = value;
        percent.minusButton = minus;
        percent.plusButton = plus;
        return percent;
    }

    /// <summary>A row with the action's two keyboard slots and its pad slot.</summary>
    public static Button[] KeyRow(RectTransform section, string name, string labelKey)
    {
        var row = Row(section, name, labelKey, RowHeight, 520f);
        var slots = new Button[KeyBindings.SlotCount];
        for (int s = 0; s < slots.Length; s++)
        {
            var colour = s == KeyBindings.PadSlot ? UiPalette.Violet with { a = 0.7f } : UiPalette.Hex(0x2A1D55);
            var button = HubParts.PillButton(row, "Slot" + s, colour, null, "", 34, UiPalette.Text);
            float x = -24f - (slots.Length - 1 - s) * 170f;
            ((RectTransform)button.transform).Place(_right, _right, _right, new Vector2(x, 0f), new Vector2(158f, 84f));
            slots[s] = button;
        }
        return slots;
    }

    /// <summary>A full-width button in a section.</summary>
    public static Button ButtonRow(RectTransform section, string name, string labelKey, Color colour)
    {
        var button = HubParts.PillButton(section, name, colour, labelKey, "", 44, UiPalette.Text);
        ((RectTransform)button.transform).sizeDelta = new Vector2(Width, 104f);
        return button;
    }
}
