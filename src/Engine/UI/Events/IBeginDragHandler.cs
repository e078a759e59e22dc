namespace Tamborin.Engine;

/// <summary>Receives a call when the pointer moved beyond the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
