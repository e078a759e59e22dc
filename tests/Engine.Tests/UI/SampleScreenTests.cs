/*
 * Runs the sample list screen end to end: it builds 50 rows, clicks inside one of them, reads the
 * draw list and jumps to the end.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public class SampleScreenTests
{
    [Fact]
    public void Sample_list_shows_rows_reacts_to_buttons_and_scrolls_to_the_last_row()
    {
        using var ui = new UiFixture(720, 1280);
        var root = UiSampleScreen.Build(50);
        var screen = root.GetComponent<UiSampleScreen>()!;
        ui.Host.Step();
        var scroller = screen.scroller!;
        Assert.Equal(50, scroller.NumberOfCells);
        Assert.Equal(0, scroller.StartDataIndex);

        // Data indices count from zero and the labels from one, so index 1 is announced as "Row 2"
        // and drawn with "02".
        var row = (UiSampleRowView)scroller.GetCellViewAtDataIndex(1)!;
        ui.Click(UiFixture.Center(row.button!.rectTransform));
        Assert.Equal("Row 2 · 第2行", screen.header!.text);

        ui.Click(UiFixture.Center(row.favourite!.rectTransform));
        Assert.True(row.favourite.isOn);

        var texts = ui.Ui.DrawList.Commands.ToArray().Where(c => c.Kind == UiDrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("02  夜空の旅", texts);

        scroller.JumpToDataIndex(49);
        ui.Host.Step();
        Assert.Equal(49, scroller.EndDataIndex);
        // Far fewer views than the 50 rows, which shows that the jump reused existing ones.
        Assert.InRange(scroller.CreatedCellViewCount, 1, 16);
    }
}
