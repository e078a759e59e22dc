/*
 * Feeds the car's collision rules by hand: most tests build a PlayWorld, start a run and pass
 * named colliders to OnContact instead of steering the car into anything. The collider's name
 * selects the rule, and the outcome is read back from the game data, PlayStats, the camera or the
 * shake requests. The run must be started before the rules are fetched, because they hang on the
 * running car. Waits are made by stepping the host, so a time limit can be checked just before and
 * just after it.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.Play;

public sealed class CollisionTests
{
    /// <summary>
    /// Looked up afresh on every use, so it follows the car of the current test's world; read it
    /// only once the run has started.
    /// </summary>
    private static CarBoxCollider Rules => CarController.Instance!.carMoveRoot!.GetComponentInChildren<CarBoxCollider>()!;

    /// <summary>
    /// The collider hangs under a holder of its own because a taken coin deactivates the parent,
    /// not just the object that was touched. The box centre lies 500 units down, away from the car,
    /// so contacts come from the explicit OnContact calls.
    /// </summary>
    private static Collider Touch(string name)
    {
        var holder = new GameObject(name + "Holder");
        var child = new GameObject(name);
        child.transform.SetParent(holder.transform, false);
        var box = child.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -500f, 0f);
        return box;
    }

    /// <summary>
    /// Ten points plus one for each full 30 of combo, with the bonus capped at five: 149 holds four
    /// full steps and gives 14, while 500 holds sixteen and still gives 15.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(29, 10)]
    [InlineData(30, 11)]
    [InlineData(60, 12)]
    [InlineData(149, 14)]
    [InlineData(150, 15)]
    [InlineData(500, 15)]
    public void Score_per_block_rises_with_the_combo_up_to_fifteen(int combo, int points) =>
        Assert.Equal(points, CarBoxCollider.ScoreForCombo(combo));

    [Fact]
    public void A_hit_at_combo_29_scores_10_then_11_and_a_quick_second_hit_vibrates_at_140()
    {
        using var w = new PlayWorld(20f, []);
        w.Start();
        var shakes = new List<CameraShakeRequest>();
        VibrationManager.ShakeRequested += shakes.Add;
        // ShakeRequested is static and outlives this world, so the handler has to come off even
        // when an assertion throws; otherwise later tests would keep adding to this list.
        try
        {
            // Points are taken from the combo as it stands before the hit: at 29 the block pays 10
            // and lifts the combo to 30, so the next one pays 11 and the total is 21.
            w.Data.Combo = 29;
            Rules.OnContact(Touch("block"));
            Assert.Equal((10, 30), (w.Data.Score, w.Data.Combo));
            w.Host.Step(3);
            // Upper case and a suffix still count as a score block here, whereas block_1 in the
            // tests below is an obstacle.
            Rules.OnContact(Touch("BLOCK_x"));
            Assert.Equal((21, 31), (w.Data.Score, w.Data.Combo));
            Assert.Equal(70f / 255f, shakes[0].Strength, 4);
            Assert.Equal(140f / 255f, shakes[1].Strength, 4);
            // Three frames between hits doubled the strength from 70 to 140; ten frames are long
            // enough for it to drop back to 70.
            w.Host.Step(10);
            Rules.OnContact(Touch("block"));
            Assert.Equal(70f / 255f, shakes[2].Strength, 4);
        }
        finally
        {
            VibrationManager.ShakeRequested -= shakes.Add;
        }
    }

    [Fact]
    public void An_obstacle_at_health_one_ends_play_and_health_never_goes_below_zero()
    {
        using var w = new PlayWorld(20f, []);
        w.Start();
        w.Data.Hp = 1;
        w.Data.Combo = 7;
        Rules.OnContact(Touch("block_1"));
        Assert.Equal((0, 0), (w.Data.Hp, w.Data.Combo));
        // Looks through the recorded states, so it proves the run entered Revive at the contact
        // itself, before any further step.
        Assert.Contains(GameState.Revive, PlayStats.Instance.states);
        Rules.OnContact(Touch("Block_1"));
        Assert.Equal(0, w.Data.Hp);
        // The run waits on the revive offer, frozen; it does not end by itself.
        w.Host.Step(5);
        Assert.Equal(GameState.Revive, w.Data.GameState);
        Assert.NotNull(UIRoot.Instance!.GetUI<ReviveUI>(Consts.UIName.ReviveUI));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(RunLauncher.Instance!.HasResult);
    }

    [Fact]
    public void Revive_protection_lasts_three_seconds_of_play_only()
    {
        using var w = new PlayWorld(30f, []);
        w.Start();
        w.Data.Hp = 1;
        Rules.OnContact(Touch("block_1"));
        Assert.Equal(GameState.Revive, w.Data.GameState);
        // Accepting the offer switches protection on at once, but its three seconds run down only
        // while the state is Playing.
        UIRoot.Instance!.GetUI<ReviveUI>(Consts.UIName.ReviveUI)!.Callback(true);
        Assert.Equal(GameState.ReviveSuccess, w.Data.GameState);
        Assert.True(Rules.inReviveTime);
        w.Host.RunSeconds(5f); // waiting to resume does not count
        Assert.True(Rules.inReviveTime);
        w.Data.GameState = GameState.Playing;
        // 2.5 s of play is inside the three seconds, so the obstacle leaves health at 3; another
        // 0.7 s makes 3.2, and the next obstacle takes a heart.
        w.Host.RunSeconds(2.5f);
        Rules.OnContact(Touch("block_1"));
        Assert.Equal(3, w.Data.Hp);
        w.Host.RunSeconds(0.7f);
        Assert.False(Rules.inReviveTime);
        Rules.OnContact(Touch("block_1"));
        Assert.Equal(2, w.Data.Hp);
    }

    [Fact]
    public void Two_teleports_five_seconds_apart_make_one_fever_ending_ten_seconds_after_the_second()
    {
        using var w = new PlayWorld(60f, []);
        w.Start();
        float focal = Camera.main!.focalLength;
        Rules.OnContact(Touch("ChuanSong"));
        Assert.True(w.Data.IsFever);
        w.Host.RunSeconds(1f);
        Assert.Equal(38f, Camera.main!.focalLength, 2);
        w.Host.RunSeconds(4f);
        float second = Time.time;
        Rules.OnContact(Touch("chuansong"));
        // The second teleport replaces the expiry instead of adding to it: fever ends about 15 s
        // after the first contact, not 20.
        Assert.Equal(second + 10f, Rules.FeverExpireTime, 3);
        w.Host.RunSeconds(9.9f);
        Assert.True(w.Data.IsFever);
        // The 0.1 s completes the ten seconds; the rest gives the camera time to return before its
        // focal length is compared.
        w.Host.RunSeconds(0.1f + 0.7f + 0.05f);
        Assert.False(w.Data.IsFever);
        Assert.False(Rules.FeverRunning);
        Assert.Equal(focal, Camera.main!.focalLength, 2);
    }

    [Fact]
    public void A_fever_lets_its_zoom_go_as_the_song_ends_so_the_coin_rows_pass_under_the_usual_camera()
    {
        const float song = 12f;
        using var w = new PlayWorld(song, []);
        w.Start();
        var cam = Camera.main!;
        float focal = cam.focalLength;
        // Fever taken at 6 s would last until 16 s, four seconds past the end of this 12 s song.
        Assert.True(w.Host.RunUntil(() => w.MusicTime >= 6f, 10f));
        Rules.OnContact(Touch("ChuanSong"));
        w.Host.RunSeconds(1f);
        Assert.Equal(38f, cam.focalLength, 2);
        // Ten seconds of fever would reach past the song: the camera is back before the first coin row.
        Assert.True(w.Host.RunUntil(() => w.MusicTime >= song + 0.02f, 10f));
        Assert.Equal(focal, cam.focalLength, 2);
        Assert.False(w.Data.IsFever);
        // A teleport once the song is over leaves the camera where it is.
        Rules.OnContact(Touch("ChuanSong"));
        w.Host.RunSeconds(0.3f);
        Assert.Equal(focal, cam.focalLength, 2);
    }

    [Fact]
    public void With_reduced_flashes_a_fever_keeps_its_time_but_the_camera_holds_still()
    {
        using var w = new PlayWorld(60f, []);
        w.Start();
        FlashSettings.ReduceFlashes = true;
        var cam = Camera.main!;
        float focal = cam.focalLength;
        // Both focal length and lens position are recorded, since holding only one of them still
        // would leave the other free to move.
        float z = cam.transform.localPosition.Z;
        Rules.OnContact(Touch("ChuanSong"));
        w.Host.RunSeconds(1f);
        Assert.True(w.Data.IsFever);
        Assert.Equal(focal, cam.focalLength, 3);
        Assert.Equal(z, cam.transform.localPosition.Z, 3);
        w.Host.RunSeconds(10.5f);
        Assert.False(w.Data.IsFever);
    }

    [Fact]
    public void The_final_door_ends_fever_and_reaches_the_result_two_and_a_half_seconds_later()
    {
        using var w = new PlayWorld(60f, []);
        w.Start();
        Rules.OnContact(Touch("ChuanSong"));
        w.Host.RunSeconds(1f);
        Rules.OnContact(Touch("Door"));
        // No frame is stepped between the contact and these checks, so the door must end the fever
        // inside OnContact, not on a later update.
        Assert.False(w.Data.IsFever);
        Assert.False(Rules.FeverRunning);
        Assert.Equal(GameState.GameToResult, w.Data.GameState);
        // 2.4 s and then 2.55 s in total bracket the 2.5 s delay, so a change in either direction
        // fails.
        w.Host.RunSeconds(2.4f);
        Assert.Equal(GameState.GameToResult, w.Data.GameState);
        w.Host.RunSeconds(0.15f);
        Assert.Equal(GameState.GameResult, w.Data.GameState);
        Assert.True(RunLauncher.Instance!.HasResult);
    }

    [Fact]
    public void Coins_are_counted_announced_and_shrink_away_beside_the_car_even_without_reduced_flashes()
    {
        using var w = new PlayWorld(20f, []);
        w.Start();
        // Guards the premise of the test: the shrinking has to happen with the setting off.
        Assert.False(FlashSettings.ReduceFlashes);
        var heard = new List<Vector3>();
        w.Data.OnHitGoldCoin += heard.Add;
        var coin = Touch("Coin");
        var holder = coin.transform.parent!.gameObject;
        Rules.OnContact(coin);
        Assert.Single(heard);
        Assert.Equal(1, PlayStats.Instance.coins);
        // Taken once: its trigger is off while it shrinks, then it is hidden.
        Assert.False(coin.enabled);
        Assert.True(holder.activeSelf);
        w.Host.RunSeconds(ShrinkAway.Duration + 0.05f);
        Assert.False(holder.activeSelf);
        // A name that matches no rule changes nothing, and the zero score also shows that the coin
        // paid no points.
        Rules.OnContact(Touch("nothing"));
        Assert.Equal(0, w.Data.Score);
    }

    [Fact]
    public void The_nearest_teleport_time_picks_the_scheme()
    {
        var map = new Dictionary<float, int> { [10f] = 1, [20f] = 2, [30f] = 0 };
        Assert.Equal(2, CarBoxCollider.NearestScheme(map, 19f));
        // 15 lies 5 s from both 10 and 20, and the tie goes to the earlier entry. An empty map
        // gives -1, which cannot be mistaken for scheme 0.
        Assert.Equal(1, CarBoxCollider.NearestScheme(map, 15f));
        Assert.Equal(-1, CarBoxCollider.NearestScheme(new Dictionary<float, int>(), 3f));
    }
}
