namespace Tamborin.Engine;

/// <summary>Receives a call when the pointer went down and up over the object without dragging.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerClick(PointerEventData eventData);
}
