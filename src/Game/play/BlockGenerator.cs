using System.Collections;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Turns the note chart into pooled blocks on the road, a fixed time ahead on the music clock, takes them away
/// shortly after their time (an untouched score block breaks the combo) and lays the coin rows after the song.
/// </summary>
public sealed class BlockGenerator : MonoSingleton<BlockGenerator>
{
    public const string CoinPoolKey = Consts.CoinRes;
    public const int CoinsPerRow = 7;
    /// <summary>
    /// Sideways distance between the coins of a row. A row is laid centred and within the car's touch (the car's
    /// half-width plus a coin's), so a car on the centre line takes the whole row: rows spread over ±5 units
    /// left most coins out of a car that reaches ±2.
    /// </summary>
    public const float CoinSpacing = 0.28f;
    /// <summary>Revive clean-up takes blocks up to this far after the music's position.</summary>
    public const float ReviveClearAhead = 0.1f;

    /// <summary>Seconds of song time a block is placed ahead of its note.</summary>
    public const float SpawnAdvanceSeconds = 7f;

    public string blockResourceFolder = "Block";
    public float spawnAdvanceTime = SpawnAdvanceSeconds;
    public float spawnOffset = 0.1415f;
    public float missRecycleDelay = 0.2f;
    public float racingRoadRate = 4.6f;
    public Transform? blockParent;
    public MultiPathConnector? connector;
    public List<NoteData> noteList = new();
    public List<ActiveBlock> activeBlocks = new();
    /// <summary>Offsets after the song's end at which coin rows stand; the last one also times the final door.</summary>
    public List<float> goldShowList = new(CoinRowTimes);

    /// <summary>Seconds after the song's end of the coin rows laid by default.</summary>
    public static readonly IReadOnlyList<float> CoinRowTimes = [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f];

    /// <summary>The roll of +90° about the forward axis that stands an object upright in the road frame.</summary>
    public static readonly Quaternion Upright = Mathf.Euler(0f, 0f, 90f);

    private Coroutine? _spawnRoutine;
    private Coroutine? _recycleRoutine;
    private Behaviour? _owner;
    // The next chart note to place, and the clock reading the chart's times count from.
    private int _nextNote;
    private float _spawnStart;
    private readonly WaitForSeconds _waitClock = new(0.2f);
    private bool _initialized;

    public BlockGenerator() => _isPersistent = false;

    /// <summary>
    /// The clock of spawning and recycling: the run's song clock while a game scene drives it, else the music's
    /// playback position (0 without music).
    /// </summary>
    public static float MusicTime => (float)SongTime;

    /// <summary><see cref="MusicTime"/> in double precision.</summary>
    public static double SongTime
    {
        get
        {
            if (GameMainScene.Existing is { DrivesSongClock: true }) return GameDataManager.Instance.SongClock.Time;
            var audio = AudioManager.Existing;
            return audio?.bgmSource is { } source ? source.timeAsDouble : 0.0;
        }
    }

    /// <summary>The pool tag (and template path) of a note kind; unknown kinds use the jump platform.</summary>
    public static string PoolTagOf(BlockType type) => type switch
    {
        BlockType.Normal => Consts.BlockResString,
        BlockType.ZhangAi => Consts.BlockResString_1,
        BlockType.TiaoTai => Consts.TiaoTai,
        BlockType.ChuanSongMen => Consts.ChuanSong,
        _ => Consts.TiaoTai,
    };

    public void Initialize(MultiPathConnector pathConnector, Transform? parent)
    {
        connector = pathConnector;
        blockParent = parent ?? pathConnector.transform;
        noteList = new List<NoteData>(GameDataManager.Instance.NoteDatas);
        noteList.Sort((a, b) => a.time.CompareTo(b.time));
        _nextNote = 0;
        _initialized = true;
    }

