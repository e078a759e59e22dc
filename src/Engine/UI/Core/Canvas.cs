using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// A UI root. A canvas with no canvas above it covers the whole screen: it sizes its rectangle to the screen divided
/// by its scale factor (from a <see cref="CanvasScaler"/> on the same object, 1 without one) and places itself so
/// that world space below it is screen pixels. Its <see cref="layer"/> decides whether it is drawn with the screens,
/// the pop-ups or the guides; <see cref="sortingOrder"/> orders canvases within a layer. A canvas below another one
/// only groups its children.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _screenW = -1, _screenH = -1;
    private float _appliedScale = -1f;
    private float _scaleFactor = 1f;

    /// <summary>Which of the three layers this canvas is drawn in.</summary>
    public UiLayer layer { get; set; } = UiLayer.Main;

    /// <summary>Draw order among the canvases of the same layer (higher is drawn later, on top).</summary>
    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit (set by the scaler when there is one).</summary>
    public float scaleFactor
    {
        get => rootCanvas._scaleFactor;
        set
        {
            if (value <= 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "scale factor must be positive");
            _scaleFactor = value;
            Refresh(force: true);
        }
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    /// <summary>The topmost canvas above (or this).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The canvas's rectangle transform.</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"[UI] Canvas '{name}' needs a RectTransform (create it with typeof(RectTransform))");

    internal long Order { get; private set; }

    /// <summary>Registers the canvas and fits it to the screen.</summary>
    protected override void OnEnable()
    {
        Order = UiSystem.NextOrder();
        UiSystem.Current.Register(this);
        Refresh(force: true);
    }

    /// <summary>Unregisters the canvas.</summary>
    protected override void OnDisable()
    {
        if (Runtime.HasCurrent) UiSystem.Current.Unregister(this);
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    /// <summary>Fits a root canvas to the screen when the screen size or the scale changed.</summary>
    internal void Refresh(bool force = false)
    {
        if (transform is not RectTransform rt || !isRootCanvas) return;
        var backend = Runtime.Current.Backend;
        int w = Math.Max(1, backend.ScreenWidth), h = Math.Max(1, backend.ScreenHeight);
        var scaler = gameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) _scaleFactor = scaler.ComputeScale(w, h);
        if (!force && w == _screenW && h == _screenH && _appliedScale == _scaleFactor && PoseIntact(rt)) return;
        _screenW = w;
        _screenH = h;
        _appliedScale = _scaleFactor;
        rt.DrivenByCanvas = true;
        var ps = rt.parent?.lossyScale ?? Vector3.One;
        rt.localScale = new Vector3(_scaleFactor / Nz(ps.X), _scaleFactor / Nz(ps.Y), 1f / Nz(ps.Z));
        rt.rotation = Quaternion.Identity;
        rt.position = new Vector3(w * 0.5f, h * 0.5f, 0f);
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(w / _scaleFactor, h / _scaleFactor));
    }

    private bool PoseIntact(RectTransform rt)
    {
        var p = rt.position;
        return MathF.Abs(p.X - _screenW * 0.5f) < 1e-3f && MathF.Abs(p.Y - _screenH * 0.5f) < 1e-3f;
    }

    private static float Nz(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
