namespace Tamborin.Engine;

/// <summary>A clickable control: <see cref="onClick"/> fires when the pointer goes down and up over it without dragging.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners called on click.</summary>
    public UiEvent onClick { get; private set; } = new();

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActiveAndInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks from code (as if the pointer had clicked).</summary>
    public void Press()
    {
        if (IsActiveAndInteractable()) onClick.Invoke();
    }

    /// <summary>A copied button starts without the original's code-added listeners.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        onClick = new UiEvent();
    }
}
