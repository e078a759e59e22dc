using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Tween shortcuts on a transform. Each tween targets the transform, so <see cref="DOKill"/> (or killing by target)
/// finds it, and it dies by itself when the transform's object is destroyed.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.position, v => transform.position = v, endValue, duration));

    /// <summary>Moves the world X only.</summary>
    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.position.X,
            v => { var p = transform.position; p.X = v; transform.position = p; }, endValue, duration));

    /// <summary>Moves the world Y only.</summary>
    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.position.Y,
            v => { var p = transform.position; p.Y = v; transform.position = p; }, endValue, duration));

    /// <summary>Moves the world Z only.</summary>
    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.position.Z,
            v => { var p = transform.position; p.Z = v; transform.position = p; }, endValue, duration));

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.localPosition, v => transform.localPosition = v, endValue, duration));

    /// <summary>Moves the local X only.</summary>
    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.localPosition.X,
            v => { var p = transform.localPosition; p.X = v; transform.localPosition = p; }, endValue, duration));

    /// <summary>Moves the local Y only.</summary>
    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.localPosition.Y,
            v => { var p = transform.localPosition; p.Y = v; transform.localPosition = p; }, endValue, duration));

    /// <summary>Moves the local Z only.</summary>
    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.localPosition.Z,
            v => { var p = transform.localPosition; p.Z = v; transform.localPosition = p; }, endValue, duration));

    /// <summary>Turns the local rotation to Euler angles in degrees.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform transform, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast) =>
        Own(transform, TweenManager.Current.ToEuler(() => transform.localRotation, q => transform.localRotation = q,
            endEuler, duration, mode));

    /// <summary>Turns the world rotation to Euler angles in degrees.</summary>
    public static Tweener<Vector3> DORotate(this Transform transform, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast) =>
        Own(transform, TweenManager.Current.ToEuler(() => transform.rotation, q => transform.rotation = q,
            endEuler, duration, mode));

    /// <summary>Turns the local rotation to a quaternion along the shortest arc.</summary>
    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.localRotation, q => transform.localRotation = q, endValue, duration));

    /// <summary>Scales the local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.localScale, v => transform.localScale = v, endValue, duration));

    /// <summary>Scales the local scale uniformly.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration);

    /// <summary>Scales the local X only.</summary>
    public static Tweener<float> DOScaleX(this Transform transform, float endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.localScale.X,
            v => { var s = transform.localScale; s.X = v; transform.localScale = s; }, endValue, duration));

    /// <summary>Scales the local Y only.</summary>
    public static Tweener<float> DOScaleY(this Transform transform, float endValue, float duration) =>
        Own(transform, TweenManager.Current.To(() => transform.localScale.Y,
            v => { var s = transform.localScale; s.Y = v; transform.localScale = s; }, endValue, duration));

    /// <summary>Punches the local scale by an offset that swings back to the start scale.</summary>
    public static Tweener<float> DOPunchScale(this Transform transform, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Own(transform, TweenManager.Current.Punch(() => transform.localScale, v => transform.localScale = v,
            punch, duration, vibrato, elasticity));

    /// <summary>Punches the local position by an offset that swings back to the start position.</summary>
    public static Tweener<float> DOPunchPosition(this Transform transform, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Own(transform, TweenManager.Current.Punch(() => transform.localPosition, v => transform.localPosition = v,
            punch, duration, vibrato, elasticity));

    /// <summary>Shakes the local position, ending where it started.</summary>
    public static Tweener<float> DOShakePosition(this Transform transform, float duration, Vector3 strength,
        int vibrato = 10, int? seed = null) =>
        Own(transform, TweenManager.Current.Shake(() => transform.localPosition, v => transform.localPosition = v,
            strength, duration, vibrato, seed));

    /// <summary>Shakes the local scale, ending where it started.</summary>
    public static Tweener<float> DOShakeScale(this Transform transform, float duration, Vector3 strength,
        int vibrato = 10, int? seed = null) =>
        Own(transform, TweenManager.Current.Shake(() => transform.localScale, v => transform.localScale = v,
            strength, duration, vibrato, seed));

    /// <summary>Kills every tween targeting this transform; returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) =>
        TweenManager.Current.Kill(transform, complete);

    /// <summary>Completes every tween targeting this transform; returns how many.</summary>
    public static int DOComplete(this Transform transform) => TweenManager.Current.Complete(transform);

    private static T Own<T>(Transform transform, T tween) where T : Tween
    {
        if (transform is null)
        {
            tween.KillSilently();
            throw new ArgumentNullException(nameof(transform));
        }
        return tween.SetTarget(transform);
    }
}
