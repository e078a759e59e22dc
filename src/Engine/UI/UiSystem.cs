using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tamborin.Engine;

/// <summary>
/// The UI of one runtime: its canvases, the pointer event system (run each frame right after input is read) and
/// the draw list (rebuilt each frame just before drawing). Reached with <see cref="For"/> or <see cref="Current"/>.
/// </summary>
/// <remarks>
/// Pointer rules: the topmost graphic with <see cref="Graphic.raycastTarget"/> under the pointer is hit (Guide over
/// Pop over Main, later siblings over earlier ones, children over parents); inactive objects, disabled graphics,
/// clipped-away parts and subtrees under a <see cref="CanvasGroup"/> with <see cref="CanvasGroup.blocksRaycasts"/>
/// off are skipped. Each event goes to the first object from the hit upwards that handles it. A press becomes a drag
/// once the pointer moves beyond <see cref="dragThreshold"/> (canvas units); when the drag goes to another object than
/// the press (a list under a button) the press is released without a click.
/// </remarks>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Runtime, UiSystem> _systems = new();
    private static long _order;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Graphic> _fades = new();
    private readonly List<ILayoutSelfController> _layouts = new();
    private readonly List<(int order, ILayoutSelfController layout)> _layoutOrder = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _newHover = new();
    private readonly UiDrawBuilder _builder;
    private readonly PointerEventData _pointer = new();
    private ITextMeasurer _textMeasurer = new ApproximateTextMeasurer();
    private GameObject? _selected;
    private GameObject? _lastPressed;
    private Vector2 _lastPointer;
    private float _dragThresholdPx = 10f;

    private UiSystem(Runtime runtime)
    {
        Runtime = runtime;
        _builder = new UiDrawBuilder(DrawList);
        navigation = new UiNavigation(this);
        runtime.AddFrameHook(FramePhase.EarlyUpdate, ProcessEvents);
        runtime.AddFrameHook(FramePhase.BeforeRender, BuildDrawList);
    }

    /// <summary>Keyboard and gamepad focus for menus (off until a screen turns it on).</summary>
    public UiNavigation navigation { get; }

    /// <summary>The UI of a runtime (created on first use).</summary>
    public static UiSystem For(Runtime runtime) => _systems.GetValue(runtime, r => new UiSystem(r));

    /// <summary>The UI of the current runtime.</summary>
    public static UiSystem Current => For(Engine.Runtime.Current);

    /// <summary>The runtime this UI belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>This frame's drawing for the backend, rebuilt at <see cref="FramePhase.BeforeRender"/>.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Font metrics for layout; the window backend sets real ones. Changing it re-lays out every text.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _textMeasurer = value;
            MeasurerVersion++;
        }
    }

    /// <summary>Pointer travel in canvas units before a press becomes a drag (10 by default).</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Time in seconds within which a second click counts as a double click.</summary>
    public float doubleClickTime { get; set; } = 0.3f;

    /// <summary>The pointer as the handlers last saw it.</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>The object that has focus (an input field being edited), or null.</summary>
    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>
    /// True while a text field is being edited and in the frame its editing ended: the keys of that frame (Esc,
    /// Enter) were the field's, and screens must not act on them too.
    /// </summary>
    public bool textEntryHoldsKeys =>
        currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true } || _textEntryEndedFrame == Time.frameCount;

    private int _textEntryEndedFrame = -1;

    internal void NoteTextEntryEnded() => _textEntryEndedFrame = Time.frameCount;

    /// <summary>Canvases currently enabled.</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    internal int MeasurerVersion { get; private set; }

    internal static long NextOrder() => Interlocked.Increment(ref _order);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void TrackFade(Graphic g)
    {
        if (!_fades.Contains(g)) _fades.Add(g);
    }

    internal void RegisterLayout(ILayoutSelfController c)
    {
        if (!_layouts.Contains(c)) _layouts.Add(c);
    }

    internal void UnregisterLayout(ILayoutSelfController c) => _layouts.Remove(c);

    /// <summary>True when the pointer is over a UI element that catches it.</summary>
    public bool IsPointerOverGameObject() => _pointer.pointerCurrentRaycast is { IsDestroyed: false };

    /// <summary>Gives focus to an object (null clears it); the old one is told it lost focus.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, _selected)) return;
        var old = _selected;
        _selected = go;
        if (old is { IsDestroyed: false }) Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (go is not null && ReferenceEquals(_selected, go)) Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    /// <summary>The topmost graphic under a screen point that catches the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(_sorted[i].transform, screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Refits canvases and runs layout controllers now (done each frame before events and drawing).</summary>
    public void UpdateLayout()
    {
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Refresh();
        if (_layouts.Count == 0) return;
        // Sizes that follow content first (deepest first), then arrangements from the outside in.
        _layoutOrder.Clear();
        foreach (var l in _layouts)
            if (l is Behaviour { isActiveAndEnabled: true } b) _layoutOrder.Add((Depth(b.transform) * (l is ContentSizeFitter ? -1 : 1) + (l is ContentSizeFitter ? 0 : 100000), l));
        _layoutOrder.Sort(static (a, b) => a.order.CompareTo(b.order));
        // Called directly rather than through a delegate: this runs every frame.
        foreach (var (_, l) in _layoutOrder)
        {
            try { l.ApplyLayout(); }
            catch (Exception e) { Engine.Runtime.Report(l as Behaviour, e); }
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    // ---- drawing ----

    /// <summary>Rebuilds the draw list now (done each frame at <see cref="FramePhase.BeforeRender"/>).</summary>
    internal void RebuildDrawList() => BuildDrawList();

    private void BuildDrawList()
    {
        var clock = Runtime.Clock;
        for (int i = _fades.Count - 1; i >= 0; i--)
            if (_fades[i].IsDestroyed || !_fades[i].StepFade(clock.DeltaTime, clock.UnscaledDeltaTime)) _fades.RemoveAt(i);
        UpdateLayout();
        SortCanvases();
        DrawList.Begin(Runtime.Backend.ScreenWidth, Runtime.Backend.ScreenHeight, clock.FrameCount);
        var b = _builder;
        b.Measurer = _textMeasurer;
        var layer = UiLayer.Main;
        DrawList.BeginLayer(layer);
        foreach (var canvas in _sorted)
        {
            while (layer < canvas.layer) DrawList.BeginLayer(++layer);
            b.Reset();
            b.CanvasScale = canvas.scaleFactor;
            DrawNode(canvas.transform, b);
        }
        while (layer < UiLayer.Guide) DrawList.BeginLayer(++layer);
        navigation.Draw(b);
        DrawList.End();
    }

    private static void DrawNode(Transform t, UiDrawBuilder b)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.ComponentArray();
        float savedAlpha = b.Alpha;
        RectMask2D? mask = null;
        foreach (var c in comps)
        {
            if (c is CanvasGroup { enabled: true } g) b.Alpha = g.ignoreParentGroups ? g.alpha : b.Alpha * g.alpha;
            else if (c is RectMask2D { enabled: true } m) mask ??= m;
        }
        if (b.Alpha <= 0f)
        {
            b.Alpha = savedAlpha;
            return;
        }
        if (t is RectTransform rt)
        {
            b.SetElement(rt.localToWorldMatrix);
            bool hideOwn = mask is Mask { showMaskGraphic: false };
            if (!hideOwn)
            {
                foreach (var c in comps)
                {
                    if (c is Graphic { enabled: true, IsDestroyed: false } gr)
                    {
                        b.ElementId++;
                        gr.Draw(b);
                    }
                }
            }
            if (mask is not null) b.PushClip(rt.worldRect);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], b);
        if (mask is not null && t is RectTransform) b.PopClip();
        b.Alpha = savedAlpha;
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) _sorted.Add(c);
        _sorted.Sort(static (a, b) =>
        {
            int k = ((int)a.layer).CompareTo((int)b.layer); // the enum's own CompareTo boxes
            if (k != 0) return k;
            k = a.sortingOrder.CompareTo(b.sortingOrder);
            return k != 0 ? k : a.Order.CompareTo(b.Order);
        });
    }

    private static Graphic? RaycastNode(Transform t, Vector2 p)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return null;
        var comps = go.ComponentArray();
        foreach (var c in comps)
        {
            if (c is CanvasGroup { enabled: true, blocksRaycasts: false }) return null;
            if (c is RectMask2D { enabled: true } && t is RectTransform mrt && !RectTransformUtility.RectangleContainsScreenPoint(mrt, p)) return null;
        }
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], p);
            if (hit is not null) return hit;
        }
        if (t is not RectTransform) return null;
        foreach (var c in comps)
            if (c is Graphic { enabled: true, raycastTarget: true } g && g.Raycast(p)) return g;
        return null;
    }

    // ---- events ----

    private void ProcessEvents()
    {
        var input = Runtime.Input;
        var pos = input.MousePosition;
        if (_canvases.Count == 0 && _selected is null)
        {
            _lastPointer = pos;
            return;
        }
        UpdateLayout();
        var p = _pointer;
        p.ResetUsed();
        p.delta = pos - _lastPointer;
        bool moved = pos != _lastPointer;
        _lastPointer = pos;
        p.position = pos;
        var hitGo = Raycast(pos)?.gameObject;
        p.pointerCurrentRaycast = hitGo;

        UpdateHover(p, hitGo);
        if (input.GetMouseButtonDown(0)) Press(p, hitGo);
        if (input.GetMouseButton(0) || input.GetMouseButtonUp(0)) Drag(p, moved);
        if (input.GetMouseButtonUp(0)) Release(p, hitGo);

        if (input.ScrollDelta != 0f && hitGo is not null)
        {
            p.scrollDelta = new Vector2(0f, input.ScrollDelta);
            SendScroll(hitGo, p);
            p.scrollDelta = Vector2.Zero;
        }

        if (_selected is not null)
        {
            if (_selected.IsDestroyed || !_selected.activeInHierarchy) SetSelectedGameObject(null);
            else Execute<IUpdateSelectedHandler>(_selected, h => h.OnUpdateSelected());
        }
        navigation.Update(input);
    }

    private void Press(PointerEventData p, GameObject? hitGo)
    {
        p.eligibleForClick = true;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.rawPointerPress = hitGo;
        p.delta = Vector2.Zero;

        var select = GetEventHandler<ISelectHandler>(hitGo);
        if (!ReferenceEquals(select, _selected)) SetSelectedGameObject(null);

        var pressed = ExecuteHierarchy<IPointerDownHandler>(hitGo, h => h.OnPointerDown(p));
        var click = GetEventHandler<IPointerClickHandler>(hitGo);
        pressed ??= click;
        var now = Runtime.Clock.UnscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, _lastPressed) && now - p.clickTime < doubleClickTime) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        _lastPressed = pressed;
        p.pointerPress = pressed;
        p.pointerClick = click;

        p.pointerDrag = GetEventHandler<IDragHandler>(hitGo);
        var scale = (hitGo?.GetComponentInParent<Canvas>()?.scaleFactor) ?? 1f;
        _dragThresholdPx = dragThreshold * scale;
        if (p.pointerDrag is not null) Execute<IInitializePotentialDragHandler>(p.pointerDrag, h => h.OnInitializePotentialDrag(p));
    }

    private void Drag(PointerEventData p, bool moved)
    {
        var target = p.pointerDrag;
        if (target is null || target.IsDestroyed) return;
        if (!p.dragging && moved)
        {
            bool beyond = !p.useDragThreshold || (p.position - p.pressPosition).LengthSquared() >= _dragThresholdPx * _dragThresholdPx;
            if (beyond)
            {
                Execute<IBeginDragHandler>(target, h => h.OnBeginDrag(p));
                p.dragging = true;
            }
        }
        if (!p.dragging) return;
        if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, target))
        {
            var press = p.pointerPress;
            p.pointerPress = null;
            p.rawPointerPress = null;
            p.eligibleForClick = false;
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
        }
        if (moved) Execute<IDragHandler>(target, h => h.OnDrag(p));
    }

    private void Release(PointerEventData p, GameObject? hitGo)
    {
        if (p.pointerPress is { } press) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
        var clickHandler = GetEventHandler<IPointerClickHandler>(hitGo);
        if (p.eligibleForClick && p.pointerClick is not null && ReferenceEquals(p.pointerClick, clickHandler))
            Execute<IPointerClickHandler>(p.pointerClick, h => h.OnPointerClick(p));
        if (p.dragging && p.pointerDrag is { } drag) Execute<IEndDragHandler>(drag, h => h.OnEndDrag(p));
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerClick = null;
        p.pointerDrag = null;
        p.dragging = false;
        p.eligibleForClick = false;
    }

    private void UpdateHover(PointerEventData p, GameObject? hitGo)
    {
        _newHover.Clear();
        for (var t = hitGo?.transform; t is not null; t = t.parent) _newHover.Add(t.gameObject);
        for (int i = 0; i < _hovered.Count; i++)
        {
            var go = _hovered[i];
            if (!_newHover.Contains(go) && !go.IsDestroyed) SendExit(go, p);
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var go = _newHover[i];
            if (!_hovered.Contains(go)) SendEnter(go, p);
        }
        _hovered.Clear();
        _hovered.AddRange(_newHover);
        p.pointerEnter = hitGo;
    }

    // The handlers that take the pointer are made only when an event goes out: a lambda capturing it in
    // the per-frame methods would be allocated every frame, event or not.
    private static void SendExit(GameObject go, PointerEventData p) => Execute<IPointerExitHandler>(go, h => h.OnPointerExit(p));

    private static void SendEnter(GameObject go, PointerEventData p) => Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(p));

    private static void SendScroll(GameObject go, PointerEventData p) => ExecuteHierarchy<IScrollHandler>(go, h => h.OnScroll(p));

    /// <summary>The first object from go upwards with an enabled handler of the type.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        foreach (var c in go.ComponentArray())
            if (c is T && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of the type on one object; false when there was none.</summary>
    public static bool Execute<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        bool any = false;
        foreach (var c in go.ComponentArray())
        {
            if (c is not T h || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            any = true;
            Engine.Runtime.Guard(c as Behaviour, () => call(h));
        }
        return any;
    }

    /// <summary>Calls the handlers of the first object from go upwards that has one; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is not null) Execute(target, call);
        return target;
    }
}
