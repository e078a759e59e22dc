using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// Text from two packaged TrueType faces: a Latin one and a CJK one, chosen per character by what each face
/// covers. Glyphs are baked on demand: the first time a character is drawn or measured its face is re-baked
/// with it added, so any player name or message renders without baking whole scripts. Needs the window's
/// GL context (the atlas is a texture); every call must come from the window thread.
/// </summary>
internal sealed unsafe class RaylibText : IDisposable
{
    /// <summary>Pixel size glyphs are baked at; other sizes scale from it.</summary>
    public const int BakeSize = 48;
    /// <summary>The Latin face's file under the fonts folder.</summary>
    public const string LatinFile = "DejaVuSans.ttf";
    /// <summary>The CJK face's file under the fonts folder.</summary>
    public const string CjkFile = "DroidSansFallbackFull.ttf";

    private readonly Face[] _faces;

    public RaylibText(string fontsFolder)
    {
        _faces = [new Face(Path.Combine(fontsFolder, LatinFile)), new Face(Path.Combine(fontsFolder, CjkFile))];
    }

    /// <summary>Extra space between lines, as a fraction of the size.</summary>
    public float LineSpacing { get; set; } = 0.2f;

    /// <summary>Number of times a face was baked (diagnostics, tests).</summary>
    public int BakeCount { get; private set; }

