using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Owns and advances every running tween of one runtime. Tweens created while it updates (from a callback) start
/// on the next update; killed tweens leave the list in one pass at the end of the update.
/// </summary>
public sealed class TweenManager
{
    private static readonly TweenManager _fallback = new();
    // Set for one async context, so a test's own manager does not catch the tweens of runtimes running beside it.
    private static readonly AsyncLocal<TweenManager?> _override = new();

    private readonly List<Tween> _tweens;
    private bool _updating;
    private bool _dirty;
    private int _tweenerCapacity = 200;
    private int _sequenceCapacity = 50;

    /// <summary>A manager with the default capacity (200 tweens, 50 sequences).</summary>
    public TweenManager()
    {
        _tweens = new List<Tween>(_tweenerCapacity + _sequenceCapacity);
    }

    /// <summary>
    /// The manager the static factories of <see cref="Tween"/> add to: the one set here for this async context if any,
    /// otherwise the current runtime's (<see cref="Runtime.Tweens"/>), otherwise a process-wide default instance.
    /// Set null to go back to that automatic choice.
    /// </summary>
    [AllowNull]
    public static TweenManager Current
    {
        get => _override.Value ?? Runtime.CurrentOrNull?.Tweens ?? _fallback;
        set => _override.Value = value;
    }

