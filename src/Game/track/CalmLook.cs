using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// An object drawn two ways: its usual bright look, and under "Reduce flashes" a calm one (dark, with light
/// edges), or none. A large bright object coming up beside the car lights a good part of the picture within
/// a few frames, and the flash rule counts that; a dark body with thin light edges keeps the shape in view
/// without the jump in light. The look is chosen each time the object comes out of the pool.
/// </summary>
public sealed class CalmLook : Behaviour
{
    /// <summary>What is shown without the switch.</summary>
    public GameObject? bright;
    /// <summary>What is shown with it (nothing when null).</summary>
    public GameObject? calm;

    protected override void OnEnable() => Apply();

    /// <summary>Shows the look the switch asks for now.</summary>
    public void Apply()
    {
        bool reduce = FlashSettings.ReduceFlashes;
        bright?.SetActive(!reduce);
        calm?.SetActive(reduce);
    }
}
