namespace Tamborin.Engine;

/// <summary>The visual state of a control.</summary>
public enum SelectionState
{
    /// <summary>Resting.</summary>
    Normal = 0,
    /// <summary>The pointer is over it.</summary>
    Highlighted = 1,
    /// <summary>Held down.</summary>
    Pressed = 2,
    /// <summary>Not interactable.</summary>
    Disabled = 4,
}
