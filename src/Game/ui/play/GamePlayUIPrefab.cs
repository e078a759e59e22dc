/*
 * Builds the in-game HUD as a tree of objects in code and hands the pieces that GamePlayUI drives
 * to its public fields. Build puts GamePlayUI on the root, then fills three groups: one for play,
 * one for the moment before it, and one at the bottom that both the start and a revive use. The
 * texts and visibility set here are only a starting state, since GamePlayUI fills in the values
 * and switches the groups as the run's state changes. EdgeFrame makes the two screen-edge frames
 * of the obstacle warning, which begin invisible.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI.Play;

/// <summary>
/// Template "UIPrefab/GamePlayingUI": the HUD. Top: hearts, score, pause, the progress bar with its three stars.
/// Before play: the song's name, best score and a glowing start button; at the bottom the steering hint and Back.
/// </summary>
public static class GamePlayUIPrefab
{
    /// <summary>
    /// The same nameof expression names the root object in Build, so renaming the constant's member
    /// changes the path and the object together.
    /// </summary>
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.GamePlayingUI);
    /// <summary>
    /// Used for both the bar's size and the star positions, so a new width moves the stars along
    /// with it.
    /// </summary>
    public const float BarWidth = 760f;

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.GamePlayingUI), typeof(GamePlayUI));
        var hud = root.GetComponent<GamePlayUI>()!;

        // ---- during play ----
        var play = Group(root, "GamePlayRoot");
        // GamePlayUI.Init logs an error and stops unless this group and gameReadyRoot are both
        // set; without them its Update does nothing.
        hud.gamePlayRoot = play.gameObject;
        var shade = UiParts.Image(play, "TopShade", UiPalette.Hex(0x07031A, 0.55f));
        shade.rectTransform.Set(TopLeft, TopRight, Top, Vector2.Zero, new Vector2(0f, 330f));
        // Decoration only: it must not take touches meant for what lies beneath.
        shade.raycastTarget = false;
        UiParts.Image(shade.transform, "Edge", UiPalette.Cyan with { a = 0.6f }).rectTransform.Set(BottomLeft, BottomRight, Bottom, Vector2.Zero, new Vector2(0f, 3f));

        // Five matches the length of GamePlayUI's heart arrays; Init then shows as many as the
        // run's MaxHp. The filled heart is a child of its background, so hiding the background of
        // an unused slot hides both.
        for (int i = 0; i < 5; i++)
        {
            var pos = new Vector2(70f + i * 84f, -80f);
            var bg = Icon(play, "HeartBg" + i, UiSprites.Heart, UiPalette.Hex(0xFFFFFF, 0.16f), TopLeft, pos, 70f);
            var on = Icon(bg.transform, "Heart", UiSprites.Heart, Pink, Centre, Vector2.Zero, 70f);
            hud.healthBgImages[i] = bg;
            hud.healthOnImages[i] = on;
        }

        Glow(play, "ScoreHalo", UiPalette.Cyan with { a = 0.22f }, Top, new Vector2(0f, -105f), new Vector2(520f, 200f));
        hud.scoreText = Text(play, "Score", "0", 110, UiPalette.Text, Top, new Vector2(0f, -105f), new Vector2(600f, 140f));

        // The x offset is a margin of 40 plus half the width of 220. With the pivot moved to the
        // centre below, the right edge lies 40 in from the screen's side. GamePlayUI finds the
        // label among this button's children to swap Pause and Continue.
        hud.pauseButton = Button(play, "PauseButton", GamePlayUI.PauseText, UiPalette.Violet, TopRight, new Vector2(-40f - 110f, -80f), new Vector2(220f, 96f), 42, UiPalette.Text);
        ((RectTransform)hud.pauseButton.transform).pivot = Centre;

        hud.progressBar = Bar(play, "Progress", Top, new Vector2(0f, -250f), new Vector2(BarWidth, 22f), UiPalette.Cyan);
        var bar = (RectTransform)hud.progressBar.transform;
        for (int i = 0; i < 3; i++)
        {
            // Places each star where the bar's fill stands when RefreshProgressUI lights it,
            // measured from the bar's centre. With the default thresholds 0.3, 0.6 and 0.98 and a
            // width of 760, x is -152, 76 and 364.8.
            float x = (hud.thresholds[i] - 0.5f) * BarWidth;
            var slot = UiParts.Child(bar, "Star" + i).At(Centre, new Vector2(x, 0f), new Vector2(76f, 76f));
            var bg = Icon(slot, "StarBg", UiSprites.Star, UiPalette.Hex(0x4A3C7A), Centre, Vector2.Zero, 76f);
            // A sibling of the background, so the lit star can grow from zero scale while the dim
            // one stays in place.
            var on = Icon(slot, "StarOn", UiSprites.Star, UiPalette.Gold, Centre, Vector2.Zero, 76f);
            hud.starBgImages[i] = bg;
            hud.starOnImages[i] = on;
        }

        // The CanvasGroup lets AnimateCombo fade halo and text with one alpha, and scaling this
        // object scales both.
        var combo = UiParts.Child(play, "ComboRoot", typeof(CanvasGroup)).At(Centre, new Vector2(0f, 330f), new Vector2(600f, 200f));
        Glow(combo, "Halo", UiPalette.Violet with { a = 0.45f }, Centre, Vector2.Zero, new Vector2(560f, 260f));
        hud.comboText = Text(combo, "Combo", "x0", 130, UiPalette.Gold, Centre, Vector2.Zero, new Vector2(600f, 180f));
        hud.comboRoot = combo.gameObject;
        hud.comborootCanvasGroup = combo.GetComponent<CanvasGroup>();

        // Below the top panel: up there the counter would cover the third star of the progress bar.
        var gold = UiParts.Child(play, "GoldRoot").At(TopRight, new Vector2(-150f, -380f), new Vector2(240f, 80f));
        var goldPill = UiParts.Image(gold, "Pill", UiPalette.Hex(0x07031A, 0.7f), 40f);
        goldPill.rectTransform.Stretch();
        goldPill.raycastTarget = false;
        var coinIcon = Icon(gold, "CoinIcon", UiSprites.Coin, UiPalette.Gold, Left, new Vector2(44f, 0f), 64f);
        // Flying coins end at this icon's position, and the counter goes up when they arrive.
        hud.goldUITrans = coinIcon.rectTransform;
        hud.goldText = Text(gold, "GoldText", "0", 48, UiPalette.Gold, Right, new Vector2(-24f, 0f), new Vector2(140f, 70f), TextAnchor.MiddleRight);
        var flying = Icon(gold, "FlyingCoin", UiSprites.Coin, UiPalette.Gold, Centre, Vector2.Zero, 64f);
        // ShowGold clones this object and activates each clone; the pattern itself stays hidden,
        // or a still coin would sit on the counter.
        flying.gameObject.SetActive(false);
        hud.goldPrefab = flying.gameObject;
        hud.goldRoot = gold.gameObject;
        // GamePlayUI.Update turns the counter on when song progress reaches 0.99. Flying coins are
        // children of this object, so they are hidden with it, though they are still counted.
        gold.gameObject.SetActive(false);

        var allCombo = Text(play, "AllCombo", "ALL COMBO!", 96, UiPalette.Cyan, Centre, new Vector2(0f, 120f), new Vector2(1000f, 140f));
        hud.allComboEffect = allCombo.gameObject;
        // Shown on the GameToResult state, and only if the run's AllCombo holds.
        allCombo.gameObject.SetActive(false);

        // How squarely each block was met, above the car (the popup follows the car on screen).
        var judged = UiParts.Child(play, "Judgement", typeof(CanvasGroup), typeof(JudgementPopup)).At(Centre, new Vector2(0f, -300f), new Vector2(520f, 110f));
        var popup = judged.GetComponent<JudgementPopup>()!;
        popup.group = judged.GetComponent<CanvasGroup>();
        popup.label = Text(judged, "Label", JudgementPopup.PerfectText, 72, UiPalette.Gold, Centre, Vector2.Zero, new Vector2(520f, 110f));

        // The in-run offset nudge's readout, under the progress bar.
        var nudge = UiParts.Child(play, "OffsetNudge", typeof(CanvasGroup), typeof(OffsetNudge)).At(Top, new Vector2(0f, -300f), new Vector2(520f, 64f));
        var nudger = nudge.GetComponent<OffsetNudge>()!;
        nudger.group = nudge.GetComponent<CanvasGroup>();
        var nudgePill = UiParts.Image(nudge, "Pill", UiPalette.Hex(0x07031A, 0.75f), 32f);
        nudgePill.rectTransform.Stretch();
        nudgePill.raycastTarget = false;
        nudger.readout = Text(nudge, "Readout", OffsetNudge.Describe(0), 38, UiPalette.Cyan, Centre, Vector2.Zero, new Vector2(500f, 60f));

        // The obstacle warning over everything that plays: edge bands, or an outline with reduced flashes.
        var warning = Group(play, "ObstacleFeedback", typeof(ObstacleFeedback));
        var feedback = warning.GetComponent<ObstacleFeedback>()!;
        feedback.bands = EdgeFrame(warning, "Bands", 90f, UiPalette.Hex(0xD8323C));
        feedback.outline = EdgeFrame(warning, "Outline", 12f, UiPalette.Hex(0xFF5A64));

        // ---- before play ----
        var ready = Group(root, "GameReadyRoot");
        hud.gameReadyRoot = ready.gameObject;
        Glow(ready, "TitleHalo", UiPalette.Violet with { a = 0.35f }, Centre, new Vector2(0f, 430f), new Vector2(1000f, 360f));
        hud.songNameText = Text(ready, "SongName", "Song", 84, UiPalette.Text, Centre, new Vector2(0f, 460f), new Vector2(980f, 120f));
        hud.beforeScoreText = Text(ready, "BestScore", "", 50, UiPalette.Cyan, Centre, new Vector2(0f, 360f), new Vector2(900f, 70f));
        var start = Button(ready, "StartButton", "START", UiPalette.Cyan, Centre, new Vector2(0f, 40f), new Vector2(460f, 150f), 64);
        hud.startButton = start;
        // Init stores this rect's position as the rest point, and Update swings x around it by
        // animationAmplitude, 50 to each side by default. The play icon is a child and moves
        // along.
        hud.startButtonRect = (RectTransform)start.transform;
        Icon(start.transform, "PlayIcon", UiSprites.Play, UiPalette.Night, Left, new Vector2(60f, 0f), 60f);

        // ---- bottom, before play and after a revive ----
        var down = Group(root, "DownUIRoot");
        // Kept apart from GameReadyRoot because ReviveSuccess shows this group again while the
        // song's title and start button stay hidden.
        hud.downUIRoot = down.gameObject;
        // Between the start button and the car, on a dark pill so it reads over the road.
        var hint = UiParts.Child(down, "SwipeHint").At(Centre, new Vector2(0f, -210f), new Vector2(760f, 170f));
        var pill = UiParts.Image(hint, "Pill", UiPalette.Hex(0x07031A, 0.72f), 50f);
        pill.rectTransform.Stretch();
        pill.raycastTarget = false;
        // The run of spaces leaves a gap between the two triangles for the "Drag to steer" text,
        // which is centred at the same height.
        Text(hint, "Arrows", "\u25C0                         \u25B6", 50, UiPalette.Cyan, Centre, new Vector2(0f, 28f), new Vector2(740f, 70f));
        Text(hint, "Text", "Drag to steer", 50, UiPalette.Text, Centre, new Vector2(0f, 28f), new Vector2(560f, 70f));
        Text(hint, "Sub", "Tap anywhere to play", 36, UiPalette.TextDim, Centre, new Vector2(0f, -40f), new Vector2(700f, 56f));
        hud.swipeHint = hint.gameObject;
        // StartPressed ignores presses over this button while it is active, so going back does not
        // also start the run.
        hud.backButton = Button(down, "BackButton", "Back", UiPalette.Hex(0x2A1C55), BottomLeft, new Vector2(40f + 100f, 250f), new Vector2(200f, 96f), 42, UiPalette.Text);
        ((RectTransform)hud.backButton.transform).pivot = Centre;
        return root.gameObject;
    }

    // Four bars of the given thickness along the screen's edges, in one group that fades them together.
    private static CanvasGroup EdgeFrame(Transform parent, string name, float thickness, Color color)
    {
        var frame = Group(parent, name, typeof(CanvasGroup));
        var group = frame.GetComponent<CanvasGroup>()!;
        group.alpha = 0f;
        // The frame's group covers the play area, so it must let touches through even while it is
        // visible.
        group.blocksRaycasts = false;
        group.interactable = false;
        (string, Vector2, Vector2, Vector2, Vector2)[] sides =
        [
            ("Top", TopLeft, TopRight, Top, new Vector2(0f, thickness)),
            ("Bottom", BottomLeft, BottomRight, Bottom, new Vector2(0f, thickness)),
            ("Left", BottomLeft, TopLeft, Left, new Vector2(thickness, 0f)),
            ("Right", BottomRight, TopRight, Right, new Vector2(thickness, 0f)),
        ];
        foreach (var (side, min, max, pivot, size) in sides)
        {
            var bar = UiParts.Image(frame, side, color);
            bar.raycastTarget = false;
            // The anchors stretch a bar along its edge, so the zero in its size adds nothing to
            // that length and thickness sets the other side. "Top", for example, runs from TopLeft
            // to TopRight, and its Top pivot makes it grow inwards from the edge.
            bar.rectTransform.Set(min, max, pivot, Vector2.Zero, size);
        }
        return group;
    }
}
