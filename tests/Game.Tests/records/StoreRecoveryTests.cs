/*
 * Covers a launch whose saved progress is damaged beyond recovery. LoseTheStore prepares the
 * damage, then GameSession.Start runs with headless or window options and the host is stepped
 * until the outcome shows. A headless run logs the loss and goes straight on, while a window run
 * waits for the player's answer in a dialog. In both, the damaged file must survive under another
 * name.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Flow;
using Tamborin.UI;
using Tamborin.UI.Confirm;

namespace Tamborin.Game.Tests.Records;

public sealed class StoreRecoveryTests
{
    // A store whose file is cut short and that has no backup: nothing can be recovered.
    private static byte[] LoseTheStore(FlowWorld flow)
    {
        // The save comes first so that there is a complete file to cut. The backup is deleted
        // after it, and the restart then meets only the half file. The damaged bytes are returned
        // for comparison with the copy kept aside.
        var store = flow.Host.Runtime.Store;
        Assert.True(store.Save());
        var bytes = File.ReadAllBytes(store.FilePath);
        var damaged = bytes[..(bytes.Length / 2)];
        File.WriteAllBytes(store.FilePath, damaged);
        File.Delete(store.BackupPath);
        flow.World.Restart();
        return damaged;
    }

    private static string[] DamagedCopies(FlowWorld flow) => Directory.GetFiles(flow.World.Data, "prefs.txt.damaged-*");

    [Fact]
    public void AHeadlessRunKeepsTheDamagedFileAsideLogsItAndStartsFresh()
    {
        using var flow = new FlowWorld(playerRuns: 4);
        var damaged = LoseTheStore(flow);
        GameSession.Start(flow.Host.Runtime, LaunchOptions.Parse(["--headless", "--offline", "--quit-after", "1"]), flow.Host.FixedStep);
        flow.Host.Step(2);
        Assert.Equal(LaunchSceneBuilder.SceneName, flow.ActiveScene);
        Assert.True(flow.Log.Contains("Your saved progress could not be read, nor its backup. The damaged file was kept as prefs.txt.damaged-", LogLevel.Error));
        Assert.True(flow.Log.Contains("Starting fresh.", LogLevel.Error));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(DamagedCopies(flow))));
        // The world was made with four earlier runs, so a count of 0 shows that nothing was
        // carried over.
        Assert.Equal(0, RecordDataManager.Instance!.GetInt(RecordDataManager.PlayGameCountKey, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWindowRunAsksFirstAndStartsOnlyWhenThePlayerChoosesToStartFresh(bool startFresh)
    {
        using var flow = new FlowWorld(playerRuns: 4);
        LoseTheStore(flow);
        GameSession.Start(flow.Host.Runtime, LaunchOptions.Parse(["--offline"]), 0f);
        flow.Host.Step(5);
        var dialog = UIRoot.Instance!.GetUI<ConfirmUI>(Consts.UIName.ConfirmUI);
        Assert.NotNull(dialog);
        Assert.StartsWith("Your saved progress could not be read", dialog!.messageText!.text);
        // The launch scene must not start while the question is open, as it would go on without
        // the lost progress before the player agreed.
        Assert.NotEqual(LaunchSceneBuilder.SceneName, flow.ActiveScene);

        // Closing the dialog counts as declining: the game asks to quit and does not enter the
        // launch scene.
        if (startFresh) dialog.rightBtn!.onClick.Invoke();
        else dialog.closeX!.onClick.Invoke();
        flow.Host.Step(2);
        Assert.Equal(startFresh, flow.ActiveScene == LaunchSceneBuilder.SceneName);
        Assert.Equal(!startFresh, flow.Host.Runtime.QuitRequested);
        // Either way the damaged file stays aside.
        Assert.Single(DamagedCopies(flow));
    }
}
