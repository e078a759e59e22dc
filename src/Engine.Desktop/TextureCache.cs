using Raylib_cs;
using Rl = Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// GPU copies of <see cref="Texture2D"/> images, uploaded on first use and again when the image's version
/// changes (same size: updated in place). Rows go up in the image's own order (bottom first), so a texture
/// coordinate (0, 0) samples the bottom-left pixel as the engine defines it. Copies unused for a while are
/// freed, so textures the game dropped do not pile up on the GPU. Window thread only.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 300;
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _stale = new();
    private long _frame;

    /// <summary>Textures currently on the GPU.</summary>
    public int Count => _entries.Count;
    /// <summary>Uploads and in-place updates done so far.</summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU copy of a texture, current with its pixels.</summary>
    public Rl.Texture2D Get(Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out var e) && e.Version == texture.version && e.Bilinear == texture.bilinear)
        {
            e.LastUsed = _frame;
            return e.Gpu;
        }
        fixed (byte* pixels = texture.PixelSpan)
        {
            if (e is not null && e.Gpu.Width == texture.width && e.Gpu.Height == texture.height)
            {
                Raylib.UpdateTexture(e.Gpu, pixels);
            }
            else
            {
                if (e is not null) Raylib.UnloadTexture(e.Gpu);
                var image = new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = texture.width,
                    Height = texture.height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                e = new Entry { Gpu = Raylib.LoadTextureFromImage(image) };
                _entries[texture] = e;
            }
        }
        Raylib.SetTextureFilter(e.Gpu, texture.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(e.Gpu, TextureWrap.Clamp);
        e.Version = texture.version;
        e.Bilinear = texture.bilinear;
        e.LastUsed = _frame;
        UploadCount++;
        return e.Gpu;
    }

    /// <summary>Advances the frame counter and frees copies nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (texture, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(texture);
        foreach (var texture in _stale)
        {
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Rl.Texture2D Gpu;
        public int Version;
        public bool Bilinear;
        public long LastUsed;
    }
}
