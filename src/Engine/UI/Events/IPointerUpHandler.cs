namespace Tamborin.Engine;

/// <summary>Receives a call when the pointer that went down on the object came up.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerUp(PointerEventData eventData);
}
