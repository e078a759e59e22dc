using System.Text;

namespace Tamborin.Engine;

/// <summary>
/// The answer body of an <see cref="HttpRequest"/>. For a body kept in memory, <see cref="data"/> and
/// <see cref="text"/> hold it once the request is done. For a body written to a file they stay empty
/// on success; an error answer (status outside 2xx) is never written to the file and is kept here instead,
/// so its text can go into an error message.
/// </summary>
public sealed class DownloadHandler
{
    private byte[] _data = [];
    private string? _text;

    internal DownloadHandler(string? filePath, bool append)
    {
        this.filePath = filePath;
        this.append = append;
    }

    /// <summary>The file the body goes to, or null when it is kept in memory.</summary>
    public string? filePath { get; }

    /// <summary>True when the body is appended to an existing file rather than replacing it.</summary>
    public bool append { get; }

    /// <summary>The body bytes held in memory (empty until the request is done).</summary>
    public byte[] data => _data;

    /// <summary>The body held in memory as UTF-8 text (empty until the request is done).</summary>
    public string text => _text ??= DecodeUtf8(_data);

    internal void SetData(byte[] data)
    {
        _data = data;
        _text = null;
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
