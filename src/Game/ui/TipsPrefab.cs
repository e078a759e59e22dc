/*
 * Assembles the toast's object tree and hands back its TipsUI, wired but inactive.
 * UIRootPrefab.BuildLayers parents it to the Guide canvas and keeps the result in UIRoot.tipsUI.
 * From then on ShowTips activates it, and TipsUI fills, resizes and fades it through the text and
 * canvas group assigned here.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI;

/// <summary>The toast: a rounded night panel with a cyan line of text, low in the middle of the screen.</summary>
public static class TipsPrefab
{
    public static TipsUI Build(Transform parent)
    {
        var rt = UiParts.Child(parent, "TipsUI", typeof(CanvasGroup), typeof(TipsUI));
        rt.Set(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 150f));
        var group = rt.GetComponent<CanvasGroup>()!;
        // The toast lies over live screens, so it must let clicks through to the buttons beneath
        // it.
        group.blocksRaycasts = false;
        group.interactable = false;
        var panel = UiParts.Image(rt, "Panel", UiPalette.Panel, 40f);
        panel.rectTransform.Stretch();
        panel.raycastTarget = false;
        var edge = UiParts.Image(panel.rectTransform, "Glow", UiPalette.Cyan, 3f);
        // Anchored from 8% to 92% of the panel's width, so at 860 the line is about 722 wide.
        edge.rectTransform.Set(new Vector2(0.08f, 0f), new Vector2(0.92f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(0f, 6f));
        edge.raycastTarget = false;
        var text = UiParts.Label(rt, "Text", string.Empty, 44, UiPalette.Text);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(40f, 0f);
        text.rectTransform.offsetMax = new Vector2(-40f, 0f);

        var tips = rt.GetComponent<TipsUI>()!;
        tips.canvasGroup = group;
        tips.tipsText = text;
        tips.duration = 1f;
        rt.gameObject.SetActive(false);
        return tips;
    }
}