    public void StartSpawning(Behaviour owner)
    {
        if (!_initialized)
        {
            Debug.LogWarning("BlockGenerator 尚未初始化，请先调用 Initialize()");
            return;
        }
        _owner = owner;
        if (_spawnRoutine is null)
        {
            _spawnStart = MusicTime;
            _spawnRoutine = owner.StartCoroutine(SpawnRoutine());
        }
        _recycleRoutine ??= owner.StartCoroutine(RecycleRoutine());
        SpawnCoin();
    }

    /// <summary>
    /// Places blocks from song time <paramref name="songTime"/> on: the blocks on the road go (uncounted, as if
    /// never there) and the chart is read on from its first note at or after that time. Practice starts and
    /// loops through here.
    /// </summary>
    public void SeekTo(double songTime)
    {
        ClearAllBlocks();
        int index = 0;
        while (index < noteList.Count && _spawnStart + noteList[index].time < songTime) index++;
        _nextNote = index;
        // The road ahead is laid at once, as the spawner would have laid it by now: before play starts the clock
        // still reads 0, and a practice run stands on its road from the first frame.
        while (_nextNote < noteList.Count && _spawnStart + noteList[_nextNote].time - spawnAdvanceTime <= songTime)
            SpawnBlock(noteList[_nextNote++]);
        if (_spawnRoutine is null && _owner is not null && _initialized) _spawnRoutine = _owner.StartCoroutine(SpawnRoutine());
    }

    public void StopAndClear(Behaviour owner)
    {
        if (_spawnRoutine is not null) owner.StopCoroutine(_spawnRoutine);
        if (_recycleRoutine is not null) owner.StopCoroutine(_recycleRoutine);
        _spawnRoutine = _recycleRoutine = null;
        _owner = null;
        _nextNote = 0;
        ClearAllBlocks();
    }

    private IEnumerator SpawnRoutine()
    {
        while (_nextNote < noteList.Count)
        {
            var note = noteList[_nextNote];
            if (MusicTime < _spawnStart + note.time - spawnAdvanceTime)
            {
                yield return null;
                continue;
            }
            SpawnBlock(note);
            _nextNote++;
        }
        _spawnRoutine = null;
    }

    private IEnumerator RecycleRoutine()
    {
        while (true)
        {
            yield return _waitClock;
            RecyclePass();
        }
    }

    protected override void LateUpdate()
    {
        if (_recycleRoutine is not null && FlashSettings.ReduceFlashes) ShrinkPassed();
    }

    /// <summary>
    /// Under "Reduce flashes": every block the car has passed starts to shrink away riding with the car,
    /// instead of sweeping out under the camera. A score block goes when the
    /// recycling would count it missed (<see cref="missRecycleDelay"/> after its time); obstacles and jump
    /// platforms, large and at the road's edges, once level with the car (<see cref="PassedLevelDelay"/>), after
    /// the last moment a car touches them. Teleport doors, which the car drives through, shrink where they stand.
    /// </summary>
    public void ShrinkPassed()
    {
        float now = MusicTime;
        foreach (var b in activeBlocks)
        {
            float after = b.type == BlockType.Normal ? missRecycleDelay : PassedLevelDelay;
            if (now - b.noteTime > after && b.go != null && b.go.activeSelf)
                ShrinkAway.Fade(b.go, CarrierFor(b.type));
        }
    }

    // What a passed block rides with while it shrinks: the car, but for the doors the car drives through.
    private static Transform? CarrierFor(BlockType type) => type == BlockType.ChuanSongMen ? null : CarController.Instance?.transform;

    /// <summary>Seconds after its time at which a block stands level with the car (the car touches blocks at about 0.12).</summary>
    public const float PassedLevelDelay = 0.15f;

