/*
 * Builds a static page with a background and one glowing panel that holds a localised title over a
 * dimmed line of dots. FixingUI needs no references to these parts, so nothing is wired.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI.Hub;

namespace Tamborin.UI.Fixing;

/// <summary>Template "UIPrefab/FixingUI": the hub's placeholder page above the tab bar.</summary>
public static class FixingUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.FixingUI);

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.FixingUI), typeof(FixingUI));
        // Raises the page's bottom edge by the tab bar's height, 190 units, so the page ends where
        // the bar begins.
        root.offsetMin = new Vector2(0f, PivotUIPrefab.BarHeight);
        UiParts.Image(root, "Background", UiPalette.Night).rectTransform.Stretch();
        var panel = HubParts.GlowPanel(root, "Panel", UiPalette.Panel, UiPalette.Violet, 48f).rectTransform.Centred(Vector2.Zero, new Vector2(860f, 360f));
        // Anchors from half height to the top with no extra size give the title the upper 180 of
        // the panel's 360 units; the dots get the lower half.
        HubParts.Localised(panel, "Title", "home", 72, UiPalette.Cyan).rectTransform.Place(
            new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UiParts.Label(panel, "Soon", "· · ·", 72, UiPalette.TextDim).rectTransform.Place(
            new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return root.gameObject;
    }
}
