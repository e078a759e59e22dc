/*
 * Builds the confirm dialog as an object tree and returns its root. Build puts a ConfirmUI on the
 * root, hangs the panel with its labels and buttons below it, and stores those parts in the
 * component's public fields, through which the dialog reaches them. Title, message and button
 * label start empty.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.Confirm;

/// <summary>Template "UIPrefab/ConfirmUI": title, message, a confirm button and a close cross.</summary>
public static class ConfirmUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.ConfirmUI);

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.ConfirmUI), typeof(ConfirmUI));
        var ui = root.GetComponent<ConfirmUI>()!;
        var panel = HubParts.PopupPanel(root, new Vector2(860f, 620f), UiPalette.Violet);
        ui.titleText = UiParts.Label(panel, "Title", "", 60, UiPalette.Cyan);
        // Anchored across the panel's top edge, so the width is relative: 860 - 240 = 620, leaving
        // 120 units free on both sides.
        ui.titleText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-240f, 100f));
        ui.messageText = UiParts.Label(panel, "Message", "", 42, UiPalette.Text);
        ui.messageText.rectTransform.Inset(60f, 200f, 60f, 160f);
        ui.rightBtn = HubParts.PillButton(panel, "Confirm", UiPalette.Cyan, null, "", 48, UiPalette.Night);
        ((RectTransform)ui.rightBtn.transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(480f, 110f));
        // The pill button makes its own label, so the label is looked up among the button's
        // children.
        ui.rightLabel = ui.rightBtn.GetComponentInChildren<Text>();
        ui.closeX = HubParts.CloseCross(panel);
        return root.gameObject;
    }
}
