/*
 * Checks the conversion between engine and Raylib space by its effect on points and by where the
 * matrix elements end up.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Desktop;

public class RaylibSpaceTests
{
    [Fact]
    public void Converted_transforms_agree_with_converted_points()
    {
        var world = Matrix4x4.CreateScale(1.5f, 2f, 0.5f) *
                    Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f)) *
                    Matrix4x4.CreateTranslation(3f, -1f, 8f);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-2f, 4f, 9f) })
        {
            // One side transforms and then converts, the other converts both point and matrix
            // first. They agree only if the matrix conversion matches the point conversion.
            var expected = RaylibSpace.ToRaylib(Vector3.Transform(p, world));
            var actual = Vector3.Transform(RaylibSpace.ToRaylib(p), RaylibSpace.ToRaylib(world));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {expected} vs {actual}");
        }
    }

    [Fact]
    public void Raylib_layout_puts_the_translation_in_the_last_column()
    {
        // System.Numerics keeps a translation in M41, M42 and M43, so the converted matrix must be
        // transposed.
        var m = RaylibSpace.ToRaylibLayout(Matrix4x4.CreateTranslation(1f, 2f, 3f));
        Assert.Equal((1f, 2f, 3f), (m.M14, m.M24, m.M34));
    }
}
