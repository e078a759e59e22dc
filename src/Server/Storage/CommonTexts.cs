namespace Tamborin.Server.Storage;

/// <summary>
/// Texts that many players share (head icons, languages, places, time zones), each held once and named
/// by a number, so a player's shown fields need two bytes for each of them. Numbers are handed out by
/// the one thread that keeps <see cref="ShownPlayers"/>; any thread reads them. Once the table is full
/// further texts are simply not shared.
/// </summary>
internal sealed class CommonTexts
{
    public const int MaxTexts = ushort.MaxValue + 1;

    private readonly Dictionary<string, ushort> _numbers = new(StringComparer.Ordinal);
    private readonly Lock _adding = new();
    private volatile string[] _texts = new string[16];

    /// <summary>The number of <paramref name="text"/>, given one now if it has none; false when the table is full.</summary>
    public bool TryNumber(string text, out ushort number)
    {
        lock (_adding)
        {
            if (_numbers.TryGetValue(text, out number))
                return true;
            if (_numbers.Count == MaxTexts)
                return false;
            number = (ushort)_numbers.Count;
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
            _numbers.Add(text, number);
            return true;
        }
    }

    public string this[ushort number] => _texts[number];
}
