namespace Tamborin.Engine;

/// <summary>Receives a call when the pointer left the object (or the press ended on a touch screen).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerExit(PointerEventData eventData);
}
