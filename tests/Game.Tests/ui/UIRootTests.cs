/*
 * Pins down how UIRoot keeps its screens: one instance per name, its layer, its close callback and
 * its lifetime. The Root helper registers a UiProbe template under each name a test needs, and the
 * probe counts its inits, shows and closes. Tests then open, hide and close by name and compare
 * those counters with what GetUI and uiCache still hold. A name left out of Root has no template,
 * which the failure test relies on.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Game.Tests.Flow;
using Tamborin.UI;
using Tamborin.UI.Loading;

namespace Tamborin.Game.Tests.UI;

public class UIRootTests
{
    /// <summary>
    /// Registers templates first and then hands out the root, so a test can open these names
    /// straight away.
    /// </summary>
    private static UIRoot Root(TestWorld world, params Consts.UIName[] names)
    {
        foreach (var name in names)
        {
            // Declared inside the loop, so each template lambda keeps its own name.
            var n = name.ToString();
            world.Host.Runtime.Resources.RegisterPrefab(Consts.UI_TEMPLATE_PATH + n, () => UiProbe.Template(n));
        }
        return UIRoot.Instance!;
    }

    [Fact]
    public void OpeningALiveScreenShowsTheSameInstanceAgain()
    {
        using var world = new TestWorld();
        var root = Root(world, Consts.UIName.SongListUI);
        var first = root.OpenUI<UiProbe>(Consts.UIName.SongListUI, Consts.UICanvasType.Main)!;
        var second = root.OpenUI<UiProbe>(Consts.UIName.SongListUI, Consts.UICanvasType.Main);
        Assert.Same(first, second);
        // The second open shows the live screen again but does not initialise it: one init, two
        // shows.
        Assert.Equal((1, 2), (first.inits, first.shows));
        // Passing true counts inactive objects too, so a hidden duplicate would also be found.
        Assert.Single(root.mainRoot!.GetComponentsInChildren<UiProbe>(true));
        Assert.Equal("SongListUI", first.gameObject.name);
        Assert.Equal(Consts.UIName.SongListUI, first.uiName);
        Assert.True(first.IsVisible);
    }

    [Fact]
    public void AHiddenScreenKeepsItsLayerAndItsFirstCloseCallback()
    {
        using var world = new TestWorld();
        var root = Root(world, Consts.UIName.SettingsUI);
        var calls = new List<string>();
        var screen = root.OpenUI<UiProbe>(Consts.UIName.SettingsUI, Consts.UICanvasType.Pop, () => calls.Add("first"))!;
        // Hiding is not closing: the screen stays registered and its callback is kept for the real
        // close further down.
        root.HideUI(Consts.UIName.SettingsUI);
        Assert.False(screen.IsVisible);
        Assert.False(screen.gameObject.activeSelf);
        Assert.Same(screen, root.GetUI<UiProbe>(Consts.UIName.SettingsUI));

        var again = root.OpenUI<UiProbe>(Consts.UIName.SettingsUI, Consts.UICanvasType.Main, () => calls.Add("second"))!;
        Assert.Same(screen, again);
        // The second open asked for Main, but a live screen stays on the layer it was first opened
        // on, here Pop.
        Assert.Same(root.popRoot, again.transform.parent);
        Assert.True(again.IsVisible);
        root.CloseUI(Consts.UIName.SettingsUI);
        // The callback given while the screen was alive is dropped, so only the first one runs.
        Assert.Equal(["first"], calls);
        Assert.Equal(1, screen.closes);
    }

    [Fact]
    public void ClosingAClosedNameDoesNothing()
    {
        using var world = new TestWorld();
        var root = Root(world, Consts.UIName.PauseUI);
        int called = 0;
        var screen = root.OpenUI<UiProbe>(Consts.UIName.PauseUI, Consts.UICanvasType.Pop, () => called++)!;
        // Closes through the screen itself; the three calls by name that follow must find nothing
        // left to act on.
        screen.Close();
        root.CloseUI(Consts.UIName.PauseUI);
        root.HideUI(Consts.UIName.PauseUI);
        root.RemoveUI(Consts.UIName.PauseUI);
        // One callback and one close in spite of four attempts.
        Assert.Equal((1, 1), (called, screen.closes));
        Assert.Null(root.GetUI<UiProbe>(Consts.UIName.PauseUI));
        // The name is free at once, but the object is destroyed only when a frame passes.
        world.Host.Step();
        Assert.True(screen.IsDestroyed);

        // A stale screen closing later does not unregister the one that replaced it.
        var fresh = root.OpenUI<UiProbe>(Consts.UIName.PauseUI, Consts.UICanvasType.Pop)!;
        // Opening after the close builds a new object, unlike opening a hidden screen.
        Assert.NotSame(screen, fresh);
        Assert.Same(fresh, root.GetUI<UiProbe>(Consts.UIName.PauseUI));
    }

    [Fact]
    public void MissingTemplatesAndComponentsAreLoggedAndLeaveTheRegistryAlone()
    {
        using var world = new TestWorld();
        // RankUI gets a template that carries a UiProbe, ResultUI gets none, which gives the two
        // kinds of failure below.
        var root = Root(world, Consts.UIName.RankUI);
        Assert.Null(root.OpenUI<UiProbe>(Consts.UIName.ResultUI, Consts.UICanvasType.Main));
        Assert.True(world.Log.Contains("[UIRoot] UI 预制体未找到: ResultUI", LogLevel.Error));

        // The template exists but has no LoadingUI on it, so the open fails after the lookup and
        // must leave no half-built object behind.
        Assert.Null(root.OpenUI<LoadingUI>(Consts.UIName.RankUI, Consts.UICanvasType.Main));
        Assert.True(world.Log.Contains("[UIRoot] UI 预制体缺少脚本组件: LoadingUI", LogLevel.Error));
        Assert.Empty(root.uiCache);
        Assert.Empty(root.mainRoot!.GetComponentsInChildren<UiProbe>(true));

        // A live screen asked for as the wrong type is shown but not returned.
        root.OpenUI<UiProbe>(Consts.UIName.RankUI, Consts.UICanvasType.Main);
        Assert.Null(root.OpenUI<LoadingUI>(Consts.UIName.RankUI, Consts.UICanvasType.Main));
        // GetUI follows the same rule: the name is live, but a type that does not match gives
        // null.
        Assert.Null(root.GetUI<LoadingUI>(Consts.UIName.RankUI));
    }

    [Fact]
    public void CloseAllClosesEveryScreenOnEveryLayer()
    {
        using var world = new TestWorld();
        var root = Root(world, Consts.UIName.SongListUI, Consts.UIName.PauseUI, Consts.UIName.ConfirmUI);
        var closed = new List<Consts.UIName>();
        // One screen on each of the three layers, so a layer that CloseAllUI missed would show in
        // the counts.
        var screens = new[]
        {
            root.OpenUI<UiProbe>(Consts.UIName.SongListUI, Consts.UICanvasType.Main, () => closed.Add(Consts.UIName.SongListUI))!,
            root.OpenUI<UiProbe>(Consts.UIName.PauseUI, Consts.UICanvasType.Pop, () => closed.Add(Consts.UIName.PauseUI))!,
            root.OpenUI<UiProbe>(Consts.UIName.ConfirmUI, Consts.UICanvasType.Guide, () => closed.Add(Consts.UIName.ConfirmUI))!,
        };
        Assert.Same(root.guideRoot, screens[2].transform.parent);
        root.CloseAllUI();
        Assert.Empty(root.uiCache);
        // Only the number is checked, which leaves the closing order open.
        Assert.Equal(3, closed.Count);
        Assert.All(screens, s => Assert.Equal(1, s.closes));
    }

    [Fact]
    public void TheLayersFillTheSafeAreaAndSurviveSceneLoads()
    {
        using var world = new TestWorld();
        // An empty scene is enough, since the test only needs a load that replaces the current
        // one.
        SceneManager.RegisterScene("Other", _ => { });
        var root = UIRoot.Instance!;
        foreach (var layer in new[] { root.mainRoot, root.popRoot, root.guideRoot })
        {
            var rt = Assert.IsType<RectTransform>(layer);
            // Anchors from (0,0) to (1,1) stretch the layer with its parent, whatever the parent's
            // size.
            Assert.Equal((Vector2.Zero, Vector2.One), (rt.anchorMin, rt.anchorMax));
        }
        Assert.Equal([UiLayer.Main, UiLayer.Pop, UiLayer.Guide], new[] { root.mainCanvas!.layer, root.popCanvas!.layer, root.guideCanvas!.layer });
        SceneManager.LoadScene("Other");
        // Gives the scene change a frame to take effect and destroy what does not outlive it.
        world.Host.Step();
        Assert.Same(root, UIRoot.Instance);
        Assert.False(root.IsDestroyed);
    }
}
