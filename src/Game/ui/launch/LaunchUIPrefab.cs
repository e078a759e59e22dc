using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.Launch;

/// <summary>Template "UIPrefab/LaunchUI": the splash, the game's name over the night sky with a cyan-violet rule.</summary>
public static class LaunchUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + "LaunchUI";

    public static GameObject Build()
    {
        var root = UiParts.Root("LaunchUI", typeof(LaunchUI));
        UiParts.Image(root, "Background", UiPalette.Night).rectTransform.Stretch();
        UiParts.Label(root, "Title", "TAMBORIN", 128, UiPalette.Cyan).rectTransform.Centred(new Vector2(0f, 120f), new Vector2(1000f, 180f));
        UiParts.Image(root, "Rule", UiPalette.Violet, 4f).rectTransform.Centred(new Vector2(0f, 10f), new Vector2(520f, 8f));
        UiParts.Label(root, "Subtitle", "ride the beat", 48, UiPalette.TextDim).rectTransform.Centred(new Vector2(0f, -60f), new Vector2(900f, 80f));
        var splash = root.GetComponent<LaunchUI>()!;
        // The hub's scene in this game.
        splash.mainSceneName = "MainScene";
        return root.gameObject;
    }
}
