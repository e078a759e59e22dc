/*
 * Builds the sponsor canvas in code and returns the SponsorCardOverlay that runs it. Build creates
 * the canvas, then the strip, then the card, and stores the parts that change in the overlay's
 * fields. Both roots start hidden; the overlay shows the strip with the banner and the card when
 * the toolkit reports one.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI;

/// <summary>
/// The desktop sponsor card and sponsor strip, on a canvas of their own drawn after every screen layer: the card
/// covers the whole window with a countdown and a close button; the strip runs along the bottom edge.
/// </summary>
public static class SponsorCardPrefab
{
    public const int SortingOrder = 1000;

    public static SponsorCardOverlay Build(Transform parent)
    {
        var go = UIRootPrefab.OverlayCanvas("SponsorCanvas", SortingOrder, parent);
        // The component sits on the canvas object and not on the card, so hiding the card does not
        // stop its Update or its toolkit events. Its fields are still null at this point; its
        // Start applies the banner state again once they are set.
        var overlay = go.AddComponent<SponsorCardOverlay>();
        var rootRt = (RectTransform)go.transform;

        // The strip: a thin sponsor line along the bottom that never takes taps.
        var strip = UiParts.Image(rootRt, "SponsorStrip", UiPalette.Hex(0x07031A, 0.94f));
        strip.raycastTarget = false;
        // Anchored to both bottom corners with a width offset of 0, so it spans the window at any
        // width and is 120 units high.
        strip.rectTransform.Set(BottomLeft, BottomRight, Bottom, Vector2.Zero, new Vector2(0f, 120f));
        UiParts.Image(strip.transform, "Edge", UiPalette.Cyan with { a = 0.7f }).rectTransform.Set(TopLeft, TopRight, Top, Vector2.Zero, new Vector2(0f, 3f));
        var ad = UiParts.Image(strip.transform, "AdMark", UiPalette.Gold, 10f);
        ad.raycastTarget = false;
        ad.rectTransform.At(Left, new Vector2(80f, 0f), new Vector2(90f, 50f));
        UiParts.Label(ad.transform, "Label", "AD", 30, UiPalette.Night).rectTransform.Stretch();
        Text(strip.transform, "Text", "Sponsored \u00B7 Neon Nights Festival \u00B7 tickets on sale", 36, UiPalette.Text, Left, new Vector2(200f, 0f), new Vector2(860f, 80f), TextAnchor.MiddleLeft)
            .rectTransform.pivot = new Vector2(0f, 0.5f);
        strip.gameObject.SetActive(false);
        overlay.sponsorStrip = strip.gameObject;

        // The card.
        var card = Group(rootRt, "Card");
        Backdrop(card, 0.96f);
        // The panel's children are placed from its centre. At 1400 high its edges lie at 700 and
        // -700, so the close button, centred at -550 and 130 high, ends at -615, inside the panel.
        var panel = Panel(card, "Panel", UiPalette.Gold, Centre, new Vector2(0f, 20f), new Vector2(920f, 1400f), 60f);
        Text(panel, "Sponsored", "SPONSORED", 40, UiPalette.TextDim, Centre, new Vector2(0f, 610f), new Vector2(800f, 60f));
        // Glow, ring and star share one centre and are drawn in this order, the 220 star inside
        // the 380 ring.
        Glow(panel, "ArtGlow", UiPalette.Violet with { a = 0.7f }, Centre, new Vector2(0f, 330f), new Vector2(900f, 620f));
        Icon(panel, "ArtRing", UiSprites.Ring, UiPalette.Cyan, Centre, new Vector2(0f, 330f), 380f);
        Icon(panel, "ArtStar", UiSprites.Star, UiPalette.Gold, Centre, new Vector2(0f, 330f), 220f);
        Text(panel, "Brand", "NEON NIGHTS FESTIVAL", 64, UiPalette.Text, Centre, new Vector2(0f, 60f), new Vector2(860f, 90f));
        overlay.placementText = Text(panel, "Placement", "A word from our sponsor", 44, UiPalette.Cyan, Centre, new Vector2(0f, -20f), new Vector2(860f, 70f));

        Icon(panel, "ClockRing", UiSprites.Ring, UiPalette.Gold, Centre, new Vector2(0f, -230f), 200f);
        // The "5" is only a starting text; the overlay's Refresh writes the real countdown when a
        // card shows.
        overlay.countdownText = Text(panel, "Countdown", "5", 100, UiPalette.Gold, Centre, new Vector2(0f, -230f), new Vector2(200f, 150f));
        overlay.statusText = Text(panel, "Status", "", 44, UiPalette.Text, Centre, new Vector2(0f, -400f), new Vector2(860f, 70f));
        var close = Button(panel, "CloseButton", "Close", UiPalette.Gold, Centre, new Vector2(0f, -550f), new Vector2(480f, 130f), 56);
        overlay.closeButton = close;
        // Takes the text the button helper made, so that the overlay can rewrite the label.
        overlay.closeLabel = close.GetComponentInChildren<Text>();
        overlay.cardRoot = card.gameObject;
        card.gameObject.SetActive(false);
        return overlay;
    }
}
