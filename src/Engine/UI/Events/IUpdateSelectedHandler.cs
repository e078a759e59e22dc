namespace Tamborin.Engine;

/// <summary>Receives a call when a frame passes while the object is selected (keyboard and text entry).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnUpdateSelected();
}
