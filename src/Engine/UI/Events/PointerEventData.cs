using System.Numerics;

namespace Tamborin.Engine;

/// <summary>The pointer as UI handlers see it: positions in screen pixels (origin bottom-left).</summary>
public sealed class PointerEventData
{
    /// <summary>Current position.</summary>
    public Vector2 position { get; set; }
    /// <summary>Movement since the last event.</summary>
    public Vector2 delta { get; set; }
    /// <summary>Where the press started.</summary>
    public Vector2 pressPosition { get; set; }
    /// <summary>Mouse button (0 left, 1 right, 2 middle).</summary>
    public int button { get; set; }
    /// <summary>Wheel movement of a scroll event (positive y = wheel up).</summary>
    public Vector2 scrollDelta { get; set; }
    /// <summary>The object under the pointer this frame (the hit graphic's object).</summary>
    public GameObject? pointerCurrentRaycast { get; set; }
    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object that received the press (its down handler), or null.</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object that will receive the click when the pointer comes up over it.</summary>
    public GameObject? pointerClick { get; set; }
    /// <summary>The object receiving drag events, or null.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>The innermost object the pointer has entered.</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>True while a drag is running.</summary>
    public bool dragging { get; set; }
    /// <summary>True until a drag begins: only then does releasing click.</summary>
    public bool eligibleForClick { get; set; }
    /// <summary>Clicks in quick succession (1 for a single click).</summary>
    public int clickCount { get; set; }
    /// <summary>Unscaled time of the last click.</summary>
    public double clickTime { get; set; }
    /// <summary>When false the drag begins at the first movement.</summary>
    public bool useDragThreshold { get; set; } = true;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    /// <summary>Marks the event as consumed.</summary>
    public void Use() => used = true;

    internal void ResetUsed() => used = false;
}
