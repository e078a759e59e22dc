/*
 * Drives buttons, toggles, a slider and input fields with simulated pointer and keyboard input,
 * then checks their events, state and drawing. Tests build their controls in a UiFixture, whose
 * canvas scales by width, so at 540×960 sizes in canvas units halve on screen while pointer
 * positions stay in pixels. Input is queued on the host and takes effect at the next Step, so the
 * order of input calls and steps is part of what is tested. Listeners append to lists, which lets
 * a test check the order and number of events as well as the final state.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The click listener logs the button's name, so a list shared by several buttons shows which
    /// one got a click and in what order.
    /// </summary>
    private static Button MakeButton(string name, Transform parent, Vector2 pos, Vector2 size, List<string> log)
    {
        var rt = UiFixture.Box(name, parent, pos, size, typeof(Image), typeof(Button));
        var b = rt.GetComponent<Button>()!;
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void Click_on_overlapping_buttons_reaches_only_the_top_one()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var log = new List<string>();
        var below = MakeButton("Below", canvas, Vector2.Zero, new Vector2(400, 400), log);
        var above = MakeButton("Above", canvas, new Vector2(100, 0), new Vector2(400, 400), log);
        // At scale 0.5 Below covers x 170 to 370 and Above 220 to 420. They share 220 to 370,
        // whose middle is 295.
        var centerOfOverlap = new Vector2(270 + 25, 480);
        ui.Click(centerOfOverlap);
        Assert.Equal(["Above"], log);

        // Drawing order decides: bring the lower one to the front and it wins.
        below.transform.SetAsLastSibling();
        // The same pixel is clicked again, so only the changed sibling order can explain a
        // different receiver.
        ui.Click(centerOfOverlap);
        Assert.Equal(["Above", "Below"], log);

        // Only the part of the lower one that is not covered still reaches it after switching back.
        above.transform.SetAsLastSibling();
        // x 180 lies in the strip from 170 to 220 that belongs to Below alone.
        ui.Click(new Vector2(270 - 90, 480));
        Assert.Equal(["Above", "Below", "Below"], log);
    }

    [Fact]
    public void Pop_layer_covers_main_and_groups_that_do_not_block_let_the_pointer_through()
    {
        using var ui = new UiFixture(540, 960);
        var main = ui.Canvas(UiLayer.Main);
        var pop = ui.Canvas(UiLayer.Pop);
        var log = new List<string>();
        MakeButton("MainButton", main, Vector2.Zero, new Vector2(300, 300), log);
        // Created earlier in the Pop layer but still above everything in Main.
        var panel = UiFixture.Box("Panel", pop, Vector2.Zero, new Vector2(1080, 1920), typeof(Image), typeof(CanvasGroup));
        // The panel has no click handler, but its Image covers the screen and stops the pointer,
        // so the click is lost and does not fall through to Main.
        ui.Click(new Vector2(270, 480));
        Assert.Empty(log);

        // With raycast blocking off the panel is still drawn but no longer hit, so the button
        // behind it gets the click.
        panel.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        ui.Click(new Vector2(270, 480));
        Assert.Equal(["MainButton"], log);

        panel.gameObject.SetActive(false);
        // Blocking is turned back on so that being inactive is the only reason left for the panel
        // to let the click through.
        panel.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        ui.Click(new Vector2(270, 480));
        Assert.Equal(["MainButton", "MainButton"], log);
    }

    [Fact]
    public void Non_interactable_button_or_group_swallows_the_click_without_firing()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var log = new List<string>();
        var group = UiFixture.Box("Group", canvas, Vector2.Zero, new Vector2(600, 600), typeof(CanvasGroup));
        var b = MakeButton("B", group, Vector2.Zero, new Vector2(300, 300), log);
        b.interactable = false;
        ui.Click(new Vector2(270, 480));
        // The button's own flag is restored before the group's is cleared, so the second click
        // tests the group alone.
        b.interactable = true;
        group.GetComponent<CanvasGroup>()!.interactable = false;
        ui.Click(new Vector2(270, 480));
        Assert.Empty(log);
        group.GetComponent<CanvasGroup>()!.interactable = true;
        // With both flags on the click fires, which shows that the empty log came from the flags
        // and not from a missed position.
        ui.Click(new Vector2(270, 480));
        Assert.Equal(["B"], log);
    }

    [Fact]
    public void Press_release_and_exit_reach_the_button_and_release_outside_does_not_click()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var rt = UiFixture.Box("B", canvas, Vector2.Zero, new Vector2(200, 200), typeof(Image), typeof(RecordingButton));
        var b = rt.GetComponent<RecordingButton>()!;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        var inside = new Vector2(270, 480);
        // The move comes before the press, which is why "enter" is expected ahead of "down".
        ui.Host.Input.PointerMove(inside);
        ui.Host.Input.PointerDown(inside);
        ui.Host.Step();
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        // The button covers x 220 to 320 and y 430 to 530, so (10, 10) is well outside it while
        // the press is still held.
        ui.Host.Input.PointerMove(new Vector2(10, 10));
        ui.Host.Step();
        ui.Host.Input.PointerUp(new Vector2(10, 10));
        ui.Host.Step();
        // "up" still goes to the button that took the press, even though the pointer has left it.
        // A click also needs the release to happen over the button, so none is counted.
        Assert.Equal(["enter", "down", "exit", "up"], b.Events);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Color_tint_follows_the_pressed_state()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var rt = UiFixture.Box("B", canvas, Vector2.Zero, new Vector2(200, 200), typeof(Image), typeof(Button));
        var image = rt.GetComponent<Image>()!;
        var b = rt.GetComponent<Button>()!;
        // A fade of 0 puts the full tint on in the same step; with a longer one the colour could
        // still be part way when it is checked.
        b.colors = ColorBlock.defaultColorBlock with { pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f), fadeDuration = 0f };
        ui.Host.Input.PointerMove(new Vector2(270, 480));
        ui.Host.Input.PointerDown(new Vector2(270, 480));
        ui.Host.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), image.rendererColor);
        // The button's image is the only graphic, so command 0 is its own, and the tint has to
        // reach the draw list as well as the component.
        var cmd = ui.Ui.DrawList.Commands[0];
        Assert.Equal(0.5f, cmd.Color.r, 3);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_reports_only_real_changes()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var groupGo = UiFixture.Box("Tabs", canvas, Vector2.Zero, new Vector2(1080, 200), typeof(ToggleGroup));
        var group = groupGo.GetComponent<ToggleGroup>()!;
        var events = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres 360 apart with a width of 300 leave gaps between the toggles, so a click at
            // one centre can hit only that toggle.
            var rt = UiFixture.Box("T" + i, groupGo, new Vector2(-360 + i * 360, 0), new Vector2(300, 200), typeof(Image), typeof(Toggle));
            var t = rt.GetComponent<Toggle>()!;
            // A lambda captures the for loop's variable itself, so without this copy all listeners
            // would report index 3.
            int index = i;
            // The listener is added before the toggle joins the group, so a change caused by
            // joining or by the group's start is recorded too.
            t.onValueChanged.AddListener(v => events.Add($"{index}:{v}"));
            t.group = group;
            toggles[i] = t;
        }
        ui.Host.Step();
        // The group turns the first toggle on at start (a real change, so it is reported).
        Assert.Equal(["0:True"], events);
        events.Clear();

        var screen = (Toggle t) => UiFixture.Center(t.GetComponent<RectTransform>()!);
        ui.Click(screen(toggles[2]));
        // The order matters: the old toggle reports off before the new one reports on.
        Assert.Equal(["0:False", "2:True"], events);
        events.Clear();

        // Clicking the one that is on changes nothing and reports nothing.
        ui.Click(screen(toggles[2]));
        Assert.Empty(events);
        Assert.True(toggles[2].isOn);
        Assert.Single(group.ActiveToggles());

        // Setting the same value again is silent; a silent set switches the others silently too.
        toggles[2].isOn = true;
        // The group rule holds even without events: toggle 2 must go off when toggle 1 is set
        // silently.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Empty(events);
        Assert.False(toggles[2].isOn);
        Assert.True(toggles[1].isOn);

        // Until now a click on the active toggle was ignored. With this flag the same click turns
        // it off and leaves the group with none on.
        group.allowSwitchOff = true;
        ui.Click(screen(toggles[1]));
        Assert.Equal(["1:False"], events);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Slider_sets_fill_and_value_from_the_pointer()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        var rt = UiFixture.Box("Slider", canvas, Vector2.Zero, new Vector2(1000, 50), typeof(Image), typeof(Slider));
        // Area fills the slider and Fill fills Area, so Fill's right anchor is directly the share
        // of the slider's width that is covered.
        var area = UiFixture.Element("Area", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = UiFixture.Element("Fill", area, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Image));
        var slider = rt.GetComponent<Slider>()!;
        slider.fillRect = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // The slider shows its value by moving the fill's anchorMax.x. It starts at x 40 and is
        // 1000 wide, so 0.25 puts the fill's right edge at 290.
        slider.value = 0.25f;
        Assert.Equal(new Vector2(0.25f, 1f), fill.anchorMax);
        Assert.Equal(40f + 250f, fill.worldRect.xMax, 2);
        // The pointer maps back the same way: (790 - 40) / 1000 = 0.75.
        ui.Click(new Vector2(40 + 750, 960));
        Assert.Equal(0.75f, slider.value, 3);
        slider.value = 5f;
        Assert.Equal(1f, slider.value);
        // Listeners get the value after clamping, so setting 5 is reported as 1. Rounding absorbs
        // float error from the pointer position.
        Assert.Equal([0.25f, 0.75f, 1f], values.Select(v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// Builds a 600×100 field in the middle of the canvas with a stretched child label that shows
    /// its text. A limit of 0 means no limit.
    /// </summary>
    private static (InputField field, Text label) MakeField(UiFixture ui, Transform canvas, int limit)
    {
        var rt = UiFixture.Box("Name", canvas, Vector2.Zero, new Vector2(600, 100), typeof(Image), typeof(InputField));
        var label = UiFixture.Element("Text", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Text)).GetComponent<Text>()!;
        var field = rt.GetComponent<InputField>()!;
        field.textComponent = label;
        field.characterLimit = limit;
        return (field, label);
    }

    [Fact]
    public void Input_field_takes_chinese_respects_the_limit_and_submits_on_enter()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var (field, label) = MakeField(ui, canvas, 5);
        var changes = new List<string>();
        var ends = new List<string>();
        var submits = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        field.onSubmit.AddListener(submits.Add);

        // Typing before focus goes nowhere.
        ui.Host.Input.Type("x");
        ui.Host.Step();
        Assert.Equal("", field.text);

        ui.Click(new Vector2(270, 480));
        Assert.True(field.isFocused);
        // Seven characters meet a limit of five: the first five are kept and "b" with what would
        // follow is dropped.
        ui.Host.Input.Type("玩家小明ab");
        ui.Host.Step();
        Assert.Equal("玩家小明a", field.text);
        Assert.Equal("玩家小明a", label.text);
        // One change event per accepted character; the refused ones, including the "x" typed
        // before focus, raise none.
        Assert.Equal(5, changes.Count);

        ui.Host.Input.KeyDown(KeyCode.Backspace);
        ui.Host.Step();
        ui.Host.Input.KeyUp(KeyCode.Backspace);
        // This emoji is two UTF-16 units but counts as one character. After the backspace four
        // remain, so it fits as the fifth, where counting units would give six and refuse it.
        ui.Host.Input.Type("🎵");
        ui.Host.Step();
        Assert.Equal("玩家小明🎵", field.text);
        // Full: a further character is refused.
        ui.Host.Input.Type("z");
        ui.Host.Step();
        Assert.Equal("玩家小明🎵", field.text);

        // Enter raises both submit and end-edit once and drops focus; the later key release must
        // not add a second entry to either list.
        ui.Host.Input.KeyDown(KeyCode.Return);
        ui.Host.Step();
        ui.Host.Input.KeyUp(KeyCode.Return);
        ui.Host.Step();
        Assert.False(field.isFocused);
        Assert.Equal(["玩家小明🎵"], submits);
        Assert.Equal(["玩家小明🎵"], ends);
    }

    [Fact]
    public void Held_editing_keys_repeat_in_an_input_field_but_a_repeat_is_not_a_new_press()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var (field, _) = MakeField(ui, canvas, 0);
        ui.Click(new Vector2(270, 480));
        ui.Host.Input.Type("abcdefgh");
        ui.Host.Step();

        // The first press deletes one character by itself, before any repeat: "abcdefgh" becomes
        // "abcdefg".
        ui.Host.Input.KeyDown(KeyCode.Backspace);
        ui.Host.Step();
        Assert.Equal("abcdefg", field.text);
        // The system repeats the held key: one character a repeat, and GetKeyDown stays quiet.
        for (int i = 0; i < 3; i++)
        {
            ui.Host.Input.KeyRepeat(KeyCode.Backspace);
            ui.Host.Step();
            Assert.True(Input.GetKeyRepeat(KeyCode.Backspace));
            Assert.False(Input.GetKeyDown(KeyCode.Backspace));
        }
        Assert.Equal("abcd", field.text);
        ui.Host.Input.KeyUp(KeyCode.Backspace);
        ui.Host.Step();
        // A repeat of a key that is not held is stale and ignored.
        ui.Host.Input.KeyRepeat(KeyCode.Backspace);
        ui.Host.Step();
        Assert.Equal("abcd", field.text);

        // The caret starts at the end, position 4. The press moves it to 3 and the repeat to 2, so
        // X lands between b and c.
        ui.Host.Input.KeyDown(KeyCode.LeftArrow);
        ui.Host.Step();
        ui.Host.Input.KeyRepeat(KeyCode.LeftArrow);
        ui.Host.Step();
        ui.Host.Input.KeyUp(KeyCode.LeftArrow);
        ui.Host.Input.Type("X");
        ui.Host.Step();
        Assert.Equal("abXcd", field.text);
    }

    [Fact]
    public void Input_field_ends_editing_when_something_else_is_pressed_and_caps_text_set_from_code()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var (field, _) = MakeField(ui, canvas, 4);
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        // The limit applies to text assigned from code too: six letters are cut to four.
        field.text = "abcdef";
        Assert.Equal("abcd", field.text);
        ui.Click(new Vector2(270, 480));
        Assert.True(field.isFocused);
        // The field covers x 120 to 420 and y 455 to 505, so this press lands on nothing, and that
        // alone must end editing.
        ui.Click(new Vector2(10, 10));
        Assert.False(field.isFocused);
        Assert.Equal(["abcd"], ends);
    }

    [Fact]
    public void Caret_is_drawn_after_the_text_while_focused()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        var (field, label) = MakeField(ui, canvas, 0);
        label.fontSize = 40;
        // The check reads a single frame, so blinking must not decide whether the caret is there.
        field.caretBlinkRate = 0f;
        field.text = "中文";
        ui.Click(new Vector2(540, 960));
        var cmds = ui.Ui.DrawList.Commands.ToArray();
        var text = Assert.Single(cmds, c => c.Kind == UiDrawCommandKind.Text);
        // The field's own background is also a Rect, so the last one is taken; its x at the end of
        // the text tells it apart as the caret.
        var caret = cmds.Last(c => c.Kind == UiDrawCommandKind.Rect);
        Assert.Equal(80f, text.Rect.width, 2); // two CJK characters at 1 em each
        Assert.Equal(text.Rect.xMax, caret.Rect.x, 2);
    }
}
