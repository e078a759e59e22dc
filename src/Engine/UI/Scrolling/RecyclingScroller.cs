using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// A list that only keeps views for the cells in sight plus <see cref="bufferCells"/> on each side. A
/// <see cref="Delegate"/> answers the number of cells, each cell's size and the view for an index; views that scroll
/// out are recycled by <see cref="RecyclingCellView.cellIdentifier"/>. Uses the <see cref="ScrollRect"/> on the same
/// object (added when missing) and creates its content container under the viewport.
/// </summary>
public class RecyclingScroller : Behaviour
{
    private List<float> _offsets = new();
    private List<float> _sizes = new();
    private SortedDictionary<int, RecyclingCellView> _active = new();
    private Dictionary<string, List<RecyclingCellView>> _recycled = new(StringComparer.Ordinal);
    private List<int> _scratch = new();
    private ScrollRect? _scrollRect;
    private RectTransform? _container;
    private float _totalSize;
    private bool _refreshing;

    /// <summary>Answers count, sizes and views. Setting it does not reload; call <see cref="ReloadData"/>.</summary>
    public IRecyclingScrollerDelegate? Delegate { get; set; }

    private RecyclingScrollDirection _direction = RecyclingScrollDirection.Vertical;

    /// <summary>Vertical (top to bottom) or horizontal (left to right); sets the scroll view's axes. Reload after changing it.</summary>
    public RecyclingScrollDirection scrollDirection
    {
        get => _direction;
        set
        {
            _direction = value;
            if (gameObject is null) return;
            scrollRect.vertical = Vertical;
            scrollRect.horizontal = !Vertical;
        }
    }

    /// <summary>Gap between cells in canvas units.</summary>
    public float spacing { get; set; }

    /// <summary>Space before the first cell.</summary>
    public float paddingStart { get; set; }

    /// <summary>Space after the last cell.</summary>
    public float paddingEnd { get; set; }

    /// <summary>Cells kept alive beyond each edge of the view.</summary>
    public int bufferCells { get; set; } = 1;

    /// <summary>Raised when a view starts or stops being used.</summary>
    public event Action<RecyclingCellView>? cellViewVisibilityChanged;

    /// <summary>Raised with (first, last) data index in sight when that range changes.</summary>
    public event Action<int, int>? visibleRangeChanged;

    /// <summary>Raised after the list scrolled, with the scroll position.</summary>
    public event Action<RecyclingScroller, float>? scrolled;

    /// <summary>The scroll view driving the list.</summary>
    public ScrollRect scrollRect => _scrollRect ??= gameObject.GetComponent<ScrollRect>() ?? gameObject.AddComponent<ScrollRect>();

    /// <summary>The container the cell views live in.</summary>
    public RectTransform container => _container ?? CreateContainer();

    /// <summary>Number of cells at the last reload.</summary>
    public int NumberOfCells => _sizes.Count;

    /// <summary>First data index in sight (−1 when empty).</summary>
    public int StartDataIndex { get; private set; } = -1;

    /// <summary>Last data index in sight (−1 when empty).</summary>
    public int EndDataIndex { get; private set; } = -1;

    /// <summary>Views in use.</summary>
    public int ActiveCellViewCount => _active.Count;

    /// <summary>Views ever created by <see cref="GetCellView"/> (in use or waiting for reuse).</summary>
    public int CreatedCellViewCount { get; private set; }

    /// <summary>Length of the content along the list, padding included.</summary>
    public float ContentSize => _totalSize;

    /// <summary>Length of the view along the list.</summary>
    public float ViewSize
    {
        get
        {
            var r = scrollRect.viewRect.rect;
            return Vertical ? r.height : r.width;
        }
    }

    /// <summary>How far the content can scroll.</summary>
    public float ScrollSize => MathF.Max(0f, _totalSize - ViewSize);

    /// <summary>Distance scrolled from the start, in canvas units.</summary>
    public float ScrollPosition
    {
        get
        {
            var p = container.anchoredPosition;
            return Vertical ? p.Y : -p.X;
        }
        set
        {
            var p = container.anchoredPosition;
            if (Vertical) p.Y = value; else p.X = -value;
            scrollRect.StopMovement();
            container.anchoredPosition = p;
            RefreshVisible();
        }
    }

