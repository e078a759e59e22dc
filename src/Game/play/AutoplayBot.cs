using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI;
using Tamborin.UI.Result;

namespace Tamborin;

/// <summary>
/// A player that never tires: it looks at the blocks standing on the road ahead (and the coin rows after the
/// song) and steers with the horizontal stick, through the same input the player uses, to touch every score
/// block and coin it can reach while keeping clear of obstacles. It plans a second ahead over a grid of
/// sideways positions and never touches the run state. Where the in-game screen waits for the player's
/// tap to start (or to go on after a revive), it presses Space, as a player would.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    public const float Horizon = 1.0f;
    public const float GridStep = 0.05f;
    public const float ScoreReward = 100f;
    public const float CoinReward = 20f;
    public const float ObstaclePenalty = 1000f;
    public const float MoveCost = 0.01f;
    /// <summary>Seconds before a score block's contact in which being in place already earns a little.</summary>
    public const float EarlyLead = 0.15f;
    /// <summary>Share of a score block's reward earned each frame of being in place early.</summary>
    public const float EarlyShare = 0.02f;
    /// <summary>Margins kept inside the touching distance (hits) and outside it (obstacles), in units.</summary>
    public const float HitMargin = 0.25f;
    public const float AvoidMargin = 0.3f;

    /// <summary>Where the stick value goes: the engine's input queue in a headless run.</summary>
    public Action<float>? steer;

    /// <summary>Presses a key through the player's input: the engine's input queue in a run started by the program.</summary>
    public Action<KeyCode>? press;

    /// <summary>Real seconds between start presses while the run waits for one.</summary>
    public const float StartPressInterval = 0.5f;

    private float _nextPress;

    private float _lastAxis = float.NaN;
    private float[] _value = [];
    private float[] _next = [];
    private float[] _reward = [];

    /// <summary>Frame length the plan assumes (the fixed step of a headless run).</summary>
    public float planStep = 1f / 60f;

    /// <summary>
    /// In a window frames vary in length: the plan then assumes the recent frame length, so a slow machine's
    /// long frames do not turn every correction into an overshoot.
    /// </summary>
    public bool followFrameTime;

    /// <summary>
    /// The demo: on the result screen, once the stars and coins have had their moment, press Enter for the
    /// next song, as a keyboard player would, so the bot plays on song after song.
    /// </summary>
    public bool continueAfterResult;

    /// <summary>Real seconds the result screen stays before the demo goes on.</summary>
    public const float ResultLingerSeconds = 6f;

    private float _resultSince = -1f;

    public const float MinPlanStep = 1f / 240f;
    public const float MaxPlanStep = 1f / 15f;

    protected override void LateUpdate()
    {
        // A replay plays the recorded player's input; the bot keeps its hands off.
        if (ReplayPlayer.Active) return;
        CloseSponsorCardWhenDone();
        GoOnAfterResult();
        var car = CarController.Instance;
        if (car is null || steer is null) return;
        var state = GameDataManager.Instance.GameState;
        PressStartWhileWaiting(state);
        if (state is not (GameState.Ready or GameState.Playing))
        {
            Send(0f);
            return;
        }
        if (followFrameTime && Time.deltaTime > 0f)
            planStep += (Math.Clamp(Time.deltaTime, MinPlanStep, MaxPlanStep) - planStep) * 0.2f;
        float target = Plan(car);
        float dt = planStep;
        float axis = Math.Clamp((target - car.lateralOffset) / (car.axisSteerSpeed * dt), -1f, 1f);
        if (MathF.Abs(axis) < 1e-3f) axis = 0f;
        Send(axis);
    }

    private void PressStartWhileWaiting(GameState state)
    {
        if (press is null || state is not (GameState.Ready or GameState.ReviveSuccess)) return;
        if (!GameMainScene.HasInstance || LevelManager.Existing is { IsLoading: true }) return;
        if (Time.unscaledTime < _nextPress) return;
        _nextPress = Time.unscaledTime + StartPressInterval;
        press(KeyCode.Space);
    }

    // A sponsor card waits for its close button; the bot sits through the countdown (so a reward pays out)
    // and then presses Enter, as a keyboard player would.
    private void CloseSponsorCardWhenDone()
    {
        if (press is null || DesktopToolkit.Current.CurrentCard is not { IsClosed: false, Claimed: true, CountdownDone: true }) return;
        if (Time.unscaledTime < _nextPress) return;
        _nextPress = Time.unscaledTime + StartPressInterval;
        press(KeyCode.Return);
    }

    private void GoOnAfterResult()
    {
        var result = continueAfterResult && press is not null ? UIRoot.Existing?.GetUI<ResultUI>(Consts.UIName.ResultUI) : null;
        if (result is null || !result.gameObject.activeInHierarchy || SponsorCardOverlay.HoldsKeys)
        {
            _resultSince = -1f;
            return;
        }
        if (_resultSince < 0f) _resultSince = Time.unscaledTime;
        if (Time.unscaledTime - _resultSince < ResultLingerSeconds) return;
        _resultSince = Time.unscaledTime;
        press!(KeyCode.Return);
    }

    private void Send(float axis)
    {
        if (axis == _lastAxis) return;
        _lastAxis = axis;
        steer?.Invoke(axis);
    }

    /// <summary>The sideways offset to hold next frame.</summary>
    public float Plan(CarController car)
    {
        float limit = car.lateralLimit;
        int cells = (int)MathF.Round(2f * limit / GridStep) + 1;
        float dt = planStep;
        int steps = (int)MathF.Ceiling(Horizon / dt);
        int reach = Math.Max(1, (int)MathF.Floor(car.axisSteerSpeed * dt / GridStep));
        float lag = car.lateralSmoothDuration;
        float now = car.internalTimer;
        if (_reward.Length != (steps + 1) * cells) _reward = new float[(steps + 1) * cells];
        else Array.Clear(_reward);

        float half = CarPrefab.HalfWidth;
        float carHalfLength = CarPrefab.ColliderSize.Z / 2f;
        float speed = GameDataManager.Instance.MoveSpeed;
        var spawner = BlockGenerator.Existing;
        if (spawner is not null)
        {
            foreach (var b in spawner.activeBlocks)
            {
                if (b.go == null || !b.go.activeSelf || b.go.transform.childCount == 0) continue;
                if (b.type is not (BlockType.Normal or BlockType.ZhangAi)) continue;
                float contact = b.noteTime + spawner.spawnOffset;
                float x = b.go.transform.GetChild(0).localPosition.X;
                if (b.type == BlockType.Normal)
                {
                    float tolerance = half + BlockPrefabs.ScoreBlockSize.X / 2f - HitMargin;
                    AddReward(contact, x, tolerance, ScoreReward, 0f);
                    // A little for being in place early: a plan that waits for the last frame loses the block to
                    // any rounding, and then swerves away from it.
                    AddReward(contact - EarlyLead / 2f, x, tolerance, ScoreReward * EarlyShare, EarlyLead / 2f);
                }
                else
                {
                    float window = (carHalfLength + BlockPrefabs.ObstacleSize.Z / 2f) / speed + 2f * dt;
                    AddReward(contact, x, half + BlockPrefabs.ObstacleSize.X / 2f + AvoidMargin, -ObstaclePenalty, window);
                }
            }
            var clip = spawner.connector?.ClipLength;
            if (clip is float length)
                foreach (var s in spawner.goldShowList)
                    for (int i = 0; i < BlockGenerator.CoinsPerRow; i++)
                        AddReward(length + s, BlockGenerator.CoinOffset(i), half + BlockPrefabs.CoinSize.X / 2f - 0.1f, CoinReward, 0f);
        }

        // Backward pass: the best total from each step and position, moving at most the stick's reach a frame.
        if (_value.Length != cells)
        {
            _value = new float[cells];
            _next = new float[cells];
        }
        for (int j = 0; j < cells; j++) _value[j] = _reward[steps * cells + j];
        for (int k = steps - 1; k >= 1; k--)
        {
            for (int j = 0; j < cells; j++)
            {
                float best = float.NegativeInfinity;
                for (int d = -reach; d <= reach; d++)
                {
                    int n = j + d;
                    if (n < 0 || n >= cells) continue;
                    float v = _value[n] - MoveCost * Math.Abs(d);
                    if (v > best) best = v;
                }
                _next[j] = _reward[k * cells + j] + best;
            }
            (_value, _next) = (_next, _value);
        }
        int from = Math.Clamp((int)MathF.Round((car.lateralOffset + limit) / GridStep), 0, cells - 1);
        int choice = from;
        float top = float.NegativeInfinity;
        for (int d = -reach; d <= reach; d++)
        {
            int n = from + d;
            if (n < 0 || n >= cells) continue;
            float v = _value[n] - MoveCost * Math.Abs(d);
            // Ties keep the car still.
            if (v > top + 1e-4f || (MathF.Abs(v - top) <= 1e-4f && Math.Abs(d) < Math.Abs(choice - from)))
            {
                top = v;
                choice = n;
            }
        }
        return -limit + choice * GridStep;

        // Rewards sit on the planned offset one smoothing lag before the contact: the car body trails the offset.
        void AddReward(float contactTime, float x, float tolerance, float value, float window)
        {
            float at = contactTime - lag - now;
            if (at + window < dt * 0.5f || at - window > steps * dt) return;
            int k0 = Math.Max(1, (int)MathF.Round((at - window) / dt));
            int k1 = Math.Min(steps, (int)MathF.Round((at + window) / dt));
            for (int k = k0; k <= k1; k++)
                for (int j = 0; j < cells; j++)
                {
                    float u = -limit + j * GridStep;
                    if (MathF.Abs(u - x) <= tolerance) _reward[k * cells + j] += value;
                }
        }
    }
}
