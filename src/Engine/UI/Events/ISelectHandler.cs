namespace Tamborin.Engine;

/// <summary>Receives a call when the object became the selected one (focus).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    /// <summary>Handles the event.</summary>
    void OnSelect();
}
