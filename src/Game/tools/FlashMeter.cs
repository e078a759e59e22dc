namespace Tamborin;

/// <summary>
/// Counts flashes in a sequence of rendered frames by the general flash rule for photosensitive viewers: a
/// flash is a pair of opposing changes in relative luminance of at least 0.1 where the darker state is below
/// 0.8, over at least a quarter of a 10° field of view (341 × 256 px on a 1024 × 768 screen, scaled here to
/// the frame's area, in either orientation). A saturated-red change counts too (red at least 80 % of the light and
/// a change of red minus green and blue of at least 20/320). The frame is cut into small cells; each cell keeps the
/// luminance of its last turning point, so slow fades count as well as jumps. Within a field, cells that went
/// the other way at the same time are taken off: motion shifts light about, a flash changes how much there is.
/// Each field (a quarter field apart, both orientations) counts its own changes, so a change here and the
/// opposite change over there are not taken for a flash.
/// </summary>
public sealed class FlashMeter
{
    public const double LuminanceStep = 0.1;
    public const double DarkLimit = 0.8;
    public const double AreaShare = 0.25;
    /// <summary>The least change of red minus green and blue (linear light) that makes a red flash.</summary>
    public const double RedStep = 20.0 / 320.0;
    /// <summary>Frames over which the cells of one change are gathered (a soft edge reaches the step a little later).</summary>
    public const int GatherFrames = 3;

    private static readonly double[] _linear = BuildLinear();

    private readonly int _cell;
    private readonly int _cols, _rows;
    private readonly int _fieldA, _fieldB;
    private readonly double[] _luma;
    private readonly double[] _red;
    private readonly Tracker _lumaTrack;
    private readonly Tracker _redTrack;
    private readonly int[] _sum;
    private readonly Field[] _fields;
    private readonly List<FlashChange> _anywhere = new();
    private int _frame;

