namespace Tamborin.Engine;

/// <summary>
/// An RGBA32 image. Pixel (0, 0) is the bottom-left corner, as for texture coordinates; <see cref="LoadImage"/>
/// and <see cref="EncodeToPNG"/> flip to and from the PNG's top-first rows. Changes reach the GPU copy when
/// <see cref="Apply"/> bumps <see cref="version"/>.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[] _pixels;

    /// <summary>Creates a transparent-black texture.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
        name = "Texture2D";
    }

    /// <summary>Width in pixels.</summary>
    public int width { get; private set; }
    /// <summary>Height in pixels.</summary>
    public int height { get; private set; }
    /// <summary>Bumped by <see cref="Apply"/> and <see cref="LoadImage"/>.</summary>
    public int version { get; private set; }
    /// <summary>True: texture sampling uses bilinear filtering; false: nearest pixel.</summary>
    public bool bilinear { get; set; } = true;

    /// <summary>The pixels, four bytes each (R, G, B, A), rows bottom first, without copying.</summary>
    public ReadOnlySpan<byte> PixelSpan => _pixels;

    /// <summary>Sets one pixel (seen by the GPU after <see cref="Apply"/>); outside the image it is ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        _pixels[i] = ToByte(color.r); _pixels[i + 1] = ToByte(color.g); _pixels[i + 2] = ToByte(color.b); _pixels[i + 3] = ToByte(color.a);
    }

    /// <summary>One pixel; coordinates are clamped to the image.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Replaces every pixel from RGBA bytes, rows bottom first.</summary>
    public void LoadRawTextureData(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != _pixels.Length) throw new ArgumentException($"expected {_pixels.Length} bytes for {width}x{height}, got {rgba.Length}", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, _pixels, 0, rgba.Length);
    }

    /// <summary>A copy of the RGBA bytes, rows bottom first.</summary>
    public byte[] GetRawTextureData() => (byte[])_pixels.Clone();

    /// <summary>Marks the pixels changed so the backend uploads them.</summary>
    public void Apply() => version++;

    /// <summary>Replaces size and pixels with a decoded PNG; false (and a warning) when the data is not a supported PNG.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            var (w, h, rgba) = PngCodec.Decode(data);
            width = w;
            height = h;
            _pixels = FlipRows(rgba, w, h);
            version++;
            return true;
        }
        catch (InvalidDataException e)
        {
            Debug.LogWarning($"[Texture] Cannot load image '{name}': {e.Message}");
            return false;
        }
    }

    /// <summary>The image as an RGBA PNG file.</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(width, height, FlipRows(_pixels, width, height));

    private static byte[] FlipRows(byte[] src, int w, int h)
    {
        var dst = new byte[src.Length];
        int stride = w * 4;
        for (int y = 0; y < h; y++) Buffer.BlockCopy(src, y * stride, dst, (h - 1 - y) * stride, stride);
        return dst;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
