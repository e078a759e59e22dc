/*
 * Runs the coin reward flight as one coroutine over the coins that Awake gathers into goldList.
 * Play stores the callback and starts PlayRoutine, which picks random ring points, moves the coins
 * there with GroupMotion, then uses GroupMotion again to send them along Bezier curves to the
 * target. RunPlayEnd hands over to the caller during or right after that second motion, and the
 * coins are hidden after a last wait. Update swings the coins separately, on real time.
 */
using System.Collections;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>
/// The coin reward animation: the coins (direct children) burst into a ring, then fly one after another along
/// their own curves to <see cref="target"/> while spinning; <see cref="OnPlayEnd"/> runs once enough have set off.
/// </summary>
public sealed class FlyGoldRoot : Behaviour
{
    public const string CoinSound = "game_end_coin";

    public RectTransform? target;
    public float circleRadius = 150f;
    public bool destroyOnEnd;
    public float interval1 = 0.5f;
    public float interval2 = 0.5f;
    public float interval3 = 0.5f;
    public float startDelayPerItem = 0.5f;
    public float ySwingAmplitude = 25f;
    public float ySwingHz = 1.2f;
    public AnimationCurve ease = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public List<RectTransform> goldList = new();
    public Action? OnPlayEnd;

    private RectTransform? _rectTransform;
    private Coroutine? _playRoutine;
    private readonly Random _random = new();

    /// <summary>Seeds the random ring and curves, so a test sees the same flight every time.</summary>
    public int? seed;

    /// <summary>True while a play routine runs.</summary>
    public bool IsPlaying => _playRoutine is not null;

