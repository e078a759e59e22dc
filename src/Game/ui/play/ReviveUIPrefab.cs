/*
 * Builds the revive pop-up in code and hands its moving parts to the fields of the ReviveUI
 * component on the root. Build adds that component first, because the star positions come from its
 * thresholds. Texts and states set here are only starting values: ReviveUI rewrites the clock, the
 * stars, the reward and the marker when it runs.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI.Play;

/// <summary>
/// Template "UIPrefab/ReviveUI": the countdown in a glowing ring, how far the song got with its stars and the
/// coins the next star would bring, Revive (with its advertisement marker) and, late in the countdown, No thanks.
/// </summary>
public static class ReviveUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.ReviveUI);
    public const float BarWidth = 760f;

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.ReviveUI), typeof(ReviveUI));
        var screen = root.GetComponent<ReviveUI>()!;
        Backdrop(root, 0.86f);

        // The title sits below the run's score and progress bar (the HUD's top panel), not over them.
        Text(root, "Title", "CONTINUE?", 104, UiPalette.Text, Centre, new Vector2(0f, 560f), new Vector2(1000f, 130f));
        Text(root, "Sub", "Out of hearts! Keep your run going.", 44, UiPalette.TextDim, Centre, new Vector2(0f, 465f), new Vector2(1000f, 70f));

        Glow(root, "ClockHalo", UiPalette.Cyan with { a = 0.35f }, Centre, new Vector2(0f, 265f), new Vector2(480f, 480f));
        Icon(root, "ClockRing", UiSprites.Ring, UiPalette.Cyan, Centre, new Vector2(0f, 265f), 300f);
        // Matches the default countdownTime; Countdown overwrites it on its first counted pass.
        screen.clockText = Text(root, "Clock", "5", 160, UiPalette.Text, Centre, new Vector2(0f, 265f), new Vector2(280f, 210f));

        screen.progressBar = Bar(root, "Progress", Centre, new Vector2(0f, -10f), new Vector2(BarWidth, 24f), UiPalette.Cyan);
        var bar = (RectTransform)screen.progressBar.transform;
        for (int i = 0; i < 3; i++)
        {
            // A threshold is a share of the bar, turned into an offset from its centre: 0.3 gives
            // -152, 0.6 gives 76 and 0.98 gives 364.8.
            float x = (screen.thresholds[i] - 0.5f) * BarWidth;
            // The slot and the reward badge are both direct children of the bar, so
            // RefreshProgress can copy the slot's x straight to the badge.
            var slot = UiParts.Child(bar, "Star" + i).At(Centre, new Vector2(x, 0f), new Vector2(84f, 84f));
            Icon(slot, "StarBg", UiSprites.Star, UiPalette.Hex(0x4A3C7A), Centre, Vector2.Zero, 84f);
            // Only this image is switched by ReviveUI; the dark star behind it stays and shows
            // when this one is off.
            var on = Icon(slot, "StarOn", UiSprites.Star, UiPalette.Gold, Centre, Vector2.Zero, 84f);
            screen.starOnImages[i] = on;
        }
        var badge = UiParts.Image(bar, "RewardBadge", UiPalette.Gold, 30f);
        badge.raycastTarget = false;
        // The height of 95 is kept; RefreshProgress changes only x.
        badge.rectTransform.At(Centre, new Vector2(0f, 95f), new Vector2(170f, 64f));
        Icon(badge.transform, "Coin", UiSprites.Coin, UiPalette.Hex(0xFFF1A8), Left, new Vector2(34f, 0f), 46f);
        screen.goldText = Text(badge.transform, "Gold", "+0", 40, UiPalette.Night, Right, new Vector2(-16f, 0f), new Vector2(100f, 60f), TextAnchor.MiddleRight);
        // With the pivot on the right edge, a longer reward grows to the left and stays inside the
        // badge.
        screen.goldText.rectTransform.pivot = new Vector2(1f, 0.5f);
        screen.goldBgRoot = badge.rectTransform;

        var revive = Button(root, "ReviveButton", "Revive", Pink, Centre, new Vector2(0f, -300f), new Vector2(620f, 170f), 70, UiPalette.Text);
        screen.reviveButton = revive;
        var ad = UiParts.Image(revive.transform, "AdFlag", UiPalette.Night, 30f);
        ad.raycastTarget = false;
        ad.rectTransform.At(Left, new Vector2(70f, 0f), new Vector2(130f, 64f));
        Icon(ad.transform, "Play", UiSprites.Play, UiPalette.Gold, Left, new Vector2(14f, 0f), 34f);
        Text(ad.transform, "Ad", "AD", 34, UiPalette.Gold, Right, new Vector2(-16f, 0f), new Vector2(60f, 50f));
        // The whole marker object is handed over, since its active state decides whether a revive
        // is free.
        screen.reviveAdFlage = ad.gameObject;

        var giveUp = Button(root, "GiveUpButton", "No thanks", UiPalette.Hex(0x2A1C55), Centre, new Vector2(0f, -520f), new Vector2(420f, 110f), 46, UiPalette.TextDim);
        screen.giveUpButton = giveUp;
        // The group sits on this button alone, so the fade in ShowGiveUp leaves the rest of the
        // screen untouched.
        screen.canvasGroup = giveUp.gameObject.AddComponent<CanvasGroup>();
        return root.gameObject;
    }
}
