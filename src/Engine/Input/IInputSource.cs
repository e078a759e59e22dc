namespace Tamborin.Engine;

/// <summary>Where input events come from: the window backend, or a test.</summary>
public interface IInputSource
{
    /// <summary>Moves the events that happened since the last call into the list, in order.</summary>
    void Drain(List<InputEvent> into);
}
