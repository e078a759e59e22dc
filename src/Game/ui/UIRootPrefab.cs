using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.UI;

/// <summary>Builds the UI root's three layer canvases (Main, Pop, Guide) and the toast over them.</summary>
public static class UIRootPrefab
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static void BuildLayers(UIRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.mainCanvas = Layer(root.transform, "MainCanvas", UiLayer.Main, out var main);
        root.popCanvas = Layer(root.transform, "PopCanvas", UiLayer.Pop, out var pop);
        root.guideCanvas = Layer(root.transform, "GuideCanvas", UiLayer.Guide, out var guide);
        root.mainRoot = main;
        root.popRoot = pop;
        root.guideRoot = guide;
        // Last child of the top canvas: drawn over every screen.
        root.tipsUI = TipsPrefab.Build(root.guideCanvas.transform);
        // The desktop's sponsor cards and strip, over every screen.
        SponsorCardPrefab.Build(root.transform);
    }

    /// <summary>A canvas of its own over every screen layer (drawn by <paramref name="sortingOrder"/>), scaled as the layers are.</summary>
    public static GameObject OverlayCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        if (parent is not null) go.transform.SetParent(parent, false);
        var canvas = go.GetComponent<Canvas>()!;
        canvas.layer = UiLayer.Guide;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    private static Canvas Layer(Transform parent, string name, UiLayer layer, out RectTransform screens)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        go.transform.SetParent(parent, false);
        var canvas = go.GetComponent<Canvas>()!;
        canvas.layer = layer;
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        screens = UiParts.Child(go.transform, "Root");
        screens.Stretch();
        return canvas;
    }
}
