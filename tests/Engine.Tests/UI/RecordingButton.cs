/*
 * Logs pointer events in the order they arrive, calling the base handler first so that the button
 * still behaves normally and an entry is added only after that handling has finished.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public class RecordingButton : Button
{
    public List<string> Events { get; } = new();
    public override void OnPointerDown(PointerEventData eventData) { base.OnPointerDown(eventData); Events.Add("down"); }
    public override void OnPointerUp(PointerEventData eventData) { base.OnPointerUp(eventData); Events.Add("up"); }
    public override void OnPointerEnter(PointerEventData eventData) { base.OnPointerEnter(eventData); Events.Add("enter"); }
    public override void OnPointerExit(PointerEventData eventData) { base.OnPointerExit(eventData); Events.Add("exit"); }
}
