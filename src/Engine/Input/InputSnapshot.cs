using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Input held at one moment: keys, mouse buttons (left, right, middle), pointer position and the stick.</summary>
public sealed record InputSnapshot(IReadOnlyList<KeyCode> HeldKeys, IReadOnlyList<bool> HeldButtons, Vector2 Pointer, float PadAxis);
