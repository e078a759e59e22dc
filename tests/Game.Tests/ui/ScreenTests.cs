/*
 * Tests screens and their timing in a headless TestWorld, where frames move on only when the test
 * steps the host. Most tests open a screen or toast through UIRoot, run the host for a chosen
 * number of seconds and then read the state of the components. Templates and scenes have to be
 * registered before the call that opens or loads them. The waits are picked just before and just
 * after a deadline, so changing a duration in the UI code can move a check to the wrong side of
 * it.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Flow;
using Tamborin.UI;
using Tamborin.UI.Launch;
using Tamborin.UI.Loading;

namespace Tamborin.Game.Tests.UI;

public class ScreenTests
{
    private static LoadingUI OpenLoading(TestWorld world)
    {
        UIPrefabs.Register(world.Host.Runtime.Resources);
        return UIRoot.Instance!.OpenUI<LoadingUI>(Consts.UIName.LoadingUI, Consts.UICanvasType.Pop)!;
    }

    /// <summary>
    /// Counts the blocks by their own active flag, so it measures what is shown apart from the
    /// screen's shownBlocks counter.
    /// </summary>
    private static int Lit(LoadingUI loading) => loading.progressBlocks.Count(b => b.activeSelf);

    /// <summary>
    /// Ten blocks share the range 0 to 1 and a part block is not lit: 0.95 gives 9.5 and so 9, 0.09
    /// gives 0.9 and so 0. Values outside the range end at 0 or 10.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 9)]
    [InlineData(1f, 10)]
    [InlineData(-1f, 0)]
    [InlineData(2f, 10)]
    [InlineData(0.09f, 0)]
    public void TheLoadingBlocksFollowTheProgress(float progress, int lit)
    {
        using var world = new TestWorld();
        var loading = OpenLoading(world);
        Assert.Equal(LoadingUIPrefab.BlockCount, loading.totalBlocks);
        Assert.Equal(0, Lit(loading));
        loading.SetProgress(progress);
        Assert.Equal(lit, Lit(loading));
        Assert.Equal(lit, loading.shownBlocks);
    }

    [Fact]
    public void LoadingBlocksNeverGoBackAndStopAtTheLast()
    {
        using var world = new TestWorld();
        var loading = OpenLoading(world);
        loading.SetProgress(0.5f);
        // 0.2 alone would light two blocks, but five are lit already and progress may not take
        // them back.
        loading.SetProgress(0.2f);
        Assert.Equal(5, Lit(loading));
        loading.ShowNextBlock();
        Assert.Equal(6, Lit(loading));
        loading.SetProgress(1f);
        // All ten blocks are lit here, so one more step must leave both the blocks and the counter
        // at 10.
        loading.ShowNextBlock();
        Assert.Equal((10, 10), (Lit(loading), loading.shownBlocks));
        loading.ResetBlocks();
        Assert.Equal(0, Lit(loading));
        Assert.True(RecordDataManager.Instance!.GetBool("newuser_loading_enter", false));
    }

    [Fact]
    public void ASecondToastReplacesTheFirstAndGetsItsWholeTime()
    {
        using var world = new TestWorld();
        var root = UIRoot.Instance!;
        var tips = root.tipsUI!;
        Assert.False(tips.gameObject.activeSelf);
        root.ShowTips("first", 1f);
        // The second toast starts 0.8 s into the first one's 1 s, while that wait is still
        // running.
        world.Host.RunSeconds(0.8f);
        root.ShowTips("second", 1f);
        Assert.Equal("second", tips.tipsText!.text);
        Assert.Equal(1f, tips.canvasGroup!.alpha);
        // The first toast's wait would end here; the second one stays fully visible.
        world.Host.RunSeconds(0.5f);
        Assert.Equal(1f, tips.canvasGroup.alpha);
        // With the 0.5 s above this completes the second toast's full second, then adds the fade
        // and 0.1 s of slack.
        world.Host.RunSeconds(0.5f + TipsUI.FadeSeconds + 0.1f);
        Assert.False(tips.gameObject.activeSelf);
        Assert.Equal("", tips.tipsText.text);
    }

    [Fact]
    public void AToastGrowsToHoldEveryLineOfItsTextAndShrinksBackForOneLine()
    {
        using var world = new TestWorld();
        var root = UIRoot.Instance!;
        var tips = root.tipsUI!;
        var rect = (RectTransform)tips.transform;
        root.ShowTips("one line", 1f);
        Assert.Equal(TipsUI.MinHeight, rect.sizeDelta.Y);
        root.ShowTips("first line\nsecond line\nthird line", 1f);
        // The 0.01 allows for float rounding in the sum of text height and margin.
        Assert.True(rect.sizeDelta.Y >= tips.tipsText!.preferredHeight + TipsUI.VerticalMargin - 0.01f);
        Assert.True(rect.sizeDelta.Y > TipsUI.MinHeight);
        root.ShowTips("short", 1f);
        Assert.Equal(TipsUI.MinHeight, rect.sizeDelta.Y);
    }

    [Fact]
    public void TheToastGoesOnRealTimeSoAFrozenGameDoesNotKeepItForever()
    {
        using var world = new TestWorld();
        var root = UIRoot.Instance!;
        root.ShowTips("paused", 1f);
        Time.timeScale = 0f;
        world.Host.RunSeconds(0.8f);
        Assert.Equal(1f, root.tipsUI!.canvasGroup!.alpha);
        // 1.7 s of real time have now passed, enough for the 1 s wait and the fade although game
        // time stands still.
        world.Host.RunSeconds(0.9f);
        Assert.False(root.tipsUI.gameObject.activeSelf);
        // The time scale is static, so it is set back for code that runs after this test.
        Time.timeScale = 1f;
    }

    [Fact]
    public void TheSplashClosesItselfAndLoadsTheMainScene()
    {
        using var world = new TestWorld();
        // The splash ends by loading the main scene, which has to be registered by then.
        FlowScenes.Register(world.Host.Runtime);
        // No screen name stands for the splash; any free name can carry its template.
        world.Host.Runtime.Resources.RegisterPrefab(Consts.UI_TEMPLATE_PATH + "MainUI", LaunchUIPrefab.Build);
        var splash = UIRoot.Instance!.OpenUI<LaunchUI>(Consts.UIName.MainUI, Consts.UICanvasType.Main)!;
        // Stops 0.1 s short of the delay; the next run goes 0.1 s past it, so the pair pins the
        // moment of the switch.
        world.Host.RunSeconds(splash.delaySeconds - 0.1f);
        Assert.NotEqual(MainSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
        world.Host.RunSeconds(0.2f);
        Assert.Equal(MainSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
        Assert.True(splash.IsDestroyed);
        Assert.Null(UIRoot.Instance.GetUI<LaunchUI>(Consts.UIName.MainUI));
    }

    [Fact]
    public void EntryAnimationsEndInPlace()
    {
        using var world = new TestWorld();
        UIPrefabs.Register(world.Host.Runtime.Resources);
        var screen = new GameObject("Anim", typeof(RectTransform)).AddComponent<AnimatedProbe>();
        var rt = (RectTransform)screen.transform;
        screen.Slide(rt, 0.3f);
        // Checked without a step: the slide puts the element one screen width to the right at
        // once, so it is not seen in place first.
        Assert.Equal(Screen.width, rt.anchoredPosition.X);
        world.Host.RunSeconds(0.35f);
        Assert.Equal(0f, rt.anchoredPosition.X, 3);
        screen.Scale(rt, 0.25f);
        Assert.Equal(0.6f, rt.localScale.X, 3);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(1f, rt.localScale.X, 3);
    }

    /// <summary>
    /// Lets a test start the slide and scale animations that BaseUI offers its subclasses, with a
    /// duration of its choice.
    /// </summary>
    private sealed class AnimatedProbe : BaseUI
    {
        public void Slide(RectTransform rt, float d) => PlaySlideIn(rt, d);
        public void Scale(RectTransform rt, float d) => PlayScaleIn(rt, d);
    }
}
