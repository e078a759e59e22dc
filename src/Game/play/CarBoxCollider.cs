using System.Collections;
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin;

/// <summary>
/// The car's trigger volume and the rule book of a run: every contact is told apart by the name of the
/// collider object touched and becomes score, combo, health, fever, coins, sound, effects and vibration.
/// Also holds the protection after a revive, plays the fever zoom and ends the run at the final door.
/// </summary>
public sealed class CarBoxCollider : Behaviour
{
    public const string ScoreBlockPrefix = "block";
    public const string DamageBlockPrefix = "block_1";
    public const string TiaoTaiPrefix = "tiaotai";
    public const string ChuanSongPrefix = "ChuanSong";
    public const string DoorPrefix = "Door";
    public const string CoinPrefix = "Coin";
    public const float AmplitudeMultiplier = 2.0f;
    public const float ConsecutiveThreshold = 0.1f;
    public const string BlockHitEffect = "Effects/block_hit";
    public const string CoinEffect = "Effects/Boom_Coin";
    /// <summary>The hit burst plays this far ahead of the car.</summary>
    public const float HitEffectAhead = 2.4f;
    public const long HitVibrationMs = 30;
    public const int HitVibrationAmplitude = 70;
    /// <summary>The camera's jolt when an obstacle costs a heart (on top of the short vibration).</summary>
    public static readonly CameraShakeRequest ObstacleShake = new(0.25f, 0.6f);

    private const float _feverHoldTime = 10f;
    private const float _tweenDuration = 0.7f;
    private const float _zoomOffsetZ = 2f;
    private const float _targetFocalLength = 38f;

    public string blockPoolKey = Consts.BlockResString;
    public string block1PoolKey = Consts.BlockResString_1;
    public string TiaoTaiKey = Consts.TiaoTai;
    public bool inReviveTime;
    public float protectTime = 3f;
    private float _lastVibrationTime = -1f;
    private Coroutine? _feverRoutine;
    private float _feverExpireTime;
    private float _camFocalLength;
    private Vector3 _camWorldPosition;
    private Vector3 _camLocalPosition;
    public Sequence? seqIn;
    public Sequence? seqOut;

    /// <summary>True while the fever routine runs.</summary>
    public bool FeverRunning => _feverRoutine is not null;

    /// <summary>World position of the main camera when the running fever's zoom began.</summary>
    public Vector3 FeverStartCameraPosition => _camWorldPosition;

    /// <summary>Game time at which the running fever starts its zoom-out.</summary>
    public float FeverExpireTime => _feverExpireTime;

    protected override void Awake()
    {
        var own = GetComponent<Collider>();
        if (own is not null) own.isTrigger = true;
    }

    protected override void OnEnable() => GameDataManager.Instance.OnGameStateChanged += OnGameStateChanged;

    protected override void OnDisable()
    {
        if (GameDataManager.HasInstance) GameDataManager.Instance.OnGameStateChanged -= OnGameStateChanged;
    }

    protected override void OnDestroy()
    {
        seqIn?.Kill();
        seqOut?.Kill();
    }

    private void OnGameStateChanged(GameState state)
    {
        if (state != GameState.ReviveSuccess) return;
        protectTime = 3f;
        inReviveTime = true;
    }

    protected override void Update()
    {
        if (!inReviveTime || GameDataManager.Instance.GameState != GameState.Playing) return;
        if (protectTime > 0f) protectTime -= Time.deltaTime;
        else inReviveTime = false;
    }

    /// <summary>The landing event of the car's jump clip.</summary>
    public void onJumpLuoDi() => CarController.Instance?.OnJumpComplete();

    protected override void OnTriggerEnter(Collider other) => OnContact(other);

    /// <summary>Applies the rules to a contact with another collider (the trigger entry point).</summary>
    public void OnContact(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var go = other.gameObject;
        var name = go.name;
        var block = go.transform.parent?.gameObject ?? go;
        if (Starts(name, ChuanSongPrefix)) OnTeleport();
        if (Starts(name, DoorPrefix)) OnFinalDoor();
        if (Starts(name, CoinPrefix)) OnCoin(block);
        if (Starts(name, DamageBlockPrefix)) OnObstacle(block);
        else
        {
            if (Starts(name, ScoreBlockPrefix)) OnScoreBlock(block);
            if (Starts(name, TiaoTaiPrefix)) CarController.Instance?.TriggerJump();
        }
    }

