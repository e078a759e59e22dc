using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The light sweep at a teleport: its 11 children are laid upright on the road from one second of road behind
/// the music, run ahead at <see cref="speed"/> road seconds per second, and the effect returns to the pool after
/// <see cref="exitTime"/>.
/// </summary>
public sealed class ForwardEffect : Behaviour
{
    public const int PieceCount = 11;
    public const float PieceSpacing = 0.1f;
    /// <summary>How far each bar runs into the next, in units.</summary>
    public const float BarOverlap = 0.2f;
    /// <summary>How far ahead of the car (road seconds) a bar must be to be drawn.</summary>
    public const float AheadOfCar = 0.4f;

    private readonly Renderer[][] _pieceRenderers = new Renderer[PieceCount][];
    private bool _show;

    public float speed = 2f;
    public float exitTime = 3f;
    public float startTime;
    public float offsetTime = 1f;
    public float clock;
    public float destroyTimer;

    /// <summary>The road the sweep runs on; the game scene's connector when not set.</summary>
    public MultiPathConnector? connector;

    /// <summary>The music clock; the audio manager's music position when not set (tests set their own).</summary>
    public Func<float>? musicTime;

    protected override void OnEnable()
    {
        _show = !FlashSettings.ReduceFlashes;
        int count = Math.Min(PieceCount, transform.childCount);
        for (int i = 0; i < count; i++)
        {
            _pieceRenderers[i] = transform.GetChild(i).GetComponentsInChildren<Renderer>(true);
            foreach (var r in _pieceRenderers[i]) r.enabled = false;
        }
        clock = 0f;
        destroyTimer = exitTime;
        startTime = CurrentMusicTime() - offsetTime;
    }

    protected override void OnDisable() => destroyTimer = 0f;

    protected override void Update()
    {
        var road = Road();
        if (road is not null)
        {
            int count = Math.Min(PieceCount, transform.childCount);
            float car = CurrentMusicTime();
            for (int i = 0; i < count; i++)
            {
                float at = startTime + clock - PieceSpacing * i;
                var p = road.GetPointDataAtTime(at);
                transform.GetChild(i).SetPositionAndRotation(p.position, p.rotation * Mathf.Euler(0f, 0f, 90f));
                // Between the camera and the car the bars fill the bottom of the picture and pass it ten times a
                // second, a strobe: they show only once they run ahead of the car (and never with "Reduce flashes").
                bool shown = _show && at > car + AheadOfCar;
                if (_pieceRenderers[i] is { } renderers)
                    foreach (var r in renderers) r.enabled = shown;
            }
        }
        clock += Time.deltaTime * speed;
        if (destroyTimer > 0f)
        {
            destroyTimer -= Time.deltaTime;
            if (destroyTimer <= 0f)
            {
                destroyTimer = 0f;
                if (ObjectPool.Instance is { } pool) pool.ReturnObject(Consts.ChuanSongEffect, gameObject);
                else gameObject.SetActive(false);
            }
        }
    }

    private MultiPathConnector? Road()
    {
        if (connector != null) return connector;
        if (GameMainScene.Existing?.connector is { } c) return c;
        return FindObjectOfType<MultiPathConnector>();
    }

    private float CurrentMusicTime()
    {
        if (musicTime is not null) return musicTime();
        return BlockGenerator.MusicTime;
    }
}
