/*
 * Builds the leaderboard screen's object tree in code and stores its parts in the public fields of
 * the components that drive it. Build makes the root with RankUI on it, then adds the tabs,
 * countdown row, list, two state panels and footer, using the private helpers for the repeated
 * pieces. The list gets a single row template from BuildRow, and the footer gets its own component
 * from BuildFooter. Texts that depend on data start empty, and the state panels, row template and
 * footer edges are left inactive for the running screen to switch on. No state is kept here, so a
 * second call makes a separate tree.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI.Hub;
using Tamborin.UI.Widgets;

namespace Tamborin.UI.Rank;

/// <summary>
/// Template "UIPrefab/RankUI": weekly / all-time tabs, the reset countdown, the guide button, the list (connected),
/// the offline and fetching panels, and the player's own row at the bottom.
/// </summary>
public static class RankUIPrefab
{
    /// <summary>
    /// Taken from the same enum member as the root's name in Build, so renaming the member changes
    /// both together.
    /// </summary>
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.RankUI);
    /// <summary>
    /// Space reserved at the bottom of the screen. BuildFooter fits the player's row into it and
    /// Build starts the list 10 units above it, so a change here moves both.
    /// </summary>
    public const float FooterHeight = 170f;

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.RankUI), typeof(RankUI));
        // Lifts the root's bottom edge by the bar's height. The footer and the list measure from
        // this raised edge, so they stay clear of that strip without adding the height themselves.
        root.offsetMin = new Vector2(0f, PivotUIPrefab.BarHeight);
        var ui = root.GetComponent<RankUI>()!;
        UiParts.Image(root, "Background", UiPalette.Night).rectTransform.Stretch();

        HubParts.Localised(root, "Title", "leaderboard", 76, UiPalette.Cyan, TextAnchor.MiddleLeft).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(56f, -110f), new Vector2(600f, 120f));
        // The round button is anchored and pivoted at the right, so its x of -40 is the gap
        // between its right edge and the screen's.
        ui.guideButton = HubParts.RoundButton(root, "GuideBtn", UiPalette.Hex(0x2A1D55), "?", 60, UiPalette.Gold, 110f);
        ((RectTransform)ui.guideButton.transform).Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-40f, -110f), new Vector2(110f, 110f));

        // Tab buttons: the lit "On" one marks the selected board.
        ui.weeklyBtnOn = TabButton(root, "WeeklyOn", "weekly", 0, true);
        // Lies exactly over its "On" twin, as both use slot 0. Build does not choose between the
        // two; the screen must show one and hide the other.
        ui.weeklyBtnOff = TabButton(root, "WeeklyOff", "weekly", 0, false);
        ui.allTimeBtnOn = TabButton(root, "AllTimeOn", "all_time", 1, true);
        ui.allTimeBtnOff = TabButton(root, "AllTimeOff", "all_time", 1, false);

        var countdownRow = UiParts.Child(root, "Countdown");
        // The anchors span the full width, so the width of -100 means 50 units free on each side.
        // The row runs from 345 to 415 units below the top, between the tabs, which end at 310,
        // and the list, which starts at 430.
        countdownRow.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -345f), new Vector2(-100f, 70f));
        // The label fills the left 55% and is right-aligned, while the value starts at 57% and is
        // left-aligned. The two texts therefore meet at a fixed gap however long the translated
        // label is.
        HubParts.Localised(countdownRow, "Label", "rank_reset", 38, UiPalette.TextDim, TextAnchor.MiddleRight).rectTransform.Place(
            new Vector2(0f, 0f), new Vector2(0.55f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var countdown = UiParts.Label(countdownRow, "Value", "", 42, UiPalette.Gold, TextAnchor.MiddleLeft);
        countdown.rectTransform.Place(new Vector2(0.57f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        ui.weeklyCountdownText = countdown;

        // The connected panel holds the list.
        var connected = UiParts.Child(root, "Connected");
        // Insets run left, bottom, right, top. The bottom one is 170 + 10 = 180, just above the
        // footer, and the top one of 430 clears the title, tabs and countdown.
        connected.Inset(0f, FooterHeight + 10f, 0f, 430f);
        ui.connectedGroup = connected.gameObject;
        var scroller = HubParts.List(connected, "List", 10f);
        var listRt = (RectTransform)scroller.transform;
        listRt.Stretch();
        ui.listPanel = listRt;
        // The list's logic sits on the same object as its scroller, so listPanel, scroller and
        // scrollView all refer to one object.
        var list = listRt.gameObject.AddComponent<RankScrollView>();
        list.scroller = scroller;
        // The template hangs under the root rather than inside the scroller, which keeps it apart
        // from the rows the list shows.
        list.cellTemplate = BuildRow(root);
        ui.scrollView = list;

        // Both state panels come back inactive, while nothing here switches the connected panel
        // off. They are centred in the same place, so showing both at once would stack them.
        ui.disconnectedGroup = StatePanel(root, "Disconnected", "rank_offline", UiPalette.Hex(0xFF3B5C), false);
        ui.fetchGroup = StatePanel(root, "Fetching", "rank_fetching", UiPalette.Cyan, true);

        ui.myFooter = BuildFooter(root);
        return root.gameObject;
    }

    /// <summary>
    /// Makes one half of an on/off tab pair. The wording comes from the language key, so the
    /// literal text is left empty; the lit half has dark text on cyan, the other dim text on dark
    /// violet.
    /// </summary>
    private static Button TabButton(RectTransform root, string name, string key, int slot, bool on)
    {
        var button = HubParts.PillButton(root, name, on ? UiPalette.Cyan : UiPalette.Hex(0x2A1D55), key, "", 44, on ? UiPalette.Night : UiPalette.TextDim);
        // Slot 0 goes left and other values go right. With a width of 440 the tabs cover -455 to
        // -15 and 15 to 455 from the centre, leaving 30 units between them.
        float x = slot == 0 ? -235f : 235f;
        ((RectTransform)button.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -210f), new Vector2(440f, 100f));
        return button;
    }

    /// <summary>
    /// Makes a centred message panel, with a turning ring above the text when a spinner is asked
    /// for. It is returned inactive.
    /// </summary>
    private static GameObject StatePanel(RectTransform root, string name, string key, Color glow, bool spinner)
    {
        var panel = HubParts.GlowPanel(root, name, UiPalette.Panel, glow, 40f).rectTransform;
        panel.Centred(new Vector2(0f, 0f), new Vector2(820f, 340f));
        var text = HubParts.Localised(panel, "Text", key, 42, UiPalette.Text);
        // The ring takes the strip from 40 to 120 units below the panel's top, so a top inset of
        // 150 leaves 30 units between it and the text. Without a ring the text gets the even
        // margin of 30.
        text.rectTransform.Inset(40f, 30f, 40f, spinner ? 150f : 30f);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        if (spinner)
        {
            var ring = UiParts.Image(panel, "Spinner", glow, 40f);
            ring.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(80f, 80f));
            ring.type = ImageType.Filled;
            // A quarter of the disc is left out on purpose: a full round shape would look the same
            // at every angle and the turning could not be seen.
            ring.fillAmount = 0.75f;
            ring.raycastTarget = false;
            // The rotating component sits on the panel and only points at the ring, so it is
            // switched on and off together with the panel.
            var rotate = panel.gameObject.AddComponent<UIAutoRotate>();
            rotate.items = [new UIAutoRotate.RotateItem { target = ring.rectTransform, speedMagnitude = 240f }];
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Builds the template for a leaderboard row. Alternatives such as the two backgrounds, or the
    /// medals and the rank number, are stacked in the same place, and the cell component receives a
    /// reference to each one so that it can pick.
    /// </summary>
    private static RankCellView BuildRow(RectTransform parent)
    {
        var rt = UiParts.Child(parent, "RankCell", typeof(RankCellView));
        var cell = rt.GetComponent<RankCellView>()!;
        var normal = UiParts.Image(rt, "BgNormal", HubParts.Row, 28f);
        normal.rectTransform.Inset(30f, 4f, 30f, 4f);
        // The row's pictures do not take touches, so a drag that starts on one of them can still
        // reach the list.
        normal.raycastTarget = false;
        cell.bgNormal = normal;
        var top = UiParts.Image(rt, "BgTop3", HubParts.RowTop, 28f);
        // Same insets as the normal background, so swapping the two never shifts the row's
        // outline.
        top.rectTransform.Inset(30f, 4f, 30f, 4f);
        top.raycastTarget = false;
        cell.bgTop3 = top;
        var frame = UiParts.Image(rt, "NormalFrame", UiPalette.Cyan with { a = 0.35f }, 2f);
        frame.rectTransform.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(-120f, 3f));
        frame.raycastTarget = false;
        cell.normalFrame = frame.gameObject;

        cell.top1Root = Medal(rt, "Top1", UiPalette.Gold);
        cell.top2Root = Medal(rt, "Top2", HubParts.Silver);
        cell.top3Root = Medal(rt, "Top3", HubParts.Bronze);
        var rank = UiParts.Label(rt, "Rank", "", 44, UiPalette.Text);
        // Centred on the same point as the medals, 110 units from the left, so the number and a
        // medal take each other's place.
        rank.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(110f, 0f), new Vector2(120f, 90f));
        cell.rankText = rank;

        var avatarBg = UiParts.Image(rt, "AvatarBg", UiPalette.Violet, 50f);
        avatarBg.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(240f, 0f), new Vector2(104f, 104f));
        avatarBg.raycastTarget = false;
        cell.avatarBgImage = avatarBg;
        var avatar = UiParts.Image(avatarBg.rectTransform, "Avatar", Color.white, 44f);
        // Leaves 104 - 16 = 88 units a side, and the corner radius of 44 is half of that, which
        // makes the picture a circle.
        avatar.rectTransform.Inset(8f, 8f, 8f, 8f);
        avatar.raycastTarget = false;
        cell.avatarImage = avatar;

        var name = UiParts.Label(rt, "Name", "", 42, UiPalette.Text, TextAnchor.MiddleLeft);
        // Starts 18 units after the avatar's frame, which ends at 240 + 52 = 292. The width is the
        // row's width less 600, so it grows with the screen, and overflow keeps a long name on one
        // line.
        name.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(310f, 0f), new Vector2(-600f, 90f));
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        cell.nameText = name;
        var score = UiParts.Label(rt, "Score", "", 44, UiPalette.Gold, TextAnchor.MiddleRight);
        score.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(260f, 90f));
        cell.scoreText = score;
        var coinRoot = UiParts.Image(rt, "Coin", UiPalette.Gold, 20f);
        // The score box reaches 70 + 260 = 330 units in from the right, so the coin's right edge
        // at 340 stands 10 units clear of it.
        coinRoot.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-340f, 0f), new Vector2(40f, 40f));
        coinRoot.gameObject.SetActive(false);
        cell.coinRoot = coinRoot.gameObject;
        // The template itself must not show, so a copy made from it has to be activated before
        // use.
        rt.gameObject.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Makes a disc for one of the top three places: the radius of 42 is half the side of 84. The
    /// "with" expression copies the colour, so the shared palette value keeps its own alpha.
    /// </summary>
    private static GameObject Medal(RectTransform row, string name, Color color)
    {
        var medal = UiParts.Image(row, name, color with { a = 0.85f }, 42f);
        medal.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(110f, 0f), new Vector2(84f, 84f));
        medal.raycastTarget = false;
        return medal.gameObject;
    }

    private static MyRankFooterView BuildFooter(RectTransform root)
    {
        // The image and the button share one object, which makes the whole footer the press area
        // for the profile button.
        var rt = UiParts.Child(root, "MyRank", typeof(Image), typeof(ScaleButton), typeof(MyRankFooterView));
        // Lifted by 10 and 170 - 10 = 160 high, so its top lands exactly at FooterHeight. The
        // width of -40 leaves 20 units on each side.
        rt.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(-40f, FooterHeight - 10f));
        var fill = rt.GetComponent<Image>()!;
        fill.color = UiPalette.Panel;
        fill.cornerRadius = 34f;
        var footer = rt.GetComponent<MyRankFooterView>()!;
        footer.profileButton = rt.GetComponent<ScaleButton>();

        // The four edges lie in the same place and all start hidden, so the footer shows no edge
        // until one is switched on.
        footer.top1Edge = Edge(rt, "Top1Edge", UiPalette.Gold);
        footer.top2Edge = Edge(rt, "Top2Edge", HubParts.Silver);
        footer.top3Edge = Edge(rt, "Top3Edge", HubParts.Bronze);
        footer.normalEdge = Edge(rt, "NormalEdge", UiPalette.Cyan);

        var rank = UiParts.Label(rt, "RankOrTop", "", 40, UiPalette.Gold);
        rank.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(110f, 0f), new Vector2(200f, 100f));
        // This field can hold words as well as a number, so text wider than its 200 units runs on
        // instead of wrapping.
        rank.horizontalOverflow = HorizontalWrapMode.Overflow;
        footer.rankOrTopText = rank;
        var avatarBg = UiParts.Image(rt, "AvatarBg", UiPalette.Violet, 55f);
        avatarBg.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(270f, 0f), new Vector2(114f, 114f));
        // Pictures inside the footer ignore touches, so a press on the avatar goes to the footer's
        // own button.
        avatarBg.raycastTarget = false;
        footer.avatarBgImage = avatarBg;
        var avatar = UiParts.Image(avatarBg.rectTransform, "Avatar", Color.white, 48f);
        avatar.rectTransform.Inset(8f, 8f, 8f, 8f);
        avatar.raycastTarget = false;
        footer.avatarImage = avatar;
        var name = UiParts.Label(rt, "Name", "", 44, UiPalette.Text, TextAnchor.MiddleLeft);
        name.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(350f, 0f), new Vector2(-640f, 100f));
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        footer.nameText = name;
        var score = UiParts.Label(rt, "Score", "", 46, UiPalette.Gold, TextAnchor.MiddleRight);
        score.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(260f, 100f));
        footer.scoreText = score;
        return footer;
    }

    /// <summary>
    /// Makes a strip 6 units high that hangs down from the footer's top edge. Its anchors run from
    /// 5% to 95%, so on a footer 1000 units wide it is 900 long, starting 50 units in.
    /// </summary>
    private static GameObject Edge(RectTransform footer, string name, Color color)
    {
        var edge = UiParts.Image(footer, name, color, 3f);
        edge.rectTransform.Place(new Vector2(0.05f, 1f), new Vector2(0.95f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(0f, 6f));
        edge.raycastTarget = false;
        edge.gameObject.SetActive(false);
        return edge.gameObject;
    }
}
