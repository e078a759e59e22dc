/*
 * Checks keyboard and gamepad focus movement against a headless UI. Each test creates its own
 * UiFixture, lays out controls through Menu, ListAbove or by hand, and runs a frame before any key
 * is sent. Input then goes through Key or straight into the host's input. Results are read from
 * the navigation object's focused control and from a list that the buttons' click listeners fill.
 * Navigation starts out disabled, so arrows have no effect until a test sets enabled. Offsets are
 * from the canvas centre with y pointing up.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public sealed class NavigationTests
{
    // Three buttons in a column and one to the right of the middle one.
    private static (Button top, Button middle, Button bottom, Button right, List<string> clicks) Menu(UiFixture ui)
    {
        var canvas = ui.Canvas();
        // Shared by the listeners of all four buttons, so it holds the names in the order of the
        // presses.
        var clicks = new List<string>();
        // The listener captures this call's name, so a click is recorded under the button that
        // received it.
        Button Make(string name, Vector2 at)
        {
            var button = UiFixture.Box(name, canvas, at, new Vector2(300, 120), typeof(Image), typeof(Button)).GetComponent<Button>()!;
            button.onClick.AddListener(() => clicks.Add(name));
            return button;
        }
        // Right sits 20 units higher than Middle, so moving between them must tolerate a small
        // offset across the direction of travel.
        var buttons = (Make("Top", new Vector2(0, 400)), Make("Middle", Vector2.Zero), Make("Bottom", new Vector2(0, -400)), Make("Right", new Vector2(400, 20)));
        // Runs one frame with the buttons in place before a test sends input or focuses one of
        // them.
        ui.Host.Step();
        return (buttons.Item1, buttons.Item2, buttons.Item3, buttons.Item4, clicks);
    }

    /// <summary>
    /// Taps a key and runs two frames, so the tap has been handled by the time the caller asserts.
    /// One call stands for one move or one press.
    /// </summary>
    private static void Key(UiFixture ui, KeyCode key)
    {
        ui.Host.Input.Tap(key);
        ui.Host.Step(2);
    }

    /// <summary>
    /// Walks Top, Middle, Right, Middle, Bottom, so each move has a single expected target, then
    /// presses Bottom twice.
    /// </summary>
    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_control_that_way_and_enter_presses_it()
    {
        using var ui = new UiFixture();
        var (top, middle, bottom, right, clicks) = Menu(ui);
        var nav = ui.Ui.navigation;
        nav.enabled = true;
        Key(ui, KeyCode.DownArrow);
        Assert.Same(top, nav.focused); // the first press focuses the top-left control
        Key(ui, KeyCode.DownArrow);
        Assert.Same(middle, nav.focused);
        Key(ui, KeyCode.RightArrow);
        Assert.Same(right, nav.focused);
        Key(ui, KeyCode.LeftArrow);
        Assert.Same(middle, nav.focused);
        // The d-pad must follow the same rules as the arrow keys: from Middle at y 0 it reaches
        // Bottom at y -400.
        Key(ui, KeyCode.JoystickDpadDown);
        Assert.Same(bottom, nav.focused);
        Key(ui, KeyCode.DownArrow); // nothing further down: the focus stays
        Assert.Same(bottom, nav.focused);
        // Return and the first joystick button each press the focused control once, hence two
        // entries for Bottom below.
        Key(ui, KeyCode.Return);
        Key(ui, KeyCode.JoystickButton0);
        Assert.Equal(["Bottom", "Bottom"], clicks);
        // The ring is drawn around the focus in the top layer.
        Assert.Equal(4, ui.Ui.DrawList.Commands.ToArray().Count(c => c.Kind == UiDrawCommandKind.Rect && c.Color == nav.focusColor));
    }

    /// <summary>
    /// Covers both ways to have no focus: navigation that was not enabled, and a pointer press
    /// after it was. In either state Return must not click anything.
    /// </summary>
    [Fact]
    public void Off_by_default_and_a_pointer_press_hides_the_focus()
    {
        using var ui = new UiFixture();
        var (_, _, _, _, clicks) = Menu(ui);
        var nav = ui.Ui.navigation;
        Key(ui, KeyCode.DownArrow);
        Key(ui, KeyCode.Return);
        Assert.Null(nav.focused);
        Assert.Empty(clicks);

        nav.enabled = true;
        Key(ui, KeyCode.DownArrow);
        Assert.NotNull(nav.focused);
        // The lowest button starts at y 500 on this 1080 x 1920 screen, so a press at (50, 50)
        // hits no control and only its effect on the focus is tested.
        ui.Click(new Vector2(50, 50)); // on nothing
        Assert.Null(nav.focused);
        Key(ui, KeyCode.Return);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Up is the telling direction here: the menu's buttons all lie above Ok, so a search that
    /// ignored the backdrop would find them.
    /// </summary>
    [Fact]
    public void A_pop_up_over_the_menu_keeps_the_focus_inside_it()
    {
        using var ui = new UiFixture();
        var (_, middle, _, _, clicks) = Menu(ui);
        var nav = ui.Ui.navigation;
        nav.enabled = true;
        nav.Focus(middle);
        Assert.Same(middle, nav.focused);

        // A full-screen backdrop on the pop-up layer with one button of its own.
        var pop = ui.Canvas(UiLayer.Pop);
        // Anchors from zero to one with a zero size stretch the image over the whole canvas, which
        // covers every menu button.
        UiFixture.Element("Backdrop", pop, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Image));
        // At y -700 Ok is below even Bottom at y -400.
        var ok = UiFixture.Box("Ok", pop, new Vector2(0, -700), new Vector2(300, 120), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        ok.onClick.AddListener(() => clicks.Add("Ok"));
        ui.Host.Step();
        Key(ui, KeyCode.UpArrow); // the old focus is covered: the first press starts inside the pop-up
        Assert.Same(ok, nav.focused);
        // Bottom, Middle and Top are further up but covered, so there is nowhere to go and the
        // focus stays.
        Key(ui, KeyCode.UpArrow);
        Assert.Same(ok, nav.focused);
        // Space presses the focused control too. The list is shared with the menu, so a single Ok
        // also proves that no covered button was clicked.
        Key(ui, KeyCode.Space);
        Assert.Equal(["Ok"], clicks);
    }

    /// <summary>
    /// Once the field is being edited, arrows belong to the text and must not move the focus.
    /// </summary>
    [Fact]
    public void Typing_in_a_field_keeps_the_arrow_and_enter_keys()
    {
        using var ui = new UiFixture();
        var (top, _, _, _, clicks) = Menu(ui);
        // Reuses the menu's canvas, so the field competes with the buttons for the focus.
        var canvas = top.transform.parent!;
        // At y 800 the field is above Top at y 400, so the first arrow press picks it instead of
        // Top.
        var field = UiFixture.Box("Field", canvas, new Vector2(0, 800), new Vector2(600, 120), typeof(Image), typeof(InputField)).GetComponent<InputField>()!;
        ui.Host.Step();
        var nav = ui.Ui.navigation;
        nav.enabled = true;
        Key(ui, KeyCode.DownArrow);
        Assert.Same(field, nav.focused);
        Key(ui, KeyCode.Return); // starts typing
        Assert.Same(field.gameObject, ui.Ui.currentSelectedGameObject);
        // Top lies straight below the field, so this press would move the focus there if typing
        // did not hold the key.
        Key(ui, KeyCode.DownArrow);
        Assert.Same(field, nav.focused);
        Assert.Empty(clicks);
    }

    // A list over the top three quarters of the screen, rows of 160 px with a button each, and a button below it.
    private static (RecyclingScroller scroller, Button below, UiNavigation nav) ListAbove(UiFixture ui, int rows)
    {
        // Needs a 1080 x 1920 screen for its numbers: the list spans y 480 to 1920, which is 1440
        // px or nine rows of 160 px.
        var canvas = ui.Canvas();
        var listRt = UiFixture.Element("List", canvas, new Vector2(0f, 0.25f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero,
            typeof(Image), typeof(RectMask2D), typeof(ScrollRect), typeof(RecyclingScroller));
        // Centred at y 960 - 800 = 160, well under the list's lower edge at 480, so it is the next
        // control down after the rows.
        var below = UiFixture.Box("Below", canvas, new Vector2(0, -800), new Vector2(300, 120), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        var template = UiFixture.Element("Row", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Image), typeof(RowView));
        UiFixture.Element("Label", template, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Text));
        UiFixture.Box("Button", template, new Vector2(400, 0), new Vector2(200, 100), typeof(Image), typeof(Button));
        // The template is only a pattern for the rows. While inactive, its own button cannot be
        // drawn or take the focus.
        template.gameObject.SetActive(false);
        var scroller = listRt.GetComponent<RecyclingScroller>()!;
        // The delegate must be set before ReloadData, which asks it for the row count, sizes and
        // views.
        scroller.Delegate = new RowSource(template.GetComponent<RowView>()!, rows, 160);
        scroller.ReloadData();
        ui.Host.Step();
        var nav = ui.Ui.navigation;
        nav.enabled = true;
        return (scroller, below, nav);
    }

    /// <summary>
    /// Rows in sight are preferred first, then scrolling, and only then controls outside the list.
    /// </summary>
    [Fact]
    public void At_the_last_row_in_sight_a_list_scrolls_on_before_the_focus_leaves_it()
    {
        using var ui = new UiFixture(1080, 1920);
        var (scroller, below, nav) = ListAbove(ui, 30);

        // Gives the data index of the row holding the focus, or -1 when the focused control is not
        // in a row, as with Below. Shown is rewritten whenever a view is reused, so it stays right
        // while the list scrolls.
        int Row() => nav.focused!.GetComponentInParent<RowView>()?.Shown ?? -1;
        Key(ui, KeyCode.DownArrow);
        Assert.Equal(0, Row());
        // 1440 px of list shows nine rows; pressing on walks past them and the list follows.
        for (int i = 0; i < 14; i++) Key(ui, KeyCode.DownArrow);
        // Without scrolling the focus could not pass row 8. The bound is 12, not 14, so a press or
        // two may be spent on scrolling alone.
        Assert.True(Row() >= 12, "row " + Row());
        Assert.True(scroller.StartDataIndex > 0);
        Assert.NotSame(below, nav.focused);
    }

    /// <summary>
    /// The counterpart of the test above: three rows take 480 of 1440 px, so a press down at row 2
    /// has to leave the list and not be used up by a scroll.
    /// </summary>
    [Fact]
    public void A_list_that_cannot_scroll_further_lets_the_focus_go_past_its_end()
    {
        using var ui = new UiFixture(1080, 1920);
        // Three rows in a list that shows nine: nothing to scroll, only the elastic give at the ends.
        var (_, below, nav) = ListAbove(ui, 3);
        Key(ui, KeyCode.DownArrow);
        // The first press landed on row 0, so two more reach row 2, the last.
        for (int i = 0; i < 2; i++) Key(ui, KeyCode.DownArrow);
        Assert.Equal(2, nav.focused!.GetComponentInParent<RowView>()?.Shown);
        Key(ui, KeyCode.DownArrow);
        Assert.Same(below, nav.focused);
    }

    /// <summary>
    /// Direction is judged by the angle as well as the sign of the offset. TopRight is 100 units
    /// right of BottomTab but 1700 above it, so it counts as up and not as right.
    /// </summary>
    [Fact]
    public void A_control_far_off_to_the_side_is_not_that_way()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        var bottom = UiFixture.Box("BottomTab", canvas, new Vector2(300, -850), new Vector2(300, 120), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        var top = UiFixture.Box("TopRight", canvas, new Vector2(400, 850), new Vector2(200, 100), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        ui.Host.Step();
        var nav = ui.Ui.navigation;
        nav.enabled = true;
        nav.Focus(bottom);
        Key(ui, KeyCode.RightArrow);
        Assert.Same(bottom, nav.focused);
        Key(ui, KeyCode.UpArrow);
        Assert.Same(top, nav.focused);
    }

    /// <summary>
    /// Sends raw key events instead of Key, to hold the key down across frames. The focus moves
    /// once for the press and once for each repeat event, not for each frame held.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.JoystickDpadDown)]
    public void A_held_arrow_walks_on_with_each_repeat(KeyCode key)
    {
        using var ui = new UiFixture();
        var (top, middle, bottom, _, _) = Menu(ui);
        var nav = ui.Ui.navigation;
        nav.enabled = true;
        ui.Host.Input.KeyDown(key);
        ui.Host.Step();
        Assert.Same(top, nav.focused);
        ui.Host.Step(5); // held, not yet repeating
        Assert.Same(top, nav.focused);
        ui.Host.Input.KeyRepeat(key);
        ui.Host.Step();
        Assert.Same(middle, nav.focused);
        ui.Host.Input.KeyRepeat(key);
        ui.Host.Step();
        Assert.Same(bottom, nav.focused);
        // Letting go must not count as another move.
        ui.Host.Input.KeyUp(key);
        ui.Host.Step();
        Assert.Same(bottom, nav.focused);
    }
}
