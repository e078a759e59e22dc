using System.Collections.Concurrent;
using System.Text;

namespace Tamborin.Server.Storage;

/// <summary>
/// Texts that many players share (head icons, languages, places, time zones), each held once and named
/// by a number, so a player's shown fields need two bytes for each of them. Any thread finds and reads
/// numbers without a lock; only a new text takes one. Once the table is full further texts are simply
/// not shared.
/// </summary>
internal sealed class CommonTexts
{
    public const int MaxTexts = ushort.MaxValue + 1;

    private readonly ConcurrentDictionary<string, ushort> _numbers = new(StringComparer.Ordinal);
    private readonly Lock _adding = new();
    private volatile string[] _texts = new string[16];
    private int _count;

    /// <summary>The number of the text <paramref name="utf8"/> holds, given one now if it has none; false when the table is full.</summary>
    public bool TryNumber(ReadOnlySpan<byte> utf8, out ushort number)
    {
        Span<char> chars = utf8.Length <= 256 ? stackalloc char[256] : new char[utf8.Length];
        chars = chars[..Encoding.UTF8.GetChars(utf8, chars)];
        if (_numbers.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars, out number))
            return true;
        lock (_adding)
        {
            var text = new string(chars);
            if (_numbers.TryGetValue(text, out number))
                return true;
            if (_count == MaxTexts)
                return false;
            number = (ushort)_count++;
            var texts = _texts;
            if (number == texts.Length)
            {
                var grown = new string[texts.Length * 2];
                texts.CopyTo(grown, 0);
                texts = grown;
            }
            texts[number] = text;
            // Published before any record that uses the number can be.
            _texts = texts;
            _numbers[text] = number;
            return true;
        }
    }

    public string this[ushort number] => _texts[number];
}
