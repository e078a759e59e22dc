/*
 * Checks how anchors, pivots, offsets and canvas scale combine into screen rectangles. Tests place
 * elements through UiFixture and compare worldRect, which is in screen pixels with y pointing up,
 * against values worked out by hand. Local quantities such as anchoredPosition, sizeDelta and the
 * offsets stay in canvas units, so expected pixels are those units times the scale. Most rect
 * reads come straight after a change with no Step between; a resized window needs one for the
 * canvas to refit.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares position and size separately within a tolerance, since scales such as 1000/1080
    /// have no exact float value, and prints both rects on failure.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol &&
                    MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected.x},{expected.y} {expected.width}x{expected.height}, got {actual.x},{actual.y} {actual.width}x{actual.height}");
    }

    // Scale by width ratio (match 0): portrait 540×960 → 0.5, square 1000×1000 → 1000/1080,
    // a landscape 1920×1080 window letterboxed to a 608×1080 portrait area → 608/1080.
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1000, 1000, 1000f / 1080f)]
    [InlineData(608, 1080, 608f / 1080f)]
    public void Anchored_elements_land_where_their_anchors_say(int w, int h, float s)
    {
        using var ui = new UiFixture(w, h);
        var canvas = ui.Canvas();
        Assert.Equal(s, canvas.GetComponent<Canvas>()!.scaleFactor, 4);
        // The canvas rect is in canvas units around its centre: 540×960 at 0.5 gives (-540, -960,
        // 1080, 1920). Dividing by s enlarges rounding errors, hence the wider tolerance.
        AssertRect(new Rect(-w / s / 2f, -h / s / 2f, w / s, h / s), canvas.rect, 0.05f);

        // The pivot is on the top edge, so the bar runs from 50 to 250 units below the screen top
        // and its bottom edge is h - 250 × s.
        var topBar = UiFixture.Element("Top", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(0, 200));
        var button = UiFixture.Box("Button", canvas, new Vector2(0, 100), new Vector2(300, 100));
        var corner = UiFixture.Element("Corner", canvas, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 120));
        var inset = UiFixture.Element("Inset", topBar, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Offsets are measured from the parent's corners. The inset loses 10 + 30 in width and 20
        // + 40 in height, so the 200 high bar leaves 140, starting at h - 250 × s + 20 × s.
        inset.offsetMin = new Vector2(10, 20);
        inset.offsetMax = new Vector2(-30, -40);

        AssertRect(new Rect(0, h - 250 * s, w, 200 * s), topBar.worldRect);
        AssertRect(new Rect(w / 2f - 150 * s, h / 2f + 50 * s, 300 * s, 100 * s), button.worldRect);
        AssertRect(new Rect(w - 220 * s, 20 * s, 200 * s, 120 * s), corner.worldRect);
        AssertRect(new Rect(10 * s, h - 230 * s, w - 40 * s, 140 * s), inset.worldRect);
        // Reading the offsets back must return what was set, whatever the screen scale.
        Assert.Equal(new Vector2(10, 20), inset.offsetMin);
        Assert.Equal(new Vector2(-30, -40), inset.offsetMax);
    }

    [Fact]
    public void Window_resize_refits_canvas_and_stretched_children()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var full = UiFixture.Element("Full", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var corner = UiFixture.Element("Corner", full, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));
        // Laying out once at the old size first means the later check covers a real refit and not
        // a first layout.
        ui.Host.Step();
        ui.Host.Backend.ScreenWidth = 1080;
        ui.Host.Backend.ScreenHeight = 1080;
        ui.Host.Step();
        // The new width equals the reference width, so the scale is 1; the changed height plays no
        // part with match 0.
        var s = 1080f / 1080f;
        AssertRect(new Rect(0, 0, 1080, 1080), full.worldRect);
        AssertRect(new Rect(1080 - 100 * s, 1080 - 100 * s, 100 * s, 100 * s), corner.worldRect);
    }

    [Fact]
    public void Match_height_scales_by_the_height_ratio()
    {
        using var ui = new UiFixture(1920, 1080);
        // Match 1 uses height alone: 1080 / 1920 = 0.5625. The canvas is then exactly 1920 units
        // high, and its width follows from the window.
        var canvas = ui.Canvas(match: 1f);
        Assert.Equal(1080f / 1920f, canvas.GetComponent<Canvas>()!.scaleFactor, 4);
        Assert.Equal(1920f, canvas.rect.height, 2);
    }

    [Fact]
    public void Moving_through_local_position_shows_in_anchored_position_and_survives_parent_resize()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        var panel = UiFixture.Box("Panel", canvas, Vector2.Zero, new Vector2(400, 400));
        var child = UiFixture.Element("Child", panel, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, 10), new Vector2(50, 50));
        // The two positions are views of one state: moving the local one by 5 must turn the
        // anchored x from 10 into 15.
        child.localPosition += new Vector3(5, 0, 0);
        Assert.Equal(new Vector2(15, 10), child.anchoredPosition);
        // Growing about its centre moves the panel's bottom-left corner from (340, 760) to (240,
        // 660), and the child follows to (255, 670).
        panel.sizeDelta = new Vector2(600, 600);
        // Bottom-left anchored child keeps its offset from the panel's (moved) bottom-left corner.
        AssertRect(new Rect(540 - 300 + 15, 960 - 300 + 10, 50, 50), child.worldRect);
    }

    [Fact]
    public void Rotation_and_scale_move_world_corners_about_the_pivot()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        var box = UiFixture.Box("Box", canvas, Vector2.Zero, new Vector2(200, 100));
        box.localEulerAngles = new Vector3(0, 0, 90);
        box.localScale = new Vector3(2, 2, 1);
        var corners = new Vector3[4];
        box.GetWorldCorners(corners);
        // Turned a quarter counter-clockwise and doubled: 200 tall, 400 wide becomes 200 wide, 400 tall.
        AssertRect(new Rect(540 - 100, 960 - 200, 200, 400), box.worldRect);
        // The turned box reaches 200 up but only 100 sideways. A hit test that ignored the
        // rotation would get both of these points wrong.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(540, 960 + 190)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(540 + 190, 960)));
    }

    [Fact]
    public void Safe_area_sets_anchors_to_the_safe_fraction()
    {
        using var ui = new UiFixture(1000, 2000);
        var canvas = ui.Canvas();
        // The odd offset and size are there to be overwritten; if Apply changed only the anchors,
        // the final rect would be off.
        var root = UiFixture.Box("Root", canvas, new Vector2(5, 5), new Vector2(10, 10));
        // The fractions are 100 / 2000 = 0.05 and (100 + 1800) / 2000 = 0.95. They do not depend
        // on the canvas scale, so the world rect equals the safe area in pixels.
        SafeArea.Apply(root, new Rect(0, 100, 1000, 1800), 1000, 2000);
        Assert.Equal(new Vector2(0, 0.05f), root.anchorMin);
        Assert.Equal(new Vector2(1, 0.95f), root.anchorMax);
        AssertRect(new Rect(0, 100, 1000, 1800), root.worldRect);
    }

    [Fact]
    public void Clone_keeps_layout()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        var src = UiFixture.Element("Row", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(-40, 155));
        // The copy goes under the same parent as the source, so equal layout values must give an
        // equal world rect.
        var copy = (RectTransform)EngineObject.Instantiate(src.gameObject, canvas).transform;
        Assert.Equal(src.worldRect, copy.worldRect);
        Assert.Equal(src.anchoredPosition, copy.anchoredPosition);
    }
}
