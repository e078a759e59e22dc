using System.Text;

namespace Tamborin;

/// <summary>
/// The saved-value format: "QZ_" + value as UTF-8, XOR-ed byte by byte with the repeating store key, in
/// standard Base64. Decoding never throws; anything that does not come back with the marker is no value.
/// </summary>
internal sealed class StoreCipher
{
    public const string Marker = "QZ_";

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _key;

    public StoreCipher(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _key = Encoding.UTF8.GetBytes(key);
    }

    public string Encrypt(string? value)
    {
        var bytes = Encoding.UTF8.GetBytes(Marker + (value ?? string.Empty));
        Xor(bytes);
        return Convert.ToBase64String(bytes);
    }

    public bool TryDecrypt(string? stored, out string value)
    {
        value = string.Empty;
        if (string.IsNullOrEmpty(stored)) return false;
        try
        {
            var bytes = Convert.FromBase64String(stored);
            Xor(bytes);
            var text = _strictUtf8.GetString(bytes);
            if (!text.StartsWith(Marker, StringComparison.Ordinal)) return false;
            value = text[Marker.Length..];
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private void Xor(byte[] bytes)
    {
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= _key[i % _key.Length];
    }
}
