/*
 * Builds pieces of play-screen UI in code: each builder creates objects under the parent it is
 * given, sizes them by one anchor point through At or by Stretch, and returns the component the
 * caller goes on to use. Panel and Button compose the simpler Glow with UiParts images, and
 * sibling order decides what is painted over what, so the order of creation matters. Decorative
 * layers have raycastTarget turned off so that taps reach the control or the screen below. The
 * class holds constants only, so the builders share no changing state.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Widgets;

namespace Tamborin.Prefabs;

/// <summary>Builders for the play screens' templates: neon panels, glowing buttons, icons, bars and switches.</summary>
public static class ScreenKit
{
    public static readonly Color Pink = UiPalette.Hex(0xFF3D8B);
    public static readonly Color Green = UiPalette.Hex(0x3DFFB0);
    public static readonly Color Dim = UiPalette.Hex(0xFFFFFF, 0.14f);

    /// <summary>
    /// Anchor points are fractions of the parent's rectangle, with x growing to the right and y
    /// growing upwards, so (0, 1) is the top left corner.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>Places by one anchor point (pivot at the same point).</summary>
    public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // One point serves as both anchors and the pivot, so the size is absolute and the position
        // is the gap from that point. With TopLeft, position (150, -390) puts the top left corner
        // 150 right of and 390 below the parent's corner; from a top or right anchor, inward
        // offsets are negative.
        rt.Set(anchor, anchor, anchor, position, size);
        return rt;
    }

    /// <summary>
    /// An object that fills its parent, for holding related children; the given component types are
    /// handed to UiParts.Child when it is created.
    /// </summary>
    public static RectTransform Group(Transform parent, string name, params Type[] components)
    {
        var rt = UiParts.Child(parent, name, components);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// The single size is used for both width and height, so the sprite gets a square box whatever
    /// its own proportions.
    /// </summary>
    public static Image Icon(Transform parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 position, float size)
    {
        var image = UiParts.Image(parent, name, color);
        image.sprite = sprite;
        image.raycastTarget = false;
        image.rectTransform.At(anchor, position, new Vector2(size, size));
        return image;
    }

    /// <summary>A soft halo of <paramref name="color"/> behind something.</summary>
    public static Image Glow(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiParts.Image(parent, name, color);
        image.sprite = UiSprites.Glow;
        // Halos are made larger than what they surround, so one that took rays would widen the
        // area that reacts to taps.
        image.raycastTarget = false;
        image.rectTransform.At(anchor, position, size);
        return image;
    }

    /// <summary>A dark rounded panel with a thin glowing rim of <paramref name="accent"/>.</summary>
    public static RectTransform Panel(Transform parent, string name, Color accent, Vector2 anchor, Vector2 position, Vector2 size, float radius = 48f)
    {
        // The rim is the outer image and the fill sits 4 inside it on each side, so the fill ends
        // up at the requested size: for 600 x 400 the rim is 608 x 408 and the fill 600 x 400. The
        // extra 4 of radius keeps the two corner curves parallel.
        var rim = UiParts.Image(parent, name, accent with { a = 0.85f }, radius + 4f);
        rim.rectTransform.At(anchor, position, size + new Vector2(8f, 8f));
        // First among the rim's children, so the fill is painted over the halo and only its outer
        // part shows round the panel.
        Glow(rim.transform, "Halo", accent with { a = 0.28f }, Centre, Vector2.Zero, size * 1.25f).transform.SetAsFirstSibling();
        var fill = UiParts.Image(rim.transform, "Fill", UiPalette.Hex(0x150C30, 0.97f), radius);
        fill.rectTransform.Stretch();
        fill.rectTransform.offsetMin = new Vector2(4f, 4f);
        fill.rectTransform.offsetMax = new Vector2(-4f, -4f);
        // The caller gets the inner fill, so content is added inside the rim. To move or hide the
        // whole panel, act on its parent, the rim; moving the returned rectangle would only shift
        // the fill within it.
        return fill.rectTransform;
    }

    /// <summary>A pill button of <paramref name="color"/> with a centred label, pressing in with a shrink.</summary>
    public static ScaleButton Button(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 52, Color? labelColor = null)
    {
        var rt = UiParts.Child(parent, name, typeof(Image), typeof(ScaleButton));
        rt.At(anchor, position, size);
        var image = rt.GetComponent<Image>()!;
        image.color = color;
        // Half the height rounds the ends into full semicircles: a 400 x 120 button gets a radius
        // of 60.
        image.cornerRadius = size.Y / 2f;
        // The height is stretched more than the width because a pill is usually wide and low; 400
        // x 120 gives a halo of 500 x 228. It goes first so that the label is painted after it.
        Glow(rt, "Halo", color with { a = 0.35f }, Centre, Vector2.Zero, size * new Vector2(1.25f, 1.9f)).transform.SetAsFirstSibling();
        var button = rt.GetComponent<ScaleButton>()!;
        button.targetGraphic = image;
        // These tints multiply the image's own colour, so white leaves it as given, 1.1 brightens
        // it and 0.75 darkens it. They act on targetGraphic, which is why the image is assigned
        // there.
        button.colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(1.1f, 1.1f, 1.1f, 1f),
            pressedColor = new Color(0.75f, 0.75f, 0.8f, 1f),
            disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.6f),
            colorMultiplier = 1f,
            fadeDuration = 0.08f,
        };
        var text = UiParts.Label(rt, "Label", label, fontSize, labelColor ?? UiPalette.Night);
        text.rectTransform.Stretch();
        return button;
    }

    /// <summary>A horizontal bar: a dim track and a glowing fill driven by the slider's value.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fillColor)
    {
        var rt = UiParts.Child(parent, name, typeof(Slider));
        rt.At(anchor, position, size);
        var track = UiParts.Image(rt, "Track", Dim, size.Y / 2f);
        track.rectTransform.Stretch();
        track.raycastTarget = false;
        var area = UiParts.Child(rt, "FillArea");
        area.Stretch();
        var fill = UiParts.Image(area, "Fill", fillColor, size.Y / 2f);
        fill.raycastTarget = false;
        // Starts with no width at the left edge and full height. The slider then moves the fill's
        // anchors within FillArea, and the zero size adds nothing to them, so a value of half the
        // range covers half the track.
        fill.rectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = rt.GetComponent<Slider>()!;
        slider.fillRect = fill.rectTransform;
        // The bar only displays progress: players cannot drag it, while code can still set its
        // value.
        slider.interactable = false;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>An on/off switch: the lit pill (the toggle's graphic) shows "ON" over an "OFF" track.</summary>
    public static Toggle Switch(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(200f, 88f);
        var rt = UiParts.Child(parent, name, typeof(Image), typeof(Toggle));
        rt.At(anchor, position, size);
        var track = rt.GetComponent<Image>()!;
        track.color = Dim;
        track.cornerRadius = size.Y / 2f;
        var off = UiParts.Label(rt, "Off", "OFF", 36, UiPalette.TextDim);
        off.rectTransform.Stretch();
        // Created after the "OFF" label and stretched over the whole track, so the lit pill covers
        // that label while it is shown.
        var on = UiParts.Image(rt, "On", UiPalette.Cyan, size.Y / 2f);
        on.rectTransform.Stretch();
        on.raycastTarget = false;
        var onLabel = UiParts.Label(on.transform, "Label", "ON", 36, UiPalette.Night);
        onLabel.rectTransform.Stretch();
        var toggle = rt.GetComponent<Toggle>()!;
        toggle.targetGraphic = track;
        toggle.graphic = on;
        // The component receives the toggle and both labels, since the "ON" text is a separate
        // graphic from the pill that the toggle itself drives.
        var labels = rt.gameObject.AddComponent<SwitchLabels>();
        labels.toggle = toggle;
        labels.onLabel = onLabel;
        labels.offLabel = off;
        // Set last, once the graphic and labels are wired, and without raising the change event.
        // Callers that need another starting state must set it themselves.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    /// <summary>
    /// A label on a dark plate in an overlay canvas of its own, over every screen and never in the way of a tap
    /// (the DEMO and PRACTICE badges). The label is returned; its canvas is the root of its hierarchy.
    /// </summary>
    public static Text OverlayBadge(string name, int sortingOrder, string text, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Unlike ScreenBadge.Create, this method does not itself call DontDestroyOnLoad on the
        // canvas.
        var canvas = UIRootPrefab.OverlayCanvas(name + "Canvas", sortingOrder);
        var plate = UiParts.Image(canvas.transform, name + "Badge", UiPalette.Hex(0x07031A, 0.8f), 28f);
        plate.raycastTarget = false;
        plate.rectTransform.At(anchor, position, size);
        var label = UiParts.Label(plate.transform, "Label", text, 46, color);
        label.raycastTarget = false;
        label.rectTransform.Stretch();
        return label;
    }

    /// <summary>A full-screen dim layer that also keeps taps from reaching what lies below.</summary>
    public static Image Backdrop(Transform parent, float alpha)
    {
        // raycastTarget is left alone here, unlike in the decorative images, because this image
        // has to catch the taps. Create it before the content it should lie behind, as later
        // siblings are painted and hit first.
        var image = UiParts.Image(parent, "Backdrop", UiPalette.Hex(0x07031A, alpha));
        image.rectTransform.Stretch();
        return image;
    }

    public static Text Text(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiParts.Label(parent, name, text, size, color, alignment);
        label.rectTransform.At(anchor, position, box);
        // Long text breaks into lines at the width of the box instead of running past its sides.
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }
}
