/*
 * Builds the result screen's object tree in code and wires its parts into the fields that ResultUI
 * reads at run time. Build works from the background forward, because later siblings draw over
 * earlier ones, and calls Figures for the score panel. Texts get placeholder values here; ResultUI
 * fills in the run's numbers and reveals the stars, badge and coins that start hidden. Positions
 * are fixed offsets, mostly from the top edge, so moving or resizing one block means checking the
 * blocks below it.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI.Replays;
using Tamborin.UI.Widgets;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI.Result;

/// <summary>
/// Template "UIPrefab/ResultUI": coin and star counter on top, the song's title, three big stars, the coin and
/// rank rewards, the coins that fly to the counter, Replay / Home / Next, and the list of suggested songs.
/// </summary>
public static class ResultUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.ResultUI);
    public const int FlyingCoins = 8;

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.ResultUI), typeof(ResultUI));
        // Root was given typeof(ResultUI) just above, which is why the component can be taken as
        // present.
        var screen = root.GetComponent<ResultUI>()!;
        // Created first so that it lies behind everything else on the screen.
        var bg = UiParts.Image(root, "Background", UiPalette.Night);
        bg.rectTransform.Stretch();
        Glow(root, "TopGlow", UiPalette.Violet with { a = 0.45f }, Top, new Vector2(0f, -420f), new Vector2(1500f, 1000f));
        Glow(root, "SideGlow", UiPalette.Cyan with { a = 0.18f }, Left, new Vector2(0f, -300f), new Vector2(900f, 1300f));

        // Counter.
        var counter = UiParts.Child(root, "Resources", typeof(ResourceUI)).At(Top, new Vector2(0f, -80f), new Vector2(1000f, 100f));
        var resources = counter.GetComponent<ResourceUI>()!;
        var coinPill = UiParts.Image(counter, "CoinPill", UiPalette.Hex(0x07031A, 0.75f), 45f);
        // The pill is decoration, so it must not catch pointer input; the other pills and the
        // figures panel follow the same rule.
        coinPill.raycastTarget = false;
        coinPill.rectTransform.At(Left, new Vector2(150f, 0f), new Vector2(300f, 90f));
        var coinIcon = Icon(coinPill.transform, "CoinIcon", UiSprites.Coin, UiPalette.Gold, Left, new Vector2(48f, 0f), 70f);
        resources.coinText = Text(coinPill.transform, "Coins", "0", 50, UiPalette.Gold, Right, new Vector2(-26f, 0f), new Vector2(190f, 80f), TextAnchor.MiddleRight);
        // With the pivot on the right edge, the -26 offset fixes where the number ends, and longer
        // balances grow to the left.
        resources.coinText.rectTransform.pivot = new Vector2(1f, 0.5f);
        var starPill = UiParts.Image(counter, "StarPill", UiPalette.Hex(0x07031A, 0.75f), 45f);
        starPill.raycastTarget = false;
        starPill.rectTransform.At(Right, new Vector2(-150f, 0f), new Vector2(300f, 90f));
        Icon(starPill.transform, "StarIcon", UiSprites.Star, UiPalette.Gold, Left, new Vector2(48f, 0f), 70f);
        resources.starText = Text(starPill.transform, "Stars", "0", 50, UiPalette.Text, Right, new Vector2(-26f, 0f), new Vector2(190f, 80f), TextAnchor.MiddleRight);
        resources.starText.rectTransform.pivot = new Vector2(1f, 0.5f);
        // The screen shows the balance before its reward itself; showing the saved balance would spoil the count-up.
        resources.autoInit = false;
        screen.resourceUI = resources;

        screen.songNameText = Text(root, "SongName", "Song - Artist", 64, UiPalette.Text, Top, new Vector2(0f, -220f), new Vector2(1000f, 90f));
        // The object is named Cleared, but ShowFigures replaces this text for practice, replay and
        // game over results too.
        screen.headingText = Text(root, "Cleared", ResultUI.ClearedHeading, 40, UiPalette.Cyan, Top, new Vector2(0f, -285f), new Vector2(1000f, 60f));

        // Stars: the middle one larger and higher.
        var stars = UiParts.Child(root, "Stars").At(Top, new Vector2(0f, -335f), new Vector2(900f, 230f));
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 190f : 150f;
            // Star 0 lands at (-220, -15), star 1 at (0, 25) and star 2 at (220, -15).
            var pos = new Vector2((i - 1) * 220f, i == 1 ? 25f : -15f);
            // The glow, the dim star and the gold star share one centre and are created in that
            // order, so the gold one ends on top. The glow is 1.9 times the star: 361 for the
            // middle one, 285 for the others.
            var effect = Glow(stars, "StarEffect" + i, UiPalette.Gold with { a = 0.6f }, Centre, pos, new Vector2(size * 1.9f, size * 1.9f));
            effect.gameObject.SetActive(false);
            // The index ties this glow to the star RevealStar(i) shows. No animators are assigned
            // to starEffectsAni, and ResultUI skips its null entries.
            screen.starEffects[i] = effect.gameObject;
            Icon(stars, "StarBg" + i, UiSprites.Star, UiPalette.Hex(0x3A2C6A), Centre, pos, size);
            var on = Icon(stars, "StarOn" + i, UiSprites.Star, UiPalette.Gold, Centre, pos, size);
            // Disabling only the image leaves the dim star visible as an empty slot until
            // RevealStar enables this one and scales it up.
            on.enabled = false;
            screen.starOnImages[i] = on;
        }

        Figures(root, screen);

        // Rewards.
        var rewards = UiParts.Child(root, "Rewards").At(Top, new Vector2(0f, -890f), new Vector2(900f, 110f));
        var goldPill = UiParts.Image(rewards, "GoldPill", UiPalette.Hex(0x2A1C55, 0.9f), 50f);
        goldPill.raycastTarget = false;
        goldPill.rectTransform.At(Centre, new Vector2(-220f, 0f), new Vector2(380f, 100f));
        Icon(goldPill.transform, "Coin", UiSprites.Coin, UiPalette.Gold, Left, new Vector2(55f, 0f), 70f);
        screen.goldText = Text(goldPill.transform, "Gold", "+0", 56, UiPalette.Gold, Centre, new Vector2(40f, 0f), new Vector2(260f, 90f));
        var rankPill = UiParts.Image(rewards, "RankPill", UiPalette.Hex(0x2A1C55, 0.9f), 50f);
        rankPill.raycastTarget = false;
        rankPill.rectTransform.At(Centre, new Vector2(220f, 0f), new Vector2(380f, 100f));
        Text(rankPill.transform, "RankLabel", "RANK", 34, UiPalette.Cyan, Left, new Vector2(80f, 0f), new Vector2(120f, 60f));
        screen.rankText = Text(rankPill.transform, "Rank", "+0", 56, UiPalette.Cyan, Centre, new Vector2(60f, 0f), new Vector2(220f, 90f));

        // Buttons.
        var row = new Vector2(240f, 120f);
        // The four buttons are 240 wide with centres 252 apart, which leaves gaps of 12. ResultUI
        // hides the watch button after practice; the others keep their places.
        screen.replayButton = Button(root, "ReplayButton", "Replay", UiPalette.Violet, Top, new Vector2(-378f, -1070f), row, 44, UiPalette.Text);
        screen.watchButton = Button(root, "WatchButton", ResultUI.WatchText, UiPalette.Hex(0x3B2A78), Top, new Vector2(-126f, -1070f), row, 34, UiPalette.Text);
        screen.homeButton = Button(root, "HomeButton", "Home", UiPalette.Hex(0x2A1C55), Top, new Vector2(126f, -1070f), row, 44, UiPalette.Text);
        screen.nextButton = Button(root, "NextButton", "Next", UiPalette.Cyan, Top, new Vector2(378f, -1070f), row, 44);
        // A centred pivot makes the offsets above name each button's middle, so the row spans
        // -1010 to -1130.
        foreach (var b in new Button[] { screen.replayButton, screen.watchButton, screen.homeButton, screen.nextButton }) ((RectTransform)b.transform).pivot = Centre;

        // Suggestions.
        Text(root, "ListTitle", "UP NEXT", 40, UiPalette.TextDim, TopLeft, new Vector2(70f, -1175f), new Vector2(400f, 60f), TextAnchor.MiddleLeft)
            .rectTransform.pivot = new Vector2(0f, 0.5f);
        // Centred on -1175 and 70 high, it ends at -1210, just above the list's top at -1215.
        screen.replaysButton = Button(root, "ReplaysButton", ReplaysUI.TitleText, UiPalette.Hex(0x2A1C55), TopRight, new Vector2(-170f, -1175f), new Vector2(220f, 70f), 34, UiPalette.Text);
        ((RectTransform)screen.replaysButton.transform).pivot = Centre;
        var listRt = UiParts.Child(root, "SuggestionList", typeof(RectMask2D), typeof(ScrollRect), typeof(RecyclingScroller), typeof(ResultScrollView));
        listRt.Stretch();
        // These offsets are insets from the stretched edges, so they must come after Stretch: 30
        // at each side, 1215 from the top and 40 from the bottom. The list therefore takes up
        // whatever height the screen has left.
        listRt.offsetMax = new Vector2(-30f, -1215f);
        listRt.offsetMin = new Vector2(30f, 40f);
        var scroller = listRt.GetComponent<RecyclingScroller>()!;
        scroller.spacing = 14f;
        scroller.paddingStart = 8f;
        scroller.paddingEnd = 8f;
        var list = listRt.GetComponent<ResultScrollView>()!;
        // Must be set before the list's Start runs, since Start returns without binding when
        // scroller is null and no rows would appear.
        list.scroller = scroller;
        // GetCellView uses this prefab without a null check, so it is needed before the first row
        // is requested.
        list.cellPrefab = ResultCellPrefab.Build(root);
        screen.resultScrollView = list;

        // The coins fly from the middle of the rewards to the counter's coin.
        var fly = UiParts.Child(root, "FlyGold", typeof(FlyGoldRoot)).At(Top, new Vector2(-220f, -945f), new Vector2(10f, 10f));
        for (int i = 0; i < FlyingCoins; i++)
        {
            // The coins are stacked on one point; x -220 is the gold pill's centre, and -945 lies
            // half the rewards' height of 110 below their -890.
            var coin = Icon(fly, "Coin" + i, UiSprites.Coin, UiPalette.Gold, Centre, Vector2.Zero, 72f);
            // Zero scale keeps the coins out of sight while their objects stay active.
            coin.rectTransform.localScale = Vector3.Zero;
        }
        var flyRoot = fly.GetComponent<FlyGoldRoot>()!;
        // The target is the icon in the counter, not the one in the reward pill, so the coins land
        // where the balance counts up.
        flyRoot.target = coinIcon.rectTransform;
        // OnStarsRevealed passes CountUp to this object's Play; with no flyRoot it would start the
        // count-up directly.
        screen.flyRoot = flyRoot;
        return root.gameObject;
    }

    // Under the stars: the score large with the best beside it, then best combo, hits / misses and accuracy.
    private static void Figures(Transform root, ResultUI screen)
    {
        // The figures are children of this panel, so their offsets are measured from its edges and
        // they move along with it.
        var panel = UiParts.Image(root, "Figures", UiPalette.Hex(0x07031A, 0.6f), 36f);
        panel.raycastTarget = false;
        panel.rectTransform.At(Top, new Vector2(0f, -575f), new Vector2(960f, 250f));
        var p = panel.transform;
        Text(p, "ScoreLabel", "SCORE", 30, UiPalette.TextDim, TopLeft, new Vector2(50f, -20f), new Vector2(300f, 44f), TextAnchor.MiddleLeft);
        screen.scoreText = Text(p, "Score", "0", 76, UiPalette.Text, TopLeft, new Vector2(50f, -62f), new Vector2(460f, 86f), TextAnchor.MiddleLeft);
        screen.bestText = Text(p, "Best", "BEST 0", 36, UiPalette.Cyan, TopRight, new Vector2(-50f, -28f), new Vector2(420f, 50f), TextAnchor.MiddleRight);
        var badge = UiParts.Image(p, "NewBest", UiPalette.Gold, 24f);
        badge.raycastTarget = false;
        badge.rectTransform.At(TopRight, new Vector2(-50f, -88f), new Vector2(230f, 52f));
        Text(badge.transform, "Label", "NEW BEST", 32, UiPalette.Night, Centre, Vector2.Zero, new Vector2(230f, 52f));
        // Hidden until ShowFigures finds a score above the previous best.
        badge.gameObject.SetActive(false);
        screen.newBestBadge = badge.gameObject;

        (string name, string label, float x)[] columns = [("Combo", "MAX COMBO", -310f), ("Hits", "HITS / MISSES", 0f), ("Accuracy", "ACCURACY", 310f)];
        // Columns 310 apart with boxes 300 wide leave gaps of 10.
        foreach (var (name, label, x) in columns)
        {
            Text(p, name + "Label", label, 26, UiPalette.TextDim, Bottom, new Vector2(x, 70f), new Vector2(300f, 36f));
            var value = Text(p, name, "0", 44, UiPalette.Text, Bottom, new Vector2(x, 18f), new Vector2(300f, 54f));
            // The name picks the field that receives the text. The last branch takes any other
            // name, so a fourth column needs its own branch or it would replace accuracyText.
            if (name == "Combo") screen.comboText = value;
            else if (name == "Hits") screen.hitsText = value;
            else screen.accuracyText = value;
        }
    }
}
