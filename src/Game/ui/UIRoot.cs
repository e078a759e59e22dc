using Tamborin.Engine;

namespace Tamborin.UI;

/// <summary>
/// Owns the three UI layers (Main, Pop, Guide), the registry of live screens by name and the toast.
/// At most one live screen per name: opening a live screen shows it again. There is no back-stack: Esc and the
/// pad's B go to the topmost screen showing (Guide over Pop over Main, the last opened first), which closes or
/// goes back as it sees fit. The focus ring of the keyboard and pad is live while any screen showing wants it.
/// </summary>
public sealed class UIRoot : MonoSingleton<UIRoot>
{
    public Canvas? mainCanvas;
    public Canvas? popCanvas;
    public Canvas? guideCanvas;
    public Dictionary<Consts.UIName, BaseUI> uiCache = new();
    public Transform? mainRoot;
    public Transform? popRoot;
    public Transform? guideRoot;
    public TipsUI? tipsUI;

    protected override void Initialize()
    {
        // Built here when no scene supplied the layers, so every path to the instance gets working roots.
        if (mainRoot is null || popRoot is null || guideRoot is null) UIRootPrefab.BuildLayers(this);
        foreach (var root in new[] { mainRoot, popRoot, guideRoot })
            if (root is RectTransform rt) SafeArea.Apply(rt);
    }

    protected override void Update()
    {
        if (!Runtime.HasCurrent) return;
        UiSystem.Current.navigation.enabled = AnyShowing(ui => ui.UsesFocusRing) && !AnyShowing(ui => ui.HoldsKeys);
        // A sponsor card, and a text field being typed into, keep their keys.
        if (!SponsorCardOverlay.HoldsKeys && !UiSystem.Current.textEntryHoldsKeys && PlayerKeys.Back()) Back();
    }

    /// <summary>Hands the back key to the screens showing, topmost first, until one takes it.</summary>
    public bool Back()
    {
        foreach (var layer in new[] { guideRoot, popRoot, mainRoot })
        {
            if (layer is null) continue;
            for (int i = layer.childCount - 1; i >= 0; i--)
                if (Showing(layer.GetChild(i)) is { } ui && ui.OnBack()) return true;
        }
        return false;
    }

    // Asked twice a frame: the three layers one by one rather than through a new array of them each time.
    private bool AnyShowing(Func<BaseUI, bool> test) =>
        AnyShowing(guideRoot, test) || AnyShowing(popRoot, test) || AnyShowing(mainRoot, test);

    private static bool AnyShowing(Transform? layer, Func<BaseUI, bool> test)
    {
        if (layer is null) return false;
        for (int i = 0; i < layer.childCount; i++)
            if (Showing(layer.GetChild(i)) is { } ui && test(ui)) return true;
        return false;
    }

    private static BaseUI? Showing(Transform child) =>
        child.gameObject.activeInHierarchy && child.GetComponent<BaseUI>() is { } ui && ui && !ui.IsDestroyed ? ui : null;

    /// <summary>Shows the screen, creating it from "UIPrefab/&lt;name&gt;" when it is not live; null when unavailable or not a <typeparamref name="T"/>.</summary>
    public T? OpenUI<T>(Consts.UIName uiName, Consts.UICanvasType canvasType, Action? onCloseAction = null) where T : BaseUI
    {
        if (uiCache.TryGetValue(uiName, out var live))
        {
            if (live)
            {
                // A live screen keeps its layer and its earlier close callback.
                live.Show();
                return live as T;
            }
            uiCache.Remove(uiName);
        }

        string name = uiName.ToString();
        var template = Runtime.Current.Resources.TryLoad<GameObject>(Consts.UI_TEMPLATE_PATH + name);
        if (template is null)
        {
#pragma warning disable CA1305 // a name in a log line: no culture applies
            Debug.LogError(string.Format("[UIRoot] UI 预制体未找到: {0}", name));
#pragma warning restore CA1305
            return null;
        }
        var parent = canvasType switch
        {
            Consts.UICanvasType.Pop => popRoot,
            Consts.UICanvasType.Guide => guideRoot,
            _ => mainRoot,
        };
        var go = Instantiate(template, parent, false);
        go.name = name;
        var ui = go.GetComponent<T>();
        if (ui is null)
        {
#pragma warning disable CA1305 // a type name in a log line: no culture applies
            Debug.LogError(string.Format("[UIRoot] UI 预制体缺少脚本组件: {0}", typeof(T).Name));
#pragma warning restore CA1305
            DestroyImmediate(go);
            return null;
        }
        ui.uiName = uiName;
        Debug.Log("[UIRoot] opened " + name);
        ui.Show();
        uiCache[uiName] = ui;
        ui.OnCloseCallback = onCloseAction;
        return ui;
    }

    /// <summary>The live screen as <typeparamref name="T"/>, or null; never creates one.</summary>
    public T? GetUI<T>(Consts.UIName uiName) where T : BaseUI =>
        uiCache.TryGetValue(uiName, out var ui) && ui ? ui as T : null;

    public void HideUI(Consts.UIName uiName)
    {
        if (uiCache.TryGetValue(uiName, out var ui) && ui) ui.Hide();
    }

    public void CloseUI(Consts.UIName uiName)
    {
        if (!uiCache.TryGetValue(uiName, out var ui)) return;
        if (ui) ui.Close();
        uiCache.Remove(uiName);
    }

    public void CloseAllUI()
    {
        // Each Close removes its own entry, so the walk is over a copy.
        foreach (var ui in uiCache.Values.ToArray())
            if (ui) ui.Close();
        uiCache.Clear();
    }

    /// <summary>Forgets the name without touching its screen.</summary>
    public void RemoveUI(Consts.UIName uiName) => uiCache.Remove(uiName);

    /// <summary>Flashes <paramref name="tips"/> over every screen for <paramref name="delay"/> seconds, then fades it.</summary>
    public void ShowTips(string tips, float delay)
    {
        if (tipsUI is null) return;
        tipsUI.gameObject.SetActive(true);
        tipsUI.ShowTips(tips, delay);
    }

    // A closing screen drops its own entry only: a stale instance must not unregister the live one.
    internal void Forget(BaseUI ui)
    {
        if (uiCache.TryGetValue(ui.uiName, out var entry) && ReferenceEquals(entry, ui)) uiCache.Remove(ui.uiName);
        Debug.Log("[UIRoot] closed " + ui.uiName);
    }
}
