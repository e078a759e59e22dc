using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI.Loading;

/// <summary>Template "UIPrefab/LoadingUI": a dimmed screen with a panel of ten light blocks that fill as the load goes.</summary>
public static class LoadingUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.LoadingUI);
    public const int BlockCount = 10;

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.LoadingUI), typeof(LoadingUI));
        // The backdrop catches pointer events so nothing under the loading screen reacts.
        var backdrop = UiParts.Image(root, "Backdrop", UiPalette.Backdrop);
        backdrop.rectTransform.Stretch();

        var panel = UiParts.Image(root, "Panel", UiPalette.Panel, 48f).rectTransform.Centred(new Vector2(0f, -80f), new Vector2(860f, 300f));
        UiParts.Label(panel, "Title", "LOADING", 56, UiPalette.Cyan).rectTransform.Set(
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(0f, 90f));

        var row = UiParts.Child(panel, "Blocks");
        row.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(760f, 70f));
        var screen = root.GetComponent<LoadingUI>()!;
        const float size = 62f, gap = 15.5f;
        float x0 = -(BlockCount * size + (BlockCount - 1) * gap) / 2f + size / 2f;
        for (int i = 0; i < BlockCount; i++)
        {
            var slot = UiParts.Image(row, "Slot" + i, UiPalette.BlockOff, 14f).rectTransform.Centred(new Vector2(x0 + i * (size + gap), 0f), new Vector2(size, size));
            // The lit block goes from cyan to violet along the row.
            var lit = UiParts.Image(slot, "Block", Color.Lerp(UiPalette.Cyan, UiPalette.Violet, i / (float)(BlockCount - 1)), 14f);
            lit.rectTransform.Stretch();
            lit.raycastTarget = false;
            screen.progressBlocks.Add(lit.gameObject);
        }
        return root.gameObject;
    }
}
