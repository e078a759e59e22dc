using System.Numerics;

namespace Tamborin.Engine.Tests.Desktop;

public sealed class ViewFrustumTests
{
    // A camera at the origin looking along +Z, 60° vertical, 9:16 portrait, near 0.3, far 100.
    private static readonly ViewFrustum _view = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 9f / 16f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]    // behind the camera
    [InlineData(0f, 0f, -10f, 11f, true)]      // behind, but big enough to reach into view
    [InlineData(0f, 0f, 150f, 1f, false)]      // beyond the far plane
    [InlineData(0f, 5.5f, 10f, 0.2f, true)]    // just inside the top edge (tan 30° × 10 = 5.77)
    [InlineData(0f, 6.5f, 10f, 0.2f, false)]   // above it
    [InlineData(3.0f, 0f, 10f, 0.2f, true)]    // inside the narrow side (5.77 × 9/16 = 3.25)
    [InlineData(-3.6f, 0f, 10f, 0.2f, false)]  // left of it
    [InlineData(-3.6f, 0f, 10f, 0.5f, true)]   // left of it, but the sphere overlaps the edge
    public void Only_spheres_wholly_outside_one_plane_are_left_out(float x, float y, float z, float radius, bool expected) =>
        Assert.Equal(expected, _view.MayContain(new Vector3(x, y, z), radius));

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward()
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // +Z turned to +X
        var view = new ViewFrustum(new Vector3(5f, 0f, 0f), Vector3.Transform(Vector3.UnitZ, rotation), Vector3.UnitY, 60f, 1f, 0.3f, 100f);
        Assert.True(view.MayContain(new Vector3(20f, 0f, 0f), 0.5f));
        Assert.False(view.MayContain(new Vector3(5f, 0f, 20f), 0.5f));
    }

    [Fact]
    public void The_bounding_sphere_follows_the_transform_and_its_largest_scale()
    {
        var local = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var world = Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var (centre, radius) = ViewFrustum.Sphere(local, world);
        Assert.Equal(new Vector3(11f, 0f, 0f), centre);
        Assert.Equal(MathF.Sqrt(3f) * 3f, radius, 4);
    }
}
