using System.Numerics;
using Tamborin.Engine;
using Tamborin.UI;

namespace Tamborin;

/// <summary>
/// Places the game camera relative to the car (every pose is local to the camera's parent, which rides with
/// the car): an opening glide, a damped sideways follow, a snap after a revive and the move to the result view.
/// </summary>
public sealed class CameraFollow : MonoSingleton<CameraFollow>
{
    public Transform? lateralChild;
    public Vector3 initialPositionOffset = new(0f, 5f, -10f);
    public Vector3 initialRotationOffset = Vector3.Zero;
    public Vector3 followPositionOffset = new(0f, 5f, -10f);
    public Vector3 followRotationOffset = Vector3.Zero;
    public float horizontalMultiplier = 0.12f;
    public float horizontalSmoothTime;
    public float transitionDuration = 0.5f;
    public float gameToReusltCameraDur = 2.5f;
    public Vector3 gameToResultCameraPos = new(0f, 7.95f, -17.2f);
    public float followDelayTime = 0.5f;
    /// <summary>Half the car's reach across the road, in units: kept in the picture when the car shows no model.</summary>
    public float keepInViewHalfWidth = 0.75f;
    /// <summary>
    /// Least gap between the car and the picture's side edges (a fraction of its width) and between the car and
    /// the picture's bottom, or the sponsor strip over it (a fraction of its height).
    /// </summary>
    public float keepInViewMargin = 0.02f;

    private float _currentHorizontalOffset;
    private float _horizontalVelocity;
    private bool _isTransitioning;
    private GameState _lastGameState;
    private Vector3 _startRelPosOffset;
    private Vector3 _endRelPosOffset;
    private Vector3 _currentRelPosOffset;
    private Vector3 _startRelEuler;
    private Vector3 _endRelEuler;
    private Vector3 _currentRelEuler;
    private Tween? _posTween;
    private Tween? _rotTween;
    private float _followDelayTimer;
    private bool _isDelayingFollow;
    private bool _skipNextLateUpdate;
    private Tween? _resultTween;
    private Camera? _lens;
    private MeshRenderer[]? _carParts;

    public CameraFollow() => _isPersistent = false;

    /// <summary>True while a scripted move (glide or result move) owns the camera.</summary>
    public bool IsTransitioning => _isTransitioning;

    protected override void Initialize()
    {
        if (lateralChild is null)
        {
            Debug.LogError("CameraFollow: 请在 Inspector 中指定 pathRoot 和 lateralChild");
            enabled = false;
            return;
        }
        _lastGameState = GameDataManager.Instance.GameState;
        transform.localPosition = initialPositionOffset;
        transform.localRotation = Mathf.Euler(initialRotationOffset);
    }

    protected override void LateUpdate()
    {
        if (_skipNextLateUpdate)
        {
            SetFollowPose();
            _skipNextLateUpdate = false;
            _lastGameState = GameState.Playing;
            return;
        }
        var state = GameDataManager.Instance.GameState;
        if (state is GameState.Paused or GameState.Revive or GameState.GameToResult) return;
        if (_isTransitioning)
        {
            transform.localPosition = _currentRelPosOffset;
            transform.localRotation = Mathf.Euler(_currentRelEuler);
            // The car can already be steered while the opening glide runs.
            KeepCarInView();
        }
        else if (state == GameState.Playing)
        {
            if (_isDelayingFollow)
            {
                _followDelayTimer -= Time.deltaTime;
                if (_followDelayTimer <= 0f) _isDelayingFollow = false;
            }
            else
            {
                float target = LateralX() * horizontalMultiplier;
                // A smoothing time of 0 follows at once (the damped spring would still leave a residue).
                if (horizontalSmoothTime <= 0f)
                {
                    _currentHorizontalOffset = target;
                    _horizontalVelocity = 0f;
                }
                else
                {
                    _currentHorizontalOffset = Mathf.SmoothDamp(_currentHorizontalOffset, target, ref _horizontalVelocity,
                        horizontalSmoothTime, float.PositiveInfinity, Time.deltaTime);
                }
                transform.localPosition = followPositionOffset + Vector3.UnitX * _currentHorizontalOffset;
                KeepCarInView();
            }
        }
        _lastGameState = state;
    }

    private float LateralX() => lateralChild?.localPosition.X ?? 0f;