    /// <param name="width">Frame width in pixels.</param>
    /// <param name="height">Frame height in pixels.</param>
    /// <param name="framesPerSecond">How many frames make a second of the measured sequence.</param>
    /// <param name="cell">Cell size in pixels.</param>
    public FlashMeter(int width, int height, int framesPerSecond, int cell = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, cell);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, cell);
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        Width = width;
        Height = height;
        FramesPerSecond = framesPerSecond;
        _cell = cell;
        _cols = width / cell;
        _rows = height / cell;
        double scale = Math.Sqrt(width * (double)height / (1024.0 * 768.0));
        _fieldA = Math.Max(1, (int)Math.Round(341.0 * scale / cell));
        _fieldB = Math.Max(1, (int)Math.Round(256.0 * scale / cell));
        int n = _cols * _rows;
        _luma = new double[n];
        _red = new double[n];
        _lumaTrack = new Tracker(n, LuminanceStep, DarkLimit);
        _redTrack = new Tracker(n, RedStep, double.PositiveInfinity);
        _sum = new int[(_cols + 1) * (_rows + 1)];
        _fields = [.. Fields(_fieldA, _fieldB), .. Fields(_fieldB, _fieldA)];
    }

    // The fields watched: both orientations, a quarter of a field apart, the last one flush with the edge.
    private IEnumerable<Field> Fields(int fieldCols, int fieldRows)
    {
        int fc = Math.Min(fieldCols, _cols), fr = Math.Min(fieldRows, _rows);
        int need = (int)Math.Ceiling(AreaShare * fieldCols * fieldRows);
        foreach (int row in Starts(_rows, fr))
            foreach (int col in Starts(_cols, fc))
                yield return new Field(col, row, fc, fr, need);
    }

    private static IEnumerable<int> Starts(int length, int size)
    {
        int step = Math.Max(1, size / 4);
        int last = length - size;
        for (int at = 0; at < last; at += step) yield return at;
        yield return last;
    }

    public int Width { get; }
    public int Height { get; }
    public int FramesPerSecond { get; }

    /// <summary>Frames measured so far.</summary>
    public int Frames => _frame;

    /// <summary>The changes counted in the busiest field (the one with the most flashes in one second).</summary>
    public IReadOnlyList<FlashChange> Changes => Busiest()?.Changes ?? [];

    /// <summary>
    /// Every frame in which some field counted a change, once per frame and direction (with the first such
    /// field): where anything flashed, not only in the busiest field.
    /// </summary>
    public IReadOnlyList<FlashChange> ChangesAnywhere => _anywhere;

    /// <summary>Flashes counted in the busiest field over the whole sequence (each a pair of opposing changes).</summary>
    public int Flashes => (Busiest()?.Changes.Count ?? 0) / 2;

    /// <summary>The most flashes within any one second in any one field (opposing changes there, halved).</summary>
    public double MaxFlashesPerSecond => (Busiest()?.MostInOneSecond(FramesPerSecond) ?? 0) / 2.0;

    private Field? Busiest()
    {
        Field? best = null;
        int most = -1;
        foreach (var field in _fields)
        {
            if (field.Changes.Count == 0) continue;
            int n = field.MostInOneSecond(FramesPerSecond);
            if (n > most || (n == most && field.Changes.Count > best!.Changes.Count)) (best, most) = (field, n);
        }
        return best;
    }

    /// <summary>Adds the next frame: 8-bit RGBA rows, top row first, <see cref="Width"/> × <see cref="Height"/>.</summary>
    public void AddFrame(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < Width * Height * 4) throw new ArgumentException("the frame is smaller than the meter's size", nameof(rgba));
        ReadCells(rgba);
        _lumaTrack.Step(_luma, _frame);
        _redTrack.Step(_red, _frame);
        SumRecentChanges();
        int w = _cols + 1;
        foreach (var f in _fields)
        {
            int net = _sum[(f.Row + f.Rows) * w + f.Col + f.Cols] - _sum[f.Row * w + f.Col + f.Cols]
                - _sum[(f.Row + f.Rows) * w + f.Col] + _sum[f.Row * w + f.Col];
            int direction = net >= f.Need ? 1 : net <= -f.Need ? -1 : 0;
            // A flash is a pair of opposing changes in the same field: a second change the same way is none.
            if (direction == 0 || direction == f.LastDirection) continue;
            f.LastDirection = direction;
            var change = new FlashChange(_frame, direction, f.Col * _cell, f.Row * _cell, f.Cols * _cell, f.Rows * _cell);
            f.Changes.Add(change);
            if (!SeenThisFrame(direction)) _anywhere.Add(change);
        }
        _frame++;
    }

    // The list grows frame by frame: this frame's entries are at its end.
    private bool SeenThisFrame(int direction)
    {
        for (int i = _anywhere.Count - 1; i >= 0 && _anywhere[i].Frame == _frame; i--)
            if (_anywhere[i].Direction == direction) return true;
        return false;
    }

    private void ReadCells(ReadOnlySpan<byte> rgba)
    {
        double perCell = 1.0 / (_cell * _cell);
        for (int row = 0; row < _rows; row++)
        {
            for (int col = 0; col < _cols; col++)
            {
                double luma = 0, red = 0;
                for (int y = 0; y < _cell; y++)
                {
                    int p = ((row * _cell + y) * Width + col * _cell) * 4;
                    for (int x = 0; x < _cell; x++, p += 4)
                    {
                        double r = _linear[rgba[p]], g = _linear[rgba[p + 1]], b = _linear[rgba[p + 2]];
                        luma += 0.2126 * r + 0.7152 * g + 0.0722 * b;
                        double sum = r + g + b;
                        // Saturated red: red makes up most of the light; its weight is red minus the rest.
                        if (sum > 0 && r / sum >= 0.8) red += r - g - b;
                    }
                }
                int i = row * _cols + col;
                _luma[i] = luma * perCell;
                _red[i] = red * perCell;
            }
        }
    }

    // Per cell +1 when it got lighter in the last few frames, −1 when darker, 0 when both or neither, summed
    // into a table that gives any field's net area at once. Cells that went the other way meanwhile are taken
    // off: an object moving across the field lights the cells ahead of it as it darkens those behind, and
    // leaves the field as bright as it was.
    private void SumRecentChanges()
    {
        int w = _cols + 1;
        for (int row = 0; row < _rows; row++)
        {
            int line = 0;
            for (int col = 0; col < _cols; col++)
            {
                int i = row * _cols + col;
                bool up = _frame - _lumaTrack.LastRise[i] < GatherFrames || _frame - _redTrack.LastRise[i] < GatherFrames;
                bool down = _frame - _lumaTrack.LastFall[i] < GatherFrames || _frame - _redTrack.LastFall[i] < GatherFrames;
                line += up == down ? 0 : up ? 1 : -1;
                _sum[(row + 1) * w + col + 1] = _sum[row * w + col + 1] + line;
            }
        }
    }

    private static double[] BuildLinear()
    {
        var table = new double[256];
        for (int i = 0; i < 256; i++)
        {
            double c = i / 255.0;
            table[i] = c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        return table;
    }

    /// <summary>One watched 10° field (in cells) and the changes counted in it.</summary>
    private sealed class Field(int col, int row, int cols, int rows, int need)
    {
        public int Col { get; } = col;
        public int Row { get; } = row;
        public int Cols { get; } = cols;
        public int Rows { get; } = rows;
        /// <summary>Net cells that must change together.</summary>
        public int Need { get; } = need;
        public int LastDirection { get; set; }
        public List<FlashChange> Changes { get; } = new();

        public int MostInOneSecond(int framesPerSecond)
        {
            int best = 0;
            for (int i = 0, j = 0; j < Changes.Count; j++)
            {
                while (Changes[j].Frame - Changes[i].Frame >= framesPerSecond) i++;
                best = Math.Max(best, j - i + 1);
            }
            return best;
        }
    }

    /// <summary>Per cell: the value at its last turning point and the frames of its last rise and fall.</summary>
    private sealed class Tracker
    {
        private readonly double[] _low, _high;
        private readonly int[] _direction;
        private readonly double _step, _darkLimit;
        private bool _started;

        public Tracker(int cells, double step, double darkLimit)
        {
            _low = new double[cells];
            _high = new double[cells];
            _direction = new int[cells];
            LastRise = new int[cells];
            LastFall = new int[cells];
            Array.Fill(LastRise, int.MinValue / 2);
            Array.Fill(LastFall, int.MinValue / 2);
            _step = step;
            _darkLimit = darkLimit;
        }

        public int[] LastRise { get; }
        public int[] LastFall { get; }

        public void Step(double[] values, int frame)
        {
            if (!_started)
            {
                Array.Copy(values, _low, values.Length);
                Array.Copy(values, _high, values.Length);
                _started = true;
                return;
            }
            for (int i = 0; i < values.Length; i++)
            {
                double v = values[i];
                if (v < _low[i]) _low[i] = v;
                if (v > _high[i]) _high[i] = v;
                if (_direction[i] <= 0 && v - _low[i] >= _step && _low[i] < _darkLimit)
                {
                    _direction[i] = 1;
                    LastRise[i] = frame;
                    _low[i] = _high[i] = v;
                }
                else if (_direction[i] >= 0 && _high[i] - v >= _step && v < _darkLimit)
                {
                    _direction[i] = -1;
                    LastFall[i] = frame;
                    _low[i] = _high[i] = v;
                }
            }
        }
    }
}
