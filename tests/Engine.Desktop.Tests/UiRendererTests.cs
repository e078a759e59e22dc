using System.Numerics;

namespace Tamborin.Engine.Tests.Desktop;

/// <summary>The window backend draws the UI draw list's sprites from their textures (under Xvfb in CI).</summary>
public sealed class UiRendererTests
{
    private static readonly Rect _box = new(170f, 380f, 200f, 200f); // bottom-left pixels

    // Runs one frame with the commands added after the UI has rebuilt its list.
    private static void Draw(WindowFrame frame, params UiDrawCommand[] commands)
    {
        var list = UiSystem.For(frame.Host.Runtime).DrawList;
        void Add() { foreach (var c in commands) list.Add(c); }
        frame.Host.Runtime.AddFrameHook(FramePhase.BeforeRender, Add);
        frame.Step();
        frame.Host.Runtime.RemoveFrameHook(FramePhase.BeforeRender, Add);
    }

    // A pixel given in the draw list's bottom-left space.
    private static Raylib_cs.Color At(WindowFrame frame, float x, float y) => frame.Pixel((int)x, frame.Height - 1 - (int)y);

    private static Texture2D Texture(int size, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(size, size) { bilinear = false };
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    private static bool Is(Raylib_cs.Color c, byte r, byte g, byte b) => Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40;

    [WindowFact]
    public void A_sprite_is_drawn_upright_from_its_rect_of_the_texture()
    {
        using var frame = new WindowFrame();
        // Left half of the texture: bottom red, top green; right half blue (outside the sprite's rect).
        var texture = Texture(4, (x, y) => x >= 2 ? Color.blue : y < 2 ? Color.red : Color.green);
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, 2f, 4f), new Vector2(0.5f, 0.5f));
        Draw(frame, new UiDrawCommand { Kind = UiDrawCommandKind.Sprite, Rect = _box, Color = Color.white, Sprite = sprite });
        Assert.True(Is(At(frame, _box.center.X, _box.yMax - 20f), 0, 255, 0), $"top green, got {At(frame, _box.center.X, _box.yMax - 20f)}");
        Assert.True(Is(At(frame, _box.center.X, _box.yMin + 20f), 255, 0, 0), $"bottom red, got {At(frame, _box.center.X, _box.yMin + 20f)}");
        Assert.Equal(0, frame.Count(c => c.B > 200 && c.R < 60 && c.G < 60));
    }

    [WindowFact]
    public void A_sliced_sprite_keeps_its_border_size_and_stretches_the_centre()
    {
        using var frame = new WindowFrame();
        var texture = Texture(4, (x, y) => x == 0 || y == 0 || x == 3 || y == 3 ? Color.blue : Color.white);
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f), border: new Vector4(1f, 1f, 1f, 1f));
        Draw(frame, new UiDrawCommand { Kind = UiDrawCommandKind.SlicedSprite, Rect = _box, Color = Color.white, Sprite = sprite, BorderScale = 10f });
        Assert.True(Is(At(frame, _box.xMin + 5f, _box.center.Y), 0, 0, 255), "left border 10 px wide");
        Assert.True(Is(At(frame, _box.xMax - 5f, _box.center.Y), 0, 0, 255), "right border");
        Assert.True(Is(At(frame, _box.center.X, _box.yMax - 5f), 0, 0, 255), "top border");
        Assert.True(Is(At(frame, _box.xMin + 15f, _box.center.Y), 255, 255, 255), "centre starts after 10 px");
        Assert.True(Is(At(frame, _box.center.X, _box.center.Y), 255, 255, 255), "centre stretched");
    }

    [WindowTheory]
    [InlineData(0.25f, true, 2)]  // from the top, a quarter clockwise: the top-right quarter
    [InlineData(0.25f, false, 2)] // from the top, a quarter counter-clockwise: the top-left quarter
    [InlineData(0.75f, true, 0)]  // from the bottom, three quarters clockwise: all but the bottom-right quarter
    public void A_radial_fill_covers_its_sweep_inside_an_enclosing_clip(float amount, bool clockwise, int origin)
    {
        using var frame = new WindowFrame();
        var upperHalf = new Rect(0f, _box.center.Y, 540f, _box.height / 2f);
        Draw(frame,
            new UiDrawCommand { Kind = UiDrawCommandKind.PushClip, Rect = upperHalf },
            new UiDrawCommand
            {
                Kind = UiDrawCommandKind.FilledSprite, Rect = _box, Color = Color.red,
                FillMethod = UiFillMethod.Radial360, FillOrigin = origin, FillAmount = amount, FillClockwise = clockwise,
            },
            // Drawn after the fill, still inside the clip: only its upper part shows.
            new UiDrawCommand { Kind = UiDrawCommandKind.Rect, Rect = new Rect(20f, 300f, 40f, 400f), Color = Color.green },
            new UiDrawCommand { Kind = UiDrawCommandKind.PopClip });
        bool Red(float x, float y) => Is(At(frame, x, y), 255, 0, 0);
        float q = _box.width / 4f;
        bool topRight = Red(_box.center.X + q, _box.center.Y + q), topLeft = Red(_box.center.X - q, _box.center.Y + q);
        bool expectRight = clockwise || amount > 0.5f, expectLeft = !clockwise || amount > 0.5f;
        Assert.Equal((expectLeft, expectRight), (topLeft, topRight));
        Assert.False(Red(_box.center.X + q, _box.center.Y - q), "the lower half is outside the clip");
        Assert.False(Red(_box.center.X - q, _box.center.Y - q), "the lower half is outside the clip");
        Assert.False(Is(At(frame, 40f, 420f), 0, 255, 0), "the clip still applies after the fill");
        Assert.True(Is(At(frame, 40f, 530f), 0, 255, 0), "inside the clip the rectangle shows");
    }
}
