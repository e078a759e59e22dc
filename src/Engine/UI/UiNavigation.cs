using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Keyboard and gamepad focus for menus: the arrow keys (or the pad's D-pad) move a focus ring between the
/// controls a tap could reach, a step per press and per repeat while held, and Enter, Space or the pad's south
/// button presses the focused one. Off until a screen turns it on; the first arrow press shows the ring, a pointer press hides it again. Only controls
/// whose centre is on the screen and the topmost thing under it count, so a pop-up's backdrop keeps the focus inside the pop-up
/// and list rows scrolled out of their viewport are skipped. At the edge of a scrolling list the list scrolls
/// on instead.
/// </summary>
public sealed class UiNavigation
{
    private readonly UiSystem _ui;
    private readonly List<Selectable> _candidates = new();
    private readonly PointerEventData _scroll = new();
    private Vector2 _pendingMove;
    private int _pendingFrames;

    internal UiNavigation(UiSystem ui) => _ui = ui;

    /// <summary>Whether the keys move and press the focus (off by default).</summary>
    public bool enabled { get; set; }

    /// <summary>The focused control, or null while nothing is focused.</summary>
    public Selectable? focused { get; private set; }

    /// <summary>Colour of the focus ring.</summary>
    public Color focusColor { get; set; } = new(1f, 1f, 1f, 0.95f);

    /// <summary>Thickness of the focus ring in screen pixels.</summary>
    public float focusThickness { get; set; } = 4f;

    /// <summary>Drops the focus (the ring disappears until the next arrow press).</summary>
    public void Clear()
    {
        focused = null;
        _pendingFrames = 0;
    }

    /// <summary>Focuses a control, or clears the focus when it cannot be reached.</summary>
    public void Focus(Selectable? target) => focused = target is not null && Reachable(target) ? target : null;

    internal void Update(InputState input)
    {
        if (!enabled)
        {
            Clear();
            return;
        }
        if (focused is not null && !Reachable(focused)) focused = null;
        // A pointer press means the player is using the mouse: the ring gets out of the way.
        if (input.GetMouseButtonDown(0))
        {
            Clear();
            return;
        }
        // Typing into a field keeps its keys.
        if (_ui.currentSelectedGameObject?.GetComponent<InputField>() is not null) return;

        var direction = ArrowDirection(input);
        if (direction != Vector2.Zero)
        {
            Move(direction);
            return;
        }
        if (_pendingFrames > 0)
        {
            _pendingFrames--;
            if (TryStep(_pendingMove, focused?.GetComponentInParent<ScrollRect>())) _pendingFrames = 0;
            return;
        }
        if (focused is not null && SubmitPressed(input)) Submit();
    }

    /// <summary>Moves the focus towards a screen direction (y up); the first move focuses the top-left control.</summary>
    public bool Move(Vector2 direction)
    {
        _pendingFrames = 0;
        if (focused is null)
        {
            Gather();
            Selectable? first = null;
            Vector2 firstCentre = default;
            foreach (var c in _candidates)
            {
                var centre = Centre(c);
                if (first is null || centre.Y > firstCentre.Y + 1f || (MathF.Abs(centre.Y - firstCentre.Y) <= 1f && centre.X < firstCentre.X))
                    (first, firstCentre) = (c, centre);
            }
            focused = first;
            return first is not null;
        }
        // Along a list, its own rows come first; at its last visible row the list scrolls on, and the move is
        // tried again once the rows it brings in have been laid out. Only a list at its end lets the focus go.
        if (focused.GetComponentInParent<ScrollRect>() is { } list && Along(list, direction))
        {
            if (TryStep(direction, list)) return true;
            if (ScrollBy(list, focused, direction))
            {
                _pendingMove = direction;
                _pendingFrames = 3;
                return false;
            }
        }
        return TryStep(direction);
    }

    private static bool Along(ScrollRect list, Vector2 direction) =>
        MathF.Abs(direction.Y) >= MathF.Abs(direction.X) ? list.vertical : list.horizontal;

    /// <summary>Presses the focused control as a tap would: clicks a button, flips a toggle, starts typing in a field.</summary>
    public bool Submit()
    {
        var target = focused;
        if (target is null || !target.IsInteractable()) return false;
        switch (target)
        {
            case Button button: button.Press(); break;
            case Toggle toggle: toggle.isOn = !toggle.isOn; break;
            case InputField field: _ui.SetSelectedGameObject(field.gameObject); break;
            default: return false;
        }
        return true;
    }

    internal void Draw(UiDrawBuilder b)
    {
        if (!enabled || focused is not { } target || !Reachable(target)) return;
        var r = ((RectTransform)target.transform).worldRect;
        float t = focusThickness, pad = t;
        b.Reset();
        b.SetElement(Matrix4x4.Identity);
        Edge(b, new Rect(r.xMin - pad - t, r.yMin - pad - t, r.width + 2f * (pad + t), t));
        Edge(b, new Rect(r.xMin - pad - t, r.yMax + pad, r.width + 2f * (pad + t), t));
        Edge(b, new Rect(r.xMin - pad - t, r.yMin - pad, t, r.height + 2f * pad));
        Edge(b, new Rect(r.xMax + pad, r.yMin - pad, t, r.height + 2f * pad));
    }

    private void Edge(UiDrawBuilder b, Rect rect)
    {
        if (b.Begin(UiDrawCommandKind.Rect, rect, focusColor, out var cmd)) b.Add(cmd);
    }

    private bool TryStep(Vector2 direction, ScrollRect? within = null)
    {
        if (focused is null) return false;
        Gather();
        if (within is not null) _candidates.RemoveAll(c => !c.transform.IsChildOf(within.transform));
        var from = Centre(focused);
        var dir = Vector2.Normalize(direction);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, focused)) continue;
            var v = Centre(c) - from;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Well off to the side is not "that way": Right from the last tab must not land at the top of the screen.
            if (across > 3f * along) continue;
            // Straight ahead wins over nearer but sideways controls.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is null) return false;
        focused = best;
        return true;
    }

    private static bool ScrollBy(ScrollRect list, Selectable from, Vector2 direction)
    {
        if (list.content is null || list.scrollSensitivity <= 0f) return false;
        // At its end an elastic list would still give a little and spring back: that is no scroll, and the
        // focus may leave the list that way.
        if (!RoomBeyond(list, direction)) return false;
        var size = ((RectTransform)from.transform).worldRect;
        float step = (MathF.Abs(direction.Y) >= MathF.Abs(direction.X) ? size.height : size.width) / list.scrollSensitivity;
        var before = list.content.anchoredPosition;
        // Wheel up (positive) brings the top into view; a Down move wants the rows below.
        var delta = MathF.Abs(direction.Y) >= MathF.Abs(direction.X)
            ? new Vector2(0f, direction.Y > 0f ? step : -step)
            : new Vector2(direction.X > 0f ? -step : step, 0f);
        var e = new PointerEventData { scrollDelta = delta };
        list.OnScroll(e);
        return list.content.anchoredPosition != before;
    }

    private static bool RoomBeyond(ScrollRect list, Vector2 direction)
    {
        var content = list.content!.worldRect;
        var view = list.viewRect.worldRect;
        const float slack = 0.5f;
        if (MathF.Abs(direction.Y) >= MathF.Abs(direction.X))
            return direction.Y < 0f ? content.yMin < view.yMin - slack : content.yMax > view.yMax + slack;
        return direction.X > 0f ? content.xMax > view.xMax + slack : content.xMin < view.xMin - slack;
    }

    private void Gather()
    {
        _candidates.Clear();
        foreach (var canvas in _ui.canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            foreach (var s in canvas.GetComponentsInChildren<Selectable>())
                if (Reachable(s)) _candidates.Add(s);
        }
    }

    private bool Reachable(Selectable s)
    {
        if (s.IsDestroyed || !s.isActiveAndEnabled || !s.IsInteractable() || s.transform is not RectTransform rt) return false;
        var r = rt.worldRect;
        if (r.width <= 0f || r.height <= 0f) return false;
        // Off the screen (a panel still sliding in) nothing could tap it.
        if (r.center.X < 0f || r.center.Y < 0f || r.center.X > Screen.width || r.center.Y > Screen.height) return false;
        var hit = _ui.Raycast(r.center)?.transform;
        return hit is not null && (ReferenceEquals(hit, s.transform) || hit.IsChildOf(s.transform));
    }

    private static Vector2 Centre(Selectable s) => ((RectTransform)s.transform).worldRect.center;

    private static Vector2 ArrowDirection(InputState input)
    {
        if (input.GetKeyRepeat(KeyCode.UpArrow) || input.GetKeyRepeat(KeyCode.JoystickDpadUp)) return Vector2.UnitY;
        if (input.GetKeyRepeat(KeyCode.DownArrow) || input.GetKeyRepeat(KeyCode.JoystickDpadDown)) return -Vector2.UnitY;
        if (input.GetKeyRepeat(KeyCode.LeftArrow) || input.GetKeyRepeat(KeyCode.JoystickDpadLeft)) return -Vector2.UnitX;
        if (input.GetKeyRepeat(KeyCode.RightArrow) || input.GetKeyRepeat(KeyCode.JoystickDpadRight)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    private static bool SubmitPressed(InputState input) =>
        input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space)
        || input.GetKeyDown(KeyCode.JoystickButton0);
}
