using System.Text;

namespace Tamborin.Engine;

/// <summary>A packaged text or binary file.</summary>
public sealed class TextAsset
{
    private string? _text;

    /// <summary>Wraps file bytes.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    /// <summary>Wraps a text.</summary>
    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) => _text = text;

    /// <summary>File name without extension.</summary>
    public string name { get; }
    /// <summary>Raw bytes.</summary>
    public byte[] bytes { get; }
    /// <summary>The bytes as UTF-8 text (a byte-order mark is dropped).</summary>
    public string text => _text ??= DecodeUtf8(bytes);

    private static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
