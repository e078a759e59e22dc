using System.Buffers.Binary;

namespace Tamborin.Engine;

/// <summary>
/// Which characters a TrueType font maps to a glyph, read from its character map (formats 4 and 12).
/// Text is drawn from a Latin font and a CJK font character by character; this decides which one serves.
/// </summary>
internal sealed class TrueTypeCoverage
{
    private readonly List<(uint start, uint end)> _ranges;

    private TrueTypeCoverage(List<(uint, uint)> ranges) => _ranges = ranges;

    /// <summary>True when the font has a glyph for the code point.</summary>
    public bool Has(int codepoint)
    {
        uint cp = (uint)codepoint;
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var (start, end) = _ranges[mid];
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads the character map; throws <see cref="InvalidDataException"/> for a file that is not a single TrueType/OpenType font.</summary>
    public static TrueTypeCoverage Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("font file too short");
        uint tag = U32(font, 0);
        if (tag == 0x74746366) throw new InvalidDataException("font collections (.ttc) are not supported: extract one face");
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (U32(font, rec) == 0x636D6170) { cmap = (int)U32(font, rec + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException("font has no character map");

        int count = U16(font, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int offset = cmap + (int)U32(font, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(font, offset);
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        var ranges = bestFormat == 12 ? ReadFormat12(font, best) : ReadFormat4(font, best);
        ranges.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new TrueTypeCoverage(ranges);
    }

    private static List<(uint, uint)> ReadFormat12(ReadOnlySpan<byte> f, int at)
    {
        uint groups = U32(f, at + 12);
        var list = new List<(uint, uint)>((int)groups);
        for (uint g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)g * 12;
            uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            if (glyph == 0) start++; // a group starting at glyph 0 maps its first code point to "missing"
            if (start <= end) list.Add((start, end));
        }
        return list;
    }

    private static List<(uint, uint)> ReadFormat4(ReadOnlySpan<byte> f, int at)
    {
        int segX2 = U16(f, at + 6);
        int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        var list = new List<(uint, uint)>();
        for (int s = 0; s < segX2 / 2; s++)
        {
            uint end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            if (start == 0xFFFF) continue;
            int delta = (short)U16(f, deltas + s * 2);
            int ro = U16(f, rangeOffsets + s * 2);
            if (ro == 0)
            {
                // Every code point maps to (cp + delta) mod 65536; only the one landing on glyph 0 is missing.
                for (uint cp = start; cp <= end; cp++)
                    if (((cp + delta) & 0xFFFF) != 0) Add(list, cp);
                continue;
            }
            for (uint cp = start; cp <= end; cp++)
            {
                int glyphAt = rangeOffsets + s * 2 + ro + (int)(cp - start) * 2;
                if (glyphAt + 2 > f.Length) break;
                if (U16(f, glyphAt) != 0) Add(list, cp);
            }
        }
        return list;
    }

    private static void Add(List<(uint start, uint end)> list, uint cp)
    {
        if (list.Count > 0 && list[^1].end + 1 == cp) list[^1] = (list[^1].start, cp);
        else list.Add((cp, cp));
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
