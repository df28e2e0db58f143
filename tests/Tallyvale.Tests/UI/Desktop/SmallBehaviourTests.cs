/*
 * Drives popups and a text field through simulated input, then reads back visibility, keyboard
 * focus and text alignment. Each test boots the game first and steps the host between an input and
 * the check that depends on it. One test opens its popup with a pointer click, through the helper
 * that aims at a button's centre; the others open theirs directly through Ui.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Tests.UI.ScreensI;

namespace Tallyvale.Tests.UI.Desktop;

/// <summary>Small things a desktop player notices: long text stays inside its field, and Tab goes on from the opener.</summary>
public class SmallBehaviourTests : ScreensITest
{
    [Fact]
    public void tab_after_closing_a_popup_goes_on_from_the_button_that_opened_it()
    {
        Boot();
        var menu = Screen("menu");
        var settings = Find<Button>(menu, "SettingsButton");
        Click(settings);                       // opened with the pointer
        Assert.True(Screen("settings").Visible);
        Press(Key.Escape);                     // closes the settings
        Assert.False(Screen("settings").Visible);
        Host.Step();
        Press(Key.Tab);
        Assert.Same(Find<Button>(menu, "CreditsButton"), EventSystem.Current!.KeyboardFocus);
    }

    private void Click(Button b)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 40) and
        // (300, 120) give (200, 80).
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)b.Transform).GetWorldCorners(c);
        var at = new System.Numerics.Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        Context.Input.SetPointer(at, true);
        // Press and release get a frame each, so the input system sees the button go down and come
        // up at one point.
        Host.Step();
        Context.Input.SetPointer(at, false);
        Host.Step();
    }

    [Fact]
    public void a_popup_shown_again_starts_on_its_first_focus()
    {
        Boot();
        Ui.ShowSettings();
        Host.Step();
        // Two Tabs carry the focus away from where it started, so the last assertion needs a real
        // reset on reopening.
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Escape);
        Ui.ShowSettings();
        Host.Step();
        Assert.Same(Find<Button>(Screen("settings"), "MasterDown"), EventSystem.Current!.KeyboardFocus);
    }

    [Fact]
    public void a_long_line_in_a_field_shows_its_end_and_is_clipped_at_the_border()
    {
        Boot();
        Ui.ShowServer();
        Host.Step();
        var field = Ui.Server!.Address!;
        var text = field.TextComponent!;
        Assert.Equal(TextAnchor.MiddleLeft, text.Alignment);
        Context.Input.Type("https://a-very-long-server-name-for-the-tallyvale-game.example.org/and/a/path");
        Host.Step();
        Assert.Equal(TextAnchor.MiddleRight, text.Alignment);
        Assert.NotNull(field.GetComponent<Mask>());
        // The typed address has 77 characters, so 80 taps empty the field before the short text
        // goes in.
        for (int i = 0; i < 80; i++) Context.Input.TapKey(Key.Backspace);
        Host.Step();
        Context.Input.Type("short.org");
        Host.Step();
        Assert.Equal(TextAnchor.MiddleLeft, text.Alignment);
    }
}
