/*
 * Checks the developer tools around the game: command metadata and the row that shows a command,
 * the frame-rate label, the quick-start button and the screenshot capture. The metadata and
 * file-name tests call static helpers and need no world. The component tests create a TestWorld
 * first, then build the object under test and either call it directly or let the host run frames,
 * and the world is disposed when the method ends.
 */
using Tamborin.Engine;
using Tamborin.UI.GM;

namespace Tamborin.Game.Tests.Tools;

public class ToolTests
{
    public enum Probe
    {
        [GMMeta("Give coins", "Wallet", true)] AddCoins,
        /// <summary>
        /// The older attribute carries a description alone, so the category falls back to Misc and
        /// input to true.
        /// </summary>
        [GMDesc("Old form")] OldForm,
        NoMetadata,
        /// <summary>
        /// Empty texts count as missing and fall back to the member's name and Misc, but the
        /// explicit false for input is kept.
        /// </summary>
        [GMMeta("", "", false)] EmptyMeta,
    }

    [Theory]
    [InlineData(Probe.AddCoins, "Give coins", "Wallet", true)]
    [InlineData(Probe.OldForm, "Old form", "Misc", true)]
    [InlineData(Probe.NoMetadata, "NoMetadata", "Misc", true)]
    [InlineData(Probe.EmptyMeta, "EmptyMeta", "Misc", false)]
    public void CommandMetadataGivesDescriptionCategoryAndInput(Probe cmd, string desc, string category, bool input)
    {
        Assert.Equal(desc, GMCommandExt.GetDesc(cmd));
        Assert.Equal(category, GMCommandExt.GetCategory(cmd));
        Assert.Equal(input, GMCommandExt.RequiresInput(cmd));
    }

    [Fact]
    public void TheRobotCommandIsAnAccountCommandWithoutText()
    {
        Assert.Equal(("增加机器人", "Account", false), (GMCommand.AddRobot.GetDesc(), GMCommand.AddRobot.GetCategory(), GMCommand.AddRobot.RequiresInput()));
    }

    [Fact]
    public void ARowPassesItsTextOnlyWhenTheCommandTakesOne()
    {
        using var world = new TestWorld();
        var go = new GameObject("row");
        var cell = go.AddComponent<GmCellView>();
        cell.inputField = new GameObject("field", typeof(RectTransform), typeof(InputField)).GetComponent<InputField>();
        cell.inputField!.transform.SetParent(go.transform, false);
        cell.confirmBtn = new GameObject("ok", typeof(RectTransform), typeof(Button)).GetComponent<Button>();
        string? got = null;
        cell.Bind(Probe.AddCoins, p => got = p);
        Assert.True(cell.inputField.gameObject.activeSelf);
        cell.inputField.text = "250";
        cell.confirmBtn!.Press();
        Assert.Equal("250", got);

        // The same cell is bound again, as a reused row would be. Because got still holds "250"
        // from the first press, the empty string at the end proves that the second callback ran
        // and that the hidden field's text was dropped.
        cell.Bind(GMCommand.AddRobot, p => got = p);
        Assert.False(cell.inputField.gameObject.activeSelf);
        cell.inputField.text = "ignored";
        cell.confirmBtn.Press();
        Assert.Equal("", got);
    }

    [Fact]
    public void TheFrameRateLabelAveragesOverHalfASecondAndReadsZeroWhilePaused()
    {
        using var world = new TestWorld();
        var label = new GameObject("fps", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
        label.gameObject.AddComponent<FPSDisplayUGUI>();
        // 0.6 s is enough to complete one half-second averaging window.
        world.Host.RunSeconds(0.6f);
        Assert.Equal("60.0 FPS", label.text);
        Time.timeScale = 0f;
        // The window that began before the pause still counts its earlier frames.
        world.Host.RunSeconds(1.1f);
        Assert.Equal("0.0 FPS", label.text);
        Time.timeScale = 1f;
    }

    [Fact]
    public void TheTestButtonStartsTheRunOnce()
    {
        using var world = new TestWorld();
        var button = new GameObject("test").AddComponent<TestBtn>();
        int playing = 0;
        // Counts entries into Playing, so a second click that started the run again would make it
        // 2.
        GameDataManager.Instance.OnGameStateChanged += s => { if (s == GameState.Playing) playing++; };
        button.TestBtnClick();
        button.TestBtnClick();
        Assert.Equal(1, playing);
        Assert.False(button.gameObject.activeSelf);
        Assert.True(button.testStart);
    }

    [Fact]
    public void ScreenshotNamesCarrySizeAndSecondSoTwoInOneSecondShareAName()
    {
        var at = new DateTime(2026, 12, 30, 9, 5, 7);
        Assert.Equal("GameView_540x960_20261230_090507.png", GameViewScreenshot.FileName(540, 960, at));
        // The name stops at whole seconds: 900 ms after 09:05:07 still gives 090507.
        Assert.Equal(GameViewScreenshot.FileName(540, 960, at), GameViewScreenshot.FileName(540, 960, at.AddMilliseconds(900)));
    }

    [Fact]
    public void TwoCapturesInOneSecondGetTheirOwnFiles()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tamborin-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            const string name = "GameView_540x960_20261230_090507.png";
            // A free name comes back unchanged. The lookup goes by what is on disk, so the test
            // writes a file under each returned name before asking again, and the suffix then
            // counts up from 2.
            Assert.Equal(Path.Combine(dir, name), GameViewScreenshot.FreePath(dir, name));
            File.WriteAllText(Path.Combine(dir, name), "first");
            Assert.Equal(Path.Combine(dir, "GameView_540x960_20261230_090507_2.png"), GameViewScreenshot.FreePath(dir, name));
            File.WriteAllText(Path.Combine(dir, "GameView_540x960_20261230_090507_2.png"), "second");
            Assert.Equal(Path.Combine(dir, "GameView_540x960_20261230_090507_3.png"), GameViewScreenshot.FreePath(dir, name));
        }
        finally
        {
            // In the finally block, so the temporary folder goes even when an assertion fails.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void F12HeadlessLogsThatThereIsNoImage()
    {
        using var world = new TestWorld();
        new GameObject("shot").AddComponent<GameViewScreenshot>();
        world.Host.Input.Tap(KeyCode.F12);
        world.Host.Step(3);
        Assert.True(world.Log.Contains("[GVS] Capture failed (null)."));
    }
}
