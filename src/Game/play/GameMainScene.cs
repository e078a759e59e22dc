using System.Collections;
using System.Globalization;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Root component of the game scene: when the scene is created it builds the road, starts the block spawner
/// and puts the car at the start; it offers the hit flash of every score block and owns the final fireworks.
/// </summary>
public sealed class GameMainScene : MonoSingleton<GameMainScene>
{
    /// <summary>Game seconds between groups of four fireworks.</summary>
    public const float FireworkGroupDelay = 0.04f;

    public ParticleSystem? hitChuanSongEffect1;
    public ParticleSystem? hitChuanSongEffect2;
    public MultiPathConnector? connector;
    public CarController? carController;
    public List<ParticleSystem> finalEffects = new();

    private readonly WaitForSeconds _fireworkWait = new(FireworkGroupDelay);

    public GameMainScene()
    {
        _isPersistent = false;
        _tickSongClock = TickSongClock;
    }

    private bool _wired;
    private bool _songClockHeld;
    private double? _lastMusicPosition;
    private Runtime? _runtime;
    private readonly Action _tickSongClock;

    // The wiring runs when the scene root first becomes live (just after the singleton registration of its
    // wake-up), so the spawner's routines can run on this component.
    protected override void OnEnable()
    {
        if (_wired || !ReferenceEquals(Instance, this)) return;
        _wired = true;
        AudioManager.Existing?.StopPreview();
        // The road must exist before blocks are placed and before the car takes its starting pose.
        connector?.Init();
        if (connector is not null)
        {
            var spawner = BlockGenerator.Instance;
            if (spawner is not null)
            {
                spawner.Initialize(connector, transform);
                spawner.StartSpawning(this);
            }
        }
        carController?.Init();
        // A practice run starts where the player chose and at the chosen speed; any other run at normal speed.
        if (AudioManager.Existing?.bgmSource is { } bgm) bgm.pitch = 1f;
        if (LevelManager.Existing?.Practice is { } practice)
            gameObject.AddComponent<PracticeDriver>().Prepare(practice, BlockGenerator.Existing, carController);
        // The song clock moves at the start of every frame, after the audio device has advanced (its hook is
        // added when the audio system is made), so every reader in the frame sees one song time.
        if (GameDataManager.Instance.songData is { } song)
            GameDataManager.Instance.SongClock.OffsetSeconds = AudioOffset.EffectiveMs(song.Id) / 1000.0;
        _runtime = Runtime.Current;
        _ = AudioSystem.For(_runtime);
        _runtime.AddFrameHook(FramePhase.EarlyUpdate, _tickSongClock);
        DrivesSongClock = true;
        _wiredHandlers.Value?.Invoke(this);
    }

    /// <summary>True while this scene moves the run's song clock every frame.</summary>
    public bool DrivesSongClock { get; private set; }

    /// <summary>Raised when a game scene has built its road and starts moving the song clock (a run's first frame follows).</summary>
    public static event Action<GameMainScene>? Wired
    {
        add => _wiredHandlers.Value += value;
        remove => _wiredHandlers.Value -= value;
    }

    private static readonly RuntimeValue<Action<GameMainScene>?> _wiredHandlers = new((Action<GameMainScene>?)null);

    /// <summary>
    /// When set, gives the song clock its reading of the music in place of the device's (a replay feeds the
    /// recorded readings); it receives the device's reading.
    /// </summary>
    public Func<double?, double?>? musicReadingSource;

    /// <summary>Frame on which the song clock last moved, and the reading of the music it took then.</summary>
    public long LastClockFrame { get; private set; } = -1;
    public double? LastClockReading { get; private set; }

    /// <summary>
    /// One frame of the song clock: it moves only while the run does (ready, playing, on the way to the result);
    /// coming back from a pause or a revive, its next reading of the music is taken as it is.
    /// </summary>
    public void TickSongClock()
    {
        var run = GameDataManager.Instance;
        var clock = run.SongClock;
        if (run.GameState is not (GameState.Ready or GameState.Playing or GameState.GameToResult))
        {
            _songClockHeld = true;
            return;
        }
        if (_songClockHeld)
        {
            clock.Resync();
            _songClockHeld = false;
        }
        var bgm = AudioManager.Existing?.bgmSource;
        double? position = bgm is { isPlaying: true } ? bgm.timeAsDouble : null;
        if (musicReadingSource is { } source) position = source(position);
        if (bgm is not null) clock.Rate = Math.Max(0f, bgm.pitch);
        clock.Advance(Time.deltaTime, position);
        LastClockFrame = Time.frameCount;
        LastClockReading = position;
        if (position is null && _lastMusicPosition is double last && bgm?.clip is { } clip)
        {
            var (p50, max) = clock.ErrorFigures();
            Debug.Log(string.Format(CultureInfo.InvariantCulture,
                "[SongClock] the music stopped at {0:0.000} s of {1:0.000} s; song clock {2:0.000} s, {3} snaps, {4} frames held, error p50 {5:0.0} ms, max {6:0.0} ms",
                last, clip.length, clock.Time, clock.SnapCount, clock.HoldCount, p50, max));
        }
        _lastMusicPosition = position;
    }

    /// <summary>Every road segment flashes, then the car's hit particles play.</summary>
    public void PlayHitEffect()
    {
        if (connector is not null)
            foreach (var segment in connector.pathSegments) segment.PlayHitEffect();
        if (carController is not null) carController.OnHitBox();
    }

    /// <summary>Takes a firework from the pool at the pose and keeps all its particle systems.</summary>
    public void CreateFinalEffect(Vector3 createPos, Quaternion createRot)
    {
        var pool = ObjectPool.Instance;
        var effect = pool?.GetObject(Consts.FinalEffect, createPos, createRot);
        if (effect is null) return;
        finalEffects.AddRange(effect.GetComponentsInChildren<ParticleSystem>(true));
    }

    /// <summary>Plays the fireworks in groups of four, 0.04 s of game time apart.</summary>
    public IEnumerator PlayEffectsWithDelay()
    {
        for (int i = 0; i < finalEffects.Count; i++)
        {
            if (finalEffects[i] != null) finalEffects[i].Play();
            if (i % 4 == 3) yield return _fireworkWait;
        }
    }

    public void PlayFinalEffect() => StartCoroutine(PlayEffectsWithDelay());

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _runtime?.RemoveFrameHook(FramePhase.EarlyUpdate, _tickSongClock);
        _runtime = null;
        DrivesSongClock = false;
        try
        {
            BlockGenerator.Existing?.StopAndClear(this);
        }
        catch (Exception)
        {
            // Leaving the scene never fails on the clean-up.
        }
    }
}
