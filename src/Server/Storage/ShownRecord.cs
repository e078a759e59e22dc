using System.Text;

namespace Tamborin.Server.Storage;

/// <summary>
/// A player's shown fields packed into one small byte array: the id, the names, the head icon, the
/// language, the place and the time zone, each a tag byte and what the tag needs. An id made as 32
/// lowercase hex digits takes 16 bytes, a display name equal to the user name none, a shared text two
/// (<see cref="CommonTexts"/>); the rest is UTF-8. About 40 bytes for a usual player instead of the few
/// hundred that the same texts take as objects.
/// </summary>
internal static class ShownRecord
{
    private const byte Null = 0;
    private const byte SameAsUsername = 1;
    private const byte Common = 2;
    private const byte Inline = 3;
    private const byte HexId = 4;
    private const int HexIdLength = 32;

    /// <summary>The number of fields of a record, in order: id, user name, display name, head icon, language, place, time zone.</summary>
    public const int Fields = 7;

    public static byte[] Encode(PlayerShown shown, CommonTexts common)
    {
        var p = shown.Profile;
        string?[] texts = [shown.UserId, p.Username, p.DisplayName, p.AvatarData, p.Language, p.Location, p.Timezone];
        var utf8 = new byte[texts.Sum(t => t is null ? 0 : Encoding.UTF8.GetByteCount(t))];
        Span<int> ends = stackalloc int[Fields];
        var nulls = 0;
        var at = 0;
        for (var i = 0; i < Fields; i++)
        {
            if (texts[i] is null)
                nulls |= 1 << i;
            else
                at += Encoding.UTF8.GetBytes(texts[i], utf8.AsSpan(at));
            ends[i] = at;
        }
        return Encode(utf8, ends, nulls, common);
    }

    /// <summary>
    /// Packs the fields given as UTF-8 (as the database holds them) one after another in <paramref name="utf8"/>,
    /// field i ending at <paramref name="ends"/>[i]; bit i of <paramref name="nulls"/> set when field i is null.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<byte> utf8, ReadOnlySpan<int> ends, int nulls, CommonTexts common)
    {
        Span<byte> tags = stackalloc byte[Fields];
        Span<ushort> numbers = stackalloc ushort[Fields];
        var length = 0;
        for (var i = 0; i < Fields; i++)
        {
            var text = Field(utf8, ends, i);
            tags[i] = (nulls & 1 << i) != 0 ? Null
                : i == 0 && IsHexId(text) ? HexId
                : i == 2 && (nulls & 2) == 0 && text.SequenceEqual(Field(utf8, ends, 1)) ? SameAsUsername
                : i >= 3 && common.TryNumber(text, out numbers[i]) ? Common
                : Inline;
            length += 1 + tags[i] switch
            {
                Common => 2,
                HexId => HexIdLength / 2,
                Inline => VarLength(text.Length) + text.Length,
                _ => 0,
            };
        }
        var record = new byte[length];
        var at = 0;
        for (var i = 0; i < Fields; i++)
        {
            var text = Field(utf8, ends, i);
            record[at++] = tags[i];
            switch (tags[i])
            {
                case Common:
                    record[at++] = (byte)numbers[i];
                    record[at++] = (byte)(numbers[i] >> 8);
                    break;
                case HexId:
                    for (var d = 0; d < HexIdLength; d += 2)
                        record[at++] = (byte)(HexDigit(text[d]) << 4 | HexDigit(text[d + 1]));
                    break;
                case Inline:
                    for (var left = (uint)text.Length; ; left >>= 7)
                    {
                        record[at++] = (byte)(left < 0x80 ? left : (left & 0x7F) | 0x80);
                        if (left < 0x80)
                            break;
                    }
                    text.CopyTo(record.AsSpan(at));
                    at += text.Length;
                    break;
            }
        }
        return record;
    }

    public static PlayerShown Decode(ReadOnlySpan<byte> record, CommonTexts common)
    {
        var at = 0;
        var id = Next(record, ref at, null, common)!;
        var username = Next(record, ref at, null, common);
        var displayName = Next(record, ref at, username, common);
        var avatar = Next(record, ref at, null, common);
        var language = Next(record, ref at, null, common);
        var location = Next(record, ref at, null, common);
        var timezone = Next(record, ref at, null, common);
        return new PlayerShown(id, new PlayerProfile(username, null, displayName, avatar, language, location, timezone, null, null, null, null));
    }

    private static string? Next(ReadOnlySpan<byte> record, ref int at, string? username, CommonTexts common)
    {
        var tag = record[at++];
        switch (tag)
        {
            case Null:
                return null;
            case SameAsUsername:
                return username;
            case Common:
                at += 2;
                return common[(ushort)(record[at - 2] | record[at - 1] << 8)];
            case HexId:
                at += HexIdLength / 2;
                return Convert.ToHexStringLower(record.Slice(at - HexIdLength / 2, HexIdLength / 2));
            default:
                var length = 0;
                for (var shift = 0; ; shift += 7)
                {
                    var b = record[at++];
                    length |= (b & 0x7F) << shift;
                    if (b < 0x80)
                        break;
                }
                at += length;
                return Encoding.UTF8.GetString(record.Slice(at - length, length));
        }
    }

    private static ReadOnlySpan<byte> Field(ReadOnlySpan<byte> utf8, ReadOnlySpan<int> ends, int i) =>
        utf8[(i == 0 ? 0 : ends[i - 1])..ends[i]];

    private static bool IsHexId(ReadOnlySpan<byte> id)
    {
        if (id.Length != HexIdLength)
            return false;
        foreach (var c in id)
        {
            if (c is not ((>= (byte)'0' and <= (byte)'9') or (>= (byte)'a' and <= (byte)'f')))
                return false;
        }
        return true;
    }

    private static int HexDigit(byte c) => c <= '9' ? c - '0' : c - 'a' + 10;

    private static int VarLength(int value) => value < 0x80 ? 1 : value < 0x4000 ? 2 : value < 0x20_0000 ? 3 : value < 0x1000_0000 ? 4 : 5;
}
