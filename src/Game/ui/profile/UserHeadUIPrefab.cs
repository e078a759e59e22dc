/*
 * Builds the profile editor's object tree in code and hands back its inactive-or-active root
 * unchanged, with the references that UserHeadUI works with already filled in. Build creates the
 * root with the UserHeadUI component, then hangs the preview, name field, icon grid and buttons on
 * one popup panel, storing each part in the component as it goes. BuildItem adds a single hidden
 * icon cell that serves as the template for the grid's entries. No button gets a click handler
 * here; the code only makes and links objects.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.Profile;

/// <summary>Template "UIPrefab/UserHeadUI": head-icon preview, name field, a 5 × 4 icon grid, save and close.</summary>
public static class UserHeadUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.UserHeadUI);

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.UserHeadUI), typeof(UserHeadUI));
        var ui = root.GetComponent<UserHeadUI>()!;
        var panel = HubParts.PopupPanel(root, new Vector2(960f, 1560f), UiPalette.Cyan);
        // The anchors stretch the title across the panel and the negative width takes 240 off it,
        // so it is 960 - 240 = 720 wide and keeps 120 free on both sides, clear of the close
        // cross.
        HubParts.Localised(panel, "Title", "profile", 64, UiPalette.Cyan).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-240f, 100f));
        ui.btnClose = HubParts.CloseCross(panel);

        var ring = UiParts.Image(panel, "PreviewRing", UiPalette.Violet, 120f);
        // The parts below hang from the panel's top edge at fixed offsets: the ring covers 160 to
        // 400, the name field 430 to 550, the caption 580 to 640 and the grid 660 to 1340.
        // Changing one height means moving all that follow.
        ring.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(240f, 240f));
        ring.raycastTarget = false;
        ui.userHeadIcon = UiParts.Image(ring.rectTransform, "UserHeadIcon", Color.white, 110f);
        ui.userHeadIcon.rectTransform.Inset(10f, 10f, 10f, 10f);
        ui.userHeadIcon.raycastTarget = false;

        var input = HubParts.TextField(panel, "NameInput", "edit_name", 50, 44, 30f, 4f, 40f);
        ((RectTransform)input.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(760f, 120f));
        // The field takes its limit from the rank name entity, so the editor and that entity share
        // one maximum length.
        input.characterLimit = RankUserNameEntity.MaxNameLength;
        ui.nameInput = input;

        HubParts.Localised(panel, "ChooseIcon", "choose_icon", 40, UiPalette.TextDim).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -580f), new Vector2(0f, 60f));
        var grid = UiParts.Child(panel, "Icons", typeof(GridLayoutGroup), typeof(ToggleGroup));
        grid.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -660f), new Vector2(860f, 680f));
        var layout = grid.GetComponent<GridLayoutGroup>()!;
        // Five columns need 5 × 150 + 4 × 20 = 830 of the 860 width, and four rows need 4 × 150 +
        // 3 × 20 = 660 of the 680 height.
        layout.cellSize = new Vector2(150f, 150f);
        layout.spacing = new Vector2(20f, 20f);
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = 5;
        layout.childAlignment = TextAnchor.UpperCenter;
        var group = grid.GetComponent<ToggleGroup>()!;
        // Lets the group stand with no icon chosen.
        group.allowSwitchOff = true;
        ui.iconContainer = grid;
        ui.toggleGroup = group;
        // The template is parented to the panel and not to the grid, so it takes up no grid cell
        // itself.
        ui.itemTemplate = BuildItem(panel);

        ui.btnConfirm = HubParts.PillButton(panel, "Confirm", UiPalette.Cyan, "save", "", 52, UiPalette.Night);
        ((RectTransform)ui.btnConfirm.transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(520f, 110f));
        return root.gameObject;
    }

    private static HeadIconItem BuildItem(RectTransform parent)
    {
        var rt = UiParts.Child(parent, "HeadIcon_0", typeof(Image), typeof(Toggle), typeof(HeadIconItem));
        rt.sizeDelta = new Vector2(150f, 150f);
        var frame = rt.GetComponent<Image>()!;
        frame.color = UiPalette.Hex(0x2A1D55);
        // Half of the 150 cell size, which makes the frame a circle; the icon, inset by 10 to 130,
        // uses 65 for the same reason.
        frame.cornerRadius = 75f;
        var selected = UiParts.Image(rt, "Selected", UiPalette.Gold, 75f);
        selected.rectTransform.Stretch();
        selected.raycastTarget = false;
        var icon = UiParts.Image(rt, "Icon", Color.white, 65f);
        icon.rectTransform.Inset(10f, 10f, 10f, 10f);
        icon.raycastTarget = false;
        var toggle = rt.GetComponent<Toggle>()!;
        // The toggle shows and hides this gold disc. It fills the whole cell and is created before
        // the inset icon, so a selected cell shows it as a 10 unit rim.
        toggle.graphic = selected;
        var item = rt.GetComponent<HeadIconItem>()!;
        item.headIcon = icon;
        item.toggle = toggle;
        // Hidden because it is only a pattern; a copy made from it has to be activated before it
        // shows.
        rt.gameObject.SetActive(false);
        return item;
    }
}
