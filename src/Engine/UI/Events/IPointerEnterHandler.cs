namespace Tamborin.Engine;

/// <summary>Receives a call when the pointer entered the object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
