/*
 * Checks how tap times turn into an audio offset, first on the session's arithmetic alone, then
 * through the screen as a simulated hub steps it frame by frame. A session measures each tap
 * against its nearest beat and, once it has enough taps, proposes one offset. The screen goes from
 * Listen to Tap, Review and Check, and the tests follow it until the offset is stored or the
 * screen is cancelled. Fixed random seeds give the same taps on each run.
 */
using Tamborin.Engine;
using Tamborin.UI.Calibration;

namespace Tamborin.Game.Tests.UI.Calibration;

public sealed class CalibrationTests
{
    [Fact]
    public void Taps_eighty_milliseconds_late_propose_plus_eighty_and_a_stray_tap_does_not_move_it()
    {
        var session = new CalibrationSession();
        var random = new Random(3);
        // One tap fewer than the session wants, so the wild tap below is the one that completes
        // it. These errors lie between 70 and 90 ms.
        for (int beat = 6; beat < 6 + CalibrationSession.TapsWanted - 1; beat++)
            session.Tap(beat * ClickTrack.BeatSeconds + 0.080 + (random.NextDouble() - 0.5) * 0.020);
        session.Tap(30 * ClickTrack.BeatSeconds - 0.2); // one wild early tap
        // The wild tap at 14.8 s counts as 200 ms early for the beat at 15.0 s, and still the
        // proposal has to stay with the cluster around 80.
        Assert.True(session.Done);
        Assert.InRange(session.ProposedMs, 75, 85);
        // A finished session answers null to further taps.
        Assert.Null(session.Tap(40.0));
    }

    /// <summary>
    /// Beats are 0.5 s apart, so the sign turns at 0.25 s: 0.26 - 0.5 = -0.24 s, which is -240 ms.
    /// </summary>
    [Theory]
    [InlineData(0.24, 240)]    // late, not yet nearer the next beat
    [InlineData(0.26, -240)]   // nearer the next beat: early for that one
    [InlineData(15.99, -10)]   // near the loop's end: early for the beat that starts the next loop
    public void A_tap_is_placed_against_the_nearest_beat(double at, double errorMs)
    {
        var session = new CalibrationSession();
        Assert.Equal(errorMs, session.Tap(at)!.Value, 6);
    }

    [Fact]
    public void The_screen_takes_taps_on_the_beat_proposes_their_median_applies_it_and_the_check_nudges_it()
    {
        using var w = new HubWorld();
        w.Records.Save(AudioOffset.GlobalKey, 0);
        w.OpenHub();
        // Fine frames, so a tap's frame is within 2 ms of the moment it was made.
        w.Host.FixedStep = 1f / 500f;
        var ui = CalibrationUI.Open()!;
        Assert.Equal(CalibrationUI.Phase.Listen, ui.Current);
        Assert.True(w.Host.RunUntil(() => ui.Current == CalibrationUI.Phase.Tap, 5f));
        Assert.True(ui.MusicSeconds >= CalibrationUI.ListenBeats * ClickTrack.BeatSeconds - 0.01);

        var random = new Random(5);
        // Rounding up picks a beat that is not yet past: at 4.002 s it gives beat 9, due near 4.58
        // s.
        int beat = (int)Math.Ceiling(ui.MusicSeconds / ClickTrack.BeatSeconds);
        while (ui.Current == CalibrationUI.Phase.Tap)
        {
            double due = beat * ClickTrack.BeatSeconds + 0.080 + (random.NextDouble() - 0.5) * 0.020;
            Assert.True(w.Host.RunUntil(() => ui.MusicSeconds >= due, 2f));
            // Space, the mouse on the pad and the pad's A all tap.
            var key = (beat % 3) switch { 0 => KeyCode.Space, 1 => KeyCode.JoystickButton0, _ => KeyCode.Return };
            // The key follows beat % 3: beat 9 uses Space, 10 JoystickButton0 and 11 Return. The
            // step between down and up lets a frame see the press.
            w.Host.Input.KeyDown(key);
            w.Host.Step();
            w.Host.Input.KeyUp(key);
            beat++;
        }
        Assert.Equal(CalibrationUI.Phase.Review, ui.Current);
        Assert.Equal(CalibrationSession.TapsWanted, ui.dots.Count(d => d!.gameObject.activeSelf));
        Assert.InRange(ui.Session.ProposedMs, 75, 85);
        Assert.Contains("Proposed offset: +", ui.proposedText!.text);

        w.Host.FixedStep = 1f / 60f;
        w.Press(ui.applyButton!);
        Assert.Equal(CalibrationUI.Phase.Check, ui.Current);
        Assert.Equal(ui.Session.ProposedMs, AudioOffset.GlobalMs);
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.RightArrow })
        {
            w.Host.Input.KeyDown(key);
            w.Host.Step();
            w.Host.Input.KeyUp(key);
            w.Host.Step();
        }
        // Three presses right and one left leave two to the right, so +10 means 5 ms a press.
        Assert.Equal(ui.Session.ProposedMs + 10, ui.CheckOffsetMs);
        // Read before Return closes the screen, to compare with the stored offset afterwards.
        int kept = ui.CheckOffsetMs;
        w.Host.Input.KeyDown(KeyCode.Return);
        w.Host.Step();
        w.Host.Input.KeyUp(KeyCode.Return);
        w.Host.Step(2);
        Assert.Null(w.Get<CalibrationUI>(Consts.UIName.CalibrationUI));
        Assert.Equal(kept, AudioOffset.GlobalMs);
    }

    [Fact]
    public void Cancel_leaves_the_offset_from_before()
    {
        using var w = new HubWorld();
        // A value other than 0 shows that cancelling keeps the old offset and does not clear it.
        w.Records.Save(AudioOffset.GlobalKey, 35);
        w.OpenHub();
        var ui = CalibrationUI.Open()!;
        w.Host.RunSeconds(0.5f);
        w.Host.Input.KeyDown(KeyCode.Escape);
        w.Host.Step();
        w.Host.Input.KeyUp(KeyCode.Escape);
        w.Host.Step(2);
        Assert.Null(w.Get<CalibrationUI>(Consts.UIName.CalibrationUI));
        Assert.Equal(35, AudioOffset.GlobalMs);
    }
}
