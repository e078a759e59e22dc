/*
 * Tests the recycling list and its scroll rectangle through real pointer, wheel and frame input.
 * BuildList makes a full-screen vertical list fed by a RowSource, and most tests compare scroll
 * position, visible range and view counts with figures worked out from the row height. Scroll
 * position grows from 0 at the top as the content moves up, so an upward drag increases it.
 * StartDataIndex and EndDataIndex cover the rows in sight, while the active views also include
 * buffer rows just outside.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public class ScrollTests
{
    private static (RecyclingScroller scroller, RowSource source) BuildList(UiFixture ui, int rows, float height)
    {
        var canvas = ui.Canvas();
        // Anchors from zero to one with a zero size make the list fill the canvas, so its viewport
        // is the whole screen.
        var listRt = UiFixture.Element("List", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero,
            typeof(Image), typeof(RectMask2D), typeof(ScrollRect), typeof(RecyclingScroller));
        var template = UiFixture.Element("Row", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Image), typeof(RowView));
        UiFixture.Element("Label", template, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Text));
        UiFixture.Box("Button", template, new Vector2(400, 0), new Vector2(200, 100), typeof(Image), typeof(Button));
        // Kept inactive so that the template itself is neither drawn nor clickable; the scroller's
        // views are made from it.
        template.gameObject.SetActive(false);
        var scroller = listRt.GetComponent<RecyclingScroller>()!;
        var source = new RowSource(template.GetComponent<RowView>()!, rows, height);
        // ReloadData asks the delegate for rows, so the delegate has to be set first.
        scroller.Delegate = source;
        scroller.ReloadData();
        ui.Host.Step();
        return (scroller, source);
    }

    [Fact]
    public void Thousand_rows_create_only_the_views_in_sight_plus_buffer_and_a_jump_shows_the_index()
    {
        using var ui = new UiFixture(1080, 1920);
        var (scroller, _) = BuildList(ui, 1000, 155);
        // 1920 / 155 = 12.4 rows in sight, one buffer row after (none before the first).
        Assert.Equal(0, scroller.StartDataIndex);
        // Rows 0 to 12 are in sight, the last one partly. Those 13 and the buffer row 13 make 14
        // active views.
        Assert.Equal(12, scroller.EndDataIndex);
        Assert.Equal(14, scroller.ActiveCellViewCount);
        Assert.Equal(1000 * 155f, scroller.ContentSize);

        scroller.JumpToDataIndex(500);
        ui.Host.Step();
        Assert.Equal(500, scroller.StartDataIndex);
        var top = scroller.GetCellViewAtDataIndex(500)!;
        Assert.Equal("Row 500", ((RowView)top).Label!.text);
        // World y points up, so a row aligned with the top of the list has its upper edge at the
        // screen height.
        Assert.Equal(1920f, top.rectTransform.worldRect.yMax, 1);
        // At most one partially visible row more, plus a buffer row on each side.
        int maxViews = 14 + 2;
        Assert.InRange(scroller.CreatedCellViewCount, 1, maxViews);
        // Rows 500 to 512 are in sight, with 499 and 513 as the buffer on either side.
        Assert.All(scroller.ActiveCellViews, v => Assert.InRange(v.dataIndex, 499, 513));

        // Only the drawn rows reach the draw list (the rest are not there at all).
        int texts = ui.Ui.DrawList.Commands.ToArray().Count(c => c.Kind == UiDrawCommandKind.Text);
        // Buffer rows are active but outside the list's mask, so their labels must not be counted
        // here.
        Assert.InRange(texts, 13, 14);

        // A jump near the end stays inside the content.
        scroller.JumpToDataIndex(999);
        // Row 999 starts at 999 x 155 = 154845, but the last full screen starts at 155000 - 1920 =
        // 153080, so the jump stops there. No frame is run in between: position and rows must be
        // updated by the jump itself.
        Assert.Equal(scroller.ScrollSize, scroller.ScrollPosition, 1);
        Assert.Equal(999, scroller.EndDataIndex);
        Assert.InRange(scroller.CreatedCellViewCount, 1, maxViews);
    }

    /// <summary>
    /// The same button is pressed twice, with movement on either side of the drag threshold, so
    /// only the distance decides between a click and a scroll.
    /// </summary>
    [Fact]
    public void A_drag_beyond_the_threshold_scrolls_and_does_not_click_a_short_tap_clicks()
    {
        using var ui = new UiFixture(1080, 1920);
        var (scroller, source) = BuildList(ui, 100, 155);
        var row2 = (RowView)scroller.GetCellViewAtDataIndex(2)!;
        var button = UiFixture.Center(row2.Button!.rectTransform);

        // Moving 6 px (under the 10-unit threshold) still clicks.
        ui.Drag(button, button + new Vector2(0, 6), steps: 2);
        Assert.Equal([2], source.Clicked);
        Assert.Equal(0f, scroller.ScrollPosition, 2);

        // The click list must stay as it was, since a drag cancels the click even though it began
        // on a button.
        ui.Drag(button, button + new Vector2(0, 400), steps: 8);
        Assert.Equal([2], source.Clicked);
        // Allows for the part of the 400 px that is used up before the drag is recognised.
        Assert.True(scroller.ScrollPosition > 350f, $"scrolled {scroller.ScrollPosition}");
    }

    [Fact]
    public void Released_flick_glides_on_and_pulling_past_the_top_springs_back()
    {
        using var ui = new UiFixture(1080, 1920);
        var (scroller, _) = BuildList(ui, 200, 155);
        var start = new Vector2(540, 600);
        // 600 px in four frames is 150 px a frame, which leaves plenty of speed at release.
        ui.Drag(start, start + new Vector2(0, 600), steps: 4);
        float atRelease = scroller.ScrollPosition;
        ui.Host.Step(30);
        Assert.True(scroller.ScrollPosition > atRelease + 50f, $"released at {atRelease}, now {scroller.ScrollPosition}");
        // Long enough for the glide to die out completely, so the velocity must be exactly zero
        // and the next part starts from rest.
        ui.Host.RunSeconds(6f);
        Assert.Equal(Vector2.Zero, scroller.scrollRect.velocity);

        scroller.JumpToDataIndex(0);
        // Pulls downward at the very top, where there is no content left to show, so the position
        // turns negative.
        ui.Drag(start, start - new Vector2(0, 500), steps: 5);
        Assert.True(scroller.ScrollPosition < -50f, "pulled past the top");
        // A position of -500 would mean that the list followed the pointer one to one.
        Assert.True(scroller.ScrollPosition > -500f, "rubber band resists");
        ui.Host.RunSeconds(2f);
        Assert.Equal(0f, scroller.ScrollPosition, 0);
    }

    [Fact]
    public void Mouse_wheel_scrolls_and_reports_the_visible_range()
    {
        using var ui = new UiFixture(1080, 1920);
        var (scroller, _) = BuildList(ui, 100, 155);
        var ranges = new List<(int, int)>();
        // Subscribed after the list was built, so the first range (0, 12) is not recorded.
        scroller.visibleRangeChanged += (a, b) => ranges.Add((a, b));
        // Puts the pointer over the middle of the list before the wheel turns.
        ui.Host.Input.PointerMove(new Vector2(540, 960));
        ui.Host.Input.Push(new InputEvent(InputEventKind.Scroll, Axis: -3f));
        ui.Host.Step();
        // Three notches of 60 px each. A negative axis moves towards the end of the list.
        Assert.Equal(180f, scroller.ScrollPosition, 1);
        // 180 / 155 = 1.2 makes row 1 the first in sight, and 2100 / 155 = 13.5 makes row 13 the
        // last. One change gives one report.
        Assert.Equal([(1, 13)], ranges);
    }

    /// <summary>
    /// Shrinks the data while scrolled far down, first to less than a screenful and then to
    /// nothing.
    /// </summary>
    [Fact]
    public void Reload_with_fewer_rows_recycles_views_and_keeps_the_position_in_range()
    {
        using var ui = new UiFixture(1080, 1920);
        var (scroller, source) = BuildList(ui, 50, 155);
        scroller.JumpToDataIndex(40);
        int created = scroller.CreatedCellViewCount;
        source.Count = 5;
        scroller.ReloadData();
        ui.Host.Step();
        Assert.Equal(5, scroller.ActiveCellViewCount);
        // Five rows need fewer views than were already made, so no new one may be created.
        Assert.Equal(created, scroller.CreatedCellViewCount);
        // Five rows take 775 px of a 1920 px viewport, so there is nothing to scroll and only 0 is
        // in range.
        Assert.Equal(0f, scroller.ScrollPosition);
        source.Count = 0;
        scroller.ReloadData();
        Assert.Equal(0, scroller.ActiveCellViewCount);
        // An empty list has no first row, which is reported as -1.
        Assert.Equal(-1, scroller.StartDataIndex);
    }

    /// <summary>
    /// The normalised value runs opposite to ScrollPosition: 1 is position 0 and 0 is ScrollSize.
    /// Setting it takes effect without a frame.
    /// </summary>
    [Fact]
    public void Normalized_position_runs_from_top_one_to_bottom_zero()
    {
        using var ui = new UiFixture(1080, 1920);
        var (scroller, _) = BuildList(ui, 100, 155);
        var sr = scroller.scrollRect;
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        sr.verticalNormalizedPosition = 0f;
        Assert.Equal(scroller.ScrollSize, scroller.ScrollPosition, 1);
        Assert.Equal(99, scroller.EndDataIndex);
    }
    [Fact]
    public void A_copied_list_screen_gets_its_own_views_and_listeners()
    {
        using var ui = new UiFixture(1080, 1920);
        var root = UiSampleScreen.Build(30);
        ui.Host.Step();
        var copy = EngineObject.Instantiate(root);
        var original = root.GetComponent<UiSampleScreen>()!.scroller!;
        var cloned = copy.GetComponentInChildren<RecyclingScroller>()!;
        Assert.NotSame(original, cloned);
        // The copy starts without active views, even though the source list already shows some.
        Assert.Equal(0, cloned.ActiveCellViewCount);
        int originalViews = original.ActiveCellViewCount;
        // The copy is fed by the first screen's component, so both lists share a data source and
        // only the views have to be separate.
        cloned.Delegate = root.GetComponent<UiSampleScreen>();
        cloned.ReloadData();
        ui.Host.Step();
        Assert.Equal(originalViews, original.ActiveCellViewCount);
        Assert.True(cloned.ActiveCellViewCount > 0);
        // Every view must hang under the copied root, not under the screen it was copied from.
        Assert.All(cloned.ActiveCellViews, v => Assert.True(v.transform.IsChildOf(copy.transform)));
    }
    [Fact]
    public void Horizontal_list_runs_left_to_right_and_a_leftward_drag_advances_it()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        // Stretched in width and 300 high around the middle, so the strip covers y 810 to 1110.
        var listRt = UiFixture.Element("Strip", canvas, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0, 300),
            typeof(Image), typeof(RectMask2D), typeof(RecyclingScroller));
        var scroller = listRt.GetComponent<RecyclingScroller>()!;
        scroller.scrollDirection = RecyclingScrollDirection.Horizontal;
        var template = UiFixture.Element("Cell", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Image), typeof(RowView));
        UiFixture.Element("Label", template, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Text));
        UiFixture.Box("Button", template, Vector2.Zero, new Vector2(50, 50), typeof(Image), typeof(Button));
        template.gameObject.SetActive(false);
        // RowSource's height is used as the cell's width here, because sizes are measured along
        // the scroll direction.
        scroller.Delegate = new RowSource(template.GetComponent<RowView>()!, 40, 250);
        scroller.ReloadData();
        ui.Host.Step();
        // 1080 / 250 = 4.3, so cells 0 to 4 are in sight, the last one partly.
        Assert.Equal((0, 4), (scroller.StartDataIndex, scroller.EndDataIndex));
        Assert.Equal(new Rect(250, 810, 250, 300), scroller.GetCellViewAtDataIndex(1)!.rectTransform.worldRect);

        // Moves 600 px to the left. Past 550 px, 550 / 250 = 2.2, so at least cells 0 and 1 have
        // left the strip.
        ui.Drag(new Vector2(900, 960), new Vector2(300, 960), steps: 6);
        Assert.True(scroller.ScrollPosition > 550f, $"scrolled {scroller.ScrollPosition}");
        Assert.True(scroller.StartDataIndex >= 2);
    }
}
