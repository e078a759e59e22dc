/*
 * Builds the pop-up that lists unlocked songs. Build lays out the title, subtitle, list and
 * Continue button from top to bottom and wires them into NotEnoughUI and NotEnoughSongScrollView.
 * BuildCell makes the one inactive row that the list uses as its template, and Round makes that
 * row's two preview buttons. The sizes depend on each other, so changing one usually means
 * checking its neighbours.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.NotEnough;

/// <summary>Template "UIPrefab/NotEnoughUI": a pop-up listing the unlocked songs, with Continue and a close cross.</summary>
public static class NotEnoughUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.NotEnoughUI);

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.NotEnoughUI), typeof(NotEnoughUI));
        var ui = root.GetComponent<NotEnoughUI>()!;
        var panel = HubParts.PopupPanel(root, new Vector2(960f, 1380f), UiPalette.Gold);
        ui.panelRoot = panel;
        HubParts.Localised(panel, "Title", "more_coins", 64, UiPalette.Gold).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-240f, 100f));
        // Starts 140 below the top, just where the title ends (40 + 100), and ends at 200.
        HubParts.Localised(panel, "Subtitle", "not_enough_songs", 40, UiPalette.TextDim).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(-80f, 60f));
        ui.closeBtn = HubParts.CloseCross(panel);

        // The insets keep the list clear of its neighbours: 220 at the top passes the subtitle's
        // end at 200, and 200 at the bottom passes the Continue button, which reaches 50 + 110 =
        // 160.
        var scroller = HubParts.List(panel, "List", 12f);
        ((RectTransform)scroller.transform).Inset(20f, 200f, 20f, 220f);
        var list = scroller.gameObject.AddComponent<NotEnoughSongScrollView>();
        list.scroller = scroller;
        // The template is parented to the panel and not to the list, so it is not itself one of
        // the list's rows.
        list.cellTemplate = BuildCell(panel);
        ui.list = list;

        ui.continueBtn = HubParts.PillButton(panel, "Continue", UiPalette.Gold, "continue", "", 52, UiPalette.Night);
        ((RectTransform)ui.continueBtn.transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(520f, 110f));
        return root.gameObject;
    }

    private static NotEnoughCellView BuildCell(RectTransform parent)
    {
        // The row gets no size here; the list reports 155 units a row through CellSize. The card's
        // insets of 4 leave 147 of them, enough for the 116 unit cover.
        var rt = UiParts.Child(parent, "NotEnoughCell", typeof(NotEnoughCellView));
        var cell = rt.GetComponent<NotEnoughCellView>()!;
        var card = HubParts.GlowPanel(rt, "Background", HubParts.Row, UiPalette.Cyan with { a = 0.4f }, 28f, 3f).rectTransform;
        card.Inset(10f, 4f, 10f, 4f);
        var cover = UiParts.Image(card, "Cover", Color.white, 18f);
        cover.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(116f, 116f));
        cover.raycastTarget = false;
        cell.coverImage = cover;
        var name = UiParts.Label(card, "SongName", "", 42, UiPalette.Text, TextAnchor.MiddleLeft);
        // Upper half of the card, starting at 150 to clear the cover, which ends at 16 + 116 =
        // 132. On a card 900 wide the text is 900 - 460 = 440 wide and ends at 590, where the
        // preview button begins.
        name.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(-460f, 0f));
        cell.songNameText = name;
        var artist = UiParts.Label(card, "Artist", "", 32, UiPalette.TextDim, TextAnchor.MiddleLeft);
        artist.rectTransform.Place(new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(-460f, 0f));
        cell.artistText = artist;

        var bg = UiParts.Image(card, "PreviewBg", UiPalette.Hex(0x2A1D55), 40f);
        // The disc, both preview buttons and the download mask share this spot and size, so a move
        // must be made in all of them. On a card 900 wide they span 590 to 670, and the play
        // button follows from 690 to 880.
        bg.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-270f, 0f), new Vector2(80f, 80f));
        bg.raycastTarget = false;
        cell.previewBg = bg.gameObject;
        cell.previewStartButton = Round(card, "PreviewStart", "▶", UiPalette.Cyan);
        cell.previewPauseButton = Round(card, "PreviewPause", "II", UiPalette.Gold);
        var mask = UiParts.Image(card, "WaitDownloadMask", UiPalette.Cyan with { a = 0.6f }, 40f);
        mask.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-270f, 0f), new Vector2(80f, 80f));
        mask.type = ImageType.Filled;
        // The mask lies over the preview buttons, so it must let presses through to them.
        mask.raycastTarget = false;
        // Hidden from the start, as SetData also leaves it for each new song.
        mask.gameObject.SetActive(false);
        cell.waitDownloadMask = mask;

        cell.playButton = HubParts.PillButton(card, "Play", UiPalette.Cyan, "play", "", 38, UiPalette.Night);
        ((RectTransform)cell.playButton.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(190f, 84f));
        // The template stays inactive so that it does not show on the panel.
        rt.gameObject.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Makes a preview button at the shared spot. Start and pause differ only in name, glyph and
    /// colour.
    /// </summary>
    private static Button Round(RectTransform card, string name, string glyph, Color color)
    {
        // The fill has zero alpha, so the PreviewBg disc behind it stays visible.
        var button = HubParts.RoundButton(card, name, new Color(0f, 0f, 0f, 0f), glyph, 38, color, 80f);
        ((RectTransform)button.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-270f, 0f), new Vector2(80f, 80f));
        return button;
    }
}
