namespace Tamborin.Engine;

/// <summary>Receives a call when a press that may turn into a drag started.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
