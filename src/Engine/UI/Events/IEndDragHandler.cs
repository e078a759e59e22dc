namespace Tamborin.Engine;

/// <summary>Receives a call when the drag ended.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnEndDrag(PointerEventData eventData);
}
