using System.Numerics;
using Tamborin.Engine;
using Tamborin.Game.Tests.Play;
using Tamborin.UI;

namespace Tamborin.Game.Tests.Track;

public class CarInViewTests
{
    // The car model's pieces (body, cabin, wheels, nose), corner by corner, as the game camera projects them:
    // the reach across the view and the lowest point (viewport 0 is the bottom edge).
    private static (float left, float right, float bottom) CarInTheView()
    {
        var camera = Camera.main!;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue;
        foreach (var r in CarController.Instance!.carMeshObj!.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var v = camera.WorldToViewportPoint(corner);
                Assert.True(v.Z > 0f, "a corner of the car is behind the camera");
                left = MathF.Min(left, v.X);
                right = MathF.Max(right, v.X);
                bottom = MathF.Min(bottom, v.Y);
            }
        }
        return (left, right, bottom);
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(1f, false)]
    [InlineData(-1f, true)]
    [InlineData(1f, true)]
    public void The_whole_car_stays_in_view_above_the_sponsor_strip_at_either_road_edge_with_and_without_the_fever_zoom(float side, bool fever)
    {
        using var w = new PlayWorld(60f, []);
        w.Start();
        w.Data.GameState = GameState.Playing;
        if (fever)
        {
            var rules = w.Car.carMoveRoot!.GetComponentInChildren<CarBoxCollider>()!;
            var holder = new GameObject("ChuanSongHolder");
            var door = new GameObject("ChuanSong");
            door.transform.SetParent(holder.transform, false);
            rules.OnContact(door.AddComponent<BoxCollider>());
            Assert.True(w.Data.IsFever);
        }
        // Held against the edge: the keys run it there in a quarter second; then the camera settles.
        var key = side < 0f ? KeyCode.LeftArrow : KeyCode.RightArrow;
        w.Host.Input.KeyDown(key);
        // A returning player's run shows the sponsor strip along the bottom: the car must stay above it.
        float strip = SponsorCardOverlay.CoveredBottomShare;
        Assert.InRange(strip, 0.03f, 0.2f);
        float narrowest = 1f, lowest = 1f;
        for (int frame = 0; frame < 90; frame++)
        {
            w.Host.Step();
            var (left, right, bottom) = CarInTheView();
            Assert.True(left >= 0f && right <= 1f, $"frame {frame}: the car spans {left:0.000}–{right:0.000} of the view");
            Assert.True(bottom >= strip, $"frame {frame}: the car reaches down to {bottom:0.000} of the view, under the strip's top at {strip:0.000}");
            narrowest = MathF.Min(narrowest, MathF.Min(left, 1f - right));
            lowest = MathF.Min(lowest, bottom - strip);
        }
        Assert.Equal(side * w.Car.lateralLimit, w.Car.carMoveRoot!.localPosition.X, 3);
        if (fever) Assert.Equal(38f, Camera.main!.focalLength, 1);
        // The margin held even where it was tightest.
        Assert.InRange(narrowest, 0f, 0.2f);
        Assert.InRange(lowest, 0f, 0.2f);
    }
}
