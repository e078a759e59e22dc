namespace Tamborin.UI.Fixing;

/// <summary>The hub's left page: a placeholder whose template is the whole page.</summary>
public sealed class FixingUI : BaseUI
{
    // A hub page: back ends here.
    protected internal override bool OnBack() => false;
}
