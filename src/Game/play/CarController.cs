using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Moves the player's car: along the road it sits wherever the road is at the car's own clock (latched to the
/// music at its first frame of playback, then the run's song clock); the player only slides it sideways, by dragging anywhere on the
/// screen, by the arrow keys or by a gamepad stick. Also plays the jump, the fever speed lines, the mountain
/// grid, the blink after a revive, and logs the first run's tutorial checkpoints.
/// </summary>
public sealed class CarController : Behaviour
{
    public const string JumpState = "jump_M_1";
    public const string IdleState = "idle";
    public const string TutorialEventFormat = "newuser_tut_{0}";
    public const string GridAlphaColor = "_Color";
    /// <summary>Lean of the model at rest (pitch, degrees).</summary>
    public const float RestPitch = -19.2f;
    /// <summary>Prepared for the jump clip's parameter; the jump is played by state name.</summary>
    public static readonly int JumpM1 = "JumpM1".GetHashCode(StringComparison.Ordinal);

    public static CarController? Instance
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    private static readonly RuntimeValue<CarController?> _instance = new((CarController?)null);

    public Animator? carAnimator;
    public Transform? carMoveRoot;
    public float lateralLimit = 2f;
    public Vector3 modelRotationOffset = Vector3.Zero;
    public float dragSensitivity = 1f;
    public bool useAutoLateral;
    public float autoAmplitude = 2f;
    public float autoFrequency = 0.5f;
    public float lateralSmoothDuration = 0.1f;
    public float threshold = 0.2f;
    public float leftIdleProtectDuration = 0.5f;
    public float rightIdleProtectDuration = 0.5f;
    public MultiPathConnector? connector;
    public float internalTimer;
    public GameObject? speedLine;
    public GameObject? speedEffect;
    public GameObject? lineGridEffect;
    public ParticleSystem? hitEffectPs;
    public bool isDragging;
    public float startDragNormX;
    public float initialOffsetNorm;
    public float lateralOffset;
    private Tweener<float>? _lateralTween;
    private float _lateralTweenTarget = float.NaN;
    public bool isJumping;
    public float leftStateEnterTime;
    public float rightStateEnterTime;
    public GameObject[] trailObjects = [];
    public MoveState currentMoveState;
    public float lastLateralOffset;
    public float tiltAngle = 15f;
    public float tiltDuration = 0.2f;
    private Tweener<Vector3>? _tiltTween;
    private bool _isGridVisible;
    public GameObject? carMeshObj;
    public float audioOffset;
    private Material? _gridMat;
    private Tween? _gridTween;
    public float gridFadeDuration = 0.3f;
    /// <summary>
    /// The mountain grid under "Reduce flashes": it covers most of the road, so it only tints it (under a tenth
    /// of luminance, even over the brightest road colour) and comes and goes slowly.
    /// </summary>
    public const float CalmGridAlpha = 0.2f;
    public const float CalmGridFadeSeconds = 1.2f;
    private Sequence? _blinkSequence;

    /// <summary>Units per second the arrow keys or a full stick slide the car: the road is crossed in about 0.25 s.</summary>
    public float axisSteerSpeed = 16f;
    /// <summary>True in frames where the keys or the stick moved the car (they lean the model like a drag).</summary>
    private bool _axisSteering;

    /// <summary>The grid material whose alpha fades the mountain grid (set by the car's template).</summary>
    public Material? GridMaterial
    {
        get => _gridMat;
        set => _gridMat = value;
    }

    /// <summary>True while the revive blink runs.</summary>
    public bool IsBlinking => _blinkSequence is { } s && s.IsActive();

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        SetTrails(false);
        if (lineGridEffect is not null) lineGridEffect.SetActive(true);
        SetGridAlpha(0f);
    }

    protected override void OnEnable()
    {
        var data = GameDataManager.Instance;
        data.OnGameStateChanged += OnGameStateChanged;
        data.OnFeverChanged += IsFever;
    }

    protected override void OnDisable()
    {
        if (!GameDataManager.HasInstance) return;
        var data = GameDataManager.Instance;
        data.OnGameStateChanged -= OnGameStateChanged;
        data.OnFeverChanged -= IsFever;
    }

    protected override void OnDestroy()
    {
        _lateralTween?.Kill();
        _tiltTween?.Kill();
        _gridTween?.Kill();
        _blinkSequence?.Kill();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Takes the road from the game scene and puts the car at the road's start, clock at 0.</summary>
    public void Init()
    {
        if (GameMainScene.Existing?.connector is { } road) connector = road;
        audioOffset = 0f;
        internalTimer = 0f;
        if (carAnimator is not null) carAnimator.enabled = false;
        if (connector is null || connector.pathSegments.Count == 0) return;
        connector.GetPoseForTime(0f, out var position, out var rotation);
        transform.SetPositionAndRotation(position, rotation * Mathf.Euler(modelRotationOffset));
    }

    protected override void Update()
    {
        var state = GameDataManager.Instance.GameState;
        if (state is not (GameState.Ready or GameState.Playing or GameState.GameToResult)) return;

        // The clock reads 0 until the music plays, latches to its position, then follows the run's song clock
        // (which keeps to the music, and runs on after it to carry the car to the final door).
        var clock = GameDataManager.Instance.SongClock;
        if (clock.Latched)
        {
            internalTimer = (float)clock.Time;
            if (audioOffset == 0f) audioOffset = (float)clock.LatchedAt;
        }

        float t = internalTimer;
        var segment = connector?.FindSegment(t);
        if (segment is null) return;
        connector!.GetPoseForTime(t, out var position, out var rotation);
        transform.position = position;

        float target;
        if (useAutoLateral) target = autoAmplitude * MathF.Sin(autoFrequency * 2f * MathF.PI * t);
        else
        {
            HandleDragInput();
            HandleAxisInput();
            target = lateralOffset;
        }
        lateralOffset = Math.Clamp(target, -lateralLimit, lateralLimit);

        if (!isJumping) HandleLateralAnimation();
        MoveSideways();
        transform.rotation = rotation * Mathf.Euler(modelRotationOffset);
        UpdateGrid(t);
        LogTutorialCheckpoint(state);
    }

    private void MoveSideways()
    {
        if (carMoveRoot is null) return;
        float x = carMoveRoot.localPosition.X;
        if (Mathf.Approximately(x, lateralOffset))
        {
            return;
        }
        // A new slide only when the wanted offset changed; a running one already heads there.
        if (_lateralTween is { } running && running.IsActive() && !running.IsComplete() && Mathf.Approximately(_lateralTweenTarget, lateralOffset)) return;
        _lateralTweenTarget = lateralOffset;
        // One slide kept for the run and retargeted (a fresh linear move from where the car is now, over the same
        // duration), so steering every frame allocates nothing.
        if (_lateralTween is { } slide && slide.IsActive() && slide.Duration(false) == lateralSmoothDuration) slide.Retarget(lateralOffset);
        else
        {
            _lateralTween?.Kill();
            _lateralTween = carMoveRoot.DOLocalMoveX(lateralOffset, lateralSmoothDuration).SetEase(Ease.Linear).SetAutoKill(false);
        }
    }

    /// <summary>A horizontal drag anywhere slides the car; a drag across the whole width moves it twice the limit.</summary>
    public void HandleDragInput()
    {
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            float nx = NormX(touch.position.X);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    BeginDrag(nx);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary when isDragging:
                    DragTo(nx);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    isDragging = false;
                    break;
            }
            return;
        }
        float mx = NormX(Input.mousePosition.X);
        if (Input.GetMouseButtonDown(0)) BeginDrag(mx);
        else if (Input.GetMouseButtonUp(0)) isDragging = false;
        else if (isDragging && Input.GetMouseButton(0)) DragTo(mx);
    }

    private static float NormX(float pixelX) => Screen.width > 0 ? pixelX / Screen.width * 2f - 1f : 0f;

    private void BeginDrag(float nx)
    {
        isDragging = true;
        startDragNormX = nx;
        initialOffsetNorm = lateralLimit != 0f ? lateralOffset / lateralLimit : 0f;
    }

    private void DragTo(float nx) =>
        lateralOffset = Math.Clamp((initialOffsetNorm + (nx - startDragNormX) * dragSensitivity) * lateralLimit, -lateralLimit, lateralLimit);

    /// <summary>Arrow keys and the gamepad stick slide the same offset; a drag in progress keeps its own anchor.</summary>
    private void HandleAxisInput()
    {
        float axis = Input.GetAxis("Horizontal");
        _axisSteering = axis != 0f;
        if (!_axisSteering) return;
        lateralOffset = Math.Clamp(lateralOffset + axis * axisSteerSpeed * Time.deltaTime, -lateralLimit, lateralLimit);
        // A drag in progress continues from where the keys left the car.
        if (isDragging) BeginDrag(NormX(Input.touchCount > 0 ? Input.GetTouch(0).position.X : Input.mousePosition.X));
    }

    public void HandleLateralAnimation()
    {
        float now = Time.time;
        float delta = lateralOffset - lastLateralOffset;
        bool steering = isDragging || _axisSteering;
        MoveState next;
        if (steering && delta > threshold) next = MoveState.Right;
        else if (steering && delta < -threshold) next = MoveState.Left;
        else if (currentMoveState == MoveState.Left && now - leftStateEnterTime < leftIdleProtectDuration) next = MoveState.Left;
        else if (currentMoveState == MoveState.Right && now - rightStateEnterTime < rightIdleProtectDuration) next = MoveState.Right;
        else next = MoveState.Idle;

        if (next != currentMoveState)
        {
            currentMoveState = next;
            float roll = 0f;
            if (next == MoveState.Right)
            {
                roll = -tiltAngle;
                rightStateEnterTime = now;
            }
            else if (next == MoveState.Left)
            {
                roll = tiltAngle;
                leftStateEnterTime = now;
            }
            if (carMeshObj is not null)
            {
                var tilt = new Vector3(RestPitch, 0f, roll);
                // The tilt tween is kept and retargeted too: it replaces the previous tilt from where the model is.
                if (_tiltTween is { } running && running.IsActive() && running.Duration(false) == tiltDuration) running.Retarget(tilt);
                else
                {
                    _tiltTween?.Kill();
                    _tiltTween = carMeshObj.transform.DOLocalRotate(tilt, tiltDuration).SetEase(Ease.OutQuad).SetAutoKill(false);
                }
            }
        }
        lastLateralOffset = lateralOffset;
    }

    private void UpdateGrid(float t)
    {
        bool visible = false;
        foreach (var (start, end) in GameDataManager.Instance.createMountainTime)
        {
            if (start <= t && t <= end)
            {
                visible = true;
                break;
            }
        }
        if (visible != _isGridVisible)
        {
            _isGridVisible = visible;
            _gridTween?.Kill();
            bool calm = FlashSettings.ReduceFlashes;
            float seconds = calm ? CalmGridFadeSeconds : gridFadeDuration;
            if (visible)
            {
                lineGridEffect?.SetActive(true);
                _gridTween = Tween.To(GetGridAlpha, SetGridAlpha, calm ? CalmGridAlpha : 1f, seconds);
            }
            else
            {
                _gridTween = Tween.To(GetGridAlpha, SetGridAlpha, 0f, seconds)
                    .OnComplete(() => lineGridEffect?.SetActive(false));
            }
        }
        // While fading out the grid stays shown until the fade ends.
        if (lineGridEffect is not null && (visible || _gridTween is not { } fade || !fade.IsActive())) lineGridEffect.SetActive(visible);
    }

    private float GetGridAlpha() => _gridMat?.color.a ?? 0f;

    private void SetGridAlpha(float alpha)
    {
        if (_gridMat is null) return;
        var c = _gridMat.color;
        _gridMat.color = new Color(c.r, c.g, c.b, alpha);
    }

    private void LogTutorialCheckpoint(GameState state)
    {
        if (state != GameState.Playing) return;
        var queue = GameDataManager.Instance.NewUserGuideUpPoint;
        if (queue.Count == 0 || queue.Peek() > internalTimer) return;
        queue.Dequeue();
        var key = TutorialEventFormat.Replace("{0}", (4 - queue.Count).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        RecordDataManager.Instance?.LogEventOnce(key, null);
    }

    /// <summary>Plays the jump unless one is running.</summary>
    public void TriggerJump()
    {
        if (isJumping) return;
        if (carAnimator is not null)
        {
            carAnimator.enabled = true;
            carAnimator.Play(JumpState, 0, 0f);
        }
        speedLine?.SetActive(true);
        isJumping = true;
    }

    /// <summary>The jump landed: speed lines stay on only in fever.</summary>
    public void OnJumpComplete()
    {
        isJumping = false;
        if (carAnimator is not null) carAnimator.enabled = false;
        if (!GameDataManager.Instance.IsFever) speedLine?.SetActive(false);
    }

    public void IsFever(bool isFever)
    {
        speedLine?.SetActive(isFever);
        speedEffect?.SetActive(isFever);
    }

    public void OnHitBox() => hitEffectPs?.Play();

    /// <summary>Developer jump to 50 s: the music moves there and the song clock (and so the car) follows.</summary>
    public void GmSetTime()
    {
        internalTimer = 50f;
        if (AudioManager.Existing?.bgmSource is { clip: not null } bgm) bgm.time = 50f;
        GameDataManager.Instance.SongClock.Resync();
    }

    private void OnGameStateChanged(GameState state)
    {
        switch (state)
        {
            case GameState.ReviveSuccess:
                PlayReviveBlink(10000, 0.3f);
                break;
            case GameState.Revive:
                SetTrails(false);
                break;
            case GameState.Playing:
                SetTrails(true);
                if (_blinkSequence is { } blink && blink.IsActive()) blink.Kill(complete: true);
                _blinkSequence = null;
                break;
        }
    }

    private void SetTrails(bool on)
    {
        foreach (var t in trailObjects)
            if (t != null) t.SetActive(on);
    }

    /// <summary>Centres the car, snaps the camera back and blinks the model on unscaled time until play resumes.</summary>
    public void PlayReviveBlink(int count, float interval)
    {
        _lateralTween?.Kill();
        _lateralTween = null;
        _lateralTweenTarget = float.NaN;
        lastLateralOffset = lateralOffset = leftStateEnterTime = rightStateEnterTime = 0f;
        isDragging = false;
        if (carMoveRoot is not null) carMoveRoot.localPosition = Vector3.Zero;
        CameraFollow.Existing?.ResetToFollowOffset();
        carAnimator?.Play(IdleState, 0, 0.5f);
        // A jump cut short by the revive never reaches its landing event: land it here.
        if (isJumping) OnJumpComplete();

        _blinkSequence?.Kill();
        var renderers = carMeshObj?.GetComponentsInChildren<Renderer>(true) ?? [];
        var seq = Tween.CreateSequence();
        for (int i = 0; i < count; i++)
        {
            seq.AppendInterval(interval);
            seq.AppendCallback(() =>
            {
                if (renderers.Length == 0) return;
                bool next = !renderers[0].enabled;
                foreach (var r in renderers) r.enabled = next;
            });
        }
        seq.OnComplete(() =>
        {
            foreach (var r in renderers) r.enabled = true;
        });
        seq.SetUpdate(true);
        _blinkSequence = seq;
    }
}
