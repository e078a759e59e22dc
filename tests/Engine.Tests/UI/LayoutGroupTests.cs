/*
 * Checks how layout groups place and size their children. Both tests use a 1080×1920 screen, where
 * one canvas unit is one pixel, and set the group up before a single Step runs the layout.
 * Expected values are written as sums so that padding, cells and gaps stay visible.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void Vertical_group_stacks_children_and_a_fitter_sizes_the_content_to_them()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        // Anchored and pivoted at the top, so the content grows downwards. The height of 10 is
        // only a start value that the fitter must replace.
        var content = UiFixture.Element("Content", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 10),
            typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        var group = content.GetComponent<VerticalLayoutGroup>()!;
        group.spacing = 10;
        group.padding = new RectOffset(30, 30, 20, 20);
        group.childForceExpandCross = true;
        foreach (var h in new[] { 100f, 50f, 80f })
            UiFixture.Box("Item" + h, content, Vector2.Zero, new Vector2(200, h), typeof(Image));
        // An inactive child must add neither its 999 height nor another gap of 10.
        var hidden = UiFixture.Box("Hidden", content, Vector2.Zero, new Vector2(200, 999), typeof(Image));
        hidden.gameObject.SetActive(false);
        ui.Host.Step();

        Assert.Equal(20 + 100 + 10 + 50 + 10 + 80 + 20, content.rect.height, 2);
        var second = content.GetChild(1) as RectTransform;
        // The item asked for a width of 200 but gets 1080 - 60 from the cross expansion; its
        // height of 50 is kept.
        Assert.Equal(new Rect(30, 1920 - 20 - 100 - 10 - 50, 1080 - 60, 50), second!.worldRect);
    }

    [Fact]
    public void Grid_places_twenty_cells_in_rows_of_four()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        var gridRt = UiFixture.Box("Grid", canvas, Vector2.Zero, new Vector2(1000, 1000), typeof(GridLayoutGroup));
        var grid = gridRt.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(200, 200);
        grid.spacing = new Vector2(20, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < 20; i++) UiFixture.Box("Icon" + i, gridRt, Vector2.Zero, new Vector2(10, 10), typeof(Image));
        ui.Host.Step();
        // Block of 4 × 200 + 3 × 20 = 860 wide, centred in 1000: starts 70 in from the grid's left edge (40).
        var sixth = (RectTransform)gridRt.GetChild(5);
        // Index 5 is column 1 of row 1, so it sits one step of 220 right and one step down from
        // the grid's top at 1460. Its own size of 10×10 gives way to the cell size.
        Assert.Equal(new Rect(40 + 70 + 220, 1460 - 220 - 200, 200, 200), sixth.worldRect);
        // Five rows need 1080, more than the box's 1000: the preferred size follows the content,
        // not the current rect.
        Assert.Equal(5 * 200 + 4 * 20, grid.preferredSize.Y);
    }
}
