/*
 * Builds the leaderboard guide's object tree and links it to its RankGuideUI component. Build
 * makes one popup panel with a title and close cross, then one row for each entry of _items, and
 * registers the rows in guideItems. RankGuideUI later shows or animates those rows in the order
 * they were added here.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.Rank;

/// <summary>Template "UIPrefab/RankGuideUI": three explanation items of the leaderboard and a close cross.</summary>
public static class RankGuideUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.RankGuideUI);
    /// <summary>
    /// Each entry pairs a text key with the glyph drawn beside it. A further entry adds a row 230
    /// lower, so the panel height has to allow for it.
    /// </summary>
    private static readonly (string key, string glyph)[] _items = [("rank_guide_1", "★"), ("rank_guide_2", "▲"), ("rank_guide_3", "↻")];

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.RankGuideUI), typeof(RankGuideUI));
        var ui = root.GetComponent<RankGuideUI>()!;
        var panel = HubParts.PopupPanel(root, new Vector2(900f, 1000f), UiPalette.Gold);
        HubParts.Localised(panel, "Title", "leaderboard", 64, UiPalette.Gold).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-240f, 100f));
        ui.closeBtn = HubParts.CloseCross(panel);
        for (int i = 0; i < _items.Length; i++)
        {
            var item = HubParts.GlowPanel(panel, "Item" + i, HubParts.Row, UiPalette.Cyan with { a = 0.5f }, 30f, 3f).rectTransform;
            // Row centres lie 280, 510 and 740 below the panel's top; at 190 high they leave gaps
            // of 40. The centred pivot makes a row grow from its middle when RankGuideUI scales
            // it.
            item.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -280f - i * 230f), new Vector2(-100f, 190f));
            var icon = UiParts.Label(item, "Icon", _items[i].glyph, 70, UiPalette.Gold);
            icon.rectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(140f, 0f));
            var text = HubParts.Localised(item, "Text", _items[i].key, 40, UiPalette.Text, TextAnchor.MiddleLeft);
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            // The left inset of 170 clears the icon, which ends at 20 + 140 = 160.
            text.rectTransform.Inset(170f, 10f, 30f, 10f);
            ui.guideItems.Add(item.gameObject);
        }
        return root.gameObject;
    }
}
