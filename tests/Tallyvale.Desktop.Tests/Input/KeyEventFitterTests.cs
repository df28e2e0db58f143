using Raylib_cs;
using Tallyvale.Engine;
using EngineInput = Tallyvale.Engine.Input;

namespace Tallyvale.Desktop.Tests.Input;

/// <summary>One poll's presses and characters from raylib's two queues, as the engine's single queue sees them.</summary>
public sealed class KeyEventFitterTests
{
    private readonly KeyEventFitter fitter = new();
    private readonly EngineInput input = new();

    private static int[] Keys(params KeyboardKey[] keys) => keys.Select(k => (int)k).ToArray();
    private static int[] Chars(string s) => s.EnumerateRunes().Select(r => r.Value).ToArray();

    /// <summary>The frame's events as the engine commits them: "A↓", "A↑", "'a'", "U+00FC" (beyond ASCII).</summary>
    private string Frame()
    {
        input.Commit();
        return string.Join(" ", input.Events.Select(e => e.Kind switch
        {
            InputEventKind.KeyDown => e.Key + "↓",
            InputEventKind.KeyUp => e.Key + "↑",
            InputEventKind.Text => e.Char < 0x80 ? $"'{e.Char}'" : $"U+{(int)e.Char:X4}",
            _ => e.Kind.ToString(),
        }));
    }

    public static TheoryData<KeyboardKey[], string, string> Polls => new()
    {
        // Each character lands right after the key that typed it, so a Backspace between letters stays between them.
        { [KeyboardKey.A, KeyboardKey.Backspace, KeyboardKey.B], "ab", "A↓ 'a' Backspace↓ B↓ 'b'" },
        { [KeyboardKey.Backspace, KeyboardKey.Backspace, KeyboardKey.C], "c", "Backspace↓ Backspace↑ Backspace↓ C↓ 'c'" },
        // Shift types nothing; the digit under it types the symbol.
        { [KeyboardKey.LeftShift, KeyboardKey.One], "!", "LeftShift↓ Digit1↓ '!'" },
        { [KeyboardKey.Kp7, KeyboardKey.KpEnter], "7", "'7' Enter↓" },
        // Characters no key accounts for (an input method's) follow the keys.
        { [KeyboardKey.Enter], "ü", "Enter↓ U+00FC" },
        { [], "hi", "'h' 'i'" },
        // Control characters are not text; a character beyond the basic plane arrives as its two halves.
        { [KeyboardKey.Tab], "\t", "Tab↓" },
        { [], "😀", "U+D83D U+DE00" },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void Presses_and_characters_of_one_poll_keep_their_order(KeyboardKey[] pressed, string typed, string expected)
    {
        fitter.Fit(Keys(pressed), Chars(typed), ctrl: false, alt: false, input);
        Assert.Equal(expected, Frame());
    }

    [Fact]
    public void A_press_and_release_within_one_frame_are_both_seen()
    {
        fitter.Fit(Keys(KeyboardKey.Enter), [], false, false, input);
        fitter.SyncLevels(Levels(), input);
        Assert.Equal("Enter↓ Enter↑", Frame());
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.GetKeyUp(Key.Enter));
    }

    [Fact]
    public void A_key_held_from_before_the_window_had_focus_is_reported_down_and_later_up()
    {
        fitter.SyncLevels(Levels(Key.Right), input);
        Assert.Equal("Right↓", Frame());
        fitter.SyncLevels(Levels(Key.Right), input);
        Assert.Equal("", Frame());
        fitter.SyncLevels(Levels(), input);
        Assert.Equal("Right↑", Frame());
    }

    [Fact]
    public void With_control_held_letters_type_nothing_and_ctrl_v_asks_for_a_paste()
    {
        fitter.Fit(Keys(KeyboardKey.LeftControl, KeyboardKey.V), [], ctrl: true, alt: false, input);
        Assert.Equal("LeftControl↓ V↓", Frame());
        Assert.True(fitter.TakePaste());
        Assert.False(fitter.TakePaste());
    }

    [Theory]
    [InlineData(KeyboardKey.F11, false)]
    [InlineData(KeyboardKey.Enter, true)]
    [InlineData(KeyboardKey.KpEnter, true)]
    public void The_fullscreen_keys_and_their_releases_are_kept_from_the_game(KeyboardKey key, bool withAlt)
    {
        fitter.Fit(Keys(key), [], false, withAlt, input);
        var held = RaylibKeyMap.ToEngine((int)key);
        fitter.SyncLevels(held == Key.None ? Levels() : Levels(held), input);
        Assert.Equal("", Frame());
        fitter.SyncLevels(Levels(), input);
        Assert.Equal("", Frame());
        Assert.True(fitter.TakeFullscreenToggle());
        Assert.False(fitter.TakeFullscreenToggle());
    }

    [Fact]
    public void Enter_without_alt_is_the_games()
    {
        fitter.Fit(Keys(KeyboardKey.Enter), [], false, false, input);
        Assert.Equal("Enter↓", Frame());
        Assert.False(fitter.TakeFullscreenToggle());
    }

    [Fact]
    public void After_focus_loss_the_forgotten_keys_are_pressed_afresh()
    {
        fitter.Fit(Keys(KeyboardKey.A), [], false, false, input);
        Frame();
        input.ReleaseAll();
        fitter.Forget();
        Assert.Equal("A↑", Frame());
        // Still held when focus comes back: a new press, not a release of one the game no longer knows.
        fitter.SyncLevels(Levels(Key.A), input);
        Assert.Equal("A↓", Frame());
    }

    private static bool[] Levels(params Key[] held)
    {
        var down = new bool[Enum.GetValues<Key>().Length];
        foreach (var k in held) down[(int)k] = true;
        return down;
    }
}
