/*
 * Checks that sprite atlases load from disk and that UI graphics turn into the expected draw
 * commands. xUnit builds a new instance of the class per test, so the constructor writes fresh
 * atlas files under a temporary root and Dispose removes them afterwards. The loading tests point
 * a headless host's AssetRoot at that root and go through Resources.Load. The drawing tests ignore
 * those files: they build canvases in a UiFixture, step the host once, and only then read the draw
 * list.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public sealed class AtlasAndImageTests : IDisposable
{
    /// <summary>
    /// The GUID gives every instance its own root, so tests running at the same time or after an
    /// aborted run cannot meet each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tamborin-atlas-" + Guid.NewGuid().ToString("N"));

    public AtlasAndImageTests()
    {
        var folder = Path.Combine(_root, "SpriteAtlases");
        Directory.CreateDirectory(folder);
        // 8×4 texture: left half red, right half blue; the top row of the right half is green.
        using (var host = new HeadlessHost())
        {
            // Pixel row 0 is the bottom row, so the green strip at y == 3 is the top one. That
            // makes a rect that was not flipped land on blue instead of green.
            var tex = new Texture2D(8, 4);
            for (int x = 0; x < 8; x++)
                for (int y = 0; y < 4; y++)
                    tex.SetPixel(x, y, x < 4 ? Color.red : y == 3 ? Color.green : Color.blue);
            File.WriteAllBytes(Path.Combine(folder, "Icons.png"), tex.EncodeToPNG());
        }
        // Rects here count y from the top. "greenTop" has y 0 and height 1, which is the green
        // strip, while "outside" spans x 6 to 10 in a texture only 8 wide and so must be rejected.
        File.WriteAllText(Path.Combine(folder, "Icons.json"), """
            { "name": "Icons", "texture": "Icons.png", "width": 8, "height": 4,
              "sprites": [
                { "name": "red", "x": 0, "y": 0, "w": 4, "h": 4 },
                { "name": "greenTop", "x": 4, "y": 0, "w": 4, "h": 1, "border": [1, 0, 1, 0] },
                { "name": "outside", "x": 6, "y": 0, "w": 4, "h": 4 }
              ] }
            """);
        File.WriteAllText(Path.Combine(folder, "Broken.json"), "{ not json");
    }

    public void Dispose()
    {
        // The delete is recursive, and an IOException, such as from a file still held open, is
        // swallowed so that cleanup cannot fail a passing test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Packaged_atlas_loads_named_sprites_with_top_left_rects_turned_bottom_left()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { AssetRoot = _root });
        var atlas = Resources.Load<SpriteAtlas>("SpriteAtlases/Icons");
        Assert.NotNull(atlas);
        // Three sprites are listed but two are kept: the one that leaves the texture is dropped on
        // its own without failing the atlas.
        Assert.Equal(2, atlas.spriteCount);
        Assert.Null(atlas.GetSprite("outside"));
        var top = atlas.GetSprite("greenTop")!;
        // The y is flipped as texture height minus y minus height: 4 - 0 - 1 = 3.
        Assert.Equal(new Rect(4, 3, 4, 1), top.rect);
        // Reading the pixel at the converted corner (4, 3) proves that the rect and the decoded
        // PNG agree on which way is up.
        Assert.Equal(Color.green, top.texture.GetPixel((int)top.rect.x, (int)top.rect.y));
        Assert.Equal(new Vector4(1, 0, 1, 0), top.border);
        // A second load of the same path must return the same instance, so callers can compare
        // atlases by reference.
        Assert.Same(atlas, Resources.Load<SpriteAtlas>("SpriteAtlases/Icons"));
    }

    [Fact]
    public void Broken_or_missing_atlas_gives_null()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { AssetRoot = _root, RethrowExceptions = false });
        Assert.Null(Resources.Load<SpriteAtlas>("SpriteAtlases/Broken"));
        Assert.Null(Resources.Load<SpriteAtlas>("SpriteAtlases/Nope"));
    }

    [Fact]
    public void Images_emit_sprite_sliced_and_filled_commands_with_group_alpha()
    {
        // 540 wide against the 1080 reference width gives a canvas scale of 0.5, which the pixel
        // numbers below rely on.
        using var ui = new UiFixture(540, 960);
        var tex = new Texture2D(64, 32);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 64, 32), new Vector2(0.5f), 100f, new Vector4(8, 8, 8, 8));
        var canvas = ui.Canvas();
        var group = UiFixture.Box("Group", canvas, Vector2.Zero, new Vector2(1080, 1920), typeof(CanvasGroup));
        group.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        var fitted = UiFixture.Box("Fitted", group, Vector2.Zero, new Vector2(400, 400), typeof(Image)).GetComponent<Image>()!;
        fitted.sprite = sprite;
        fitted.preserveAspect = true;
        var sliced = UiFixture.Box("Sliced", group, new Vector2(0, 500), new Vector2(300, 100), typeof(Image)).GetComponent<Image>()!;
        sliced.sprite = sprite;
        sliced.type = ImageType.Sliced;
        var radial = UiFixture.Box("Radial", group, new Vector2(0, -500), new Vector2(100, 100), typeof(Image)).GetComponent<Image>()!;
        radial.type = ImageType.Filled;
        radial.fillAmount = 0.3f;
        radial.fillClockwise = false;
        // A filled image with amount 0 has nothing to show and must emit no command, which is why
        // four images give three commands.
        var empty = UiFixture.Box("Empty", group, new Vector2(0, -700), new Vector2(100, 100), typeof(Image)).GetComponent<Image>()!;
        empty.type = ImageType.Filled;
        empty.fillAmount = 0f;
        ui.Host.Step();

        var cmds = ui.Ui.DrawList.Layer(UiLayer.Main).ToArray();
        Assert.Equal(3, cmds.Length);
        Assert.Equal(UiDrawCommandKind.Sprite, cmds[0].Kind);
        // 2:1 sprite in a 400×400 box at scale 0.5: 200×100 pixels, centred.
        Assert.Equal(new Rect(170, 430, 200, 100), cmds[0].Rect);
        // The images keep their default colour, so the 0.5 comes from the CanvasGroup above them.
        Assert.Equal(0.5f, cmds[0].Color.a, 4);
        Assert.Same(sprite, cmds[0].Sprite);
        Assert.Equal(UiDrawCommandKind.SlicedSprite, cmds[1].Kind);
        Assert.Equal(0.5f, cmds[1].BorderScale, 4);
        Assert.Equal(UiDrawCommandKind.FilledSprite, cmds[2].Kind);
        // The fill method is never set, so this also pins Radial360 as the default. The image has
        // no sprite either, yet still takes the filled path.
        Assert.Equal((UiFillMethod.Radial360, 0.3f, false), (cmds[2].FillMethod, cmds[2].FillAmount, cmds[2].FillClockwise));
    }

    [Fact]
    public void Layers_draw_in_order_and_masks_clip_and_cull()
    {
        using var ui = new UiFixture(1080, 1920);
        // Guide is created before Main, yet Main's commands are expected first: the layer decides
        // the order, not creation.
        var guide = ui.Canvas(UiLayer.Guide);
        var main = ui.Canvas(UiLayer.Main);
        var pop = ui.Canvas(UiLayer.Pop);
        UiFixture.Box("G", guide, Vector2.Zero, new Vector2(10, 10), typeof(Image));
        UiFixture.Box("P", pop, Vector2.Zero, new Vector2(10, 10), typeof(Image));
        var view = UiFixture.Box("View", main, Vector2.Zero, new Vector2(500, 500), typeof(RectMask2D));
        UiFixture.Box("Inside", view, Vector2.Zero, new Vector2(100, 100), typeof(Image));
        // Its centre lies 800 above the mask's, whose top edge is only 250 up, so it is culled and
        // leaves no command.
        UiFixture.Box("Outside", view, new Vector2(0, 800), new Vector2(100, 100), typeof(Image));
        var label = UiFixture.Box("Label", view, Vector2.Zero, new Vector2(220, 300), typeof(Text)).GetComponent<Text>()!;
        label.text = "one two three four";
        label.fontSize = 40;
        label.alignment = TextAnchor.MiddleCenter;
        ui.Host.Step();

        var list = ui.Ui.DrawList;
        var kinds = list.Commands.ToArray().Select(c => c.Kind).ToArray();
        // Images without a sprite come out as Rect, and the label gives one Text command per
        // wrapped line. The single Rect between the clip commands is "Inside"; the last two belong
        // to the other layers.
        Assert.Equal([UiDrawCommandKind.PushClip, UiDrawCommandKind.Rect, UiDrawCommandKind.Text, UiDrawCommandKind.Text,
            UiDrawCommandKind.PopClip, UiDrawCommandKind.Rect, UiDrawCommandKind.Rect], kinds);
        Assert.Equal(new Rect(290, 710, 500, 500), list[0].Rect);
        Assert.Equal(1, list.Layer(UiLayer.Pop).Length);
        Assert.Equal(1, list.Layer(UiLayer.Guide).Length);
        // "one two three" (266) is wider than 220 units at 40, "three four" (5.25 em = 210) fits: two lines, centred.
        Assert.Equal(["one two", "three four"], label.lines.ToArray());
        // Index 2 is the label's upper line. Two lines of 48 (1.2 × 40) form a block of 96 centred
        // on y 960, so its top is at 960 + 48.
        var first = list[2];
        Assert.Equal(540f, first.Rect.center.X, 2);
        Assert.Equal(960f + 48f, first.Rect.yMax, 2);
    }
}
