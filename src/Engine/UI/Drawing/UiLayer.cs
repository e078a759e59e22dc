namespace Tamborin.Engine;

/// <summary>The three UI layers, drawn over the 3D view in this order.</summary>
public enum UiLayer
{
    /// <summary>Screens.</summary>
    Main = 0,
    /// <summary>Pop-ups over the screens.</summary>
    Pop = 1,
    /// <summary>Guides, tips and toasts over everything.</summary>
    Guide = 2,
}
