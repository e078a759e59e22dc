namespace Tamborin.Engine;

/// <summary>A component that arranges rectangles (its own or its children's); run before events and drawing each frame.</summary>
public interface ILayoutSelfController
{
    /// <summary>Applies the layout now.</summary>
    void ApplyLayout();
}
