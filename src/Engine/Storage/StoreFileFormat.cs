/*
 * Turns a set of keyed values into one self-checking byte array and back. Write builds the escaped
 * text body, sorted by key, then appends a trailer computed over the exact body bytes. TryRead
 * wraps Read, which verifies the trailer before it decodes an entry and gives up at the first
 * mismatch, so a caller gets the complete dictionary or null. AppendEscaped and Unescape are
 * inverses and must change together, as must the kind letters and number formats in Write and
 * Read.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tamborin.Engine;

/// <summary>
/// The store's text file: a header line, one line per entry ("i", "f" or "s", a tab, the escaped key,
/// a tab, the value) and a trailer line with the entry count, the byte length of everything before the
/// trailer and its SHA-256. A file whose trailer does not match is rejected as a whole, so a half-written
/// or damaged file can never be mistaken for a good one.
/// </summary>
internal static class StoreFileFormat
{
    private const string Header = "#tamborin-store 1";
    private const string TrailerPrefix = "#end ";

    /// <summary>
    /// Throws on malformed text instead of substituting a replacement character, which would
    /// silently change a key or value.
    /// </summary>
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(IEnumerable<KeyValuePair<string, StoreValue>> entries)
    {
        var body = new StringBuilder();
        body.Append(Header).Append('\n');
        var count = 0;
        // Ordinal order makes the bytes depend on the entries alone, not on enumeration order or
        // culture. Duplicate keys are not merged here, and Read rejects a body that contains them.
        foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            body.Append(value.Kind switch { StoreValueKind.Int => 'i', StoreValueKind.Float => 'f', _ => 's' });
            body.Append('\t');
            AppendEscaped(body, key);
            body.Append('\t');
            switch (value.Kind)
            {
                case StoreValueKind.Int:
                    body.Append(value.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case StoreValueKind.Float:
                    // Bits, not decimal text: every float (NaN payloads, -0) comes back exactly.
                    body.Append(BitConverter.SingleToInt32Bits(value.Float).ToString("x8", CultureInfo.InvariantCulture));
                    break;
                default:
                    // A null string is written as an empty one, so it reads back as "" and not as
                    // null.
                    AppendEscaped(body, value.String ?? "");
                    break;
            }
            body.Append('\n');
            count++;
        }

        // Length and hash are taken from the encoded bytes, because Read compares them with byte
        // offsets; a non-ASCII character counts as more than one. AppendEscaped has already
        // removed lone surrogates, on which the strict encoder would throw.
        var bodyBytes = _strictUtf8.GetBytes(body.ToString());
        // With no entries the body is the header and its newline, 18 bytes, so the trailer starts
        // "#end 0 18 " and ends with 64 lowercase hex digits.
        var trailer = string.Create(CultureInfo.InvariantCulture,
            $"{TrailerPrefix}{count} {bodyBytes.Length} {Convert.ToHexStringLower(SHA256.HashData(bodyBytes))}\n");
        var trailerBytes = Encoding.ASCII.GetBytes(trailer);
        var all = new byte[bodyBytes.Length + trailerBytes.Length];
        bodyBytes.CopyTo(all, 0);
        trailerBytes.CopyTo(all, bodyBytes.Length);
        return all;
    }

    /// <summary>Parses a whole file; null when anything about it is wrong.</summary>
    public static Dictionary<string, StoreValue>? TryRead(byte[] bytes)
    {
        // Read reports damage either by returning null or through exceptions from parsing,
        // decoding and unescaping; the filter below folds those into null, and other exception
        // types still reach the caller.
        try
        {
            return Read(bytes);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            return null;
        }
    }

    private static Dictionary<string, StoreValue>? Read(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes[^1] != (byte)'\n') return null;
        // Searches backwards from just before the final newline, so it finds the newline that ends
        // the body; the trailer starts one byte later. No match gives -1 + 1 = 0, meaning there is
        // no body.
        var trailerStart = Array.LastIndexOf(bytes, (byte)'\n', bytes.Length - 2) + 1;
        if (trailerStart <= 0) return null;

        var trailer = Encoding.ASCII.GetString(bytes, trailerStart, bytes.Length - trailerStart - 1);
        if (!trailer.StartsWith(TrailerPrefix, StringComparison.Ordinal)) return null;
        var parts = trailer[TrailerPrefix.Length..].Split(' ');
        if (parts.Length != 3) return null;
        // NumberStyles.None accepts digits only, so a sign or a space fails the parse.
        var count = int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
        var length = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
        if (length != trailerStart) return null;
        var body = bytes.AsSpan(0, trailerStart);
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), parts[2], StringComparison.Ordinal)) return null;

        var lines = _strictUtf8.GetString(body).Split('\n');
        // The body ends with a newline, so the split leaves one empty tail.
        if (lines.Length < 2 || lines[0] != Header || lines[^1].Length != 0 || lines.Length - 2 != count) return null;

        // The count now equals the real number of entry lines, so it can size the dictionary.
        var entries = new Dictionary<string, StoreValue>(count, StringComparer.Ordinal);
        // Two entries split into four elements; the loop visits 1 and 2, skipping the header and
        // the empty tail.
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var fields = lines[i].Split('\t');
            if (fields.Length != 3 || fields[0].Length != 1) return null;
            var key = Unescape(fields[1]);
            // Float bits are parsed as hex, so "3f800000" gives 1 and "80000000" gives -0 without
            // overflowing the int.
            StoreValue value = fields[0][0] switch
            {
                'i' => StoreValue.OfInt(int.Parse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)),
                'f' => StoreValue.OfFloat(BitConverter.Int32BitsToSingle(int.Parse(fields[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture))),
                's' => StoreValue.OfString(Unescape(fields[2])),
                _ => throw new FormatException("unknown value kind"),
            };
            // Keys are compared after unescaping, and a repeated one rejects the file rather than
            // letting the last entry win.
            if (!entries.TryAdd(key, value)) return null;
        }
        return entries;
    }

    // Tabs and line breaks would break the line structure; lone surrogates would not survive UTF-8.
    private static void AppendEscaped(StringBuilder sb, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    // A valid surrogate pair is copied whole; the ++i consumes its second half so
                    // the loop does not see it as a lone one.
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        sb.Append(c).Append(text[++i]);
                    }
                    else if (c < ' ' || char.IsSurrogate(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
    }

    private static string Unescape(string text)
    {
        if (!text.Contains('\\', StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i >= text.Length) throw new FormatException("dangling escape");
            switch (text[i])
            {
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (i + 4 >= text.Length) throw new FormatException("short escape");
                    sb.Append((char)int.Parse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default: throw new FormatException("unknown escape");
            }
        }
        return sb.ToString();
    }
}
