/*
 * Tests the small UI widgets one at a time: flying coins, localised labels, toggle visuals,
 * resource counters, screen guides, marquee, scale button and fitted text. Each test builds its
 * widget by hand on a bare canvas inside a TestWorld, steps the host and reads positions, texts or
 * colours. Where a widget reads its settings as it is enabled, the object is switched off first,
 * filled in and then switched on. Expected times come from the widget's own durations, so the two
 * have to change together.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI.Widgets;

namespace Tamborin.Game.Tests.UI;

public sealed class WidgetTests
{
    private static RectTransform Canvas()
    {
        var go = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        return (RectTransform)go.transform;
    }

    /// <summary>
    /// Builds the effect with its coins as children. The coins exist before the component is added,
    /// so it can find them whenever it collects its list, and the fixed seed makes the runs
    /// repeatable.
    /// </summary>
    private static FlyGoldRoot Fly(Transform parent, int coins, RectTransform? target)
    {
        var rt = UiParts.Child(parent, "Fly");
        for (int i = 0; i < coins; i++) UiParts.Child(rt, "Coin" + i).sizeDelta = new Vector2(40f, 40f);
        var fly = rt.gameObject.AddComponent<FlyGoldRoot>();
        // A null target is allowed; the coins then gather at the effect's own origin.
        fly.target = target;
        fly.seed = 3;
        return fly;
    }

    /// <summary>
    /// The hand-over time is the burst plus the wait into the flight. Eight coins at 0.5 s stagger
    /// need 0.5 + 0.5 × 7 = 4 s for each phase, so the callback is due at 4 + 1.5 = 5.5 s. One coin
    /// has phases of 0.5 s, shorter than 1.5 s, so it is due when the flight ends at 1 s.
    /// </summary>
    [Theory]
    [InlineData(8, 0.5f, 4f + 1.5f)]   // the count-up hand-over 1.5 s into a 4 s flight
    [InlineData(1, 0.5f, 0.5f + 0.5f)] // a flight shorter than the threshold hands over at its end
    [InlineData(2, 0.5f, 1f + 1f)]
    [InlineData(8, -1f, 0.5f)]         // negative stagger: all together, hand-over in the flight's first frame
    public void The_coins_burst_fly_and_hand_over_once(int coins, float stagger, float handOverAt)
    {
        using var world = new TestWorld();
        var fly = Fly(Canvas(), coins, null);
        fly.startDelayPerItem = stagger;
        int calls = 0;
        float at = -1f;
        float start = Time.time;
        fly.Play(() => { calls++; at = Time.time - start; });
        // A negative stagger counts as zero, so the coins all start together.
        float g = MathF.Max(0f, stagger);
        // Burst and flight each last 0.5 s plus one stagger per further coin, and 0.5 s follows
        // them. Eight coins give 2 × 4 + 0.5 = 8.5 s.
        float total = 2f * (0.5f + g * (coins - 1)) + 0.5f;
        world.Host.RunSeconds(total + 0.2f);
        Assert.Equal(1, calls);
        // Frame-stepped: the hand-over comes within a few frames of its time.
        Assert.InRange(at, handOverAt - 0.02f, handOverAt + 0.07f);
        // Unset target: every coin gathered at the effect's own origin, then all hidden.
        Assert.All(fly.goldList, c => Assert.False(c.gameObject.activeSelf));
        // A length is compared because the last position may be off by a rounding error.
        Assert.All(fly.goldList, c => Assert.True(c.anchoredPosition.Length() < 0.01f));
    }

    [Fact]
    public void Coins_end_on_the_target_and_a_second_play_drops_the_first_callback()
    {
        using var world = new TestWorld();
        var canvas = Canvas();
        var target = UiParts.Child(canvas, "Target").Centred(new Vector2(120f, 300f), new Vector2(50f, 50f));
        var fly = Fly(canvas, 3, target);
        int first = 0, second = 0;
        fly.Play(() => first++);
        // Still inside the first burst, so the first callback cannot have run when the second play
        // replaces it.
        world.Host.RunSeconds(0.3f);
        fly.Play(() => second++);
        // Three coins at a 0.5 s stagger take 1.5 s for each phase, then come the 0.5 s ending and
        // 0.2 s of slack.
        world.Host.RunSeconds(1.5f + 1.5f + 0.5f + 0.2f);
        Assert.Equal((0, 1), (first, second));
        // Coins are placed relative to the effect, so the target's world position is brought into
        // the effect's space before comparing.
        var expected = fly.transform.InverseTransformPoint(target.position);
        Assert.All(fly.goldList, c => Assert.True(Vector2.Distance(c.anchoredPosition, new Vector2(expected.X, expected.Y)) < 0.01f));
        // At t = 1 the curve must be exactly at its last point (2, 0), whatever the control points
        // are.
        Assert.Equal(0, FlyGoldRoot.CubicBezier(Vector2.Zero, Vector2.One, Vector2.One, new Vector2(2f, 0f), 1f).Y);
    }

    /// <summary>
    /// Normally the extras go into the looked-up text, by index and not by order. With reverse the
    /// looked-up text goes into the extra instead: "[{0}]" takes in "Best: {0}", whose own
    /// placeholder stays as plain text.
    /// </summary>
    [Theory]
    [InlineData("{0} and {1}", false, new[] { "Hello", "A" }, "Hello and A")]
    [InlineData("{1} before {0}", false, new[] { "x", "y" }, "y before x")]
    [InlineData("Best: {0}", true, new[] { "[{0}]" }, "[Best: {0}]")]
    public void Localised_labels_fill_their_placeholders(string pattern, bool reverse, string[] extra, string expected)
    {
        using var world = new TestWorld();
        // Commas separate the columns of the table, so one inside a pattern has to be escaped to
        // stay in the EN field.
        world.Table("language", "key,CN,EN\nk,中," + pattern.Replace(",", "\\,", StringComparison.Ordinal) + "\n");
        var label = UiParts.Label(Canvas(), "L", "template", 20, Color.white);
        var lang = label.gameObject.AddComponent<LanguageComponent>();
        lang.key = "k";
        lang.reverseExtra = reverse;
        lang.extra = extra;
        // The key and extras are set after AddComponent, and the label takes its text during these
        // frames.
        world.Host.Step(2);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void A_label_hidden_while_the_language_changed_shows_the_new_language_when_it_comes_back()
    {
        using var world = new TestWorld();
        world.Table("language", "key,CN,EN\nk,排行榜,Leaderboard\n");
        LanguageManager.SetLanguage("EN");
        var label = UiParts.Label(Canvas(), "L", "template", 20, Color.white);
        label.gameObject.AddComponent<LanguageComponent>().key = "k";
        world.Host.Step(2);
        Assert.Equal("Leaderboard", label.text);
        label.gameObject.SetActive(false);
        LanguageManager.SetLanguage("CN");
        // A frame passes while the label is inactive, so the new text can only come from switching
        // it on again.
        world.Host.Step();
        label.gameObject.SetActive(true);
        world.Host.Step();
        Assert.Equal("排行榜", label.text);
    }

    [Fact]
    public void A_key_without_text_keeps_the_template_text()
    {
        using var world = new TestWorld();
        world.Table("language", "key,CN,EN\nother,中,Other\n");
        var label = UiParts.Label(Canvas(), "L", "template", 20, Color.white);
        label.gameObject.AddComponent<LanguageComponent>().key = "missing";
        world.Host.Step(2);
        // A lookup without a result leaves the label alone, so the text from the template acts as
        // the fallback.
        Assert.Equal("template", label.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggle_driven_graphics_follow_the_toggle_xor_invert(bool invert)
    {
        using var world = new TestWorld();
        var canvas = Canvas();
        var rt = UiParts.Child(canvas, "T", typeof(Image), typeof(Toggle));
        var toggle = rt.GetComponent<Toggle>()!;
        // Sets the starting value without raising the change event, so the visual has to read the
        // state itself when it is enabled.
        toggle.SetIsOnWithoutNotify(false);
        var g = UiParts.Image(canvas, "G", Color.white);
        // Off while the component is added, so Invert, the fade time and the graphics are set
        // before it first runs.
        rt.gameObject.SetActive(false);
        var visual = rt.gameObject.AddComponent<MultiGraphicToggleVisual>();
        visual.Invert = invert;
        // Negative values are stored as 0, and with no fade the colour has settled by the time it
        // is checked.
        visual.FadeDuration = -1f;
        Assert.Equal(0f, visual.FadeDuration);
        visual.AddGraphic(g);
        // Adding a graphic twice or adding null changes nothing, so the list still holds one
        // entry.
        visual.AddGraphic(g);
        visual.AddGraphic(null);
        Assert.Single(visual.Graphics);
        rt.gameObject.SetActive(true);
        world.Host.Step(1);
        // Visible when exactly one of isOn and Invert is true: an off toggle shows the graphic
        // only if inverted. The rendered alpha is read, which is what the visual changes.
        Assert.Equal(invert ? 1f : 0f, g.rendererColor.a, 3);
        toggle.isOn = true;
        world.Host.Step(2);
        Assert.Equal(invert ? 0f : 1f, g.rendererColor.a, 3);
    }

    [Fact]
    public void A_stars_only_change_keeps_the_coin_label_and_a_coin_change_updates_it()
    {
        using var world = new TestWorld();
        var canvas = Canvas();
        var store = RecordDataManager.Instance!;
        store.Coin = 40;
        var go = UiParts.Child(canvas, "R").gameObject;
        // The labels are assigned while the object is off, so its first refresh already has
        // somewhere to write.
        go.SetActive(false);
        var res = go.AddComponent<ResourceUI>();
        res.coinText = UiParts.Label(canvas, "C", "", 20, Color.white);
        res.starText = UiParts.Label(canvas, "S", "", 20, Color.white);
        go.SetActive(true);
        // No frame is stepped here: switching the object on fills both labels at once.
        Assert.Equal(("40", "0"), (res.coinText.text, res.starText.text));
        res.Refresh(12);
        // Adding stars raises a change of its own, and it must update the star label while the
        // coin label keeps its 40.
        store.AddStar(2);
        Assert.Equal(("40", "2"), (res.coinText.text, res.starText.text));
        // 40 + 5 = 45, again seen without a step, so the label follows the store's change
        // directly.
        store.AddCoin(5);
        Assert.Equal("45", res.coinText.text);
    }

    /// <summary>
    /// Dividing a side into n parts takes n - 1 lines: 8 gives 7, 1 gives none, and 4 in both
    /// directions gives 3 + 3 = 6.
    /// </summary>
    [Theory]
    [InlineData(8, true, false, 7)]
    [InlineData(1, true, true, 0)]
    [InlineData(4, true, true, 6)]
    public void Screen_guides_draw_segments_minus_one_lines_per_direction(int segments, bool horizontal, bool vertical, int lines)
    {
        using var world = new TestWorld();
        var guides = new GameObject("Guides").AddComponent<ScreenGuides>();
        guides.segments = segments;
        guides.drawHorizontal = horizontal;
        guides.drawVertical = vertical;
        world.Host.Step(1);
        // Counts the rectangles handed to the overlay painter, one for each line.
        Assert.Equal(lines, world.Host.Backend.OverlayPainter.Rects.Count);
    }

    [Fact]
    public void A_marquee_that_fits_does_not_move_and_one_that_does_not_loops()
    {
        using var world = new TestWorld();
        var canvas = Canvas();
        // Builds a marquee of the given width while its box is off, so both labels and the spacing
        // are set before it measures. The second label starts empty, as the widget copies the text
        // over when it scrolls.
        LoopScrollText Marquee(string text, float width)
        {
            var box = UiParts.Child(canvas, "Box").Centred(Vector2.Zero, new Vector2(width, 60f));
            box.gameObject.SetActive(false);
            var m = box.gameObject.AddComponent<LoopScrollText>();
            m.text1 = UiParts.Label(box, "T1", text, 30, Color.white);
            m.text2 = UiParts.Label(box, "T2", "", 30, Color.white);
            // Lets the text run on in one line, so its full width can exceed the box.
            m.text1.horizontalOverflow = HorizontalWrapMode.Overflow;
            m.spacing = 40f;
            box.gameObject.SetActive(true);
            return m;
        }
        var fits = Marquee("Hi", 800f);
        var scrolls = Marquee("A very long song title that will never fit in the box", 200f);
        world.Host.RunSeconds(1f);
        Assert.False(fits.scrolling);
        Assert.False(fits.text2!.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, fits.text1!.rectTransform.anchoredPosition);
        Assert.True(scrolls.scrolling);
        // After 1 s the text has moved about 50 units to the left; precision 0 compares whole
        // units, which leaves room for frame steps.
        Assert.Equal(-50f, scrolls.text1!.rectTransform.anchoredPosition.X, 0);
        Assert.Equal(scrolls.text1.text, scrolls.text2!.text);
        // The copy follows one content width plus the 40 of spacing behind the first label, and
        // this gap is what makes the loop look unbroken.
        Assert.Equal(scrolls.contentWidth + 40f, scrolls.text2.rectTransform.anchoredPosition.X - scrolls.text1.rectTransform.anchoredPosition.X, 2);
    }

    [Fact]
    public void A_scale_button_shrinks_while_pressed_on_real_time_and_springs_back()
    {
        using var world = new TestWorld();
        var canvas = Canvas();
        var button = ScreenKit.Button(canvas, "B", "Go", Color.white, ScreenKit.Centre, Vector2.Zero, new Vector2(200f, 100f));
        // Game time stands still, so any change in scale below must come from real time.
        Time.timeScale = 0f;
        var at = ScreenWorld.CentreOf(button);
        // The pointer is moved over the button before the press.
        world.Host.Input.PointerMove(at);
        world.Host.Input.PointerDown(at);
        // Six frames are enough for the press animation to finish, and the same number for the
        // release.
        world.Host.Step(6);
        Assert.Equal(0.9f, button.transform.localScale.X, 3);
        world.Host.Input.PointerUp(at);
        world.Host.Step(6);
        Assert.Equal(1f, button.transform.localScale.X, 3);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The size is the exact font size expected. 0 means that the name has to shrink, to a size
    /// that is only bounded, because it depends on the measured glyph widths.
    /// </summary>
    [Theory]
    [InlineData("Runner", 50)]
    [InlineData("名字名字名字名字名字名字名字名字", 0)]
    public void A_long_name_shrinks_to_stay_inside_its_field_and_grows_back_when_shorter(string name, int size)
    {
        using var world = new TestWorld();
        var text = UiParts.Label(Canvas(), "Name", name, 50, UiPalette.Text, TextAnchor.MiddleLeft);
        text.rectTransform.sizeDelta = new Vector2(680f, 100f);
        var fit = text.gameObject.AddComponent<FitTextToWidth>();
        // Called directly, so the first check needs no frame; after the text changes below, the
        // component has to refit by itself during a step.
        fit.Fit();
        // The width has to stay within the 680 of the field; on failure the message gives the
        // width and the font size reached.
        Assert.True(text.preferredWidth <= 680f, $"{text.preferredWidth} at {text.fontSize}");
        if (size > 0) Assert.Equal(size, text.fontSize);
        else Assert.InRange(text.fontSize, fit.minSize, 48);
        text.text = "Ann";
        world.Host.Step();
        // Back at 50, so fitting starts again from the label's first size and not from the
        // shrunken one.
        Assert.Equal(50, text.fontSize);
    }
}
