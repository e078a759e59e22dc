using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>
/// Keeps an on/off switch's two words in step with its lit pill: "ON" shows as the pill shows, "OFF" as it
/// fades. A toggle fades only its own graphic, so the words would otherwise both stay on screen.
/// </summary>
public sealed class SwitchLabels : Behaviour
{
    public Toggle? toggle;
    public Graphic? onLabel;
    public Graphic? offLabel;

    protected override void LateUpdate()
    {
        if (toggle?.graphic is not { } lit) return;
        float shown = lit.rendererColor.a;
        onLabel?.SetRendererColor(new Color(1f, 1f, 1f, shown));
        offLabel?.SetRendererColor(new Color(1f, 1f, 1f, 1f - shown));
    }
}
