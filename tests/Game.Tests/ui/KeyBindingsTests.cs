/*
 * Pins down the rules for rebinding keys and for storing the bindings as text. Each action has
 * three slots, 0 and 1 for the keyboard and 2 for the pad. Binding returns null when it succeeds
 * or a refusal reason when it doesn't, and a refusal must change nothing. Parsing is all or
 * nothing: one bad entry gives the defaults for every action and reports the text as invalid.
 */
using Tamborin.Engine;
using Tamborin.UI;
using static Tamborin.UI.PlayerAction;

namespace Tamborin.Game.Tests.UI;

public class KeyBindingsTests
{
    /// <summary>
    /// Each row is an action, a slot, a key and the expected refusal, null meaning accepted. Every
    /// row starts from the defaults, so A is refused for SteerRight because SteerLeft holds it, and
    /// Escape for Pause slot 1 because slot 0 of Pause holds it.
    /// </summary>
    public static TheoryData<PlayerAction, int, KeyCode, string?> Binds => new()
    {
        { SteerLeft, 0, KeyCode.J, null },
        { SteerLeft, 1, KeyCode.LeftShift, null },
        { SteerLeft, 2, KeyCode.JoystickButton4, null },
        { Pause, 2, KeyCode.JoystickButton1, null },
        // The window's keys and the offset nudges are never taken.
        { SteerLeft, 0, KeyCode.F11, KeyRefusal.Reserved },
        { GoOn, 1, KeyCode.F12, KeyRefusal.Reserved },
        { SteerRight, 1, KeyCode.Minus, KeyRefusal.Reserved },
        { SteerRight, 0, KeyCode.Equals, KeyRefusal.Reserved },
        // Esc and the pad's B leave screens: only pause may use them.
        { GoOn, 0, KeyCode.Escape, KeyRefusal.Back },
        { SteerLeft, 2, KeyCode.JoystickButton1, KeyRefusal.Back },
        // A key of another action, or of another slot of the same one.
        { SteerRight, 0, KeyCode.A, KeyRefusal.InUse },
        { Pause, 1, KeyCode.Escape, KeyRefusal.InUse },
        { GoOn, 2, KeyCode.JoystickButton7, KeyRefusal.InUse },
        // Keyboard keys go in the keyboard slots, pad buttons in the pad slot.
        { SteerLeft, 2, KeyCode.J, KeyRefusal.NotPad },
        { SteerLeft, 0, KeyCode.JoystickButton2, KeyRefusal.NotKeyboard },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public void A_key_binds_unless_the_game_keeps_it_or_another_slot_has_it(PlayerAction action, int slot, KeyCode key, string? refusal)
    {
        var bindings = KeyBindings.Defaults();
        var before = bindings.Format();
        Assert.Equal(refusal, bindings.TryBind(action, slot, key));
        // Comparing the whole formatted text catches a refused bind that altered any other slot.
        if (refusal is null) Assert.Equal(key, bindings.Get(action, slot));
        else Assert.Equal(before, bindings.Format());
    }

    [Fact]
    public void The_stored_text_comes_back_as_it_was()
    {
        var bindings = KeyBindings.Defaults();
        bindings.TryBind(SteerLeft, 0, KeyCode.J);
        // Binding None empties a slot, and the empty slot must survive the round trip as the word
        // None.
        bindings.TryBind(SteerLeft, 1, KeyCode.None);
        bindings.TryBind(GoOn, 2, KeyCode.JoystickButton3);
        var text = bindings.Format();
        Assert.Equal("SteerLeft=J,None,JoystickDpadLeft;SteerRight=RightArrow,D,JoystickDpadRight;Pause=Escape,P,JoystickButton7;GoOn=Return,Space,JoystickButton3", text);
        var back = KeyBindings.Parse(text, out bool valid);
        Assert.True(valid);
        Assert.Equal(text, back.Format());
        // An action the text does not name keeps its defaults.
        Assert.Equal(KeyCode.P, KeyBindings.Parse("SteerLeft=J,A,JoystickDpadLeft", out valid).Get(Pause, 1));
        Assert.True(valid);
    }

    /// <summary>
    /// The cases include too few keys, an action named twice, an unknown action or key, a number
    /// for a key name, and reserved keys. SteerRight=A clashes with a default: SteerLeft isn't
    /// named, so it still holds A.
    /// </summary>
    [Theory]
    [InlineData("SteerLeft=J")]
    [InlineData("SteerLeft=J,A,JoystickDpadLeft;SteerLeft=K,A,JoystickDpadLeft")]
    [InlineData("Jump=J,A,JoystickDpadLeft")]
    [InlineData("SteerLeft=Banana,A,JoystickDpadLeft")]
    [InlineData("SteerLeft=7,A,JoystickDpadLeft")]
    [InlineData("SteerLeft=F11,A,JoystickDpadLeft")]
    [InlineData("SteerRight=A,D,JoystickDpadRight")]
    [InlineData("GoOn=Escape,Space,JoystickButton0")]
    [InlineData("garbage")]
    public void A_stored_text_that_cannot_be_read_or_clashes_gives_the_defaults(string text)
    {
        var bindings = KeyBindings.Parse(text, out bool valid);
        Assert.False(valid);
        Assert.Equal(KeyBindings.Defaults().Format(), bindings.Format());
    }
}