    /// <summary>Scroll position as a fraction of <see cref="ScrollSize"/> (0 = start).</summary>
    public float NormalizedScrollPosition => ScrollSize <= 0f ? 0f : Math.Clamp(ScrollPosition / ScrollSize, 0f, 1f);

    private bool Vertical => scrollDirection == RecyclingScrollDirection.Vertical;

    /// <summary>The view in use for a data index, or null.</summary>
    public RecyclingCellView? GetCellViewAtDataIndex(int dataIndex) => _active.GetValueOrDefault(dataIndex);

    /// <summary>The views in use, by data index.</summary>
    public IEnumerable<RecyclingCellView> ActiveCellViews => _active.Values;

    /// <summary>A view like the template: a recycled one with the same identifier, or a new copy under the container.</summary>
    public RecyclingCellView GetCellView(RecyclingCellView cellPrefab)
    {
        ArgumentNullException.ThrowIfNull(cellPrefab);
        var id = IdentifierOf(cellPrefab);
        if (_recycled.TryGetValue(id, out var pool) && pool.Count > 0)
        {
            var view = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (!view.IsDestroyed)
            {
                view.gameObject.SetActive(true);
                return view;
            }
        }
        var go = EngineObject.Instantiate(cellPrefab.gameObject, container, false);
        go.SetActive(true);
        var made = (RecyclingCellView?)go.GetComponent(cellPrefab.GetType())
            ?? throw new InvalidOperationException($"[UI] Cell template '{cellPrefab.name}' lost its view component when copied");
        if (string.IsNullOrEmpty(made.cellIdentifier)) made.cellIdentifier = id;
        CreatedCellViewCount++;
        return made;
    }

