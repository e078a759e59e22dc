/*
 * Builds the hub's root with a tab bar on its bottom edge. The bar holds three toggles in one
 * group, which are stored in PivotUI's fields so that it can listen to them and set them. The Rank
 * tab also carries a red badge, handed to a RedPointViewBinder together with the Leaderboard
 * feature.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Manager;
using Tamborin.Prefabs;
using Tamborin.UI.Rank;

namespace Tamborin.UI.Hub;

/// <summary>Template "UIPrefab/PivotUI": the hub's tab bar (Home, Songs, Leaderboard) along the bottom edge.</summary>
public static class PivotUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.PivotUI);
    /// <summary>
    /// FixingUIPrefab also uses this height to end its page above the bar, so a change here moves
    /// both.
    /// </summary>
    public const float BarHeight = 190f;

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.PivotUI), typeof(PivotUI), typeof(LeaderboardNotices));
        var hub = root.GetComponent<PivotUI>()!;

        var bar = UiParts.Image(root, "TabBar", UiPalette.Night, 0f).rectTransform;
        bar.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BarHeight));
        var edge = UiParts.Image(bar, "Glow", UiPalette.Violet with { a = 0.8f }, 0f);
        edge.rectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 4f));
        // A decoration only, so it must not catch presses meant for the tabs.
        edge.raycastTarget = false;

        var group = bar.gameObject.AddComponent<ToggleGroup>();
        // The slot numbers follow the order of PivotUI.Tab: 0, 1, 2 from left to right.
        hub.leftToggle = BarTab(bar, "LeftTab", "home", 0, group);
        hub.songToggle = BarTab(bar, "SongTab", "song_list", 1, group);
        hub.rankToggle = BarTab(bar, "RankTab", "leaderboard", 2, group);

        // The badge sits on the Rank tab; the binder lives on the tab, which stays active.
        var badge = UiParts.Image(hub.rankToggle.transform, "RedPoint", HubParts.Red, 18f);
        // Placed 130 units right of and 34 above the tab's centre.
        badge.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(130f, 34f), new Vector2(36f, 36f));
        badge.raycastTarget = false;
        var binder = hub.rankToggle.gameObject.AddComponent<RedPointViewBinder>();
        binder.feature = RedPointFeature.Leaderboard;
        binder.target = badge.gameObject;
        return root.gameObject;
    }

    private static Toggle BarTab(RectTransform bar, string name, string key, int slot, ToggleGroup group)
    {
        // Anchors give each tab a third of the bar at any width: slot 1 runs from 1/3 to 2/3,
        // which on a bar 1080 wide is 360 to 720.
        var toggle = HubParts.Tab(bar, name, key, 44, group);
        ((RectTransform)toggle.transform).Place(new Vector2(slot / 3f, 0f), new Vector2((slot + 1) / 3f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return toggle;
    }
}