    protected override void Awake()
    {
        _rectTransform = transform as RectTransform;
        goldList.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            // Children without a RectTransform are skipped. Collected coins start at scale zero,
            // so they stay unseen until GroupMotion grows them.
            if (transform.GetChild(i) is not RectTransform coin) continue;
            goldList.Add(coin);
            coin.localScale = Vector3.Zero;
        }
    }

    public void Play(Action? onPlayStarEnd)
    {
        OnPlayEnd = onPlayStarEnd;
        // A restart stops the earlier run first, so two routines never move the same coins. The
        // earlier callback has already been replaced and, if still pending, is dropped.
        if (_playRoutine is not null) StopCoroutine(_playRoutine);
        _playRoutine = StartCoroutine(PlayRoutine());
    }

    /// <summary>
    /// The weights sum to 1: t = 0 gives p0, t = 1 gives p3, and t = 0.5 mixes the points as 1/8,
    /// 3/8, 3/8, 1/8.
    /// </summary>
    public static Vector2 CubicBezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The ease-in-out with flat ends used by default (3u² − 2u³).</summary>
    public float EaseAt(float u) => ease.length == 0 ? u : ease.Evaluate(u);

    private IEnumerator PlayRoutine()
    {
        int n = goldList.Count;
        if (n == 0)
        {
            _playRoutine = null;
            yield break;
        }
        // A seed makes a new generator for each run, so the flight repeats only while the Range
        // calls below keep their order and number.
        var random = seed is int s ? new Random(s) : _random;
        var starts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            starts[i] = goldList[i].anchoredPosition;
            goldList[i].localScale = Vector3.Zero;
            goldList[i].gameObject.SetActive(true);
        }

        float a = n < 2 ? MathF.PI * 2f : MathF.PI * 2f / n;
        var ring = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // The jitter stays under half a step, so neighbours keep their order. Ten coins are 36
            // degrees apart and shift by at most 10.8, leaving a gap of at least 14.4.
            float angle = a * i + Range(random, -0.3f * a, 0.3f * a);
            float radius = circleRadius + Range(random, -0.15f * circleRadius, 0.15f * circleRadius);
            ring[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }

        var targetPoint = Vector2.Zero;
        if (target is not null && _rectTransform is not null)
        {
            // The target may sit under another parent, so its world position is converted into
            // this object's space. Without a target the coins fly to the zero point.
            var local = _rectTransform.InverseTransformPoint(target.position);
            targetPoint = new Vector2(local.X, local.Y);
        }

        AudioManager.Instance?.PlaySFX(CoinSound, 1f);

        yield return GroupMotion(interval1, i => u => Vector2.Lerp(starts[i], ring[i], u), null);

        var curves = new (Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)[n];
        for (int i = 0; i < n; i++)
        {
            var p0 = ring[i];
            var d = targetPoint - p0;
            float length = d.Length();
            // A ring point on top of the target has no direction, and dividing by its zero length
            // would give NaN.
            var dir = length > 0.0001f ? d / length : Vector2.UnitX;
            var side = new Vector2(-dir.Y, dir.X);
            var up = Vector2.UnitY;
            float r1 = Range(random, 0.25f, 0.45f), r2 = Range(random, 0.55f, 0.85f);
            float sideAmount = Range(random, 0.15f, 0.35f), lift = Range(random, 0.05f, 0.18f);
            float k1 = Range(random, -1f, 1f), k2 = Range(random, -1f, 1f);
            // Offsets scale with the distance, so short and long flights bend alike. For a length
            // of 400, p1 lies 100 to 180 along the line, up to 140 to either side and 20 to 72
            // higher.
            var p1 = p0 + dir * (length * r1) + side * (length * sideAmount * k1) + up * (length * lift);
            var p2 = p0 + dir * (length * r2) + side * (length * sideAmount * k2) + up * (length * lift * 0.6f);
            curves[i] = (p0, p1, p2, targetPoint);
        }

        float stagger = MathF.Max(0f, startDelayPerItem);
        // With a delay of 0.5 this is 0.5 + 2 * 0.5 = 1.5 seconds, the moment the fourth coin sets
        // off.
        float callbackAt = startDelayPerItem + 2f * stagger;
        yield return GroupMotion(interval2, i => u => CubicBezier(curves[i].p0, curves[i].p1, curves[i].p2, curves[i].p3, u), elapsed =>
        {
            if (elapsed >= callbackAt) RunPlayEnd();
        });
        // A flight shorter than the threshold (one or two coins) still hands over, so the count-up always happens.
        RunPlayEnd();

        yield return new WaitForSeconds(interval3);
        foreach (var coin in goldList)
            if (coin) coin.gameObject.SetActive(false);
        _playRoutine = null;
    }

    private void RunPlayEnd()
    {
        // The field is cleared before the call, so repeated calls do nothing and a callback that
        // calls Play again keeps its new callback.
        var callback = OnPlayEnd;
        OnPlayEnd = null;
        callback?.Invoke();
    }

    private IEnumerator GroupMotion(float duration, Func<int, Func<float, Vector2>> pathOf, Action<float>? onStep)
    {
        int n = goldList.Count;
        float g = MathF.Max(0f, startDelayPerItem);
        // Keeps the division below valid when the duration is zero.
        float d = MathF.Max(duration, 0.0001f);
        // The last coin starts g * (n - 1) late and still needs its full duration: ten coins at
        // 0.5 and 0.5 take 5 seconds.
        float total = duration + g * (n - 1);
        var paths = new Func<float, Vector2>[n];
        for (int i = 0; i < n; i++) paths[i] = pathOf(i);
        float t = 0f;
        while (t < total)
        {
            t += Time.deltaTime;
            for (int i = 0; i < n; i++)
            {
                var coin = goldList[i];
                if (!coin) continue;
                // Each coin runs on its own delayed clock. With g and d at 0.5, coin 2 at t = 1.25
                // is at (1.25 - 1) / 0.5 = 0.5, and the clamp holds it at its start before its
                // turn.
                float e = EaseAt(Math.Clamp((t - g * i) / d, 0f, 1f));
                coin.anchoredPosition = paths[i](e);
                // Coins grow only until they reach full size, so the second motion does not shrink
                // them again.
                if (coin.localScale.X < 0.999f) coin.localScale = new Vector3(e);
            }
            onStep?.Invoke(t);
            yield return null;
        }
        // Puts the coins exactly on their end points at full size, also when total is zero and the
        // loop never ran.
        for (int i = 0; i < n; i++)
        {
            var coin = goldList[i];
            if (!coin) continue;
            coin.anchoredPosition = paths[i](1f);
            coin.localScale = Vector3.One;
        }
        onStep?.Invoke(t);
    }

    protected override void Update()
    {
        float tau = Time.realtimeSinceStartup;
        for (int i = 0; i < goldList.Count; i++)
        {
            var coin = goldList[i];
            if (!coin || !coin.gameObject.activeSelf) continue;
            var euler = coin.localEulerAngles;
            // The 0.15 radian offset per index makes the coins swing as a wave instead of in step.
            euler.Y = ySwingAmplitude * MathF.Sin(2f * MathF.PI * ySwingHz * tau + 0.15f * i);
            coin.localEulerAngles = euler;
        }
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
