namespace Tamborin;

public static class GlobalExtensions
{
    /// <summary>The resource path of a screen's template, e.g. "UIPrefab/ResultUI".</summary>
    public static string ToPath(this Consts.UIName name) => Consts.UI_TEMPLATE_PATH + name.ToString();
}
