using System.Globalization;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// State of the current run: score, combo, health, stars, fever, the run's state and the song's time tables.
/// Reset by <see cref="Init"/> at the start of every run; setters with an event raise it only on a real change,
/// after the value is stored. The run's state moves only as <see cref="GameStateTransitions"/> allows.
/// </summary>
public sealed class GameDataManager : Singleton<GameDataManager>
{
    private int _score;
    private int _combo;
    private int _hp;
    private int _stars;
    private GameState _gameState = GameState.Ready;
    private bool _isFever;

    public float MoveSpeed = 47f;

    public int Score
    {
        get => _score;
        set
        {
            if (_score == value) return;
            _score = value;
            OnScoreChanged?.Invoke(value);
        }
    }

    public int Combo
    {
        get => _combo;
        set
        {
            if (_combo == value) return;
            if (value < _combo && _combo > 0) AllCombo = false;
            _combo = value;
            OnComboChanged?.Invoke(value);
        }
    }

    public int Hp
    {
        get => _hp;
        set
        {
            if (_hp == value) return;
            _hp = value;
            OnHpChanged?.Invoke(value);
        }
    }

    public int Stars
    {
        get => _stars;
        set
        {
            if (_stars == value) return;
            _stars = value;
            OnStarsChanged?.Invoke(value);
        }
    }

    public int MaxHp { get; internal set; }

    public GameState GameState
    {
        get => _gameState;
        set
        {
            if (_gameState == value) return;
            if (!GameStateTransitions.IsAllowed(_gameState, value))
            {
                Debug.LogError("[GameDataManager] Illegal run state change refused: " + _gameState + " -> " + value);
                return;
            }
            _gameState = value;
            OnGameStateChanged?.Invoke(value);
        }
    }

    public bool IsFever
    {
        get => _isFever;
        set
        {
            if (_isFever == value) return;
            _isFever = value;
            OnFeverChanged?.Invoke(value);
        }
    }

    public event Action<Vector3>? OnHitGoldCoin;
    /// <summary>Raised for every score block touched, with how squarely.</summary>
    public event Action<Judgement>? OnJudgement;
    /// <summary>Raised when an obstacle costs a heart.</summary>
    public event Action? OnObstacleHit;
    public event Action<int>? OnScoreChanged;
    public event Action<int>? OnComboChanged;
    public event Action<int>? OnHpChanged;
    public event Action<int>? OnStarsChanged;
    public event Action<GameState>? OnGameStateChanged;
    public event Action<bool>? OnFeverChanged;

    public SongData? songData { get; internal set; }

    public List<CreateRoadData> RoadDatas { get; internal set; } = new();

    public List<NoteData> NoteDatas = new();

    public SongData? ResultToNextSongData;

    public Dictionary<float, int> colorChangeData = new();

    public Dictionary<float, float> createMountainTime = new();

    public Queue<float> NewUserGuideUpPoint = new();

    public bool AllCombo;

    /// <summary>The run's song time, following the music; a new one for every run.</summary>
    public SongClock SongClock { get; private set; } = new();

    /// <summary>Raised by the collision code when the car takes a coin.</summary>
    public void RaiseHitGoldCoin(Vector3 position) => OnHitGoldCoin?.Invoke(position);

    /// <summary>Raised by the collision code for a score block's judgement.</summary>
    public void RaiseJudgement(Judgement judgement) => OnJudgement?.Invoke(judgement);

    /// <summary>Raised by the collision code when an obstacle costs a heart.</summary>
    public void RaiseObstacleHit() => OnObstacleHit?.Invoke();

    /// <summary>Score blocks in the run's chart (what accuracy is measured against).</summary>
    public int ScoreBlockCount { get; private set; }

    /// <summary>The song's best score as stored when the run began (the result screen's "New best" compares with it).</summary>
    public int PreviousBestScore { get; private set; }

    /// <summary>Resets the run for a song; <see cref="NoteDatas"/> must be set first.</summary>
    public void Init(int songId)
    {
        Score = 0;
        Combo = 0;
        SongClock = new SongClock();
        var store = RecordDataManager.Instance;
        MaxHp = store?.GetInt(ABTestManager.HealthKey, Consts.MaxHp) ?? Consts.MaxHp;
        Hp = MaxHp;
        Stars = 0;
        AllCombo = true;
        createMountainTime.Clear();
        colorChangeData.Clear();
        songData = SongDataEntity.Instance.GetSongDataById(songId);
        PreviousBestScore = store?.GetInt(SongData.SongScoreKey, songId.ToString(CultureInfo.InvariantCulture), 0) ?? 0;
        ScoreBlockCount = NoteDatas.Count(n => n.type == BlockType.Normal);
        GameState = GameState.Ready;
        // A copy: the road builder and tests must never edit the table's cached script.
        RoadDatas = songData is null
            ? new List<CreateRoadData>()
            : new List<CreateRoadData>(CreateRoadEntity.Instance.GetNoteData(songData.RoadId));

        NewUserGuideUpPoint.Clear();
        if ((store?.GetInt(RecordDataManager.PlayGameCountKey, 0) ?? 0) == 0)
        {
            // A tutorial chart shorter than four notes gives as many checkpoints as it has notes.
            for (int i = 0; i < 4 && i < NoteDatas.Count; i++) NewUserGuideUpPoint.Enqueue(NoteDatas[i].time);
        }

        if (SceneColorManager.IsInitialized) SceneColorManager.Instance?.Reset();

        foreach (var note in NoteDatas)
        {
            if (note.type != BlockType.ChuanSongMen) continue;
            colorChangeData.TryAdd(note.time, (int)(note.pos_x + NoteData.CentrePosX));
        }
    }

    /// <summary>Where a saved result goes beyond the local store (the leaderboards); set by the launch, none before.</summary>
    public static IRunResultRecorder? ResultRecorder
    {
        get => _resultRecorder.Value;
        set => _resultRecorder.Value = value;
    }

    private static readonly RuntimeValue<IRunResultRecorder?> _resultRecorder = new((IRunResultRecorder?)null);

    /// <summary>
    /// Writes the run's outcome: best score, best stars, new global stars; then hands it to <see cref="ResultRecorder"/>.
    /// A practice run writes nothing.
    /// </summary>
    public void SaveGameResult()
    {
        var song = songData;
        if (song is null || !ResultGate.SavesResult) return;
        var store = RecordDataManager.Instance;
        if (store is null) return;
        var id = song.Id.ToString(CultureInfo.InvariantCulture);

        if (Score > store.GetInt(SongData.SongScoreKey, id, 0)) store.Save(SongData.SongScoreKey, id, Score);

        var oldStars = store.GetInt(SongData.SongStarKey, id, 0);
        var unlocked = song.IsUnlock;
        if (Stars > oldStars && unlocked) store.Save(SongData.SongStarKey, id, Stars);
        if (Stars - oldStars > 0 && unlocked) store.AddStar(Stars - oldStars);

        ResultRecorder?.Record(new RunResult(song.Id, Score, Stars));
        // The best score and stars reach the disk now, not at the store's next flush.
        store.Flush();
    }

    /// <summary>The first road-script row whose time equals <paramref name="time"/> (approximately), or null.</summary>
    public CreateRoadData? GetRoadDataByTime(float time)
    {
        foreach (var row in RoadDatas)
            if (Mathf.Approximately(row.time, time)) return row;
        return null;
    }
}
