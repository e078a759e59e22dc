namespace Tamborin.Engine;

/// <summary>
/// Base of the interactive controls: interactable flag (also switched off by an enclosing <see cref="CanvasGroup"/>),
/// pointer state tracking and the colour-tint transition of <see cref="targetGraphic"/>. Subclasses override the
/// pointer methods and call the base first.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private SelectionState _shown = (SelectionState)(-1);

    /// <summary>When false the control ignores the pointer and shows its disabled tint.</summary>
    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyState(instant: false); }
    }

    /// <summary>The graphic the transition tints (the graphic on the same object when unset).</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>Colour-tint transition or none.</summary>
    public SelectableTransition transition { get; set; } = SelectableTransition.ColorTint;

    /// <summary>Tints per state.</summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>True while held down by the pointer.</summary>
    protected bool isPointerDown { get; private set; }

    /// <summary>True while the pointer is over the control.</summary>
    protected bool isPointerInside { get; private set; }

    /// <summary>The state the control is in now.</summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The element's rectangle transform.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when interactable and no enclosing canvas group forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.ComponentArray())
            {
                if (c is not CanvasGroup { enabled: true } g) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>True when the control is active, enabled and interactable.</summary>
    public bool IsActiveAndInteractable() => isActiveAndEnabled && IsInteractable();

    /// <summary>Picks up the target graphic and shows the current state at once.</summary>
    protected override void Awake() => targetGraphic ??= gameObject.GetComponent<Graphic>();

    /// <summary>Shows the current state at once.</summary>
    protected override void OnEnable() => ApplyState(instant: true);

    /// <summary>Forgets pointer state.</summary>
    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        _shown = (SelectionState)(-1);
        targetGraphic?.SetRendererColor(Color.white);
    }

    /// <summary>Keeps the tint in step with enclosing canvas groups.</summary>
    protected override void Update()
    {
        if (currentSelectionState != _shown) ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActiveAndInteractable()) return;
        isPointerDown = true;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        isPointerDown = false;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyState(instant: false);
    }

    private void ApplyState(bool instant)
    {
        if (gameObject is null || !isActiveAndEnabled) return;
        var state = currentSelectionState;
        _shown = state;
        if (transition != SelectableTransition.ColorTint || targetGraphic is null) return;
        var cb = colors;
        var tint = state switch
        {
            SelectionState.Pressed => cb.pressedColor,
            SelectionState.Highlighted => cb.highlightedColor,
            SelectionState.Disabled => cb.disabledColor,
            _ => cb.normalColor,
        } * cb.colorMultiplier;
        targetGraphic.CrossFadeColor(tint, instant ? 0f : cb.fadeDuration, ignoreTimeScale: true, useAlpha: true);
    }
}
