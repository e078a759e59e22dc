/*
 * Checks the Camera's lens settings, its projection between world, screen and viewport, the lookup
 * of the main camera, and the motion blur effect's hand-over to the renderer. Each test starts a
 * HeadlessHost before creating cameras, and fixes the screen size where pixel positions matter.
 * Projection is tested forward against known points and then backward by undoing it.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The vertical field of view is 2 * atan(12 / focal), 12 being half the sensor height. A focal
    /// length of 12 gives 2 * atan(1) = 90 degrees, and 20.7846 gives 60.
    /// </summary>
    [Theory]
    [InlineData(38f, 35.0542f)]
    [InlineData(12f, 90f)]
    [InlineData(20.7846f, 60f)]
    public void Focal_length_and_field_of_view_convert_both_ways_on_a_24mm_sensor(float focal, float fov)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.usePhysicalProperties = true;
        cam.focalLength = focal;
        Assert.Equal(fov, cam.fieldOfView, 2);
        cam.fieldOfView = fov;
        Assert.Equal(focal, cam.focalLength, 2);
    }

    [Fact]
    public void A_point_straight_ahead_lands_at_the_screen_centre_whatever_the_pose()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(3, 5, -10);
        cam.transform.rotation = Mathf.Euler(20, -35, 0);
        var ahead = cam.transform.position + cam.transform.forward * 42f;
        var screen = cam.WorldToScreenPoint(ahead);
        Assert.Equal(270f, screen.X, 2);
        Assert.Equal(480f, screen.Y, 2);
        // The screen point's Z carries the distance along the view direction in world units, while
        // X and Y are pixels, here half of 540 and 960.
        Assert.Equal(42f, screen.Z, 3);
    }

    [Fact]
    public void Screen_axes_point_right_and_up_and_back_projection_inverts_projection()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -10);
        // Both points lie 10 units ahead of the camera, one unit to its right and one unit above
        // it. Larger X and Y on screen therefore mean right and up, with Y growing upwards.
        var right = cam.WorldToScreenPoint(new Vector3(1, 5, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 6, 0));
        Assert.True(right.X > 270f);
        Assert.True(up.Y > 480f);

        var world = new Vector3(-2.5f, 1f, 30f);
        // The depth kept in Z is what makes this reversible; X and Y alone would fix just a line
        // of sight.
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world));
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back}");

        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(world));
        // Measured from the ray's own origin, so the check holds wherever along the line of sight
        // the ray begins.
        var toWorld = Vector3.Normalize(world - ray.origin);
        Assert.True(Vector3.Dot(toWorld, ray.direction) > 0.99999f);
    }

    [Fact]
    public void Viewport_point_at_the_top_edge_matches_the_field_of_view()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        // Half of 60 degrees is 30, so at depth 10 the top edge is 10 * tan(30°), about 5.77 units
        // up, which is viewport Y = 1.
        var edge = new Vector3(0, MathF.Tan(30f * Mathf.Deg2Rad) * 10f, 10f);
        Assert.Equal(1f, cam.WorldToViewportPoint(edge).Y, 4);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        var ui = new GameObject("ui").AddComponent<Camera>();
        var game = new GameObject("game") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(game, Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);
        // The untagged camera is still enabled, yet it must not stand in as main. Disabling also
        // takes a camera out of allCameras.
        game.enabled = false;
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras);
        _ = ui;
    }

    [Fact]
    public void Motion_blur_hands_the_backend_its_matrices_and_passes_through_at_zero()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("cam", typeof(Camera), typeof(MotionBlurEffect));
        var cam = go.GetComponent<Camera>()!;
        var blur = go.GetComponent<MotionBlurEffect>()!;
        Assert.True(cam.requiresDepthTexture);
        // With the amount at its initial zero there is nothing to blur, and null tells the caller
        // to leave the image as it is.
        Assert.Null(blur.RenderImage(cam));
        blur.amount = 3f;
        // Read before the move, because the matrix follows the transform. The effect must pass
        // this earlier value as the previous matrix, or there would be no motion to blur.
        var before = cam.viewProjectionMatrix;
        cam.transform.position = new Vector3(0, 0, 5);
        var material = blur.RenderImage(cam);
        Assert.NotNull(material);
        Assert.Equal(3f, material!.GetFloat("_BlurSize"));
        Assert.Equal(before, material.GetMatrix("_PreviousVPMatrix"));
        Assert.Single(cam.GetEffects());
    }
}
