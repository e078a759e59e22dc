namespace Tamborin.Engine;

/// <summary>
/// Sizes its rectangle to what it holds: the preferred size of a layout group on the same object, else of its
/// graphic (a text's lines). Runs before layout groups each frame, deepest first.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    /// <summary>Fit the width to the preferred width.</summary>
    public bool horizontalFit { get; set; }

    /// <summary>Fit the height to the preferred height.</summary>
    public bool verticalFit { get; set; } = true;

    /// <summary>Joins the per-frame layout.</summary>
    protected override void OnEnable()
    {
        UiSystem.Current.RegisterLayout(this);
        ApplyLayout();
    }

    /// <summary>Leaves the per-frame layout.</summary>
    protected override void OnDisable()
    {
        if (Runtime.HasCurrent) UiSystem.Current.UnregisterLayout(this);
    }

    /// <inheritdoc />
    public void ApplyLayout()
    {
        if (transform is not RectTransform rt) return;
        var group = gameObject.GetComponent<LayoutGroup>();
        System.Numerics.Vector2 size;
        if (group is { enabled: true })
        {
            group.ApplyLayout();
            size = group.preferredSize;
        }
        else if (gameObject.GetComponent<Graphic>() is { } g) size = g.preferredSize;
        else return;
        if (horizontalFit) rt.SetSizeWithCurrentAnchors(0, size.X);
        if (verticalFit) rt.SetSizeWithCurrentAnchors(1, size.Y);
    }
}
