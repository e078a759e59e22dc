namespace Tamborin.Engine;

/// <summary>A row of the sample list: background, icon, two labels, a button with a label and a favourite toggle.</summary>
public sealed class UiSampleRowView : RecyclingCellView
{
    /// <summary>Row background.</summary>
    public Image? background;
    /// <summary>Square icon at the left.</summary>
    public Image? icon;
    /// <summary>Progress ring over the icon.</summary>
    public Image? ring;
    /// <summary>Title line.</summary>
    public Text? title;
    /// <summary>Second line.</summary>
    public Text? subtitle;
    /// <summary>Action button.</summary>
    public Button? button;
    /// <summary>Favourite switch.</summary>
    public Toggle? favourite;
}
