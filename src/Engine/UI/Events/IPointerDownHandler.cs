namespace Tamborin.Engine;

/// <summary>Receives a call when the pointer went down over the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerDown(PointerEventData eventData);
}
