namespace Tamborin.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Nested tweens are driven by the sequence,
/// not by the manager; build it fully before it starts (the first frame after creation, or after its delay).
/// Sequences play their timeline linearly (an ease set on a sequence is ignored); Incremental loops play as Restart.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private float _lastInsertTime;

    internal Sequence() : base(Ease.Linear)
    {
    }

    /// <summary>Number of tweens and callbacks in the timeline.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(LoopDuration, tween);

    /// <summary>Adds a tween starting with the one added last (or at 0 when there is none).</summary>
    public Sequence Join(Tween tween) => Insert(_lastInsertTime, tween);

    /// <summary>Adds a tween at the start, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        float span = Span(tween);
        Shift(span);
        AddItem(new Item(tween, null, 0f));
        _lastInsertTime = 0f;
        return this;
    }

    /// <summary>Adds a tween at a time in seconds from the sequence start.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        CheckTime(atTime);
        Adopt(tween);
        AddItem(new Item(tween, null, atTime));
        _lastInsertTime = atTime;
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        CheckTime(interval);
        CheckOpen();
        LoopDuration += interval;
        return this;
    }

    /// <summary>Adds empty time at the start, pushing everything else later.</summary>
    public Sequence PrependInterval(float interval)
    {
        CheckTime(interval);
        CheckOpen();
        Shift(interval);
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(LoopDuration, callback);

    /// <summary>Adds a callback at the start, pushing nothing (it fires at 0).</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>Adds a callback at a time in seconds from the sequence start.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atTime);
        CheckOpen();
        AddItem(new Item(null, callback, atTime));
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (!tween.IsActive()) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.HasStarted()) throw new InvalidOperationException("A tween that has started cannot be added to a sequence.");
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, tween)) throw new InvalidOperationException("A sequence cannot contain its own parent.");
        }
        // A nested tween cannot loop forever: the sequence needs its length.
        if (tween.LoopsCount < 0) tween.LoopsCount = 1;
        tween.Parent = this;
        tween.Manager?.MarkDirty();
    }

    private void CheckOpen()
    {
        if (HasStarted()) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (!IsActive()) throw new InvalidOperationException("The sequence has been killed.");
    }

    private static void CheckTime(float time)
    {
        if (float.IsNaN(time) || float.IsInfinity(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, "Time must be zero or positive and finite.");
    }

    private static float Span(Tween tween) => tween.DelaySeconds + tween.Duration();

    private void AddItem(Item item)
    {
        // Keep the list ordered by start time; equal times keep insertion order.
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start) index--;
        _items.Insert(index, item);
        if (item.Tween != null) LoopDuration = MathF.Max(LoopDuration, item.Start + Span(item.Tween));
        else LoopDuration = MathF.Max(LoopDuration, item.Start);
    }

    private void Shift(float by)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start += by;
            _items[i] = item;
        }
        _lastInsertTime += by;
        LoopDuration += by;
    }

    private protected override void OnStartup()
    {
        // Settings of nested tweens may have changed since they were added.
        float length = LoopDuration;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Tween != null) length = MathF.Max(length, item.Start + Span(item.Tween));
        }
        LoopDuration = length;
    }

    private protected override void Render(int cycle, float from, float to, bool includeStart, bool fire, bool restarted)
    {
        var items = _items;
        if (restarted)
        {
            // A new cycle from the start: put every nested tween back, last first, without callbacks.
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var tween = items[i].Tween;
                if (tween != null && tween.Started && tween.IsActive()) tween.GotoCore(float.NegativeInfinity, false);
                if (!IsActive()) return;
            }
        }

        if (to >= from)
        {
            for (int i = 0; i < items.Count; i++)
            {
                Visit(items[i], from, to, includeStart, fire, true);
                if (!IsActive()) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                Visit(items[i], from, to, false, fire, false);
                if (!IsActive()) return;
            }
        }
    }

    private static void Visit(Item item, float from, float to, bool includeStart, bool fire, bool forward)
    {
        float start = item.Start;
        if (item.Callback != null)
        {
            if (!fire) return;
            bool crossed = forward
                ? (from < start && start <= to) || (includeStart && start == from)
                : to <= start && start < from;
            if (crossed) item.Callback();
            return;
        }

        var tween = item.Tween!;
        if (!tween.IsActive()) return;
        if (TweenManager.TargetGone(tween.TargetValue))
        {
            tween.KillSilently();
            return;
        }
        float local = to - start - tween.DelaySeconds;
        if (!tween.Started && local < 0f) return;
        tween.GotoCore(local, fire && forward);
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Tween?.KillSilently();
    }

    private struct Item(Tween? tween, Action? callback, float start)
    {
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public float Start = start;
    }
}