    /// <summary>One recycling pass: drops entries of hit blocks and returns blocks whose time has passed.</summary>
    public void RecyclePass()
    {
        float now = MusicTime;
        var pool = ObjectPool.Instance;
        for (int i = activeBlocks.Count - 1; i >= 0; i--)
        {
            var b = activeBlocks[i];
            if (b.go == null || !b.go.activeSelf)
            {
                activeBlocks.RemoveAt(i);
                continue;
            }
            if (now - b.noteTime <= missRecycleDelay) continue;
            if (b.type == BlockType.Normal)
            {
                GameDataManager.Instance.Combo = 0;
                PlayStats.Instance.misses++;
            }
            ShrinkAway.Take(b.go, CarrierFor(b.type), b.tag);
            activeBlocks.RemoveAt(i);
        }
    }

    public void SpawnBlock(NoteData note)
    {
        if (connector is null) return;
        var p = connector.GetPointDataAtTime(note.time + spawnOffset);
        var rotation = Quaternion.Normalize(p.rotation * Upright);
        var tag = PoolTagOf(note.type);
        var go = ObjectPool.Instance?.GetObject(tag, p.position, rotation);
        if (go is null) return;
        // The block parent sits at the world origin without rotation or scale, so the world pose is the local one.
        go.transform.SetParent(blockParent, false);
        go.transform.localPosition = p.position;
        go.transform.localRotation = rotation;
        go.GetComponent<BlockItem>()?.Init(note);
        if (note.type is BlockType.Normal or BlockType.ZhangAi && go.transform.childCount > 0)
        {
            float x = note.pos_x / NoteData.CentrePosX * racingRoadRate;
            float h = note.type == BlockType.ZhangAi ? 0.5f : 0.1f;
            go.transform.GetChild(0).localPosition = Vector3.UnitX * x + Vector3.UnitY * h;
        }
        activeBlocks.Add(new ActiveBlock(go, note.time, tag, note.type));
    }

    public void ClearAllBlocks()
    {
        var pool = ObjectPool.Existing;
        foreach (var b in activeBlocks)
            if (b.go != null && b.go.activeSelf) pool?.ReturnObject(b.tag, b.go);
        activeBlocks.Clear();
    }

    /// <summary>After a granted revive: takes away every block whose note is at most 0.1 s after the music.</summary>
    public void ClearBlocksBeforeCurrentTime()
    {
        float limit = MusicTime + ReviveClearAhead;
        var pool = ObjectPool.Instance;
        for (int i = activeBlocks.Count - 1; i >= 0; i--)
        {
            var b = activeBlocks[i];
            if (b.noteTime > limit) continue;
            if (b.go != null && b.go.activeSelf) pool?.ReturnObject(b.tag, b.go);
            activeBlocks.RemoveAt(i);
        }
    }

    public void RemoveActiveBlock(GameObject blockGo)
    {
        for (int i = activeBlocks.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(activeBlocks[i].go, blockGo)) continue;
            activeBlocks.RemoveAt(i);
            return;
        }
    }

    /// <summary>Sideways offset of coin <paramref name="index"/> (0–6) of a row: centred on the road.</summary>
    public static float CoinOffset(int index) => (index - (CoinsPerRow - 1) / 2f) * CoinSpacing;

    /// <summary>The song's length in seconds (where the coin rows begin), or null before the road knows it.</summary>
    public float? SongLength => connector is null ? null : connector.ClipLength ?? AudioManager.Existing?.bgmSource?.clip?.length;

    /// <summary>Lays 8 rows of 7 coins after the song's end, across the road in the raw road frame.</summary>
    public void SpawnCoin()
    {
        if (connector is null || SongLength is not float length) return;
        var pool = ObjectPool.Instance;
        if (pool is null) return;
        foreach (var s in goldShowList)
        {
            float t = s + length;
            connector.GetPoseForTime(t, out var position, out var rotation);
            for (int i = 0; i < CoinsPerRow; i++)
            {
                var coin = pool.GetObject(CoinPoolKey, position, rotation);
                if (coin is null) return;
                if (coin.transform.childCount == 0) continue;
                var child = coin.transform.GetChild(0);
                child.localPosition += Vector3.UnitY * CoinOffset(i);
            }
        }
    }
}
