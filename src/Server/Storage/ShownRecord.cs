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

    public static byte[] Encode(PlayerShown shown, CommonTexts common)
    {
        var p = shown.Profile;
        Span<Field> fields =
        [
            new(shown.UserId, IsHexId(shown.UserId) ? HexId : Inline, 0),
            Plain(p.Username),
            p.DisplayName is not null && string.Equals(p.DisplayName, p.Username, StringComparison.Ordinal)
                ? new Field(null, SameAsUsername, 0) : Plain(p.DisplayName),
            Shared(p.AvatarData, common),
            Shared(p.Language, common),
            Shared(p.Location, common),
            Shared(p.Timezone, common),
        ];
        var length = 0;
        foreach (var field in fields)
            length += 1 + field.Tag switch
            {
                Common => 2,
                HexId => HexIdLength / 2,
                Inline => VarLength(Encoding.UTF8.GetByteCount(field.Text!)) + Encoding.UTF8.GetByteCount(field.Text!),
                _ => 0,
            };
        var record = new byte[length];
        var at = 0;
        foreach (var field in fields)
        {
            record[at++] = field.Tag;
            switch (field.Tag)
            {
                case Common:
                    record[at++] = (byte)field.Number;
                    record[at++] = (byte)(field.Number >> 8);
                    break;
                case HexId:
                    Convert.FromHexString(field.Text!, record.AsSpan(at, HexIdLength / 2), out _, out _);
                    at += HexIdLength / 2;
                    break;
                case Inline:
                    var bytes = Encoding.UTF8.GetByteCount(field.Text!);
                    for (var left = (uint)bytes; ; left >>= 7)
                    {
                        record[at++] = (byte)(left < 0x80 ? left : (left & 0x7F) | 0x80);
                        if (left < 0x80)
                            break;
                    }
                    at += Encoding.UTF8.GetBytes(field.Text, record.AsSpan(at));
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

    private static Field Plain(string? text) => new(text, text is null ? Null : Inline, 0);

    private static Field Shared(string? text, CommonTexts common) =>
        text is null ? new Field(null, Null, 0)
        : common.TryNumber(text, out var number) ? new Field(null, Common, number)
        : new Field(text, Inline, 0);

    private static bool IsHexId(string id)
    {
        if (id.Length != HexIdLength)
            return false;
        foreach (var c in id)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
                return false;
        }
        return true;
    }

    private static int VarLength(int value) => value < 0x80 ? 1 : value < 0x4000 ? 2 : value < 0x20_0000 ? 3 : value < 0x1000_0000 ? 4 : 5;

    private readonly record struct Field(string? Text, byte Tag, ushort Number);
}
