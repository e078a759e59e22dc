namespace Tamborin.Engine;

/// <summary>Receives a call when the object stopped being the selected one.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnDeselect();
}