    /// <summary>Ease given to new value tweens (sequences play linearly).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed when they complete.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Tweens and sequences the manager drives (nested ones excluded), including paused ones.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            var tweens = _tweens;
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (t.IsActive() && t.Parent == null) n++;
            }
            return n;
        }
    }

    /// <summary>The value-tween capacity last set.</summary>
    public int TweenersCapacity => _tweenerCapacity;

    /// <summary>The sequence capacity last set.</summary>
    public int SequencesCapacity => _sequenceCapacity;

    /// <summary>
    /// Reserves room for this many value tweens and sequences so that starting them allocates no list growth.
    /// Going past it is fine: the lists grow.
    /// </summary>
    public void SetTweensCapacity(int tweeners, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweeners);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        _tweenerCapacity = tweeners;
        _sequenceCapacity = sequences;
        int wanted = tweeners + sequences;
        if (_tweens.Capacity < wanted) _tweens.Capacity = wanted;
    }

    /// <summary>Tweens a value through a getter and setter to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    /// <typeparam name="T">float, int, Vector2, Vector3, Vector4, Quaternion or Color.</typeparam>
    /// <exception cref="NotSupportedException">T is not one of the tweenable types.</exception>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        var tween = new Tweener<T>(getter, setter, endValue, duration, DefaultEase);
        Add(tween);
        return tween;
    }

    /// <summary>Tweens only the alpha of a colour; the other channels are left as they are each frame.</summary>
    public Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().a, a => setter(getter().WithAlpha(a)), endAlpha, duration);
    }

    /// <summary>
    /// Tweens a rotation through Euler angles in degrees, so several turns and per-axis paths are possible.
    /// </summary>
    public Tweener<Vector3> ToEuler(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = To(() => Mathf.ToEuler(getter()), v => setter(Mathf.Euler(v)), endEuler, duration);
        if (mode == RotateMode.Fast)
        {
            tween.OnStartupHook = () =>
            {
                if (tween.IsRelative) return;
                // Per axis, the end angle nearest the start angle.
                var start = Mathf.ToEuler(getter());
                var end = tween.EndSetting;
                tween.EndSetting = new Vector3(
                    start.X + Mathf.DeltaAngle(start.X, end.X),
                    start.Y + Mathf.DeltaAngle(start.Y, end.Y),
                    start.Z + Mathf.DeltaAngle(start.Z, end.Z));
            };
        }
        return tween;
    }

    /// <summary>
    /// Shakes a vector around its start value: an offset of <paramref name="punch"/> that swings back and forth
    /// <paramref name="vibrato"/> times while dying away, ending exactly at the start value. Elasticity 0 only
    /// swings to the punch side, 1 swings fully past the start.
    /// </summary>
    public Tweener<float> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (vibrato < 1) vibrato = 1;
        elasticity = Mathf.Clamp01(elasticity);
        Vector3 origin = Vector3.Zero;
        float progress = 0f;
        var tween = To(() => progress, p =>
        {
            progress = p;
            float wave = MathF.Sin(p * vibrato * MathF.PI);
            if (wave < 0f) wave *= elasticity;
            setter(origin + punch * (wave * (1f - p)));
        }, 1f, duration);
        tween.SetEase(Ease.Linear);
        tween.OnStartupHook = () => { origin = getter(); progress = 0f; };
        return tween;
    }

    /// <summary>
    /// Shakes a vector around its start value: about <paramref name="vibrato"/> random offsets a second, each within
    /// <paramref name="strength"/> per axis, dying away and ending exactly at the start value. The same
    /// <paramref name="seed"/> gives the same shake.
    /// </summary>
    public Tweener<float> Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration,
        int vibrato = 10, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (vibrato < 1) vibrato = 1;
        var random = seed is { } s ? new Random(s) : new Random();
        int segments = Math.Max(2, (int)MathF.Ceiling(duration * vibrato));
        var points = new Vector3[segments + 1]; // ends stay zero: the shake starts and ends at rest
        for (int i = 1; i < segments; i++)
        {
            float decay = 1f - i / (float)segments;
            points[i] = new Vector3(
                strength.X * (float)(random.NextDouble() * 2.0 - 1.0),
                strength.Y * (float)(random.NextDouble() * 2.0 - 1.0),
                strength.Z * (float)(random.NextDouble() * 2.0 - 1.0)) * decay;
        }
        Vector3 origin = Vector3.Zero;
        float progress = 0f;
        var tween = To(() => progress, p =>
        {
            progress = p;
            float f = Mathf.Clamp01(p) * segments;
            int i = Math.Min((int)f, segments - 1);
            setter(origin + Vector3.Lerp(points[i], points[i + 1], f - i));
        }, 1f, duration);
        tween.SetEase(Ease.Linear);
        tween.OnStartupHook = () => { origin = getter(); progress = 0f; };
        return tween;
    }

    /// <summary>An empty sequence, to fill before it starts (it starts on the next update).</summary>
    public Sequence Sequence()
    {
        var sequence = new Sequence();
        Add(sequence);
        return sequence;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (unscaled time when asked).</summary>
    public Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var sequence = Sequence();
        sequence.AppendInterval(delay).AppendCallback(callback);
        sequence.IndependentUpdate = ignoreTimeScale;
        return sequence;
    }

    /// <summary>Kills the tweens whose id or target is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        int count = _tweens.Count; // tweens born in a completion callback are not targets of this call
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!Matches(t, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive() || t.Parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes the tweens whose id or target matches; returns how many.</summary>
    public int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!Matches(t, targetOrId) || t.IsComplete()) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    /// <summary>Pauses the tweens whose id or target matches; returns how many.</summary>
    public int Pause(object targetOrId) => SetPlaying(targetOrId, false);

    /// <summary>Resumes the tweens whose id or target matches; returns how many.</summary>
    public int Play(object targetOrId) => SetPlaying(targetOrId, true);

    /// <summary>True when a live tween has this id or target (paused ones count when <paramref name="alsoPaused"/>).</summary>
    public bool IsTweening(object targetOrId, bool alsoPaused = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var tweens = _tweens;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (Matches(t, targetOrId) && (t.IsPlaying() || (alsoPaused && !t.IsComplete()))) return true;
        }
        return false;
    }

    /// <summary>Advances all tweens; called once a frame by the runtime after routines.</summary>
    /// <param name="deltaTime">Scaled step (0 while the game is paused).</param>
    /// <param name="unscaledDeltaTime">Real step, for tweens set to independent update.</param>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        var tweens = _tweens;
        int count = tweens.Count;
        _updating = true;
        try
        {
            // Re-checking Count keeps a Clear from inside a callback safe.
            for (int i = 0; i < count && i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!t.IsActive() || t.Parent != null)
                {
                    _dirty = true;
                    continue;
                }
                if (TargetGone(t.TargetValue))
                {
                    t.Kill();
                    _dirty = true;
                    continue;
                }
                try
                {
                    t.Tick(t.IndependentUpdate ? unscaledDeltaTime : deltaTime);
                    if (t.IsActive() && t.AutoKill && t.IsComplete()) t.Kill();
                }
                catch (Exception e)
                {
                    // One faulty callback must not stop every other tween: report it as the runtime reports
                    // game-code faults, and drop the tween that threw.
                    Runtime.Report(null, e);
                    t.KillSilently();
                }
                if (!t.IsActive()) _dirty = true;
            }
        }
        finally
        {
            _updating = false;
        }
        if (_dirty) Compact();
    }

    /// <summary>Kills every tween without completing it.</summary>
    internal void Clear()
    {
        var tweens = _tweens;
        for (int i = 0; i < tweens.Count; i++) tweens[i].KillSilently();
        tweens.Clear();
        _dirty = false;
    }

    /// <summary>Starts driving a tween; used by the factories.</summary>
    internal void Add(Tween tween)
    {
        tween.Manager = this;
        tween.AutoKill = DefaultAutoKill;
        _tweens.Add(tween);
    }

    /// <summary>Notes that a tween left (killed or nested) so the next update compacts the list.</summary>
    internal void MarkDirty() => _dirty = true;

    /// <summary>Live top-level tweens, for tests.</summary>
    internal int Count => _tweens.Count;

    private void Compact()
    {
        if (_updating) return;
        var tweens = _tweens;
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (!t.IsActive() || t.Parent != null) continue;
            tweens[write++] = t;
        }
        tweens.RemoveRange(write, tweens.Count - write);
        _dirty = false;
    }

    private int SetPlaying(object targetOrId, bool playing)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        var tweens = _tweens;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!Matches(t, targetOrId)) continue;
            if (playing) t.PlayCore(); else t.PauseCore();
            n++;
        }
        return n;
    }

    private static bool Matches(Tween t, object targetOrId) =>
        t.IsActive() && t.Parent == null && (Equals(t.IdValue, targetOrId) || ReferenceEquals(t.TargetValue, targetOrId));

    /// <summary>True when the target is an engine object that has been destroyed: its tweens die with it.</summary>
    internal static bool TargetGone(object? target) => target is EngineObject { IsDestroyed: true };
}
