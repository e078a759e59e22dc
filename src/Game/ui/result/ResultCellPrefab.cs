/*
 * Builds the hidden cell template for the result screen's song list and fills in the fields of its
 * ResultCellView. Several parts are made in pairs that share a place: Play and Watch, the two
 * hearts, preview start and pause, the two badges. ResultCellView decides at run time which of
 * each pair shows, so the template only has to supply both. IconButton makes the picture buttons,
 * and Localise ties a button's label to a language key.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI.Widgets;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI.Result;

/// <summary>The result list's cell template (hidden under the screen): cover with preview, name, stars, badges, Play or Unlock, favourite.</summary>
public static class ResultCellPrefab
{
    /// <summary>
    /// Taken from the list's own constant, so the cell and the list cannot disagree on the height.
    /// </summary>
    public const float Height = ResultScrollView.CellHeight;

    public static ResultCellView Build(Transform parent)
    {
        var rt = UiParts.Child(parent, "ResultCell", typeof(ResultCellView));
        rt.Set(TopLeft, TopRight, Top, Vector2.Zero, new Vector2(0f, Height));
        var cell = rt.GetComponent<ResultCellView>()!;
        cell.cellIdentifier = "ResultCell";
        var bg = UiParts.Image(rt, "Background", UiPalette.Hex(0x1C1240, 0.95f), 36f);
        bg.rectTransform.Stretch();
        bg.raycastTarget = false;
        // The anchors span 20% to 80% of the cell's height and the added height is 0, so the strip
        // follows any change of cell height.
        UiParts.Image(bg.transform, "Accent", UiPalette.Cyan with { a = 0.8f }, 3f).rectTransform
            .Set(new Vector2(0f, 0.2f), new Vector2(0f, 0.8f), Left, new Vector2(6f, 0f), new Vector2(6f, 0f));

        // Cover with the preview buttons over it.
        var cover = UiParts.Image(rt, "Cover", UiPalette.Hex(0x3A2C6A), 24f);
        cover.rectTransform.At(Left, new Vector2(24f, 0f), new Vector2(120f, 120f));
        cover.raycastTarget = false;
        cell.coverImage = cover;
        var previewBg = UiParts.Image(cover.transform, "PreviewBg", UiPalette.Hex(0x07031A, 0.45f), 24f);
        previewBg.rectTransform.Stretch();
        previewBg.raycastTarget = false;
        cell.previewBg = previewBg.gameObject;
        // Sits at the cover's centre, as the pause button does; the cell view shows one of them at
        // a time.
        cell.previewStartButton = IconButton(cover.transform, "PreviewStart", UiSprites.Play, UiPalette.Text);
        // No sprite is passed, so the button's own image is invisible and the two bars below draw
        // the pause sign. Each bar is 14 wide and centred 12 from the middle, which leaves a gap
        // of 10.
        var pause = IconButton(cover.transform, "PreviewPause", null, UiPalette.Text);
        for (int i = 0; i < 2; i++)
            UiParts.Image(pause.transform, "Bar" + i, UiPalette.Text, 4f).rectTransform.At(Centre, new Vector2(i == 0 ? -12f : 12f, 0f), new Vector2(14f, 46f));
        cell.previewPauseButton = pause;
        var mask = UiParts.Image(cover.transform, "DownloadMask", UiPalette.Hex(0x07031A, 0.8f), 24f);
        mask.rectTransform.Stretch();
        mask.type = ImageType.Filled;
        // The cell view lowers the fill amount as a preview downloads, so the dark cover shrinks
        // around the centre like a clock face.
        mask.fillMethod = UiFillMethod.Radial360;
        mask.raycastTarget = false;
        mask.gameObject.SetActive(false);
        cell.waitDownloadMask = mask;

        // Badges at the cover's corner.
        var tags = UiParts.Child(rt, "Tags").At(TopLeft, new Vector2(14f, -10f), HubParts.BadgeSize);
        tags.pivot = TopLeft;
        cell.tagContainer = tags.gameObject;
        cell.hotTagObj = HubParts.Badge(tags, "Hot", "hot", HubParts.Red);
        cell.newTagObj = HubParts.Badge(tags, "New", "new", HubParts.NewGreen);

        cell.songNameText = Text(rt, "Name", "Song", 44, UiPalette.Text, Left, new Vector2(170f, 24f), new Vector2(440f, 60f), TextAnchor.MiddleLeft);
        // With the pivot on the left, x = 170 is where the text begins, so names of different
        // lengths line up. The artist below uses the same x.
        cell.songNameText.rectTransform.pivot = new Vector2(0f, 0.5f);
        cell.songNameText.horizontalOverflow = HorizontalWrapMode.Overflow;
        cell.artistText = Text(rt, "Artist", "Artist", 32, UiPalette.TextDim, Left, new Vector2(170f, -22f), new Vector2(300f, 46f), TextAnchor.MiddleLeft);
        cell.artistText.rectTransform.pivot = new Vector2(0f, 0.5f);

        var starRoot = UiParts.Child(rt, "StarRoot").At(Left, new Vector2(480f, -22f), new Vector2(130f, 40f));
        starRoot.pivot = new Vector2(0f, 0.5f);
        for (int i = 0; i < 3; i++)
        {
            // Each gold star lies exactly over a dim one, 44 units from the next, at 20, 64 and
            // 108. Turning off a gold image uncovers the dim star beneath it.
            Icon(starRoot, "StarBg" + i, UiSprites.Star, UiPalette.Hex(0x4A3C7A), Left, new Vector2(20f + i * 44f, 0f), 40f);
            cell.starOnImages[i] = Icon(starRoot, "StarOn" + i, UiSprites.Star, UiPalette.Gold, Left, new Vector2(20f + i * 44f, 0f), 40f);
        }
        cell.starRoot = starRoot.gameObject;
        // Stands where the stars are; the cell view shows the stars for an unlocked song and this
        // mark for a locked one.
        var lockMark = Icon(rt, "Lock", UiSprites.Lock, UiPalette.TextDim, Left, new Vector2(500f, -22f), 44f);
        cell.lockFlagObj = lockMark.gameObject;

        // Actions: Play and Watch (the song list's words) share one place; the favourite sits clear left of them.
        var actions = UiParts.Child(rt, "Actions").At(Right, new Vector2(-250f, 0f), new Vector2(0f, Height));
        cell.playButton = Button(actions, "PlayButton", "Play", UiPalette.Cyan, Left, new Vector2(110f, 0f), new Vector2(210f, 96f), 44);
        ((RectTransform)cell.playButton.transform).pivot = Centre;
        Localise(cell.playButton, "play");
        cell.playAdButton = Button(actions, "PlayAdButton", "Watch", UiPalette.Violet, Left, new Vector2(110f, 0f), new Vector2(210f, 96f), 40, UiPalette.Text);
        ((RectTransform)cell.playAdButton.transform).pivot = Centre;
        Localise(cell.playAdButton, "watch_ad");
        // The hearts start at x = -40, but ResultCellView.SetData sets their position again for
        // each song, so a lasting move has to be made in its two position constants.
        cell.favoriteOnButton = IconButton(actions, "FavoriteOn", UiSprites.Heart, Pink, Left, 60f);
        ((RectTransform)cell.favoriteOnButton.transform).anchoredPosition = new Vector2(-40f, 0f);
        cell.favoriteOffButton = IconButton(actions, "FavoriteOff", UiSprites.Heart, UiPalette.Hex(0xFFFFFF, 0.25f), Left, 60f);
        ((RectTransform)cell.favoriteOffButton.transform).anchoredPosition = new Vector2(-40f, 0f);

        rt.gameObject.SetActive(false);
        return cell;
    }

    // The button's label follows the interface language.
    private static void Localise(Component button, string key)
    {
        var label = button.GetComponentInChildren<Text>();
        if (label is not null) label.gameObject.AddComponent<LanguageComponent>().key = key;
    }

    /// <summary>
    /// The anchor is nullable because a default value must be a compile-time constant, which a
    /// vector is not; null means the centre.
    /// </summary>
    private static ScaleButton IconButton(Transform parent, string name, Sprite? sprite, Color color, Vector2? anchor = null, float size = 64f)
    {
        var rt = UiParts.Child(parent, name, typeof(Image), typeof(ScaleButton));
        var a = anchor ?? Centre;
        rt.Set(a, a, Centre, Vector2.Zero, new Vector2(size, size));
        var image = rt.GetComponent<Image>()!;
        // Without a sprite the image is made fully transparent but kept, since it is still the
        // button's touch area and target graphic.
        if (sprite is not null)
        {
            image.sprite = sprite;
            image.color = color;
        }
        else image.color = Color.clear;
        var button = rt.GetComponent<ScaleButton>()!;
        button.targetGraphic = image;
        return button;
    }
}
