using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Confirm;
using Tamborin.UI.Fixing;
using Tamborin.UI.Hub;
using Tamborin.UI.Rank;
using Tamborin.UI.SongList;

namespace Tamborin.Game.Tests.UI;

/// <summary>Every screen and pop-up, played with keys alone: each button reached with the arrows and pressed.</summary>
public sealed class KeysEverywhereTests
{
    private static readonly Consts.UIName[] _hubPopUps =
        [Consts.UIName.SettingsUI, Consts.UIName.NotEnoughUI, Consts.UIName.RankGuideUI, Consts.UIName.UserHeadUI, Consts.UIName.ConfirmUI, Consts.UIName.GMUI];

    private static BaseUI OpenPopUp(HubWorld w, Consts.UIName name)
    {
        if (name == Consts.UIName.ConfirmUI) ConfirmUI.Show("Title", "Message", "OK", null, null);
        else
        {
            var layer = name == Consts.UIName.GMUI ? Consts.UICanvasType.Guide : name == Consts.UIName.SettingsUI ? Consts.UICanvasType.Main : Consts.UICanvasType.Pop;
            w.Root.OpenUI<BaseUI>(name, layer);
        }
        w.Host.RunSeconds(0.5f);
        var screen = w.Get<BaseUI>(name);
        Assert.NotNull(screen);
        return screen!;
    }

    [Fact]
    public void The_hub_its_pages_and_every_pop_up_over_it_answer_the_keys_alone()
    {
        using var w = new HubWorld();
        var keys = new KeyWalker(w.Host);
        var hub = w.OpenHub();
        w.Host.Step(2);

        // The song page and the tab bar together, then the leaderboard and the left page.
        var songs = w.Get<SongListUI>(Consts.UIName.SongListUI)!;
        var pressed = keys.PressEach(songs);
        Assert.Contains(songs.settingBtn!, pressed);
        Assert.Contains(pressed, s => s.GetComponentInParent<SongListCellView>() is not null);
        Assert.Equal(3, keys.PressEach(hub).Count);
        // The back key ends at the hub: nothing closes.
        keys.Key(KeyCode.Escape);
        Assert.NotNull(w.Get<PivotUI>(Consts.UIName.PivotUI));

        hub.SwitchTo(PivotUI.Tab.Rank, true);
        w.Host.RunSeconds(0.5f);
        var rank = w.Get<RankUI>(Consts.UIName.RankUI)!;
        Assert.Contains(rank.guideButton!, keys.PressEach(rank));
        hub.SwitchTo(PivotUI.Tab.Left, true);
        w.Host.RunSeconds(0.5f);
        keys.PressEach(w.Get<FixingUI>(Consts.UIName.FixingUI)!);
        hub.SwitchTo(PivotUI.Tab.Song, true);
        w.Host.RunSeconds(0.5f);

        foreach (var name in _hubPopUps)
        {
            // Esc closes the pop-up (by its own close control), and only that one.
            OpenPopUp(w, name);
            keys.Key(KeyCode.Escape);
            Assert.True(w.Get<BaseUI>(name) is null, name + " stayed open after Esc");
            Assert.NotNull(w.Get<PivotUI>(Consts.UIName.PivotUI));

            var screen = OpenPopUp(w, name);
            var done = keys.PressEach(screen);
            Assert.True(done.Count >= 1, name + " has nothing to press");
            w.Root.CloseUI(name);
            w.Host.Step(2);
        }
    }

    [Fact]
    public void The_run_screens_answer_the_keys_alone_from_start_to_result()
    {
        var notes = Enumerable.Range(0, 6).Select(i => (2f + i, BlockType.Normal, 0)).ToArray();
        using var w = new ScreenWorld(12f, notes, playerRuns: 0);
        var keys = new KeyWalker(w.Host);
        w.Start();
        // The HUD keeps the arrows for steering: its buttons have keys of their own.
        Assert.False(UiSystem.Current.navigation.enabled);
        keys.Key(KeyCode.Space);
        Assert.Equal(GameState.Playing, w.Data.GameState);

        // The tutorial guide hides the HUD: its pause button is Esc (and P).
        Assert.True(w.Host.RunUntil(() => w.Guide is { } g && g.guideRoot!.activeSelf, 10f));
        Assert.False(UiSystem.Current.navigation.enabled);
        keys.Key(KeyCode.Escape);
        Assert.Equal(GameState.Paused, w.Data.GameState);
        var pause = w.Pause!;
        var pausePressed = keys.PressEach(pause);
        // The two switches, Resume, Restart, Practice, Quit and the cross.
        Assert.Equal(7, pausePressed.Count);
        w.Pause!.ResumeNow();
        w.Host.Step(2);
        Assert.Equal(GameState.Playing, w.Data.GameState);

        // The revive screen: Revive at once, No thanks once it shows.
        while (w.Data.Hp > 0) w.Data.Hp--;
        w.Host.Step(2);
        var revive = w.Revive!;
        w.Host.RunSeconds(3.2f);
        Assert.Equal(2, keys.PressEach(revive).Count);
        revive.GiveUp();
        Assert.True(w.Host.RunUntil(() => w.Result is not null, 5f));
        // The result's sponsor card goes with Enter once its countdown is over.
        Assert.True(w.Host.RunUntil(() => w.Sponsor.Card is not null, 5f));
        w.Host.RunSeconds(w.Sponsor.Card!.Duration + 0.2f);
        keys.Key(KeyCode.Return);
        Assert.Null(w.Sponsor.Card);
        w.Host.RunSeconds(2f);
        var result = w.Result!;
        var resultPressed = keys.PressEach(result);
        Assert.True(resultPressed.Contains(result.homeButton!) && resultPressed.Contains(result.replayButton!),
            "pressed " + string.Join(", ", resultPressed.Select(s => s.name)));
    }
}
