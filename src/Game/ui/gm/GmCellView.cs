/*
 * Fills a row from an enum value and passes the row's text to a callback when its button is
 * pressed. A row may be bound again, since each Bind replaces the earlier callback and listeners.
 */
using Tamborin.Engine;

namespace Tamborin.UI.GM;

/// <summary>One developer command row: description, optional text field and a confirm button.</summary>
public sealed class GmCellView : Behaviour
{
    public Text? descText;
    public InputField? inputField;
    public Button? confirmBtn;
    public Action<string>? _onConfirm;

    /// <summary>
    /// The cast selects the Enum overload; without it this method would call itself forever.
    /// </summary>
    public void Bind(GMCommand cmd, Action<string>? onConfirm) => Bind((Enum)cmd, onConfirm);

    public void Bind(Enum cmd, Action<string>? onConfirm)
    {
        if (descText is not null) descText.text = GMCommandExt.GetDesc(cmd);
        bool takesText = GMCommandExt.RequiresInput(cmd);
        if (inputField is not null)
        {
            inputField.gameObject.SetActive(takesText);
            if (takesText) inputField.text = string.Empty;
        }
        _onConfirm = onConfirm;
        if (confirmBtn is null) return;
        // Without this, a second Bind would make one press invoke the callback twice.
        confirmBtn.onClick.RemoveAllListeners();
        confirmBtn.onClick.AddListener(() =>
        {
            // Read at the press, not at Bind, so the latest typing counts.
            string text = takesText && inputField is not null ? inputField.text : string.Empty;
            _onConfirm?.Invoke(text);
        });
    }
}
