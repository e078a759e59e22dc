using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI.Settings;

/// <summary>A 0–100 % slider with its value shown beside it and − / + buttons that step it by 10.</summary>
public sealed class PercentSlider : Behaviour
{
    public const int Step = 10;

    public Slider? slider;
    public Text? valueText;
    public Button? minusButton;
    public Button? plusButton;

    /// <summary>Called with the new percentage after each real change.</summary>
    public event Action<int>? Changed;

    public int Value => (int)MathF.Round(slider?.value ?? 0f);

    protected override void Awake()
    {
        slider?.onValueChanged.AddListener(OnSlider);
        minusButton?.onClick.AddListener(() => Nudge(-Step));
        plusButton?.onClick.AddListener(() => Nudge(Step));
        Show();
    }

    /// <summary>Shows a value without reporting it.</summary>
    public void SetWithoutNotify(int percent)
    {
        slider?.SetValueWithoutNotify(Math.Clamp(percent, 0, 100));
        Show();
    }

    /// <summary>Steps the value to the next multiple of <paramref name="delta"/>'s size in its direction.</summary>
    public void Nudge(int delta)
    {
        if (slider is null) return;
        int current = Value;
        int next = delta > 0 ? (current / Step + 1) * Step : ((current + Step - 1) / Step - 1) * Step;
        slider.value = Math.Clamp(next, 0, 100);
    }

    private void OnSlider(float value)
    {
        Show();
        Changed?.Invoke((int)MathF.Round(value));
    }

    private void Show()
    {
        if (valueText is not null) valueText.text = Value.ToString(CultureInfo.InvariantCulture) + " %";
    }
}
