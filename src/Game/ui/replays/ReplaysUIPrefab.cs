/*
 * Builds the pop-up that lists a song's replays and hands its parts to the ReplaysUI component.
 * Build makes the panel and texts, and Row makes one hidden template that ReplaysUI.Fill copies
 * for each replay. Fill finds a row's parts by the child names "Best", "When", "Score", "Watch"
 * and "Export", so a name changed here must be changed there too.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI.Replays;

/// <summary>Template "UIPrefab/ReplaysUI": a pop-up with the song's name, its kept replays in rows, and a close cross.</summary>
public static class ReplaysUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.ReplaysUI);
    /// <summary>
    /// Fill also uses this with RowSpacing to place the copies: row i sits at -i * (104 + 12), so
    /// row 2 starts 232 units below the top.
    /// </summary>
    public const float RowHeight = 104f;
    public const float RowSpacing = 12f;

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.ReplaysUI), typeof(ReplaysUI));
        var ui = root.GetComponent<ReplaysUI>()!;
        var panel = HubParts.PopupPanel(root, new Vector2(960f, 1600f), UiPalette.Violet);
        var title = UiParts.Label(panel, "Title", ReplaysUI.TitleText, 60, UiPalette.Cyan);
        title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-240f, 90f));
        ui.songText = UiParts.Label(panel, "Song", "", 40, UiPalette.Text);
        ui.songText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(-120f, 60f));
        ui.emptyText = UiParts.Label(panel, "Empty", ReplaysUI.NoReplaysText, 40, UiPalette.TextDim);
        ui.emptyText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(-120f, 80f));
        ui.rowRoot = UiParts.Child(panel, "Rows");
        // The top inset of 220 starts the rows below the song's name, which ends 190 units down
        // the panel.
        ui.rowRoot.Inset(40f, 40f, 40f, 220f);
        ui.rowTemplate = Row(ui.rowRoot);
        // Fill activates each copy itself, so the template can stay hidden.
        ui.rowTemplate.SetActive(false);
        ui.closeX = HubParts.CloseCross(panel);
        return root.gameObject;
    }

    // One replay: BEST tag, when, score, Watch and Export.
    private static GameObject Row(RectTransform parent)
    {
        var row = UiParts.Image(parent, "Row", HubParts.Row, 24f);
        // Anchored and pivoted at the top, so the y that Fill sets is the distance from the top of
        // the row area to the top of the row.
        row.rectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, RowHeight));
        var tag = UiParts.Label(row.transform, "Best", ReplaysUI.BestTag, 30, UiPalette.Gold);
        // Left serves as both anchors and the pivot, so x is where the part's left edge begins.
        tag.rectTransform.Place(Left, Left, Left, new Vector2(20f, 0f), new Vector2(100f, 60f));
        var when = UiParts.Label(row.transform, "When", "", 34, UiPalette.Text, TextAnchor.MiddleLeft);
        when.rectTransform.Place(Left, Left, Left, new Vector2(120f, 0f), new Vector2(300f, 70f));
        var score = UiParts.Label(row.transform, "Score", "", 40, UiPalette.Cyan, TextAnchor.MiddleRight);
        score.rectTransform.Place(Left, Left, Left, new Vector2(400f, 0f), new Vector2(140f, 70f));
        // The language key is null and the wording is given directly, so this label is fixed text.
        var watch = HubParts.PillButton(row.transform, "Watch", UiPalette.Cyan, null, ReplaysUI.WatchText, 34, UiPalette.Night);
        ((RectTransform)watch.transform).Place(Right, Right, Right, new Vector2(-190f, 0f), new Vector2(160f, 80f));
        // Right-aligned like Watch. Export covers 16 to 176 units from the right edge and Watch
        // 190 to 350, which leaves 14 between them.
        var export = HubParts.PillButton(row.transform, "Export", UiPalette.Hex(0x3B2A78), null, ReplaysUI.ExportText, 34, UiPalette.Text);
        ((RectTransform)export.transform).Place(Right, Right, Right, new Vector2(-16f, 0f), new Vector2(160f, 80f));
        return row.gameObject;
    }
}
