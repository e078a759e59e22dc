using System.Numerics;

namespace Tamborin.Engine;

// Static entry points: each adds to TweenManager.Current.
public abstract partial class Tween
{
    /// <summary>Tweens a value through a getter and setter; see <see cref="TweenManager.To{T}"/>.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration) =>
        TweenManager.Current.To(getter, setter, endValue, duration);

    /// <summary>Tweens the alpha of a colour; see <see cref="TweenManager.ToAlpha"/>.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        TweenManager.Current.ToAlpha(getter, setter, endAlpha, duration);

    /// <summary>Tweens a rotation through Euler angles; see <see cref="TweenManager.ToEuler"/>.</summary>
    public static Tweener<Vector3> ToEuler(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast) =>
        TweenManager.Current.ToEuler(getter, setter, endEuler, duration, mode);

    /// <summary>Punches a vector around its start value; see <see cref="TweenManager.Punch"/>.</summary>
    public static Tweener<float> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        TweenManager.Current.Punch(getter, setter, punch, duration, vibrato, elasticity);

    /// <summary>Shakes a vector around its start value; see <see cref="TweenManager.Shake"/>.</summary>
    public static Tweener<float> Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration,
        int vibrato = 10, int? seed = null) =>
        TweenManager.Current.Shake(getter, setter, strength, duration, vibrato, seed);

    /// <summary>An empty sequence on the current manager.</summary>
    public static Sequence CreateSequence() => TweenManager.Current.Sequence();

    /// <summary>Calls back once after a delay; see <see cref="TweenManager.DelayedCall"/>.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = false) =>
        TweenManager.Current.DelayedCall(delay, callback, ignoreTimeScale);

    /// <summary>Kills the tweens whose id or target matches; returns how many.</summary>
    public static int KillAllOf(object targetOrId, bool complete = false) => TweenManager.Current.Kill(targetOrId, complete);

    /// <summary>Kills every tween of the current manager; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    /// <summary>Completes the tweens whose id or target matches; returns how many.</summary>
    public static int CompleteAllOf(object targetOrId) => TweenManager.Current.Complete(targetOrId);

    /// <summary>Pauses the tweens whose id or target matches; returns how many.</summary>
    public static int PauseAllOf(object targetOrId) => TweenManager.Current.Pause(targetOrId);

    /// <summary>Resumes the tweens whose id or target matches; returns how many.</summary>
    public static int PlayAllOf(object targetOrId) => TweenManager.Current.Play(targetOrId);

    /// <summary>True when a live tween has this id or target.</summary>
    public static bool IsTweening(object targetOrId, bool alsoPaused = false) =>
        TweenManager.Current.IsTweening(targetOrId, alsoPaused);

    /// <summary>Reserves room in the current manager; see <see cref="TweenManager.SetTweensCapacity"/>.</summary>
    public static void SetTweensCapacity(int tweeners, int sequences) =>
        TweenManager.Current.SetTweensCapacity(tweeners, sequences);
}
