/*
 * Drives the key-binding card with simulated taps and presses, then checks the stored bindings,
 * the slot labels and the game's reaction. Each test begins with OpenControls, which goes through
 * the settings card so that it lies underneath. Tapping a slot makes the card wait, and the next
 * suitable input is stored there. Slots 0 and 1 are the two keys of an action and slot 2 its pad
 * button, matching First, Second and Pad of a Binding.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Tests.UI.ScreensI;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.Desktop;

/// <summary>Binding keys and pad buttons: the next press goes into the chosen slot, and the run follows it.</summary>
public class ControlsScreenTests : ScreensITest
{
    /// <summary>
    /// The buttons are found by name: the first key slot of Shield is Bind_Shield_0.
    /// </summary>
    private Button Slot(InputAction a, int s) => Find<Button>(Screen("controls"), "Bind_" + a + "_" + s);

    private void OpenControls()
    {
        Boot();
        Ui.ShowSettings();
        Host.Step();
        Tap(Find<Button>(Screen("settings"), "Controls"));
        Host.Step();
    }

    [Fact]
    public void a_chosen_slot_takes_the_next_key_and_nothing_else_sees_it()
    {
        OpenControls();
        Tap(Slot(InputAction.Shield, 0));
        Assert.Equal("…", Label(Slot(InputAction.Shield, 0)));
        Press(Key.M);                          // the mute key is kept for muting, but this press mutes nothing
        Assert.False(Game.Audio!.Muted);
        // M was refused rather than bound, so the slot is still waiting and K can land in it.
        Assert.NotNull(Ui.Controls!.Waiting);
        Press(Key.K);
        Assert.Equal(new Binding(Key.K, Key.Digit1, GamepadButton.LeftShoulder), Bindings.Get(InputAction.Shield));
        Assert.Equal("K", Label(Slot(InputAction.Shield, 0)));
    }

    [Fact]
    public void escape_leaves_the_slot_as_it_was_and_a_second_escape_closes_the_card()
    {
        OpenControls();
        Tap(Slot(InputAction.Pause, 0));
        Press(Key.Escape);
        Assert.Equal(Key.P, Bindings.Get(InputAction.Pause).First);
        Assert.True(Screen("controls").Visible);
        // The waiting slot used up the first Escape; with nothing waiting, this one reaches the
        // card itself.
        Press(Key.Escape);
        Assert.False(Screen("controls").Visible);
        Assert.True(Screen("settings").Visible);
    }

    [Fact]
    public void a_key_bound_to_a_second_action_leaves_the_first()
    {
        OpenControls();
        Tap(Slot(InputAction.Slow, 1));
        // Q starts as the first key of Shield. Giving it to the second slot of Slow must empty the
        // old slot to Key.None, so that one press does not trigger both boosts.
        Press(Key.Q);
        Assert.Equal(Key.None, Bindings.Get(InputAction.Shield).First);
        Assert.Equal(Key.Q, Bindings.Get(InputAction.Slow).Second);
        Assert.Equal(ControlNames.Empty, Label(Slot(InputAction.Shield, 0)));
    }

    [Fact]
    public void a_pad_slot_takes_the_next_pad_button()
    {
        OpenControls();
        Context.Input.SetGamepadConnected(true);
        Tap(Slot(InputAction.Shield, 2));
        Press(Key.K);                          // a key is not a pad button: still waiting
        Assert.NotNull(Ui.Controls!.Waiting);
        Context.Input.SetGamepadButton(GamepadButton.Y, true);
        Host.Step();
        Context.Input.SetGamepadButton(GamepadButton.Y, false);
        Host.Step();
        Assert.Equal(GamepadButton.Y, Bindings.Get(InputAction.Shield).Pad);
        Assert.Null(Ui.Controls.Waiting);
    }

    [Fact]
    public void the_run_steers_and_boosts_with_the_new_keys()
    {
        OpenControls();
        Tap(Slot(InputAction.SteerLeft, 0));
        Press(Key.J);
        Tap(Slot(InputAction.Shield, 0));
        Press(Key.K);
        Ui.ShowMenu();
        // The shield key needs something to spend, so two shields are stored and the wallet
        // refreshed before the run starts.
        Context.Settings.SetInt("tv_item_Shield", 2);
        Game.Wallet.Refresh();
        Game.StartRun();
        Host.Step();
        // J is held for 0.3 seconds rather than tapped, because the check needs the player to have
        // moved more than half a unit to the left, which is negative X.
        Context.Input.SetKey(Key.J, true);
        Seconds(0.3f);
        Context.Input.SetKey(Key.J, false);
        Assert.True(Game.SteerX < -0.5f);
        Press(Key.K);
        Assert.True(Game.ShieldActive);
    }

    [Fact]
    public void reset_puts_every_binding_back()
    {
        OpenControls();
        Tap(Slot(InputAction.Confirm, 0));
        Press(Key.Z);
        Tap(Find<Button>(Screen("controls"), "Reset"));
        Assert.All(Bindings.All, a => Assert.Equal(Bindings.Default(a), Bindings.Get(a)));
        Assert.Equal("Space", Label(Slot(InputAction.Confirm, 0)));
    }

    [Fact]
    public void closing_the_card_while_it_waits_lets_the_next_key_through()
    {
        OpenControls();
        Tap(Slot(InputAction.Shield, 0));
        Tap(Find<Button>(Screen("controls"), "Close"));
        Host.Step();
        // A waiting slot would swallow M, as the first test shows, so the sound going off proves
        // that closing the card ended the wait.
        Press(Key.M);
        Assert.True(Game.Audio!.Muted);
        Assert.Equal(Key.Q, Bindings.Get(InputAction.Shield).First);
    }
}
