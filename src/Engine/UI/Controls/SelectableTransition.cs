namespace Tamborin.Engine;

/// <summary>How a control shows its state.</summary>
public enum SelectableTransition
{
    /// <summary>No visual change.</summary>
    None = 0,
    /// <summary>Tints the target graphic with <see cref="Selectable.colors"/>.</summary>
    ColorTint = 1,
}
