using Tamborin.Engine;

namespace Tamborin.Game.Tests.UI;

/// <summary>
/// A saved screenshot read back, to check what named parts of it show: regions are given as fractions of the
/// picture from its top-left corner, so they hold at any window size.
/// </summary>
internal sealed class ShotPicture
{
    private readonly Texture2D _image;
    private readonly string _name;

    private ShotPicture(Texture2D image, string name) => (_image, _name) = (image, name);

    public static ShotPicture Load(string path)
    {
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)), path + " is not a readable PNG");
        return new ShotPicture(image, Path.GetFileNameWithoutExtension(path));
    }

    // The palette's colours, loosely: a shot is scaled and blended, so these are bands, not exact values.
    public static bool Pink(Color c) => c.r > 0.78f && c.g < 0.47f && c.b is > 0.3f and < 0.8f;
    public static bool Purple(Color c) => c.r is > 0.5f and < 0.8f && c.g is > 0.2f and < 0.52f && c.b > 0.78f;
    public static bool Gold(Color c) => c.r > 0.85f && c.g > 0.62f && c.b < 0.45f;
    public static bool Cyan(Color c) => c.r < 0.55f && c.g > 0.78f && c.b > 0.78f;
    public static bool White(Color c) => c.r > 0.86f && c.g > 0.86f && c.b > 0.86f;

    /// <summary>Fails unless at least <paramref name="minShare"/> of the pixels in the region match.</summary>
    public ShotPicture Shows(string part, float left, float top, float right, float bottom, Func<Color, bool> colour, float minShare)
    {
        int x0 = (int)(left * _image.width), x1 = (int)(right * _image.width);
        int y0 = (int)(top * _image.height), y1 = (int)(bottom * _image.height);
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                all++;
                // The texture's rows run bottom first.
                if (colour(_image.GetPixel(x, _image.height - 1 - y))) hits++;
            }
        }
        float share = all == 0 ? 0f : (float)hits / all;
        Assert.True(share >= minShare, $"{_name}: {part} shows {share:P0} of the expected colour, wanted {minShare:P0} or more");
        return this;
    }
}
