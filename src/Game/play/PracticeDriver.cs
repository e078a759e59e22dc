using System.Globalization;
using System.Numerics;
using Tamborin.Engine;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin;

/// <summary>
/// Plays a run as practice: the road, the blocks and the car start at the chosen point, the music (and with it
/// the song clock) runs at the chosen speed, and a chosen passage repeats until the player leaves. A PRACTICE
/// badge stays on screen for the whole run. Lives on the game scene's root, so it goes with the run.
/// </summary>
public sealed class PracticeDriver : Behaviour
{
    public const string BadgeText = "PRACTICE";
    public const int SortingOrder = 890;

    public PracticeOptions? options;
    public Text? badge;

    private GameObject? _canvas;
    private double _fromSeconds;
    private double? _loopToSeconds;

    /// <summary>Times the passage went round.</summary>
    public int Loops { get; private set; }

    /// <summary>Where the run starts, in song seconds.</summary>
    public double FromSeconds => _fromSeconds;

    /// <summary>Song seconds at which the passage goes back to its start; null when the run plays to the end.</summary>
    public double? LoopToSeconds => _loopToSeconds;

    /// <summary>
    /// Puts the run at its start point before play: the spawner reads the chart from there, the car stands
    /// there, the scene wears the colours of the doors already passed, and the music waits there at its speed.
    /// </summary>
    public void Prepare(PracticeOptions practice, BlockGenerator? spawner, CarController? car)
    {
        options = practice;
        var bgm = AudioManager.Existing?.bgmSource;
        double length = bgm?.clip?.length ?? 0.0;
        _fromSeconds = practice.FromSeconds(length);
        _loopToSeconds = practice.LoopToSeconds(length);
        spawner?.SeekTo(_fromSeconds);
        if (car is not null) car.internalTimer = (float)_fromSeconds;
        ReplayDoorColours(_fromSeconds);
        if (bgm is not null)
        {
            bgm.pitch = practice.Speed;
            bgm.time = (float)_fromSeconds;
        }
        ShowBadge(practice);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Practice] from {0:0.00} ({1:0.0} s of {2:0.0} s) at {3}{4}",
            practice.From, _fromSeconds, length, PracticeOptions.SpeedLabel(practice.Speed),
            _loopToSeconds is double to ? string.Format(CultureInfo.InvariantCulture, ", loop to {0:0.0} s", to) : string.Empty));
    }

    // The scene wears the colours the teleport doors before the start would have given it, one after another
    // from the first scheme: at the start of the run, and again each time a loop comes back across a door.
    private static void ReplayDoorColours(double before)
    {
        if (!SceneColorManager.IsInitialized || SceneColorManager.Instance is not { } colours) return;
        int scheme = 0;
        foreach (var note in GameDataManager.Instance.NoteDatas.Where(n => n.type == BlockType.ChuanSongMen && n.time < before).OrderBy(n => n.time))
            scheme = SceneColorManager.NextScheme((int)(note.pos_x + NoteData.CentrePosX), scheme);
        // A door's number 1, 2 or 3 asks for scheme 1, 2 or 0 outright.
        colours.TriggerSceneColorChange(scheme == 0 ? 3 : scheme);
    }

    protected override void Update()
    {
        var run = GameDataManager.Instance;
        // The badge stands over the road, not over the pause menu or the result that says it in its own words.
        bool onRoad = run.GameState is GameState.Ready or GameState.Playing or GameState.GameToResult;
        if (_canvas is not null && _canvas.activeSelf != onRoad) _canvas.SetActive(onRoad);
        if (_loopToSeconds is not double loopTo) return;
        if (run.GameState != GameState.Playing || run.SongClock.Time < loopTo) return;
        GoRound();
    }

    /// <summary>Back to the passage's start: the music seeks there, the clock takes it at once, the blocks are laid again.</summary>
    public void GoRound()
    {
        var bgm = AudioManager.Existing?.bgmSource;
        if (bgm is not null)
        {
            bgm.time = (float)_fromSeconds;
            if (!bgm.isPlaying) bgm.Play();
        }
        GameDataManager.Instance.SongClock.Resync();
        BlockGenerator.Existing?.SeekTo(_fromSeconds);
        ReplayDoorColours(_fromSeconds);
        Loops++;
    }

    private void ShowBadge(PracticeOptions practice)
    {
        if (_canvas is not null) return;
        string text = BadgeText + "  " + PracticeOptions.SpeedLabel(practice.Speed) + (practice.LoopTo is null ? string.Empty : "  LOOP");
        badge = OverlayBadge("Practice", SortingOrder, text, Green, Top, new Vector2(0f, -340f), new Vector2(520f, 76f));
        _canvas = badge.transform.root.gameObject;
    }

    protected override void OnDestroy()
    {
        // The next run plays at normal speed unless it is practice too.
        if (AudioManager.Existing?.bgmSource is { } bgm) bgm.pitch = 1f;
        if (_canvas is not null) Destroy(_canvas);
        _canvas = null;
    }
}
