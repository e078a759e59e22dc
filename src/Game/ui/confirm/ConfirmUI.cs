using Tamborin.Engine;

namespace Tamborin.UI.Confirm;

/// <summary>A two-way dialog on the Guide layer: title, message, a confirm button with a caller's label, and a close cross.</summary>
public sealed class ConfirmUI : BaseUI
{
    public Text? titleText;
    public Text? messageText;
    public Button? rightBtn;
    public Text? rightLabel;
    public Button? closeX;
    public Action? _onLeft;
    public Action? _onRight;

    /// <summary>Opens the dialog and sets it up; nothing happens when it cannot be opened.</summary>
    public static void Show(string title, string message, string rightText, Action? onLeft, Action? onRight)
    {
        var dialog = UIRoot.Instance?.OpenUI<ConfirmUI>(Consts.UIName.ConfirmUI, Consts.UICanvasType.Guide);
        dialog?.Setup(title, message, rightText, onLeft, onRight);
    }

    public void Setup(string title, string message, string rightText, Action? onLeft, Action? onRight)
    {
        if (titleText is not null) titleText.text = title ?? string.Empty;
        if (messageText is not null) messageText.text = message ?? string.Empty;
        if (rightLabel is not null) rightLabel.text = rightText ?? string.Empty;
        _onLeft = onLeft;
        _onRight = onRight;
        if (rightBtn is not null)
        {
            rightBtn.onClick.RemoveAllListeners();
            rightBtn.onClick.AddListener(() =>
            {
                _onRight?.Invoke();
                Close();
            });
        }
        if (closeX is not null)
        {
            closeX.onClick.RemoveAllListeners();
            closeX.onClick.AddListener(() =>
            {
                _onLeft?.Invoke();
                Close();
            });
        }
    }

    protected override Button? BackButton => closeX;
}