    /// <summary>What taken objects ride with while they shrink away (under "Reduce flashes"): the car's root, which keeps to the road's centre.</summary>
    private Transform? Carrier => transform.parent?.parent;

    private static bool Starts(string name, string prefix) => name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Points for one score block at the combo before the hit: 10, and one more per 30 combo up to 15.</summary>
    public static int ScoreForCombo(int combo) =>
        (int)Math.Round(Math.Min(1.0 + combo / 30 * 0.1, 1.5) * 10.0, MidpointRounding.ToEven);

    private void OnScoreBlock(GameObject block)
    {
        var judgement = JudgeContact(block);
        AudioManager.Instance?.PlaySFX("hit_block", 1f);
        var pool = ObjectPool.Instance;
        // With reduced flashes no burst: its sparks fly out under the camera at the rate of the notes (the hit
        // shows as the road outline and the block shrinking away).
        var effect = FlashSettings.ReduceFlashes ? null : pool?.GetObject(BlockHitEffect, block.transform.position, block.transform.rotation);
        if (effect is not null)
        {
            effect.transform.SetParent(transform.parent, true);
            effect.transform.localPosition = Vector3.UnitZ * HitEffectAhead;
        }
        BlockGenerator.Existing?.RemoveActiveBlock(block);
        ShrinkAway.Take(block, Carrier, blockPoolKey);

        var data = GameDataManager.Instance;
        data.Score += ScoreForCombo(data.Combo);
        data.Combo += 1;
        PlayStats.Instance.hits++;
        PlayStats.Instance.Count(judgement);
        data.RaiseJudgement(judgement);
        GameMainScene.Existing?.PlayHitEffect();
        VibrateWithCheck(HitVibrationMs, HitVibrationAmplitude);
    }

    // Sideways offsets in the road's frame: the car's moving root and the block's body (its first child).
    private static Judgement JudgeContact(GameObject block)
    {
        float carX = CarController.Instance?.carMoveRoot?.localPosition.X ?? 0f;
        float blockX = block.transform.childCount > 0 ? block.transform.GetChild(0).localPosition.X : 0f;
        return HitJudge.Judge(carX, blockX, BlockPrefabs.ScoreBlockSize.X / 2f);
    }

    private void OnObstacle(GameObject block)
    {
        BlockGenerator.Existing?.RemoveActiveBlock(block);
        ShrinkAway.Take(block, Carrier, block1PoolKey);
        if (inReviveTime) return;
        AudioManager.Instance?.PlaySFX("hit_obstacle", 1f);
        var data = GameDataManager.Instance;
        // Practice keeps every heart: the player is there to learn the passage, not to lose it.
        if (ResultGate.CostsHearts) data.Hp = Math.Max(data.Hp - 1, 0);
        data.Combo = 0;
        PlayStats.Instance.obstaclesHit++;
        VibrateWithCheck(HitVibrationMs, HitVibrationAmplitude);
        VibrationManager.Shake(ObstacleShake);
        data.RaiseObstacleHit();
    }

    private void OnCoin(GameObject coin)
    {
        var position = coin.transform.position;
        // With reduced flashes no burst: the rows are taken ten times a second right in front of the camera.
        var effect = FlashSettings.ReduceFlashes ? null : ObjectPool.Instance?.GetObject(CoinEffect, position, coin.transform.rotation);
        if (effect is not null) effect.transform.position = position;
        // Taken coins shrink away beside the car, with or without the switch: the end-of-song rows stand a tenth
        // of a second apart, and a whole row vanishing at once under the camera flashed ten times a second.
        ShrinkAway.Take(coin, Carrier, null, always: true);
        AudioManager.Instance?.PlaySFX("coin", 1f);
        PlayStats.Instance.coins++;
        GameDataManager.Instance.RaiseHitGoldCoin(position);
    }

    private void OnTeleport()
    {
        var data = GameDataManager.Instance;
        int scheme = NearestScheme(data.colorChangeData, BlockGenerator.MusicTime);
        if (SceneColorManager.IsInitialized) SceneColorManager.Instance?.TriggerSceneColorChange(scheme);
        ObjectPool.Instance?.GetObject(Consts.ChuanSongEffect, Vector3.Zero, Quaternion.Identity);
        data.IsFever = true;
        if (_feverRoutine is not null) _feverExpireTime = Time.time + _feverHoldTime;
        else _feverRoutine = StartCoroutine(FeverRoutine());
    }

