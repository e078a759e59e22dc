/*
 * Builds the tutorial guide's object tree in code and fills the GuideUI fields that its SetUpHand,
 * ShowStep and EndStep use. What fades and hides with a step hangs under GuideRoot, while the
 * pause button hangs on the root beside it and so stays up between steps. Build only creates and
 * wires: GuideUI adds the click listener and the hand's animation states in Init.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI.Play;

/// <summary>
/// Template "UIPrefab/GuideUI": a hand that swipes towards the note (step 1) or away from the obstacle (step 2),
/// a marker for each, and the instruction. Nothing in it takes taps but the pause button, standing where the
/// hidden HUD has its own, so steering goes on underneath.
/// </summary>
public static class GuideUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.GuideUI);

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.GuideUI), typeof(GuideUI));
        var screen = root.GetComponent<GuideUI>()!;
        var guide = Group(root, "GuideRoot", typeof(CanvasGroup));
        screen.guideRoot = guide.gameObject;
        screen.canvasGroup = guide.GetComponent<CanvasGroup>();
        screen.canvasGroup!.blocksRaycasts = false;

        var band = UiParts.Image(guide, "Band", UiPalette.Hex(0x07031A, 0.6f), 48f);
        band.raycastTarget = false;
        screen.band = band.gameObject;
        band.rectTransform.At(Centre, new Vector2(0f, -140f), new Vector2(960f, 300f));
        // These words remain only when the language lookup gives nothing or the bare key;
        // otherwise ShowStep overwrites them.
        screen.guideText = Text(guide, "GuideText", "Steer into the notes", 60, UiPalette.Text, Centre, new Vector2(0f, -70f), new Vector2(900f, 100f));

        // Stands to the right because the hand swipes right in step 1; Flag2 stands in the centre,
        // which the hand leaves to the left.
        var flag1 = UiParts.Child(guide, "Flag1").At(Centre, new Vector2(160f, 200f), new Vector2(180f, 180f));
        Glow(flag1, "Halo", UiPalette.Cyan with { a = 0.6f }, Centre, Vector2.Zero, new Vector2(260f, 260f));
        Icon(flag1, "Ring", UiSprites.Ring, UiPalette.Cyan, Centre, Vector2.Zero, 170f);
        screen.flag1 = flag1.gameObject;
        var flag2 = UiParts.Child(guide, "Flag2").At(Centre, new Vector2(0f, 200f), new Vector2(180f, 180f));
        Glow(flag2, "Halo", Pink with { a = 0.6f }, Centre, Vector2.Zero, new Vector2(260f, 260f));
        Icon(flag2, "Ring", UiSprites.Ring, Pink, Centre, Vector2.Zero, 170f);
        Text(flag2, "Cross", "\u00D7", 150, Pink, Centre, Vector2.Zero, new Vector2(180f, 180f));
        screen.flag2 = flag2.gameObject;
        flag2.gameObject.SetActive(false);

        var track = UiParts.Image(guide, "SwipeTrack", UiPalette.Hex(0xFFFFFF, 0.18f), 12f);
        track.raycastTarget = false;
        // Half the width is 280: the hand swings 230 either way and its tip reaches 46 further,
        // 276 in all, so it stays on the track.
        track.rectTransform.At(Centre, new Vector2(0f, -200f), new Vector2(560f, 24f));
        // SetUpHand takes this position as the rest point of both swipes, so it must match the
        // track's centre.
        var hand = UiParts.Child(guide, "Hand", typeof(Animator)).At(Centre, new Vector2(0f, -200f), new Vector2(120f, 120f));
        Glow(hand, "Halo", UiPalette.Text with { a = 0.5f }, Centre, Vector2.Zero, new Vector2(200f, 200f));
        var tip = UiParts.Image(hand, "Tip", UiPalette.Text, 50f);
        tip.raycastTarget = false;
        tip.rectTransform.At(Centre, Vector2.Zero, new Vector2(92f, 92f));
        screen.guideHand = hand;
        screen.guideAni = hand.GetComponent<Animator>();

        // With the pivot centred below, 110 is half the width, which leaves a margin of 40 to the
        // right edge.
        screen.pauseButton = Button(root, "PauseButton", GamePlayUI.PauseText, UiPalette.Violet, TopRight, new Vector2(-40f - 110f, -80f), new Vector2(220f, 96f), 42, UiPalette.Text);
        ((RectTransform)screen.pauseButton.transform).pivot = Centre;
        return root.gameObject;
    }
}
