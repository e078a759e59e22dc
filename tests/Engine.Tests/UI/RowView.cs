/*
 * Keeps a row's child components between reuses, and its data index, which is -1 until RowSource
 * fills the row.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public class RowView : RecyclingCellView
{
    public Text? Label;
    public Button? Button;
    public int Shown = -1;
}