    /// <summary>The scheme of the teleport whose time is nearest to the music (the first wins a tie), or −1 without any.</summary>
    public static int NearestScheme(IReadOnlyDictionary<float, int> map, float musicTime)
    {
        int scheme = -1;
        float best = float.PositiveInfinity;
        foreach (var (time, number) in map)
        {
            float d = MathF.Abs(time - musicTime);
            if (d < best)
            {
                best = d;
                scheme = number;
            }
        }
        return scheme;
    }

    private IEnumerator FeverRoutine()
    {
        var cam = Camera.main;
        if (cam is null)
        {
            EndFever();
            yield break;
        }
        var camTransform = cam.transform;
        _camFocalLength = cam.focalLength;
        _camWorldPosition = camTransform.position;
        _camLocalPosition = camTransform.localPosition;

        // The zoom moves the camera along its parent's frame: the parent rides with the car, so a world-space
        // target would leave the camera behind on the road. With reduced flashes the camera holds still: the
        // zoom enlarges the blocks taken away just ahead of the car into flashes. The fever's timing is the same.
        bool still = FlashSettings.ReduceFlashes || SongEnding();
        float focalIn = still ? _camFocalLength : _targetFocalLength;
        float zIn = _camLocalPosition.Z + (still ? 0f : _zoomOffsetZ);
        seqIn = Tween.CreateSequence();
        seqIn.Append(Tween.To(() => cam.focalLength, v => cam.focalLength = v, focalIn, _tweenDuration).SetEase(Ease.InOutSine));
        seqIn.Join(camTransform.DOLocalMoveZ(zIn, _tweenDuration).SetEase(Ease.InOutSine));
        seqIn.SetTarget(cam);
        var zoomIn = seqIn;
        yield return new WaitWhile(() => zoomIn.IsActive() && !zoomIn.IsComplete());

        _feverExpireTime = Time.time + _feverHoldTime;
        while (Time.time < _feverExpireTime && !SongEnding()) yield return null;

        float focal = _camFocalLength;
        seqOut = Tween.CreateSequence();
        seqOut.Append(Tween.To(() => cam.focalLength, v => cam.focalLength = v, focal, _tweenDuration).SetEase(Ease.InOutSine));
        seqOut.Join(camTransform.DOLocalMoveZ(_camLocalPosition.Z, _tweenDuration).SetEase(Ease.InOutSine));
        seqOut.SetTarget(cam);
        var zoomOut = seqOut;
        yield return new WaitWhile(() => zoomOut.IsActive() && !zoomOut.IsComplete());
        EndFever();
    }

    // The zoom lets go as the song ends: the coin rows after it stand a tenth of a second apart, and under the
    // zoomed camera each one filled the middle of the picture as it came up and was taken, ten times a second.
    private static bool SongEnding() =>
        BlockGenerator.Instance?.SongLength is float length && BlockGenerator.MusicTime >= length - _tweenDuration;

    private void EndFever()
    {
        var data = GameDataManager.Instance;
        if (data.IsFever) data.IsFever = false;
        _feverRoutine = null;
        seqIn = null;
        seqOut = null;
    }

    private void OnFinalDoor()
    {
        AudioManager.Instance?.PlaySFX("game_end_success", 1f);
        var scene = GameMainScene.Existing;
        if (scene is not null) scene.StartCoroutine(scene.PlayEffectsWithDelay());
        var data = GameDataManager.Instance;
        if (_feverRoutine is not null)
        {
            data.IsFever = false;
            StopCoroutine(_feverRoutine);
            seqIn?.Kill();
            seqOut?.Kill();
            seqIn = seqOut = null;
            _feverRoutine = null;
            if (Camera.main is { } cam)
            {
                Tween.KillAllOf(cam);
                Tween.KillAllOf(cam.transform);
            }
        }
        if (data.GameState != GameState.GameToResult) data.GameState = GameState.GameToResult;
        CameraFollow.Existing?.MoveCameraHeightAndRotation();
    }

    /// <summary>Vibrates; a second hit within 0.1 s of game time vibrates twice as strongly.</summary>
    public void VibrateWithCheck(long durationMs, int amplitude)
    {
        float now = Time.time;
        if (_lastVibrationTime >= 0f && now - _lastVibrationTime <= ConsecutiveThreshold)
            amplitude = (int)MathF.Round(amplitude * AmplitudeMultiplier);
        VibrationManager.Vibrate(durationMs, amplitude);
        _lastVibrationTime = now;
    }
}
