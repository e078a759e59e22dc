namespace Tamborin.Engine;

/// <summary>Tints of a control's target graphic per state, for the colour-tint transition.</summary>
public struct ColorBlock
{
    /// <summary>Resting tint.</summary>
    public Color normalColor;
    /// <summary>Tint while the pointer is over the control.</summary>
    public Color highlightedColor;
    /// <summary>Tint while pressed.</summary>
    public Color pressedColor;
    /// <summary>Tint while not interactable.</summary>
    public Color disabledColor;
    /// <summary>Multiplies the tints.</summary>
    public float colorMultiplier;
    /// <summary>Seconds a tint change takes (real time).</summary>
    public float fadeDuration;

    /// <summary>White resting, slightly darker highlight and press, half-transparent grey when disabled, 0.1 s.</summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
