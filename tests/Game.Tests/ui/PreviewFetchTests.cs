/*
 * Checks what AudioManager does with a downloaded preview clip when the reply comes late or not at
 * all. Fetches swaps the static AudioManager.LoadRemoteClip hook for one that stores the request
 * in a PendingFetch, so a test decides when the reply arrives by calling Done or Failed itself.
 * The hook must be in place before StartPreview runs, since that call is what fills the
 * PendingFetch. Disposing Fetches puts the earlier hook back, which matters because the hook is
 * static and outlives a test.
 */
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Play;
using Tamborin.UI.SongList;

namespace Tamborin.Game.Tests.UI;

/// <summary>Previews fetched from the content server: late ones, failed ones.</summary>
public sealed class PreviewFetchTests
{
    private sealed class PendingFetch
    {
        public string? Name;
        public Action<AudioClip>? Done;
        public Action<string>? Failed;
    }

    // Takes the fetches over for one test and gives the hook back after it.
    private sealed class Fetches : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this reads the old hook before it
        /// is overwritten.
        /// </summary>
        private readonly Action<string, Action<AudioClip>, Action<string>>? _before = AudioManager.LoadRemoteClip;
        public readonly PendingFetch Pending = new();

        /// <summary>
        /// A single slot is kept: a second request would overwrite the name and callbacks of the
        /// first.
        /// </summary>
        public Fetches() => AudioManager.LoadRemoteClip = (name, ok, error) => (Pending.Name, Pending.Done, Pending.Failed) = (name, ok, error);

        public void Dispose() => AudioManager.LoadRemoteClip = _before;
    }

    [Fact]
    public void A_preview_that_arrives_after_the_run_started_neither_plays_nor_holds_the_runs_music()
    {
        using var w = new ScreenWorld(30f, []);
        // With both guide steps saved as done, the tutorial does not come up over the run.
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        using var fetches = new Fetches();
        var pending = fetches.Pending;
        AudioManager.Instance!.StartPreview("audition_remote");
        Assert.Equal("audition_remote", pending.Name);
        var hud = w.Start();
        w.Tap(hud.startButton!);
        w.Host.RunSeconds(1f);
        var audio = AudioManager.Instance!;
        Assert.True(audio.bgmSource!.isPlaying);
        // 20000 samples at 1000 Hz make a 20 s clip, so it could not have simply played out before
        // the check.
        pending.Done!(AudioClip.Create("late", 20000, 1, 1000));
        w.Host.Step(2);
        Assert.False(audio.previewSource!.isPlaying);
        Assert.True(audio.bgmSource.isPlaying);
    }

    [Fact]
    public void A_preview_that_was_stopped_before_it_arrived_stays_silent()
    {
        using var w = new TestWorld();
        using var fetches = new Fetches();
        var pending = fetches.Pending;
        var audio = AudioManager.Instance!;
        audio.StartPreview("audition_remote");
        audio.StopPreview();
        // The test still holds the callback after StopPreview, so this reply reaches a manager
        // that no longer wants it.
        pending.Done!(AudioClip.Create("late", 20000, 1, 1000));
        Assert.False(audio.previewSource!.isPlaying);
    }

    [Fact]
    public void A_failed_fetch_ends_the_mask_brings_back_the_start_button_and_says_why()
    {
        using var w = new TestWorld();
        using var fetches = new Fetches();
        var pending = fetches.Pending;
        var host = new GameObject("cell").AddComponent<Image>();
        var start = new GameObject("start").AddComponent<Button>();
        var pause = new GameObject("pause").AddComponent<Button>();
        var mask = new GameObject("mask").AddComponent<Image>();
        AudioManager.Instance!.StartPreview("audition_remote");
        var routine = host.StartCoroutine(PreviewMask.Run("audition_remote", mask, start, pause, null));
        // The coroutine needs frames to raise the mask and, further down, to notice the failure.
        w.Host.Step(3);
        Assert.True(mask.gameObject.activeSelf);
        Assert.False(start.gameObject.activeSelf);
        pending.Failed!("[Download] audition_remote: the song server cannot be reached");
        w.Host.Step(3);
        Assert.False(mask.gameObject.activeSelf);
        Assert.True(start.gameObject.activeSelf);
        Assert.False(pause.gameObject.activeSelf);
        Assert.StartsWith(PreviewMask.FailedTipsText, UIRoot.Instance!.tipsUI!.tipsText!.text);
        Assert.Contains("cannot be reached", UIRoot.Instance.tipsUI.tipsText.text);
    }
}
