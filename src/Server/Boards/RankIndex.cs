namespace Tamborin.Server.Boards;

/// <summary>
/// The order of one board period in memory, so that "which row stands at position p" and "what rank
/// has this row" are answered without counting rows in the database. Keys sit in sorted blocks of at
/// most <see cref="BlockCapacity"/>; a Fenwick tree over the block sizes turns a position into a block
/// and a block into the number of rows before it in O(log n), and a change moves keys inside one
/// block only. Not thread-safe: <see cref="BoardRanking"/> guards it.
/// </summary>
internal sealed class RankIndex
{
    internal const int BlockCapacity = 512;
    // Blocks built from a full board start three-quarters full, so the first changes rarely split one.
    private const int BuildFill = BlockCapacity * 3 / 4;

    private readonly List<Block> _blocks = [];
    private int[] _tree = [0];

    public int Count { get; private set; }

    /// <summary>An index of keys that arrive in board order; throws when they do not (a wrong order would give wrong ranks for good).</summary>
    public static RankIndex FromSorted(IEnumerable<BoardKey> keys)
    {
        var index = new RankIndex();
        Block? current = null;
        BoardKey? last = null;
        foreach (var key in keys)
        {
            if (last is { } previous && previous >= key)
                throw new InvalidOperationException($"[Boards] rows out of board order: {previous} before {key}");
            last = key;
            if (current is null || current.Count == BuildFill)
            {
                current = new Block();
                index._blocks.Add(current);
            }
            current.Keys[current.Count++] = key;
            index.Count++;
        }
        index.RebuildTree();
        return index;
    }

    /// <summary>One more than the number of keys ordered before <paramref name="key"/>: its rank, or the rank it would have.</summary>
    public int RankOf(BoardKey key)
    {
        var b = BlockFor(key);
        if (b < 0)
            return Count + 1;
        return Before(b) + _blocks[b].LowerBound(key) + 1;
    }

    /// <summary>The key at a 0-based position in board order.</summary>
    public BoardKey KeyAt(int position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(position, Count);
        var (b, slot) = Locate(position);
        return _blocks[b].Keys[slot];
    }

    /// <summary>Appends up to <paramref name="count"/> keys in board order from a 0-based position on (fewer at the end of the board).</summary>
    public void CopyTo(int position, int count, List<BoardKey> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        if (count <= 0 || position >= Count)
            return;
        var (b, slot) = Locate(position);
        for (; count > 0 && b < _blocks.Count; b++, slot = 0)
        {
            var block = _blocks[b];
            var take = Math.Min(count, block.Count - slot);
            into.AddRange(block.Keys.AsSpan(slot, take));
            count -= take;
        }
    }

    /// <summary>The block and slot of a 0-based position inside the board.</summary>
    private (int Block, int Slot) Locate(int position)
    {
        // Fenwick descent: the last block whose blocks before it hold at most `position` keys.
        var n = _blocks.Count;
        var at = 0;
        var rest = position;
        for (var step = HighestPowerOfTwo(n); step > 0; step >>= 1)
        {
            if (at + step <= n && _tree[at + step] <= rest)
            {
                at += step;
                rest -= _tree[at];
            }
        }
        return (at, rest);
    }

    /// <summary>Adds a key; false when it is already there.</summary>
    public bool Add(BoardKey key)
    {
        if (_blocks.Count == 0)
        {
            var first = new Block { Count = 1 };
            first.Keys[0] = key;
            _blocks.Add(first);
            Count = 1;
            RebuildTree();
            return true;
        }
        var b = BlockFor(key);
        if (b < 0)
            b = _blocks.Count - 1;
        var block = _blocks[b];
        var i = block.LowerBound(key);
        if (i < block.Count && block.Keys[i] == key)
            return false;
        Array.Copy(block.Keys, i, block.Keys, i + 1, block.Count - i);
        block.Keys[i] = key;
        block.Count++;
        Count++;
        if (block.Count < BlockCapacity)
        {
            Grow(b, 1);
            return true;
        }
        // Full: the upper half moves to a new block after it.
        var upper = new Block { Count = BlockCapacity / 2 };
        Array.Copy(block.Keys, BlockCapacity / 2, upper.Keys, 0, upper.Count);
        block.Count = BlockCapacity / 2;
        _blocks.Insert(b + 1, upper);
        RebuildTree();
        return true;
    }

    /// <summary>Removes a key; false when it is not there.</summary>
    public bool Remove(BoardKey key)
    {
        var b = BlockFor(key);
        if (b < 0)
            return false;
        var block = _blocks[b];
        var i = block.LowerBound(key);
        if (i >= block.Count || block.Keys[i] != key)
            return false;
        Array.Copy(block.Keys, i + 1, block.Keys, i, block.Count - i - 1);
        block.Count--;
        Count--;
        if (block.Count == 0)
        {
            _blocks.RemoveAt(b);
            RebuildTree();
        }
        else if (b + 1 < _blocks.Count && block.Count + _blocks[b + 1].Count <= BlockCapacity / 2)
        {
            // Two thin neighbours become one, so many removals cannot leave a long list of tiny blocks.
            var next = _blocks[b + 1];
            Array.Copy(next.Keys, 0, block.Keys, block.Count, next.Count);
            block.Count += next.Count;
            _blocks.RemoveAt(b + 1);
            RebuildTree();
        }
        else
        {
            Grow(b, -1);
        }
        return true;
    }

    /// <summary>Every key in board order (for tests and checks; O(n)).</summary>
    public List<BoardKey> ToList()
    {
        var all = new List<BoardKey>(Count);
        foreach (var block in _blocks)
            all.AddRange(block.Keys.AsSpan(0, block.Count));
        return all;
    }

    /// <summary>The first block whose last key is not ordered before <paramref name="key"/>; -1 when every key is.</summary>
    private int BlockFor(BoardKey key)
    {
        int lo = 0, hi = _blocks.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var block = _blocks[mid];
            if (block.Keys[block.Count - 1] >= key)
            {
                found = mid;
                hi = mid - 1;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return found;
    }

    /// <summary>Keys in the blocks before block <paramref name="b"/>.</summary>
    private int Before(int b)
    {
        var sum = 0;
        for (var i = b; i > 0; i -= i & -i)
            sum += _tree[i];
        return sum;
    }

    private void Grow(int b, int delta)
    {
        for (var i = b + 1; i < _tree.Length; i += i & -i)
            _tree[i] += delta;
    }

    private void RebuildTree()
    {
        var n = _blocks.Count;
        var tree = new int[n + 1];
        for (var i = 1; i <= n; i++)
        {
            tree[i] += _blocks[i - 1].Count;
            var parent = i + (i & -i);
            if (parent <= n)
                tree[parent] += tree[i];
        }
        _tree = tree;
    }

    private static int HighestPowerOfTwo(int n) => n == 0 ? 0 : 1 << (31 - int.LeadingZeroCount(n));

    private sealed class Block
    {
        public readonly BoardKey[] Keys = new BoardKey[BlockCapacity];
        public int Count;

        /// <summary>The first slot whose key is not ordered before <paramref name="key"/>.</summary>
        public int LowerBound(BoardKey key)
        {
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (Keys[mid] < key)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            return lo;
        }
    }
}
