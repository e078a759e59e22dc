using System.Numerics;
using Tamborin.Engine;
using static Tamborin.ScreenKit;

namespace Tamborin;

/// <summary>A small plate with a word over every screen ("DEMO", "REPLAY"): it says what kind of session is on.</summary>
public static class ScreenBadge
{
    public const int SortingOrder = 900;

    /// <summary>Builds the badge on its own canvas (kept across scene loads): the canvas and the label.</summary>
    public static (GameObject root, Text label) Create(string name, string text)
    {
        var go = UIRootPrefab.OverlayCanvas(name, SortingOrder);
        EngineObject.DontDestroyOnLoad(go);
        var plate = UiParts.Image(go.transform, "Badge", UiPalette.Hex(0x07031A, 0.8f), 28f);
        plate.raycastTarget = false;
        plate.rectTransform.At(TopLeft, new Vector2(150f, -390f), new Vector2(220f, 76f));
        var label = UiParts.Label(plate.transform, "Label", text, 46, Pink);
        label.raycastTarget = false;
        label.rectTransform.Stretch();
        return (go, label);
    }
}