    /// <summary>Finds the packaged fonts folder: "fonts" under the asset root, or an "assets/fonts" above the program.</summary>
    public static string? FindFontsFolder(string? assetRoot)
    {
        if (assetRoot is not null && File.Exists(Path.Combine(assetRoot, "fonts", LatinFile))) return Path.Combine(assetRoot, "fonts");
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "fonts");
                if (File.Exists(Path.Combine(candidate, LatinFile))) return candidate;
            }
        return null;
    }

    /// <summary>Width of the widest line and the height of all lines, in pixels at the given size.</summary>
    public Vector2 Measure(string text, float size)
    {
        Ensure(text);
        float width = 0f, line = 0f;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }
            line += Advance(rune.Value, size);
        }
        width = MathF.Max(width, line);
        return new Vector2(width, lines * size + (lines - 1) * size * LineSpacing);
    }

    /// <summary>Horizontal advance of one character at the given size.</summary>
    public float Advance(int codepoint, float size)
    {
        var face = FaceFor(codepoint);
        face.Bake();
        if (!face.Glyphs.TryGetValue(codepoint, out int index)) return size * 0.5f;
        var glyph = face.Font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : face.Font.Recs[index].Width;
        return advance * size / face.Font.BaseSize;
    }

    /// <summary>Draws text with its first line's top-left at the position (Raylib screen space, Y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        Ensure(text);
        var pen = topLeft;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                pen = new Vector2(topLeft.X, pen.Y + size * (1f + LineSpacing));
                continue;
            }
            var face = FaceFor(cp);
            if (cp != ' ' && face.Glyphs.ContainsKey(cp)) Raylib.DrawTextCodepoint(face.Font, cp, pen, size, color);
            pen.X += Advance(cp, size);
        }
    }

    /// <summary>Makes sure every character of the text is baked.</summary>
    public void Ensure(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32) continue;
            var face = FaceFor(cp);
            if (face.Wanted.Add(cp)) face.Dirty = true;
        }
        foreach (var face in _faces)
            if (face.Dirty)
            {
                face.Bake();
                BakeCount++;
            }
    }

    /// <summary>Baked characters whose atlas rectangle is empty or lies outside the atlas (diagnostics, tests).</summary>
    public List<int> UnpackedGlyphs()
    {
        var bad = new List<int>();
        foreach (var face in _faces)
        {
            face.Bake();
            foreach (var (cp, index) in face.Glyphs)
                if (!face.Packed(index)) bad.Add(cp);
        }
        return bad;
    }

    private Face FaceFor(int codepoint)
    {
        if (_faces[0].Coverage.Has(codepoint)) return _faces[0];
        if (_faces[1].Coverage.Has(codepoint)) return _faces[1];
        return _faces[0];
    }

    public void Dispose()
    {
        foreach (var face in _faces) face.Dispose();
    }

    private sealed class Face : IDisposable
    {
        private const int AtlasWidth = 1024;
        private const int GlyphPadding = 4;
        private readonly byte[] _bytes;
        private bool _loaded;

        public Face(string path)
        {
            if (!File.Exists(path)) throw new FileNotFoundException("[Text] font file missing: " + path, path);
            _bytes = File.ReadAllBytes(path);
            Coverage = TrueTypeCoverage.Read(_bytes);
            Name = Path.GetFileName(path);
            Wanted.Add('?');
            Dirty = true;
        }

        public string Name { get; }
        public TrueTypeCoverage Coverage { get; }
        public HashSet<int> Wanted { get; } = new();
        public Dictionary<int, int> Glyphs { get; } = new();
        public Font Font { get; private set; }
        public bool Dirty { get; set; }

        public void Bake()
        {
            if (!Dirty) return;
            Dirty = false;
            var codepoints = Wanted.Where(Coverage.Has).ToArray();
            // Baking a code point the face lacks corrupts Raylib's heap, and an empty set has nothing to bake.
            if (codepoints.Length == 0) return;
            if (_loaded) Raylib.UnloadFont(Font);
            _loaded = false;
            Glyphs.Clear();
            var font = LoadPacked(codepoints);
            if (font.BaseSize != BakeSize || font.GlyphCount == 0)
                Debug.LogError($"[Text] {Name} did not load (base size {font.BaseSize}); text falls back to the default font");
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Font = font;
            _loaded = true;
            Glyphs.Clear();
            for (int i = 0; i < font.GlyphCount; i++) Glyphs[font.Glyphs[i].Value] = i;
        }

        /// <summary>Whether the glyph at the index has a rectangle inside the atlas.</summary>
        public bool Packed(int index)
        {
            var rec = Font.Recs[index];
            return float.IsFinite(rec.X) && float.IsFinite(rec.Y) && rec.Width > 0 && rec.Height > 0 && rec.X >= 0 && rec.Y >= 0 &&
                rec.X + rec.Width <= Font.Texture.Width && rec.Y + rec.Height <= Font.Texture.Height;
        }

        // Raylib's own atlas sizes itself from an estimate and, when its last glyph does not fit, leaves that
        // glyph without a rectangle and says nothing; so the glyphs are rasterised by Raylib and shelved here
        // into an atlas tall enough for all of them.
        private Font LoadPacked(int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = _bytes)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, _bytes.Length, BakeSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            int count = codepoints.Length;
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            int x = GlyphPadding, y = GlyphPadding, rowHeight = 0;
            for (int i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                if (x + image.Width + GlyphPadding > AtlasWidth)
                {
                    x = GlyphPadding;
                    y += rowHeight + 2 * GlyphPadding;
                    rowHeight = 0;
                }
                recs[i] = new Rectangle(x, y, image.Width, image.Height);
                x += image.Width + 2 * GlyphPadding;
                rowHeight = Math.Max(rowHeight, image.Height);
            }
            int height = 1;
            while (height < y + rowHeight + GlyphPadding) height *= 2;
            // Grey plus alpha, as Raylib's own atlases: white ink whose coverage is the alpha.
            var pixels = (byte*)Raylib.MemAlloc((uint)(AtlasWidth * height * 2));
            for (int p = 0; p < AtlasWidth * height; p++) pixels[2 * p] = 255;
            for (int i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
                var source = (byte*)image.Data;
                int ox = (int)recs[i].X, oy = (int)recs[i].Y;
                for (int row = 0; row < image.Height; row++)
                    for (int col = 0; col < image.Width; col++)
                        pixels[2 * ((oy + row) * AtlasWidth + ox + col) + 1] = source[row * image.Width + col];
            }
            var atlas = new Rl.Image { Data = pixels, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var font = new Font
            {
                BaseSize = BakeSize,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Raylib.LoadTextureFromImage(atlas),
            };
            Raylib.UnloadImage(atlas);
            return font;
        }

        public void Dispose()
        {
            if (_loaded) Raylib.UnloadFont(Font);
            _loaded = false;
        }
    }
}
