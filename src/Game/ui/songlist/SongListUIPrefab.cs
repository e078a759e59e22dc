/*
 * Builds the song list page in code instead of loading a laid-out asset. Build creates the root,
 * then the header, tabs, list and import bar, and stores each part that changes at run time in the
 * field of the component that drives it. BuildCell makes one inactive row, which the scroll view
 * hands to the scroller as the pattern for its rows. What shows at a given moment is decided later
 * by SongListUI, SongListCellView and ImportProgressBar, so parts that share a place here rely on
 * those classes to show the right one.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI.Hub;
using Tamborin.UI.Widgets;

namespace Tamborin.UI.SongList;

/// <summary>
/// Template "UIPrefab/SongListUI": header with coins and settings, five tabs, and the song list with its
/// row template (cover, badges, stars, lock, preview, favourite and the play / coin / sponsor buttons).
/// </summary>
public static class SongListUIPrefab
{
    /// <summary>
    /// The path and the root object's name both come from the same enum member, so renaming that
    /// member changes them together.
    /// </summary>
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.SongListUI);
    /// <summary>
    /// The order must match SongListEnum: SongListUI passes a toggle's position as the tab index,
    /// so "genere" at position 3 opens Genre1.
    /// </summary>
    private static readonly string[] _tabKeys = ["all", "hot", "new", "genere", "favorite"];

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.SongListUI), typeof(SongListUI));
        // Lifts the page's lower edge by the height of the hub's bar, so parts anchored to the
        // bottom start above it.
        root.offsetMin = new Vector2(0f, PivotUIPrefab.BarHeight);
        var ui = root.GetComponent<SongListUI>()!;
        UiParts.Image(root, "Background", UiPalette.Night).rectTransform.Stretch();

        // Header: a violet glow behind the title, the coin counter and the settings button.
        var effect = UiParts.Image(root, "UiEffect", UiPalette.Violet with { a = 0.22f }, 160f);
        // The header parts all centre 110 units below the top edge; move them together to keep
        // them on one line.
        effect.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(250f, -110f), new Vector2(440f, 170f));
        effect.raycastTarget = false;
        // SongListUI hides this glow when it opens the settings screen and shows it again when
        // that closes.
        ui.uiEffect = effect.gameObject;
        HubParts.Localised(root, "Title", "song_list", 76, UiPalette.Cyan, TextAnchor.MiddleLeft).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(56f, -110f), new Vector2(420f, 120f));
        var favFlag = UiParts.Label(root, "FavouriteOn", "♥", 60, HubParts.Pink);
        favFlag.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(470f, -110f), new Vector2(80f, 80f));
        // Shown by SongListUI only while the favourites tab is selected.
        ui.isFavouriteOnFlag = favFlag.gameObject;

        var coins = UiParts.Child(root, "Coins", typeof(ResourceUI));
        // The counter's right edge is 180 units in from the page edge. The settings button covers
        // 40 to 150, which leaves a gap of 30.
        coins.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-180f, -110f), new Vector2(300f, 96f));
        var coinPanel = HubParts.GlowPanel(coins, "Panel", UiPalette.Panel, UiPalette.Gold, 40f, 4f);
        coinPanel.rectTransform.Stretch();
        var coinIcon = UiParts.Image(coins, "Coin", UiPalette.Gold, 28f);
        coinIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(56f, 56f));
        var coinText = UiParts.Label(coins, "CoinText", "0", 48, UiPalette.Gold, TextAnchor.MiddleLeft);
        // The icon covers 22 to 78 from the left, so the text starts at 96 to stay clear of it.
        coinText.rectTransform.Inset(96f, 0f, 20f, 0f);
        // This header shows coins only. The star label just fills ResourceUI's field, so it is
        // transparent and switched off.
        var starText = UiParts.Label(coins, "StarText", "0", 1, new Color(0f, 0f, 0f, 0f));
        starText.gameObject.SetActive(false);
        var resource = coins.GetComponent<ResourceUI>()!;
        resource.coinText = coinText;
        resource.starText = starText;

        var settings = HubParts.RoundButton(root, "SettingBtn", UiPalette.Hex(0x2A1D55), "⚙", 60, UiPalette.Cyan, 110f);
        ((RectTransform)settings.transform).Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-40f, -110f), new Vector2(110f, 110f));
        ui.settingBtn = settings;

        // Tabs.
        var tabs = UiParts.Child(root, "Tabs", typeof(ToggleGroup));
        // Anchored to both sides, so the width is the page's less 60, or 30 free on each side. The
        // strip runs from 220 to 330 below the top.
        tabs.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(-60f, 110f));
        var group = tabs.GetComponent<ToggleGroup>()!;
        ui.tagToggleGroup = group;
        for (int i = 0; i < _tabKeys.Length; i++)
        {
            // Anchors alone give each tab a fifth of the strip: tab 2 covers 0.4 to 0.6 of the
            // width. The divisor 5 must follow the number of keys, or tabs would leave a gap or
            // run off the strip.
            var tab = HubParts.Tab(tabs, "Tab" + i, _tabKeys[i], 42, group);
            ((RectTransform)tab.transform).Place(new Vector2(i / 5f, 0f), new Vector2((i + 1) / 5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            ui.tagToggles.Add(tab);
        }

        // The list.
        var scroller = HubParts.List(root, "List", 14f);
        var listRt = (RectTransform)scroller.transform;
        // The tabs end 330 units below the top, so an inset of 350 leaves 20 between them and the
        // list.
        listRt.Inset(0f, 10f, 0f, 350f);
        // SongListUI slides this panel in when the page is set up.
        ui.listPanel = listRt;
        var view = listRt.gameObject.AddComponent<SongListScrollView>();
        view.scroller = scroller;
        // The template hangs from the page root, outside the list, so it is not one of the rows.
        // The view needs it before it can supply a cell.
        view.cellTemplate = BuildCell(root);
        ui.songListScrollView = view;

        // SongListUI shows this hint only on the favourites tab, and only when no song in the
        // catalogue is a favourite.
        var hint = HubParts.Localised(root, "FavoriteText", "favorite_empty", 44, UiPalette.TextDim);
        hint.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(0f, 200f));
        ui.favoriteText = hint.gameObject;
        ImportBar(root);
        return root.gameObject;
    }

    // Over the foot of the list while the player's music is imported.
    private static void ImportBar(RectTransform root)
    {
        // The component sits on the page root, not on the panel it shows and hides. On the panel
        // it would stop updating once hidden and could not bring the panel back.
        var bar = root.gameObject.AddComponent<ImportProgressBar>();
        var panel = HubParts.GlowPanel(root, "ImportProgress", UiPalette.Night, UiPalette.Cyan, 30f, 4f);
        panel.rectTransform.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(-60f, 150f));
        var label = UiParts.Label(panel.rectTransform, "Label", "", 38, UiPalette.Text, TextAnchor.MiddleLeft);
        // In the panel's 150 units, the label takes 14 to 78 from the top and the track 28 to 56
        // from the bottom, leaving 16 between them.
        label.rectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(-60f, 64f));
        var fit = label.gameObject.AddComponent<FitTextToWidth>();
        fit.text = label;
        // Repeats the label's own size of 38 as the upper limit of the fit; change the two
        // together.
        fit.maxSize = 38;
        var track = UiParts.Image(panel.rectTransform, "Track", UiPalette.BlockOff, 14f);
        track.rectTransform.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(-60f, 28f));
        var fill = UiParts.Image(track.rectTransform, "Fill", UiPalette.Cyan, 14f);
        // Starts with both horizontal anchors at 0, so the bar is empty. ImportProgressBar then
        // moves only the right anchor: progress 0.25 fills a quarter of the track. The zero size
        // matters, because extra width would show at zero progress.
        fill.rectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        bar.panel = panel.gameObject;
        bar.label = label;
        bar.fill = fill.rectTransform;
        // Hidden until ImportProgressBar finds an import running.
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Lays out the row and fills the fields that SongListCellView.SetData writes to. Texts start
    /// empty because SetData supplies them for each song.
    /// </summary>
    private static SongListCellView BuildCell(RectTransform parent)
    {
        var rt = UiParts.Child(parent, "SongCell", typeof(SongListCellView));
        var cell = rt.GetComponent<SongListCellView>()!;
        var bg = HubParts.GlowPanel(rt, "Background", HubParts.Row, UiPalette.Cyan with { a = 0.5f }, 30f, 3f);
        // Four units are left free above and below the card, so in a row of 155 it is 147 high.
        // That leaves the cover frame of 124 about 11 units at top and bottom.
        bg.rectTransform.Inset(30f, 4f, 30f, 4f);
        var card = bg.rectTransform;

        var coverFrame = UiParts.Image(card, "CoverFrame", UiPalette.Violet, 22f).rectTransform;
        coverFrame.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(124f, 124f));
        var cover = UiParts.Image(coverFrame, "Cover", Color.white, 18f);
        cover.rectTransform.Inset(4f, 4f, 4f, 4f);
        cover.raycastTarget = false;
        cell.coverImage = cover;
        // A veil of 70 percent over the cover, carrying the padlock, so a locked song's picture
        // stays faintly visible. SetData shows it for locked songs.
        var lockMark = UiParts.Image(coverFrame, "Lock", UiPalette.Night with { a = 0.7f }, 18f);
        lockMark.rectTransform.Inset(4f, 4f, 4f, 4f);
        lockMark.raycastTarget = false;
        Padlock(lockMark.rectTransform);
        cell.lockFlagObj = lockMark.gameObject;

        var tags = UiParts.Child(coverFrame, "Tags");
        // Hangs the badge 8 units left of and 10 above the cover's corner. Hot and new share this
        // place, and SetData shows one at most.
        tags.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(-8f, 10f), HubParts.BadgeSize);
        cell.tagContainer = tags.gameObject;
        cell.hotTagObj = HubParts.Badge(tags, "Hot", "hot", HubParts.Red);
        cell.newTagObj = HubParts.Badge(tags, "New", "new", HubParts.NewGreen);

        var name = UiParts.Label(card, "SongName", "", 44, UiPalette.Text, TextAnchor.MiddleLeft);
        name.rectTransform.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(164f, -14f), new Vector2(-520f, 56f));
        // A long name runs on in one line instead of wrapping down over the artist.
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        cell.songNameText = name;
        var artist = UiParts.Label(card, "Artist", "", 32, UiPalette.TextDim, TextAnchor.MiddleLeft);
        artist.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(164f, -2f), new Vector2(-520f, 40f));
        cell.artistText = artist;

        var stars = UiParts.Child(card, "Stars");
        // The stars start at 164, in line with the name and artist. Three stars of 44 at steps of
        // 46 end at 136, within the strip's 150.
        stars.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(164f, 12f), new Vector2(150f, 40f));
        for (int i = 0; i < 3; i++)
        {
            // The dim star stays visible and its lit star is a child laid over it, so turning the
            // lit one off uncovers the dim one.
            var off = UiParts.Label(stars, "StarOff" + i, "★", 38, UiPalette.BlockOff with { a = 0.5f });
            off.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(i * 46f, 0f), new Vector2(44f, 44f));
            // The image is transparent and serves as the handle that FindStarImages looks up by
            // name; the gold glyph below it is what the player sees. Creating them in order 0 to 2
            // makes the star count light them from the left.
            var on = UiParts.Image(off.rectTransform, SongListCellView.StarOnPrefix + i, new Color(0f, 0f, 0f, 0f));
            on.rectTransform.Stretch();
            on.raycastTarget = false;
            UiParts.Label(on.rectTransform, "Glyph", "★", 38, UiPalette.Gold).rectTransform.Stretch();
        }
        cell.starListRoot = stars.gameObject;
        // No text key is given, so the label is the literal word. The button starts at 330, past
        // the star strip that ends at 314.
        cell.practiceButton = HubParts.PillButton(card, "Practice", UiPalette.Hex(0x2A1D55), null, "Practice", 28, ScreenKit.Green);
        ((RectTransform)cell.practiceButton.transform).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(330f, 10f), new Vector2(170f, 46f));

        // Preview buttons under their background, with the download mask over them.
        var previewBg = UiParts.Image(card, "PreviewBg", UiPalette.Hex(0x2A1D55), 40f).rectTransform;
        // Background, start, pause and mask share this centre and size, so a change to one must be
        // made to all four.
        previewBg.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, 0f), new Vector2(80f, 80f));
        previewBg.GetComponent<Image>()!.raycastTarget = false;
        cell.previewBg = previewBg.gameObject;
        // The button's own face is clear, so PreviewBg serves as the disc behind whichever of
        // start and pause is showing.
        cell.previewStartButton = HubParts.RoundButton(card, "PreviewStart", new Color(0f, 0f, 0f, 0f), "▶", 40, UiPalette.Cyan, 80f);
        ((RectTransform)cell.previewStartButton.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, 0f), new Vector2(80f, 80f));
        cell.previewPauseButton = HubParts.RoundButton(card, "PreviewPause", new Color(0f, 0f, 0f, 0f), "II", 36, UiPalette.Gold, 80f);
        ((RectTransform)cell.previewPauseButton.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, 0f), new Vector2(80f, 80f));
        var mask = UiParts.Image(card, "WaitDownloadMask", UiPalette.Cyan with { a = 0.6f }, 40f);
        mask.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, 0f), new Vector2(80f, 80f));
        // The filled type is what makes fillAmount take effect. PreviewMask.Run lowers it as the
        // download advances: progress 0.25 leaves 0.75 of the circle covered.
        mask.type = ImageType.Filled;
        mask.fillMethod = UiFillMethod.Radial360;
        mask.raycastTarget = false;
        mask.gameObject.SetActive(false);
        cell.waitDownloadMask = mask;

        // Both hearts share one place and SetData shows one at most. It covers 270 to 350 from the
        // right edge, between the preview at 360 to 440 and the action slot at 20 to 220.
        cell.favoriteOnButton = HubParts.RoundButton(card, "FavoriteOn", new Color(0f, 0f, 0f, 0f), "♥", 52, HubParts.Pink, 80f);
        ((RectTransform)cell.favoriteOnButton.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-310f, 0f), new Vector2(80f, 80f));
        cell.favoriteOffButton = HubParts.RoundButton(card, "FavoriteOff", new Color(0f, 0f, 0f, 0f), "♡", 52, UiPalette.TextDim, 80f);
        ((RectTransform)cell.favoriteOffButton.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-310f, 0f), new Vector2(80f, 80f));

        // The three action buttons start in the same slot. SetData shows play for an unlocked song
        // and the unlock ways for a locked one, and splits the slot when both ways are offered.
        cell.playButton = ActionButton(card, "Play", UiPalette.Cyan, "play", UiPalette.Night);
        cell.playAdButton = ActionButton(card, "PlayAd", UiPalette.Violet, "watch_ad", UiPalette.Text);
        cell.goldButton = ActionButton(card, "Gold", UiPalette.Gold, null, UiPalette.Night);
        // The coin button has no text key because its label is the price, which SetData writes
        // through goldText.
        var goldLabel = cell.goldButton.GetComponentInChildren<Text>()!;
        // The coin drawn below covers 24 to 64 from the left, so the price starts at 70.
        goldLabel.rectTransform.Inset(70f, 0f, 10f, 0f);
        cell.goldText = goldLabel;
        var coin = UiParts.Image(cell.goldButton.transform, "Coin", UiPalette.Hex(0xB8860B), 20f);
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(40f, 40f));
        coin.raycastTarget = false;
        OwnSongButtons(card, cell);

        // The template is only a pattern for rows, so it stays switched off and never appears on
        // the page itself.
        rt.gameObject.SetActive(false);
        return cell;
    }

    // A padlock drawn from rounded shapes: the fonts carry no lock glyph.
    private static void Padlock(RectTransform parent)
    {
        // The shackle is a solid shape with a smaller night-coloured one inside it, leaving a gold
        // rim of 8 units at the top and sides. The body spans -35 to 7 and covers the lower ends
        // of both, so only the arch stands out above it.
        var shackle = UiParts.Image(parent, "Shackle", UiPalette.Gold, 18f);
        shackle.rectTransform.Centred(new Vector2(0f, 14f), new Vector2(40f, 44f));
        var hole = UiParts.Image(shackle.rectTransform, "Hole", UiPalette.Night, 12f);
        hole.rectTransform.Centred(new Vector2(0f, -2f), new Vector2(24f, 32f));
        var body = UiParts.Image(parent, "Body", UiPalette.Gold, 8f);
        body.rectTransform.Centred(new Vector2(0f, -14f), new Vector2(58f, 42f));
        foreach (var image in new[] { shackle, hole, body }) image.raycastTarget = false;
    }

    // Beside the stars of a song the player imported: delete it, or chart it again.
    private static void OwnSongButtons(RectTransform card, SongListCellView cell)
    {
        var own = UiParts.Child(card, "OwnSong");
        // Holds two buttons of 56 with 14 between them: 0 to 56 and 70 to 126, inside 132. SetData
        // shows or hides the pair through this one object.
        own.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(330f, 6f), new Vector2(132f, 56f));
        cell.deleteButton = HubParts.RoundButton(own, "Delete", UiPalette.Hex(0x2A1D55), "×", 40, HubParts.Red, 56f);
        ((RectTransform)cell.deleteButton.transform).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        cell.reanalyseButton = HubParts.RoundButton(own, "Reanalyse", UiPalette.Hex(0x2A1D55), "↻", 36, UiPalette.Cyan, 56f);
        ((RectTransform)cell.reanalyseButton.transform).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(56f, 56f));
        cell.ownSongButtons = own.gameObject;
    }

    /// <summary>
    /// With a null key the label stays empty for the caller to fill. The height of 84 is also the
    /// full height SongListCellView.Place gives a single button, and its offsets for two count from
    /// this vertical centre, so change both places together.
    /// </summary>
    private static Button ActionButton(RectTransform card, string name, Color color, string? key, Color textColor)
    {
        var button = HubParts.PillButton(card, name, color, key, "", 38, textColor);
        ((RectTransform)button.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(200f, 84f));
        return button;
    }
}
