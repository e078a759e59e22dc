/*
 * Supplies the arithmetic that lets one generic tweener animate numbers, vectors, rotations and
 * colours. Each closed T gets one stateless instance, picked on first use and shared by its
 * tweens; a null instance makes the Tweener constructor throw. A tweener takes its change with
 * Subtract and renders with Lerp. For incremental loops it also calls Repeat with the cycle index
 * and uses Add to shift both ends by the result. Add must therefore undo Subtract: Add(b,
 * Subtract(a, b)) gives a, within rounding.
 */
using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Arithmetic a value tween needs from its value type.</summary>
internal abstract class TweenValueOps<T>
{
    /// <summary>The operations for T, or null when T cannot be tweened.</summary>
    public static readonly TweenValueOps<T>? Instance = Create();

    /// <summary>Interpolates without clamping t, so overshooting eases overshoot.</summary>
    public abstract T Lerp(T from, T to, float t);
    /// <summary>a + b (for a rotation: b applied in a's local frame).</summary>
    public abstract T Add(T a, T b);
    /// <summary>The change that takes b to a.</summary>
    public abstract T Subtract(T a, T b);
    /// <summary>A change repeated n times.</summary>
    public abstract T Repeat(T change, int n);

    private static TweenValueOps<T>? Create()
    {
        // The match is on the exact type, so double or an enum falls through to null.
        object? ops = typeof(T) == typeof(float) ? new FloatOps()
            : typeof(T) == typeof(int) ? new IntOps()
            : typeof(T) == typeof(Vector2) ? new Vector2Ops()
            : typeof(T) == typeof(Vector3) ? new Vector3Ops()
            : typeof(T) == typeof(Vector4) ? new Vector4Ops()
            : typeof(T) == typeof(Quaternion) ? new QuaternionOps()
            : typeof(T) == typeof(Color) ? new ColorOps()
            : null;
        // The compiler allows no direct cast from, say, FloatOps to TweenValueOps<T>, so the value
        // goes through object. The cast succeeds because the branch taken proved T, and null
        // passes through.
        return (TweenValueOps<T>?)ops;
    }
}

internal sealed class FloatOps : TweenValueOps<float>
{
    public override float Lerp(float from, float to, float t) => from + (to - from) * t;
    public override float Add(float a, float b) => a + b;
    public override float Subtract(float a, float b) => a - b;
    public override float Repeat(float change, int n) => change * n;
}

internal sealed class IntOps : TweenValueOps<int>
{
    /// <summary>
    /// Rounds to the nearest integer, with halves going to the even one: from 0 to 5 at t = 0.5 is
    /// 2.5, which gives 2.
    /// </summary>
    public override int Lerp(int from, int to, float t) => (int)MathF.Round(from + (to - from) * t);
    public override int Add(int a, int b) => a + b;
    public override int Subtract(int a, int b) => a - b;
    public override int Repeat(int change, int n) => change * n;
}

internal sealed class Vector2Ops : TweenValueOps<Vector2>
{
    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Repeat(Vector2 change, int n) => change * n;
}

internal sealed class Vector3Ops : TweenValueOps<Vector3>
{
    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public override Vector3 Repeat(Vector3 change, int n) => change * n;
}

internal sealed class Vector4Ops : TweenValueOps<Vector4>
{
    public override Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + (to - from) * t;
    public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public override Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
    public override Vector4 Repeat(Vector4 change, int n) => change * n;
}

internal sealed class QuaternionOps : TweenValueOps<Quaternion>
{
    // Spherical interpolation; Slerp clamps nothing, but past 1 it is not meaningful, so clamp there.
    public override Quaternion Lerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Slerp(from, to, t < 0f ? 0f : t > 1f ? 1f : t);
    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    /// <summary>
    /// The inverse stands on the left because Add multiplies on the right: b * (inverse(b) * a) =
    /// a. Swapping the order would break incremental loops.
    /// </summary>
    public override Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);

    /// <summary>
    /// W holds the cosine of half the angle. A 90 degree change has a half angle of 45; with n = 3
    /// that becomes 135, a 270 degree turn.
    /// </summary>
    public override Quaternion Repeat(Quaternion change, int n)
    {
        // Same axis, n times the angle.
        change = Quaternion.Normalize(change);
        // Rounding can leave W just past 1, where Acos returns NaN.
        float w = Mathf.Clamp(change.W, -1f, 1f);
        float half = MathF.Acos(w);
        float s = MathF.Sin(half);
        // With almost no rotation the axis is undefined, and dividing by s would blow up.
        if (MathF.Abs(s) < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(change.X, change.Y, change.Z) / s;
        float nh = half * n;
        var v = axis * MathF.Sin(nh);
        return new Quaternion(v.X, v.Y, v.Z, MathF.Cos(nh));
    }
}

internal sealed class ColorOps : TweenValueOps<Color>
{
    public override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
    public override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public override Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    /// <summary>
    /// Alpha accumulates like the other channels, with no clamp here.
    /// </summary>
    public override Color Repeat(Color change, int n) => new(change.r * n, change.g * n, change.b * n, change.a * n);
}
