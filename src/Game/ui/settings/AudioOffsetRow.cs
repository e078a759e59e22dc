using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI.Calibration;

namespace Tamborin.UI.Settings;

/// <summary>
/// The Settings row of the audio offset: the global offset in milliseconds with − and + (5 ms a press, stored
/// at once) and Calibrate, which opens the calibration screen; the value follows whatever that screen keeps.
/// </summary>
public sealed class AudioOffsetRow : Behaviour
{
    public Text? valueText;
    public Button? minusButton;
    public Button? plusButton;
    public Button? calibrateButton;

    private int _shown = int.MinValue;

    protected override void OnEnable()
    {
        minusButton?.onClick.AddListener(Earlier);
        plusButton?.onClick.AddListener(Later);
        calibrateButton?.onClick.AddListener(Calibrate);
        Refresh();
    }

    protected override void OnDisable()
    {
        minusButton?.onClick.RemoveListener(Earlier);
        plusButton?.onClick.RemoveListener(Later);
        calibrateButton?.onClick.RemoveListener(Calibrate);
    }

    // The calibration screen may change the offset while this row shows under it.
    protected override void Update() => Refresh();

    private void Earlier() => AudioOffset.SetGlobal(AudioOffset.GlobalMs - AudioOffset.NudgeMs);

    private void Later() => AudioOffset.SetGlobal(AudioOffset.GlobalMs + AudioOffset.NudgeMs);

    private static void Calibrate() => CalibrationUI.Open();

    /// <summary>The row's words for an offset: "+35 ms".</summary>
    public static string Describe(int ms) => (ms > 0 ? "+" : string.Empty) + ms.ToString(CultureInfo.InvariantCulture) + " ms";

    private void Refresh()
    {
        int ms = AudioOffset.GlobalMs;
        if (ms == _shown || valueText is null) return;
        _shown = ms;
        valueText.text = Describe(ms);
    }
}
