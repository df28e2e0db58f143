/*
 * Exercises the menu, the cards it opens and the boost buttons of a run through simulated taps and
 * presses. What a device can do has to be set before booting, so BootDesktop allows quitting
 * first, while a plain Boot gives a device that cannot quit. Several tests set Input.LastDevice
 * themselves, because the control hints in the help card and on the boost buttons follow the
 * device last used as well as the current bindings.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Tests.UI.ScreensI;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.Desktop;

/// <summary>The menu of a desktop: quit and its question, help, credits and the speaker.</summary>
public class DesktopMenuTests : ScreensITest
{
    private void BootDesktop()
    {
        // The flag must be in place before Boot, since the menu has a QuitButton only on a device
        // that can quit.
        Context.Device.CanQuit = true;
        Boot();
    }

    [Fact]
    public void escape_on_the_menu_asks_before_quitting_and_cancel_stays()
    {
        BootDesktop();
        Press(Key.Escape);
        Assert.True(Screen("quit").Visible);
        Assert.Equal("Quit?", Find<Text>(Screen("quit"), "Ask").Value);
        Press(Key.Enter);                      // the focus starts on staying
        Assert.False(Screen("quit").Visible);
        Assert.False(Context.QuitRequested);
    }

    [Fact]
    public void the_quit_button_ends_the_game_as_closing_the_window_does()
    {
        BootDesktop();
        Tap(Find<Button>(Screen("menu"), "QuitButton"));
        Host.Step();
        Tap(Find<Button>(Screen("quit"), "Yes"));
        // Saying yes shows as a flag on the context, so the test can observe the request without
        // its own process ending.
        Assert.True(Context.QuitRequested);
    }

    [Fact]
    public void a_device_that_cannot_quit_has_no_quit_button_and_escape_does_nothing()
    {
        Boot();
        // Find throws when it has no such button to return, so the exception is the proof of
        // absence.
        Assert.Throws<InvalidOperationException>(() => Find<Button>(Screen("menu"), "QuitButton"));
        Press(Key.Escape);
        Assert.False(Screen("quit").Visible);
    }

    [Fact]
    public void the_speaker_mutes_and_unmutes_and_a_toast_says_so()
    {
        Boot();
        Tap(Ui.Menu!.SpeakerButton!);
        Assert.True(Game.Audio!.Muted);
        Assert.True(Ui.Menu.SpeakerShowsMuted);
        Assert.Equal("Sound off (M)", Ui.Toast!.Value);
        // The tap muted the sound and the key brings it back: both act on the same state, and the
        // speaker and the toast must follow either one.
        Press(Key.M);
        Assert.False(Game.Audio.Muted);
        Assert.False(Ui.Menu.SpeakerShowsMuted);
        Assert.Equal("Sound on (M)", Ui.Toast.Value);
        // The toast appears almost opaque and must have faded to an alpha of exactly 0 two seconds
        // later.
        Assert.True(Ui.Toast.Color.A > 0.9f);
        Seconds(2f);
        Assert.Equal(0f, Ui.Toast.Color.A);
    }

    [Fact]
    public void help_opens_from_the_menu_and_names_the_players_own_keys()
    {
        Boot();
        // Only the first key is replaced, so the help text must show K beside the default second
        // key, 1.
        Bindings.SetKey(InputAction.Shield, 0, Key.K);
        Context.Input.LastDevice = InputDevice.KeyboardMouse;
        Tap(Find<Button>(Screen("menu"), "Help"));
        Host.Step();
        Assert.True(Screen("help").Visible);
        Assert.Contains("[K / 1]", Ui.Help!.ShieldText!.Value);
        Assert.Contains("Pause: P or Esc", Ui.Help.ControlsText!.Value);
    }

    [Theory]
    [InlineData(InputDevice.Gamepad, "Steer: the stick or D-pad < / D-pad >", "[LB]")]
    [InlineData(InputDevice.Touch, "Drag left and right", "")]
    public void help_shows_the_controls_of_the_device_in_hand(InputDevice device, string controls, string shield)
    {
        Boot();
        Context.Input.LastDevice = device;
        Ui.ShowHelp();
        Assert.Contains(controls, Ui.Help!.ControlsText!.Value);
        // The touch case passes an empty shield hint. Every string contains the empty string, so
        // Contains would prove nothing there; the test looks instead for the absence of the
        // bracket that opens a key hint.
        if (shield.Length > 0) Assert.Contains(shield, Ui.Help.ShieldText!.Value);
        else Assert.DoesNotContain("[", Ui.Help.ShieldText!.Value);
    }

    [Fact]
    public void help_opens_by_itself_once_on_a_first_start()
    {
        // The greeting is switched on before Boot, because it is the start itself that opens the
        // help card.
        GameServices.Current.GreetNewPlayer = true;
        Boot();
        Assert.True(Screen("help").Visible);
        Press(Key.Enter);
        Assert.False(Screen("help").Visible);
        Assert.True(PlayerSettings.HelpSeen);
        // Coming back to the menu must not greet again, now that HelpSeen is set.
        Ui.ShowMenu();
        Host.Step();
        Assert.False(Screen("help").Visible);
    }

    [Fact]
    public void a_returning_player_starts_on_the_menu_without_help()
    {
        GameServices.Current.GreetNewPlayer = true;
        // The greeting is on here as well, so the HelpSeen flag alone keeps the card closed.
        PlayerSettings.HelpSeen = true;
        Boot();
        Assert.False(Screen("help").Visible);
    }

    [Fact]
    public void credits_name_every_shipped_component_with_its_licence()
    {
        Boot();
        Tap(Find<Button>(Screen("menu"), "CreditsButton"));
        Host.Step();
        Assert.True(Screen("credits").Visible);
        string list = Ui.CreditsCard!.ListText!.Value;
        // Name and licence are searched for separately, which leaves the layout and order of the
        // list free to change.
        foreach (var (name, licence) in new[]
        {
            ("Baloo 2", "SIL Open Font License 1.1"), ("Luckiest Guy", "Apache License 2.0"), ("raylib", "zlib License"),
            ("Raylib-cs", "zlib License"), (".NET", "MIT License"),
        })
        {
            Assert.Contains(name, list);
            Assert.Contains(licence, list);
        }
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse, "Q", "E")]
    [InlineData(InputDevice.Gamepad, "LB", "RB")]
    [InlineData(InputDevice.Touch, "", "")]
    public void the_boost_buttons_carry_the_key_or_pad_button_of_the_device_in_hand(InputDevice device, string shield, string slow)
    {
        Boot();
        Game.StartRun();
        // The device changes after the run has begun, and a single frame must be enough for both
        // labels to follow. Touch has no key to name, so its labels are empty.
        Context.Input.LastDevice = device;
        Host.Step();
        Assert.Equal((shield, slow), (Tallyvale.UI.Panels.HudPanel.BoostKeyLabel(Ui.Hud!.ShieldBoost!), Tallyvale.UI.Panels.HudPanel.BoostKeyLabel(Ui.Hud.SlowBoost!)));
    }

    [Fact]
    public void a_boost_button_follows_a_new_binding()
    {
        Boot();
        Game.StartRun();
        Context.Input.LastDevice = InputDevice.KeyboardMouse;
        Host.Step();
        // The label showed the old key for a frame already; the rebinding must reach it during the
        // run, without a new start.
        Bindings.SetKey(InputAction.Slow, 0, Key.F);
        Host.Step();
        Assert.Equal("F", Tallyvale.UI.Panels.HudPanel.BoostKeyLabel(Ui.Hud!.SlowBoost!));
    }
}
