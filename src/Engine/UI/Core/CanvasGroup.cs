namespace Tamborin.Engine;

/// <summary>
/// Controls a subtree together: <see cref="alpha"/> multiplies the colour of everything below, <see cref="interactable"/>
/// false disables the controls below, <see cref="blocksRaycasts"/> false lets the pointer pass through the subtree.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplier for the subtree, 0 to 1.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>When false, controls below do not react.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, nothing below catches the pointer.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above do not affect the subtree.</summary>
    public bool ignoreParentGroups { get; set; }
}