    /// <summary>
    /// The follow takes only a small share of the car's sideways moves, which a narrow portrait picture cannot
    /// always afford: near the road's edge, and more so while the fever zoom narrows the view and brings the
    /// lens closer, the car would slide out of the picture. The camera then moves sideways just enough to keep
    /// every corner of the car's model (its nearest corners reach out furthest, and its lean in a turn lifts
    /// one side) inside it; the smoothed follow itself is left as it is. The zoom also brings the car's near
    /// edge down under the sponsor strip at the bottom of the window: the camera then drops along its own up
    /// axis just enough to lift the car above it. Only the picture moves; the car's path is untouched.
    /// </summary>
    private void KeepCarInView()
    {
        if (lateralChild is null) return;
        _lens ??= GetComponentInChildren<Camera>();
        if (_lens is not { orthographic: false } lens) return;
        _carParts ??= lateralChild.GetComponentsInChildren<MeshRenderer>();
        var view = lens.worldToCameraMatrix;
        // How far one unit of this object's sideways move (along its parent's X) shifts a point across the picture.
        var step = transform.parent?.TransformDirection(Vector3.UnitX) ?? Vector3.UnitX;
        float shift = Vector3.Dot(Vector3.TransformNormal(step, view), Vector3.UnitX);
        if (shift < 0.1f) return;
        float tanHalfHeight = MathF.Tan(lens.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanHalf = tanHalfHeight * lens.aspect * (1f - 2f * keepInViewMargin);
        // Camera-space y over depth at the lowest line the car may reach (viewport 0 is the bottom).
        float lowest = (2f * (SponsorCardOverlay.CoveredBottomShare + keepInViewMargin) - 1f) * tanHalfHeight;
        float move = 0f, drop = 0f;
        bool any = false;
        foreach (var part in _carParts)
        {
            if (part == null || !part.enabled || !part.gameObject.activeInHierarchy) continue;
            var b = part.bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var c = Vector3.Transform(corner, view);
                move = Needed(c, tanHalf, shift, move);
                if (c.Z > 0f) drop = MathF.Min(drop, c.Y - lowest * c.Z);
                any = true;
            }
        }
        if (!any)
        {
            // No model to look at: the car's reach on each side of its centre.
            var across = Vector3.Normalize(lateralChild.TransformDirection(Vector3.UnitX));
            foreach (float side in stackalloc float[] { -keepInViewHalfWidth, keepInViewHalfWidth })
                move = Needed(Vector3.Transform(lateralChild.position + across * side, view), tanHalf, shift, move);
        }
        if (move != 0f && float.IsFinite(move)) transform.localPosition += Vector3.UnitX * move;
        if (drop < 0f && float.IsFinite(drop))
        {
            // A move along the lens's up axis changes camera-space y alone, by the same amount.
            var up = lens.transform.TransformDirection(Vector3.UnitY);
            transform.localPosition += (transform.parent?.InverseTransformDirection(up) ?? up) * drop;
        }
    }

    // The sideways move that brings a point (in camera space) inside the picture's side edges, merged with the
    // move already needed; points to the right of the edge need the camera further right, and the other way round.
    private static float Needed(Vector3 c, float tanHalf, float shift, float move)
    {
        if (c.Z <= 0f) return move;
        float limit = c.Z * tanHalf;
        if (c.X > limit) return MathF.Max(move, (c.X - limit) / shift);
        if (c.X < -limit) return MathF.Min(move, (c.X + limit) / shift);
        return move;
    }

    private void SetFollowPose()
    {
        transform.localPosition = followPositionOffset;
        transform.localRotation = Mathf.Euler(followRotationOffset);
    }

    /// <summary>The opening glide from the introductory pose to the follow pose.</summary>
    public void StartTransition()
    {
        _isTransitioning = true;
        _endRelPosOffset = CalculateFollowPosition();
        _startRelPosOffset = initialPositionOffset;
        _endRelEuler = Mathf.ToEuler(Mathf.Euler(followRotationOffset));
        _startRelEuler = initialRotationOffset;
        _currentRelPosOffset = _startRelPosOffset;
        _currentRelEuler = _startRelEuler;
        KillGlide();
        _posTween = Tween.To(() => _currentRelPosOffset, v => _currentRelPosOffset = v, _endRelPosOffset, transitionDuration)
            .SetEase(Ease.InOutSine).SetTarget(this);
        _rotTween = Tween.To(() => _currentRelEuler, v => _currentRelEuler = v, _endRelEuler, transitionDuration)
            .SetEase(Ease.InOutSine).SetTarget(this).OnComplete(EndGlide);
    }

    // Tweens finish before the late update, which then no longer applies them: land the end pose here.
    private void EndGlide()
    {
        _isTransitioning = false;
        transform.localPosition = _currentRelPosOffset;
        transform.localRotation = Mathf.Euler(_currentRelEuler);
    }

    /// <summary>Snaps to the follow pose; the next frame keeps it without a smoothing catch-up.</summary>
    public void ResetToFollowOffset()
    {
        KillGlide();
        _isTransitioning = false;
        SetFollowPose();
        _horizontalVelocity = 0f;
        _skipNextLateUpdate = true;
        _lastGameState = GameState.Playing;
        _currentRelPosOffset = followPositionOffset;
        _currentRelEuler = followRotationOffset;
        _currentHorizontalOffset = LateralX() * horizontalMultiplier;
    }

    /// <summary>The move up and back to the result view; ends the run with <see cref="GameState.GameResult"/>.</summary>
    public void MoveCameraHeightAndRotation()
    {
        KillGlide();
        _isTransitioning = true;
        _resultTween?.Kill();
        _resultTween = transform.DOLocalMove(gameToResultCameraPos, gameToReusltCameraDur).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            // The late update applies the glide values again once the state leaves GameToResult: keep the result view.
            _currentRelPosOffset = gameToResultCameraPos;
            _currentRelEuler = Mathf.ToEuler(transform.localRotation);
            var data = GameDataManager.Instance;
            if (data.GameState != GameState.GameResult) data.GameState = GameState.GameResult;
        });
    }

    /// <summary>Pauses the sideways follow for <see cref="followDelayTime"/>.</summary>
    public void StartFollowDelay()
    {
        _followDelayTimer = followDelayTime;
        _isDelayingFollow = true;
    }

    public Vector3 CalculateFollowPosition() => followPositionOffset + Vector3.UnitX * (LateralX() * horizontalMultiplier);

    public Quaternion CalculateFollowRotation() => Mathf.Euler(followRotationOffset);

    private void KillGlide()
    {
        _posTween?.Kill();
        _rotTween?.Kill();
        _posTween = _rotTween = null;
    }

    protected override void OnDestroy()
    {
        KillGlide();
        _resultTween?.Kill();
        base.OnDestroy();
    }
}
