namespace Tamborin.Engine;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawCommandKind
{
    /// <summary>A filled rectangle in <see cref="UiDrawCommand.Color"/>.</summary>
    Rect = 0,
    /// <summary>A filled rectangle with rounded corners of <see cref="UiDrawCommand.CornerRadius"/> pixels.</summary>
    RoundedRect = 1,
    /// <summary>The whole sprite stretched over the rectangle, tinted by the colour.</summary>
    Sprite = 2,
    /// <summary>A nine-slice sprite: corners keep their size (border × <see cref="UiDrawCommand.BorderScale"/>), edges and centre stretch.</summary>
    SlicedSprite = 3,
    /// <summary>Part of a sprite: <see cref="UiDrawCommand.FillMethod"/>, origin, amount and direction say which part.</summary>
    FilledSprite = 4,
    /// <summary>One laid-out line of text whose box is the rectangle.</summary>
    Text = 5,
    /// <summary>Starts clipping to the rectangle (already intersected with any enclosing clip).</summary>
    PushClip = 6,
    /// <summary>Ends the innermost clip; the enclosing one (or none) applies again.</summary>
    PopClip = 7,
}