    /// <summary>
    /// Asks the delegate again for the count and sizes, recycles every view and shows the list at a scroll position
    /// given as a fraction (0 = start, 1 = end).
    /// </summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        foreach (var index in _active.Keys.ToArray()) Recycle(index);
        _sizes.Clear();
        _offsets.Clear();
        int count = Delegate?.GetNumberOfCells(this) ?? 0;
        float at = paddingStart;
        for (int i = 0; i < count; i++)
        {
            float size = MathF.Max(0f, Delegate!.GetCellViewSize(this, i));
            _offsets.Add(at);
            _sizes.Add(size);
            at += size + (i < count - 1 ? spacing : 0f);
        }
        _totalSize = at + paddingEnd;
        var c = container;
        if (Vertical) c.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), c.anchoredPosition with { X = 0f }, new Vector2(0f, _totalSize));
        else c.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), c.anchoredPosition with { Y = 0f }, new Vector2(_totalSize, 0f));
        StartDataIndex = EndDataIndex = -2; // force a range report
        ScrollPosition = Math.Clamp(scrollPositionFactor, 0f, 1f) * ScrollSize;
    }

    /// <summary>
    /// Scrolls at once so that a cell is at a place in the view: <paramref name="scrollerOffset"/> is where in the view
    /// (0 = start edge, 1 = end edge), <paramref name="cellOffset"/> which point of the cell (0 = its start). The
    /// position is kept within the content.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f)
    {
        if (_sizes.Count == 0) return;
        dataIndex = Math.Clamp(dataIndex, 0, _sizes.Count - 1);
        float pos = _offsets[dataIndex] + cellOffset * _sizes[dataIndex] - scrollerOffset * ViewSize;
        ScrollPosition = Math.Clamp(pos, 0f, ScrollSize);
    }

    /// <summary>Calls <see cref="RecyclingCellView.RefreshCellView"/> on every view in use.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var v in _active.Values.ToArray()) Runtime.Guard(v, v.RefreshCellView);
    }

    /// <summary>Start position of a cell from the content start.</summary>
    public float GetScrollPositionForDataIndex(int dataIndex) =>
        dataIndex >= 0 && dataIndex < _offsets.Count ? _offsets[dataIndex] : 0f;

    /// <summary>Sets up the scroll view.</summary>
    protected override void Awake()
    {
        var sr = scrollRect;
        sr.vertical = Vertical;
        sr.horizontal = !Vertical;
        sr.onValueChanged.AddListener(OnScrolled);
        _ = container;
    }

    private void OnScrolled(Vector2 _)
    {
        if (_refreshing) return;
        RefreshVisible();
        scrolled?.Invoke(this, ScrollPosition);
    }

    private RectTransform CreateContainer()
    {
        var sr = scrollRect;
        if (sr.content is not null)
        {
            _container = sr.content;
            return _container;
        }
        var go = new GameObject("Container", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(sr.viewRect, false);
        rt.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        sr.content = rt;
        _container = rt;
        return rt;
    }

    /// <summary>Creates, positions and recycles views for the current scroll position.</summary>
    public void RefreshVisible()
    {
        if (_refreshing) return;
        _refreshing = true;
        try
        {
            int count = _sizes.Count;
            int first = -1, last = -1;
            if (count > 0)
            {
                float view = ViewSize;
                float pos = Math.Clamp(ScrollPosition, 0f, MathF.Max(0f, ScrollSize));
                first = FirstEndingAfter(pos);
                last = first;
                while (last + 1 < count && _offsets[last + 1] < pos + view) last++;
            }
            if (first != StartDataIndex || last != EndDataIndex)
            {
                StartDataIndex = first;
                EndDataIndex = last;
                visibleRangeChanged?.Invoke(first, last);
            }
            int lo = first < 0 ? 0 : Math.Max(0, first - bufferCells);
            int hi = first < 0 ? -1 : Math.Min(count - 1, last + bufferCells);
            _scratch.Clear();
            foreach (var index in _active.Keys)
                if (index < lo || index > hi) _scratch.Add(index);
            foreach (var index in _scratch) Recycle(index);
            for (int i = lo; i <= hi; i++)
            {
                if (_active.ContainsKey(i) || Delegate is null) continue;
                var v = Delegate.GetCellView(this, i, i);
                if (v is null) continue;
                Place(v, i);
                _active[i] = v;
                v.dataIndex = i;
                v.cellIndex = i;
                v.active = true;
                cellViewVisibilityChanged?.Invoke(v);
            }
        }
        finally
        {
            _refreshing = false;
        }
    }

    private int FirstEndingAfter(float pos)
    {
        // Binary search: the first cell whose end lies beyond the scroll position.
        int lo = 0, hi = _sizes.Count - 1, found = _sizes.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_offsets[mid] + _sizes[mid] > pos) { found = mid; hi = mid - 1; }
            else lo = mid + 1;
        }
        return found;
    }

    private void Place(RecyclingCellView v, int index)
    {
        var rt = v.rectTransform;
        if (!ReferenceEquals(rt.parent, container)) rt.SetParent(container, false);
        if (Vertical) rt.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -_offsets[index]), new Vector2(0f, _sizes[index]));
        else rt.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(_offsets[index], 0f), new Vector2(_sizes[index], 0f));
    }

    private void Recycle(int index)
    {
        if (!_active.Remove(index, out var v)) return;
        v.active = false;
        if (v.IsDestroyed) return;
        v.gameObject.SetActive(false);
        var id = IdentifierOf(v);
        if (!_recycled.TryGetValue(id, out var pool)) _recycled[id] = pool = new List<RecyclingCellView>();
        pool.Add(v);
        cellViewVisibilityChanged?.Invoke(v);
    }

    /// <summary>A copied list owns no views yet and has no listeners; reload it to fill it.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _offsets = new List<float>();
        _sizes = new List<float>();
        _active = new SortedDictionary<int, RecyclingCellView>();
        _recycled = new Dictionary<string, List<RecyclingCellView>>(StringComparer.Ordinal);
        _scratch = new List<int>();
        _totalSize = 0f;
        CreatedCellViewCount = 0;
        StartDataIndex = EndDataIndex = -1;
        cellViewVisibilityChanged = null;
        visibleRangeChanged = null;
        scrolled = null;
    }

    private static string IdentifierOf(RecyclingCellView v) => string.IsNullOrEmpty(v.cellIdentifier) ? v.name.Replace("(Clone)", "", StringComparison.Ordinal) : v.cellIdentifier;
}
