using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed against its parent's rectangle by anchors (fractions of the
/// parent), a pivot (a fraction of its own size), an anchored position (pivot offset from the anchor point) and a
/// size delta (size beyond the anchored span). Under a root <see cref="Canvas"/> world space is screen pixels, origin
/// bottom-left; local rotation and scale work as on any transform.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    // The anchor reference point last applied, in the parent's space, and the local xy written with it.
    private Vector2 _anchorRef;
    private Vector2 _appliedLocal;
    private Rect _rect = new(-50f, -50f, 100f, 100f);

    /// <summary>Raised after this rectangle's size or position in its parent changed through layout.</summary>
    public event Action<RectTransform>? RectChanged;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { SyncAnchored(); _anchorMin = value; RefreshLayout(); } }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { SyncAnchored(); _anchorMax = value; RefreshLayout(); } }
    }

    /// <summary>The point of the rectangle it is placed and rotated by, as a fraction of its size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot != value) { SyncAnchored(); _pivot = value; RefreshLayout(); } }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get { SyncAnchored(); return _anchoredPosition; }
        set
        {
            SyncAnchored();
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            ApplyLocalPosition();
            RectChanged?.Invoke(this);
        }
    }

    /// <summary>Anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) { localPosition = lp with { Z = value.Z }; _appliedLocal = new Vector2(lp.X, lp.Y); }
        }
    }

    /// <summary>Size beyond the span between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { SyncAnchored(); _sizeDelta = value; RefreshLayout(); } }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            SetSizeAndPosition(_sizeDelta - offset, _anchoredPosition + offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            SetSizeAndPosition(_sizeDelta + offset, _anchoredPosition + offset * _pivot);
        }
    }

    /// <summary>The rectangle in its own local space (the pivot is the origin).</summary>
    public Rect rect => _rect;

    /// <summary>Axis-aligned bounds of the four world corners (screen pixels under a root canvas).</summary>
    public Rect worldRect
    {
        get
        {
            var m = localToWorldMatrix;
            var r = _rect;
            var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
            var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
            var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Fills four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(corners));
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Fills four local corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(corners));
        var r = _rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().size;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, zero offsets).</summary>
    public void Stretch()
    {
        SyncAnchored();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        RefreshLayout();
    }

    /// <summary>Sets anchors, pivot, anchored position and size in one layout pass.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        SyncAnchored();
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _pivot == pivot && _anchoredPosition == anchoredPosition &&
            _sizeDelta == sizeDelta && _anchorRef == AnchorRefFor(anchorMin, anchorMax, pivot)) return;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        RefreshLayout();
    }

    internal bool DrivenByCanvas { get; set; }

    private void SetSizeAndPosition(Vector2 size, Vector2 position)
    {
        _sizeDelta = size;
        _anchoredPosition = position;
        RefreshLayout();
    }

    // Someone may have moved the object through localPosition, position or a tween: read it back.
    private void SyncAnchored()
    {
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy == _appliedLocal || DrivenByCanvas) return;
        _anchoredPosition = xy - _anchorRef;
        _appliedLocal = xy;
    }

    private Vector2 AnchorRefFor(Vector2 min, Vector2 max, Vector2 pivot)
    {
        var pr = ParentRect();
        return pr.position + pr.size * (min + (max - min) * pivot);
    }

    internal Rect ParentRect() => parent is RectTransform p ? p._rect : default;

    /// <summary>Recomputes this rectangle and its children after anything they depend on changed.</summary>
    internal void RefreshLayout()
    {
        var pr = ParentRect();
        var size = pr.size * (_anchorMax - _anchorMin) + _sizeDelta;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var anchorPoint = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        _anchorRef = pr.position + pr.size * anchorPoint;
        if (!DrivenByCanvas) ApplyLocalPosition();
        var children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform crt)
            {
                crt.SyncAnchored();
                crt.RefreshLayout();
            }
        }
        RectChanged?.Invoke(this);
    }

    private void ApplyLocalPosition()
    {
        var lp = localPosition;
        var xy = _anchorRef + _anchoredPosition;
        _appliedLocal = xy;
        if (lp.X != xy.X || lp.Y != xy.Y) localPosition = new Vector3(xy, lp.Z);
    }

    /// <inheritdoc />
    protected override void OnParentChanged()
    {
        // Kept world pose (localPosition changed) → derive the anchored position; otherwise keep it.
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy != _appliedLocal && !DrivenByCanvas)
        {
            var pr = ParentRect();
            var anchorPoint = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            _anchoredPosition = xy - (pr.position + pr.size * anchorPoint);
        }
        RefreshLayout();
    }

    /// <inheritdoc />
    protected internal override void CopyStateFrom(Transform other)
    {
        if (other is not RectTransform o) return;
        o.SyncAnchored();
        _anchorMin = o._anchorMin;
        _anchorMax = o._anchorMax;
        _pivot = o._pivot;
        _sizeDelta = o._sizeDelta;
        _anchoredPosition = o._anchoredPosition;
        _anchorRef = o._anchorRef;
        _rect = o._rect;
        var lp = localPosition;
        _appliedLocal = new Vector2(lp.X, lp.Y);
    }
}
