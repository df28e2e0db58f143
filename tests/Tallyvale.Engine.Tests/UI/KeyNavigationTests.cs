/*
 * Drives a UI screen with simulated keys, pad buttons and typed text, then checks which buttons
 * were pressed and where Events.KeyboardFocus ended up. Grid builds the four buttons the tests
 * start from, and ButtonAt wires their clicks to the shared pressed list, which therefore records
 * presses in order. Input changes are seen when Host.Step runs a frame, so a full press takes one
 * frame with the button down and one with it up.
 */
using System.Numerics;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

/// <summary>Keys and pad working a screen: focus moves, presses, cancels, and the screen shown last has the keys.</summary>
public class KeyNavigationTests : UITest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty and
    /// theory rows do not see one another's presses.
    /// </summary>
    private readonly List<string> pressed = new();

    private Button ButtonAt(Transform parent, Vector2 pos, string name)
    {
        var img = ImageAt(parent, pos, new Vector2(200, 100), name);
        var b = img.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(() => pressed.Add(name));
        return b;
    }

    /// <summary>A 2 × 2 grid of buttons under one scope: A B on the upper row, C D on the lower.</summary>
    private (FocusScope scope, Button a, Button b, Button c, Button d) Grid()
    {
        var panel = Element(Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 800), "Panel");
        var scope = panel.SceneObject.AddComponent<FocusScope>();
        // Centres are 300 apart and buttons are 200 × 100, so from A the button straight to the
        // right is B and the one straight below is C.
        var a = ButtonAt(panel, new Vector2(-150, 150), "A");
        var b = ButtonAt(panel, new Vector2(150, 150), "B");
        var c = ButtonAt(panel, new Vector2(-150, -150), "C");
        var d = ButtonAt(panel, new Vector2(150, -150), "D");
        Host.Step();
        return (scope, a, b, c, d);
    }

    [Fact]
    public void Enter_presses_the_default_button_until_something_is_focused()
    {
        var (scope, _, b, _, _) = Grid();
        scope.DefaultButton = b;
        Key(Tallyvale.Engine.Key.Enter);
        Assert.Equal(["B"], pressed);
        // Enter pressed the default without focusing it, which is why the Tab below lands on A and
        // not on the button after B.
        Assert.Null(Events.KeyboardFocus);

        Key(Tallyvale.Engine.Key.Tab);       // first in reading order
        Key(Tallyvale.Engine.Key.Space);
        Assert.Equal(["B", "A"], pressed);
    }

    [Fact]
    public void Tab_walks_rows_in_reading_order_and_wraps_both_ways()
    {
        var (_, a, b, c, d) = Grid();
        var seen = new List<Selectable?>();
        // Five presses for four buttons: the fifth has to come back to A.
        for (int i = 0; i < 5; i++) { Key(Tallyvale.Engine.Key.Tab); seen.Add(Events.KeyboardFocus); }
        Assert.Equal(new Selectable?[] { a, b, c, d, a }, seen);

        // Shift stays down across the Tab press. Focus is on A, the first button, so going
        // backwards has to wrap to D.
        Input.SetKey(Tallyvale.Engine.Key.LeftShift, true);
        Key(Tallyvale.Engine.Key.Tab);
        Input.SetKey(Tallyvale.Engine.Key.LeftShift, false);
        Host.Step();
        Assert.Same(d, Events.KeyboardFocus);
    }

    [Theory]
    [InlineData(Tallyvale.Engine.Key.Right, "B")]
    [InlineData(Tallyvale.Engine.Key.Down, "C")]
    [InlineData(Tallyvale.Engine.Key.Left, "A")]   // nothing to the left: the focus stays
    [InlineData(Tallyvale.Engine.Key.Up, "A")]
    public void Arrows_move_to_the_nearest_button_in_their_direction(Key arrow, string expected)
    {
        var (scope, a, _, _, _) = Grid();
        scope.DefaultButton = a;
        Key(arrow);                 // the first arrow lands on the default
        Assert.Same(a, Events.KeyboardFocus);
        // The second press starts from A at (-150, 150): Right reaches B at (150, 150), Down
        // reaches C at (-150, -150). Enter then reveals the focused button by the name it records.
        Key(arrow);
        Key(Tallyvale.Engine.Key.Enter);
        Assert.Equal([expected], pressed);
    }

    [Fact]
    public void The_pad_moves_presses_and_cancels_like_the_keys()
    {
        var (scope, a, _, _, d) = Grid();
        int cancels = 0;
        scope.DefaultButton = a;
        scope.OnCancel = () => cancels++;
        Input.SetGamepadConnected(true);
        // The first press focuses the default A, the second moves to B, and Down goes from B to D.
        Pad(GamepadButton.DPadRight);
        Pad(GamepadButton.DPadRight);
        Pad(GamepadButton.DPadDown);
        Assert.Same(d, Events.KeyboardFocus);
        Pad(GamepadButton.A);
        Pad(GamepadButton.B);
        Assert.Equal(["D"], pressed);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void Escape_cancels_the_front_scope_and_is_taken_from_the_frame()
    {
        var (scope, _, _, _, _) = Grid();
        int cancels = 0;
        scope.OnCancel = () => cancels++;
        // Escape is set by hand so that GetKeyDown can be read between press and release, in the
        // frame where the key went down.
        Input.SetKey(Tallyvale.Engine.Key.Escape, true);
        Host.Step();
        Assert.Equal(1, cancels);
        Assert.False(Input.GetKeyDown(Tallyvale.Engine.Key.Escape));   // the game behind never sees it
        // The release gets its own frame so that the next SetKey counts as a new press.
        Input.SetKey(Tallyvale.Engine.Key.Escape, false);
        Host.Step();

        scope.OnCancel = null;   // without a cancel, Esc is left to the game
        Input.SetKey(Tallyvale.Engine.Key.Escape, true);
        Host.Step();
        Assert.True(Input.GetKeyDown(Tallyvale.Engine.Key.Escape));
    }

    [Fact]
    public void A_popup_shown_over_a_screen_has_the_keys_until_it_closes()
    {
        var (menu, a, _, _, _) = Grid();
        menu.DefaultButton = a;
        var popup = Element(Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400), "Popup");
        var ok = ButtonAt(popup, Vector2.Zero, "OK");
        // This scope is added after the grid has already been stepped, so it is the one shown
        // last, and Enter has to reach OK although the menu has a default too.
        var popupScope = popup.SceneObject.AddComponent<FocusScope>();
        popupScope.DefaultButton = ok;
        Host.Step();

        Key(Tallyvale.Engine.Key.Enter);
        // Deactivating the popup gives the keys back to the menu, whose default A takes the second
        // Enter.
        popup.SceneObject.SetActive(false);
        Host.Step();
        Key(Tallyvale.Engine.Key.Enter);
        Assert.Equal(["OK", "A"], pressed);
    }

    [Fact]
    public void Disabled_and_hidden_buttons_are_skipped()
    {
        var (_, a, b, c, d) = Grid();
        // B stays visible but cannot be used, and C is inactive. That leaves A and D, so the third
        // Tab wraps to A.
        b.Interactable = false;
        c.SceneObject.SetActive(false);
        Host.Step();
        var seen = new List<Selectable?>();
        for (int i = 0; i < 3; i++) { Key(Tallyvale.Engine.Key.Tab); seen.Add(Events.KeyboardFocus); }
        Assert.Equal(new Selectable?[] { a, d, a }, seen);
    }

    [Fact]
    public void Keys_typed_in_a_focused_field_stay_text_and_do_not_navigate()
    {
        var (scope, a, _, _, _) = Grid();
        var fieldRt = Element(scope.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 350), new Vector2(400, 80), "Field");
        fieldRt.SceneObject.AddComponent<Image>();
        var textRt = Element(fieldRt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80), "Text");
        var text = textRt.SceneObject.AddComponent<Text>();
        var field = fieldRt.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        scope.FirstFocus = field;
        // FirstFocus was set after Grid had stepped, so the scope is brought to the front again
        // before the field is expected to be typing.
        scope.BringToFront();
        Host.Step();
        Host.Step();
        Assert.True(Events.IsTyping);

        Input.Type(" x");
        // The space arrives both as text and as a key that would press a focused button; it has to
        // end up in the field and nowhere else.
        Input.SetKey(Tallyvale.Engine.Key.Space, true);
        Host.Step();
        Input.SetKey(Tallyvale.Engine.Key.Space, false);
        Key(Tallyvale.Engine.Key.Left);
        Assert.Equal(" x", field.Text);
        Assert.Empty(pressed);
        Assert.NotSame(a, Events.KeyboardFocus);
    }

    /// <summary>
    /// Presses and releases a pad button over two frames. Without the released frame, two DPadRight
    /// calls in a row would look like one long hold.
    /// </summary>
    private void Pad(GamepadButton b)
    {
        Input.SetGamepadButton(b, true);
        Host.Step();
        Input.SetGamepadButton(b, false);
        Host.Step();
    }
}
