using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI.Play;

/// <summary>
/// During a run, the keypad's + and − (or = and - on the main keyboard) move this song's own audio offset by
/// 5 ms: stored at once and applied to the song clock from the next frame, with a small readout of the offset in effect
/// that fades after a moment.
/// </summary>
public sealed class OffsetNudge : Behaviour
{
    public Text? readout;
    public CanvasGroup? group;
    public float showSeconds = 1.2f;
    public float fadeSeconds = 0.4f;

    protected override void OnEnable()
    {
        if (group is not null) group.alpha = 0f;
    }

    protected override void Update()
    {
        var run = GameDataManager.Instance;
        if (run.GameState != GameState.Playing || run.songData is not { } song) return;
        int step = 0;
        if (Input.GetKeyDown(KeyCode.KeypadPlus) || Input.GetKeyDown(KeyCode.Equals)) step = AudioOffset.NudgeMs;
        else if (Input.GetKeyDown(KeyCode.KeypadMinus) || Input.GetKeyDown(KeyCode.Minus)) step = -AudioOffset.NudgeMs;
        if (step == 0) return;
        AudioOffset.NudgeSong(song.Id, step);
        int effective = AudioOffset.EffectiveMs(song.Id);
        run.SongClock.PendingOffsetSeconds = effective / 1000.0;
        Show(effective);
    }

    /// <summary>The readout's words for an offset: "Offset +35 ms".</summary>
    public static string Describe(int ms) =>
        "Offset " + (ms > 0 ? "+" : string.Empty) + ms.ToString(CultureInfo.InvariantCulture) + " ms";

    private void Show(int ms)
    {
        if (readout is not null) readout.text = Describe(ms);
        if (group is null) return;
        Tween.KillAllOf(group);
        group.alpha = 1f;
        var seq = Tween.CreateSequence().SetTarget(group);
        seq.AppendInterval(showSeconds);
        seq.Append(group.DOFade(0f, fadeSeconds));
        seq.SetUpdate(true);
    }
}
