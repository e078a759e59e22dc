using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>The window's pixels as last presented, for tools that measure what the player sees.</summary>
public static class WindowPixels
{
    /// <summary>
    /// Reads the whole window (letterbox bars included) as 8-bit RGBA rows, top row first. Call it on the
    /// window's thread after a frame was presented.
    /// </summary>
    public static unsafe byte[] Read(out int width, out int height)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("[Window] no window is open");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes pixels as <see cref="Read"/> gives them to a PNG file (to look at a measured frame later).</summary>
    public static void SavePng(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        File.WriteAllBytes(path, PngCodec.Encode(width, height, rgba));
    }
}
