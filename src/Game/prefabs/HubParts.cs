using System.Numerics;
using Tamborin.Engine;
using Tamborin.UI.Widgets;

namespace Tamborin.Prefabs;

/// <summary>
/// Building blocks of the hub's screen templates in the night-neon style: glowing panels, pill buttons,
/// switches, tabs and localised labels.
/// </summary>
public static class HubParts
{
    public static Color Pink => UiPalette.Hex(0xFF4FD8);
    public static Color Red => UiPalette.Hex(0xFF3B5C);
    public static Color Dim => UiPalette.Hex(0x2A1D55, 0.9f);
    public static Color Row => UiPalette.Hex(0x1A1038, 0.96f);
    public static Color RowTop => UiPalette.Hex(0x3A2A10, 0.96f);
    public static Color Silver => UiPalette.Hex(0xCFD8E8);
    public static Color Bronze => UiPalette.Hex(0xE0894A);

    /// <summary>A rectangle by anchors and pivot.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.Set(anchorMin, anchorMax, pivot, position, size);
        return rt;
    }

    /// <summary>Stretches with insets (left, bottom, right, top) from the parent's edges.</summary>
    public static RectTransform Inset(this RectTransform rt, float left, float bottom, float right, float top)
    {
        rt.Stretch();
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A panel with a soft glow of <paramref name="glow"/> around it; returns the panel.</summary>
    public static Image GlowPanel(Transform parent, string name, Color fill, Color glow, float radius, float glowWidth = 6f)
    {
        var halo = UiParts.Image(parent, name, glow with { a = 0.55f }, radius + glowWidth);
        halo.raycastTarget = false;
        var panel = UiParts.Image(halo.rectTransform, "Fill", fill, radius);
        panel.rectTransform.Inset(glowWidth, glowWidth, glowWidth, glowWidth);
        panel.raycastTarget = false;
        return halo;
    }

    /// <summary>A full-screen dimmer that also stops pointer events reaching the screens under it.</summary>
    public static Image Backdrop(Transform parent)
    {
        var backdrop = UiParts.Image(parent, "Backdrop", UiPalette.Backdrop);
        backdrop.rectTransform.Stretch();
        return backdrop;
    }

    public static Text Localised(Transform parent, string name, string key, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiParts.Label(parent, name, key, size, color, alignment);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.gameObject.AddComponent<LanguageComponent>().key = key;
        return label;
    }

    /// <summary>
    /// A framed text field: its text shrinks to fit the width, and the localised placeholder shows while it is empty.
    /// Place the returned field's rect; <paramref name="inset"/> keeps the text off its edges.
    /// </summary>
    public static InputField TextField(Transform parent, string name, string placeholderKey, int fontSize, int placeholderSize, float radius, float glowWidth, float inset)
    {
        var field = GlowPanel(parent, name, Row, UiPalette.Cyan with { a = 0.6f }, radius, glowWidth);
        field.raycastTarget = true;
        var input = field.gameObject.AddComponent<InputField>();
        var text = UiParts.Label(field.rectTransform, "Text", "", fontSize, UiPalette.Text, TextAnchor.MiddleLeft);
        text.rectTransform.Inset(inset, 0f, inset, 0f);
        var fit = text.gameObject.AddComponent<FitTextToWidth>();
        fit.text = text;
        fit.maxSize = fontSize;
        var placeholder = Localised(field.rectTransform, "Placeholder", placeholderKey, placeholderSize, UiPalette.TextDim, TextAnchor.MiddleLeft);
        placeholder.rectTransform.Inset(inset, 0f, inset, 0f);
        input.textComponent = text;
        input.placeholder = placeholder;
        return input;
    }

    /// <summary>A rounded button that shrinks while pressed, with a centred label (localised when <paramref name="key"/> is set).</summary>
    public static Button PillButton(Transform parent, string name, Color color, string? key, string text, int fontSize, Color textColor)
    {
        var rt = UiParts.Child(parent, name, typeof(Image), typeof(ScaleButton));
        var image = rt.GetComponent<Image>()!;
        image.color = color;
        image.cornerRadius = 40f;
        var label = key is null
            ? UiParts.Label(rt, "Label", text, fontSize, textColor)
            : Localised(rt, "Label", key, fontSize, textColor);
        label.rectTransform.Stretch();
        return rt.GetComponent<Button>()!;
    }

    /// <summary>A round icon button with a glyph.</summary>
    public static Button RoundButton(Transform parent, string name, Color color, string glyph, int fontSize, Color glyphColor, float size)
    {
        var button = PillButton(parent, name, color, null, glyph, fontSize, glyphColor);
        button.GetComponent<Image>()!.cornerRadius = size / 2f;
        return button;
    }

    /// <summary>A switch: a track with a lit knob on the right while on.</summary>
    public static Toggle Switch(Transform parent, string name)
    {
        var rt = UiParts.Child(parent, name, typeof(Image), typeof(Toggle));
        var track = rt.GetComponent<Image>()!;
        track.color = UiPalette.BlockOff;
        track.cornerRadius = 40f;
        var off = UiParts.Image(rt, "KnobOff", UiPalette.TextDim, 30f);
        off.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(60f, 60f));
        off.raycastTarget = false;
        var on = UiParts.Image(rt, "KnobOn", UiPalette.Cyan, 30f);
        on.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(60f, 60f));
        on.raycastTarget = false;
        var toggle = rt.GetComponent<Toggle>()!;
        toggle.graphic = on;
        // The dim knob on the left shows while the switch is off.
        var offKnob = rt.gameObject.AddComponent<MultiGraphicToggleVisual>();
        offKnob.Invert = true;
        offKnob.AddGraphic(off);
        return toggle;
    }

    /// <summary>A tab toggle with its label and a glowing underline shown while selected.</summary>
    public static Toggle Tab(Transform parent, string name, string key, int fontSize, ToggleGroup? group)
    {
        var rt = UiParts.Child(parent, name, typeof(Image), typeof(Toggle));
        rt.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0f);
        var label = Localised(rt, "Label", key, fontSize, UiPalette.TextDim);
        label.rectTransform.Stretch();
        var line = UiParts.Image(rt, "Underline", UiPalette.Cyan, 4f);
        line.rectTransform.Place(new Vector2(0.2f, 0f), new Vector2(0.8f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(0f, 8f));
        line.raycastTarget = false;
        var toggle = rt.GetComponent<Toggle>()!;
        toggle.graphic = line;
        if (group is not null) toggle.group = group;
        return toggle;
    }

    /// <summary>A vertical recycling list clipped to its rectangle.</summary>
    public static RecyclingScroller List(Transform parent, string name, float spacing)
    {
        var rt = UiParts.Child(parent, name, typeof(Image), typeof(RectMask2D), typeof(ScrollRect), typeof(RecyclingScroller));
        rt.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0.01f);
        var scroller = rt.GetComponent<RecyclingScroller>()!;
        scroller.spacing = spacing;
        scroller.paddingStart = 10f;
        scroller.paddingEnd = 10f;
        return scroller;
    }

    /// <summary>The close cross of a pop-up, at its panel's top-right corner.</summary>
    public static Button CloseCross(RectTransform panel)
    {
        var button = RoundButton(panel, "Close", UiPalette.Hex(0x2A1D55), "X", 48, UiPalette.Cyan, 100f);
        ((RectTransform)button.transform).Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(100f, 100f));
        return button;
    }

    /// <summary>A centred pop-up panel under a backdrop; returns the panel's fill area.</summary>
    public static RectTransform PopupPanel(RectTransform root, Vector2 size, Color glow, float yOffset = 0f)
    {
        Backdrop(root);
        var halo = GlowPanel(root, "Panel", UiPalette.Panel, glow, 48f);
        halo.rectTransform.Centred(new Vector2(0f, yOffset), size);
        halo.raycastTarget = true;
        return halo.rectTransform;
    }

    public static Color NewGreen => UiPalette.Hex(0x2FD17A);

    /// <summary>
    /// A "Hot" or "New" badge filling its parent, with the localised word. Both song lists use it, so they say
    /// the same word the same way, in type large enough to read (32 units, 16 px in the default window).
    /// </summary>
    public static GameObject Badge(RectTransform parent, string name, string key, Color color)
    {
        var badge = UiParts.Image(parent, name, color, 14f);
        badge.rectTransform.Stretch();
        badge.raycastTarget = false;
        Localised(badge.rectTransform, "Label", key, 32, UiPalette.Text).rectTransform.Stretch();
        return badge.gameObject;
    }

    /// <summary>The size of a badge's frame.</summary>
    public static Vector2 BadgeSize => new(112f, 46f);
}
