/*
 * Builds the developer console: a panel with a title, a close cross and a vertical content area,
 * plus one inactive row. Build wires the row's parts into its GmCellView, then hands the content
 * area and that row to GMUI. GMUI later clones the row for each command and adds the clones and
 * the category headers to the same content area.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.GM;

/// <summary>Template "UIPrefab/GMUI": the developer console, command rows stacked under their category headers.</summary>
public static class GMUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.GMUI);

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.GMUI), typeof(GMUI));
        var ui = root.GetComponent<GMUI>()!;
        var panel = HubParts.PopupPanel(root, new Vector2(980f, 1500f), HubParts.Red);
        UiParts.Label(panel, "Title", "GM", 64, HubParts.Red).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-240f, 100f));
        ui.closeButton = HubParts.CloseCross(panel);

        var content = UiParts.Child(panel, "Content", typeof(VerticalLayoutGroup));
        // Leaves 40 units at the sides and bottom and 180 at the top for the title. The width left
        // is 980 - 80 = 900, the same as the row's.
        content.Inset(40f, 40f, 40f, 180f);
        var layout = content.GetComponent<VerticalLayoutGroup>()!;
        layout.spacing = 16f;
        layout.childForceExpandCross = true;
        ui.content = content;

        var row = UiParts.Child(content, "GmCell", typeof(Image), typeof(GmCellView));
        row.sizeDelta = new Vector2(900f, 130f);
        var rowImage = row.GetComponent<Image>()!;
        rowImage.color = HubParts.Row;
        rowImage.cornerRadius = 26f;
        var cell = row.GetComponent<GmCellView>()!;
        cell.descText = UiParts.Label(row, "Desc", "", 42, UiPalette.Text, TextAnchor.MiddleLeft);
        cell.descText.rectTransform.Place(new Vector2(0f, 0f), new Vector2(0.45f, 1f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), Vector2.Zero);
        var field = UiParts.Image(row, "Input", UiPalette.Hex(0x2A1D55), 20f);
        // The field spans 45% to 75% of the row, less 20: in a 900 unit row that is 250 wide, from
        // 415 to 665. The button then takes 700 to 880.
        field.rectTransform.Place(new Vector2(0.45f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20f, 90f));
        var input = field.gameObject.AddComponent<InputField>();
        var text = UiParts.Label(field.rectTransform, "Text", "", 36, UiPalette.Text, TextAnchor.MiddleLeft);
        text.rectTransform.Inset(20f, 0f, 20f, 0f);
        // The input field shows what is typed through this label, so it must be linked to it.
        input.textComponent = text;
        cell.inputField = input;
        cell.confirmBtn = HubParts.PillButton(row, "Confirm", HubParts.Red, null, "OK", 40, UiPalette.Text);
        ((RectTransform)cell.confirmBtn.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(180f, 90f));
        // Keeps the template out of sight; GMUI activates the clones.
        row.gameObject.SetActive(false);
        ui.cellTemplate = cell;
        return root.gameObject;
    }
}
