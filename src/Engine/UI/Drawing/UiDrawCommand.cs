using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// One thing to draw in the UI pass. Coordinates are screen pixels with the origin at the BOTTOM-LEFT and Y up,
/// like pointer input; a backend whose origin is top-left flips them (y' = screenHeight − y − height).
/// </summary>
/// <remarks>
/// <para><see cref="Rect"/> is the unrotated box. When <see cref="Rotation"/> is not zero the box turns by that many
/// degrees counter-clockwise (as seen on screen) about the screen point <see cref="Pivot"/>; commands of one element
/// share its pivot, so the lines of a rotated text turn together.</para>
/// <para><see cref="Color"/> is final: it already includes the alpha of every enclosing canvas group and any
/// tint transition. Sprites are multiplied by it; text and rectangles are filled with it.</para>
/// <para>Text commands are already laid out by the toolkit through the runtime's <see cref="ITextMeasurer"/>: each is
/// ONE line, and <see cref="Rect"/> is that line's box (its measured width, one line height tall), already placed
/// according to the alignment. Draw <see cref="Text"/> with its left edge at Rect.x and its top at Rect.yMax at
/// <see cref="FontSize"/> pixels. <see cref="Alignment"/>, <see cref="Wrap"/> and <see cref="LineSpacing"/> repeat
/// the element's settings for backends that want them; they need not be applied again.</para>
/// <para>Clipping nests: each PushClip rectangle is already intersected with the enclosing clip, so a backend can set
/// its scissor to the rectangle on PushClip and restore the previous PushClip's rectangle (or none) on PopClip.
/// Pushes and pops are balanced within each layer.</para>
/// </remarks>
public struct UiDrawCommand
{
    /// <summary>What to draw.</summary>
    public UiDrawCommandKind Kind;
    /// <summary>The box in screen pixels, origin bottom-left, unrotated.</summary>
    public Rect Rect;
    /// <summary>Degrees counter-clockwise on screen about <see cref="Pivot"/>; 0 for most elements.</summary>
    public float Rotation;
    /// <summary>Screen point (pixels, origin bottom-left) the rotation turns about.</summary>
    public Vector2 Pivot;
    /// <summary>Final colour, canvas-group alpha included.</summary>
    public Color Color;
    /// <summary>The sprite for the sprite kinds (its texture, pixel rect and border); null fills the same shape with the colour.</summary>
    public Sprite? Sprite;
    /// <summary>Screen pixels per sprite pixel for the fixed borders of a sliced sprite (canvas and element scale).</summary>
    public float BorderScale;
    /// <summary>Corner radius in screen pixels for <see cref="UiDrawCommandKind.RoundedRect"/>.</summary>
    public float CornerRadius;
    /// <summary>How a filled sprite is revealed.</summary>
    public UiFillMethod FillMethod;
    /// <summary>Where the fill starts: horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    /// <summary>Revealed part, 0 to 1.</summary>
    public float FillAmount;
    /// <summary>Radial fills sweep clockwise (as seen on screen) when true.</summary>
    public bool FillClockwise;
    /// <summary>One line of text.</summary>
    public string? Text;
    /// <summary>Font name, or null for the default font (Latin and CJK).</summary>
    public string? Font;
    /// <summary>Font size in screen pixels (already scaled by the canvas).</summary>
    public float FontSize;
    /// <summary>The element's alignment (the line is already placed).</summary>
    public TextAnchor Alignment;
    /// <summary>The element's wrap setting (the line is already broken).</summary>
    public bool Wrap;
    /// <summary>The element's line spacing multiplier (lines are already spaced).</summary>
    public float LineSpacing;
    /// <summary>Index of the element among the elements drawn this frame (diagnostics, picking).</summary>
    public int ElementId;
}
