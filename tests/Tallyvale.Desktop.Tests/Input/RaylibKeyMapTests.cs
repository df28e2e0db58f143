/*
 * Pins the tables that translate raylib's key and pad button codes into the engine's own. The
 * theories check single pairs through ToEngine, Types and Buttons, while the two facts walk the
 * engine's enums so that no value is left without a source. Both libraries name a type
 * GamepadButton, hence the two aliases.
 */
using Raylib_cs;
using Tallyvale.Engine;
using EngineButton = Tallyvale.Engine.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Tallyvale.Desktop.Tests.Input;

public sealed class RaylibKeyMapTests
{
    /// <summary>
    /// Several raylib keys may share one engine key, as Enter and KpEnter do, so the mapping cannot
    /// be reversed. ToEngine takes a plain int, which is why the enum value is cast. A key the game
    /// does not hear gives Key.None, not an exception.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Q, Key.Q)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Nine, Key.Digit9)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.Delete, Key.Delete)]
    [InlineData(KeyboardKey.Tab, Key.Tab)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.Home, Key.Home)]
    [InlineData(KeyboardKey.End, Key.End)]
    [InlineData(KeyboardKey.PageUp, Key.PageUp)]
    [InlineData(KeyboardKey.PageDown, Key.PageDown)]
    [InlineData(KeyboardKey.LeftShift, Key.LeftShift)]
    [InlineData(KeyboardKey.RightShift, Key.RightShift)]
    [InlineData(KeyboardKey.LeftControl, Key.LeftControl)]
    [InlineData(KeyboardKey.RightControl, Key.RightControl)]
    [InlineData(KeyboardKey.LeftAlt, Key.LeftAlt)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F2, Key.F2)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    // The window's own key, and keys the game does not hear.
    [InlineData(KeyboardKey.F11, Key.None)]
    [InlineData(KeyboardKey.Semicolon, Key.None)]
    [InlineData(KeyboardKey.Kp5, Key.None)]
    [InlineData(KeyboardKey.Null, Key.None)]
    public void A_raylib_key_reaches_the_game_as_its_engine_key(KeyboardKey raylib, Key engine) =>
        Assert.Equal(engine, RaylibKeyMap.ToEngine((int)raylib));

    /// <summary>
    /// Covers a negative code, one past the keys and the largest int: a lookup that indexes by code
    /// has to check both ends first, or these throw instead of giving Key.None.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(400)]
    [InlineData(int.MaxValue)]
    public void A_code_outside_raylibs_range_is_no_key(int code) => Assert.Equal(Key.None, RaylibKeyMap.ToEngine(code));

    [Fact]
    public void Every_engine_key_but_the_windows_own_has_a_raylib_key()
    {
        // A set is enough here, because it only matters that an engine key is reached, not by how
        // many raylib keys.
        var reached = RaylibKeyMap.Keys.Select(k => k.Engine).ToHashSet();
        // None stands for no key, and F11 is kept for the window, so ToEngine gives None for it.
        // Any other value added to Key fails this test until Keys has an entry for it.
        var missing = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.F11) && !reached.Contains(k));
        Assert.Empty(missing);
    }

    /// <summary>
    /// Typing is separate from the engine mapping, so neither can be derived from the other:
    /// Semicolon types but maps to Key.None, while Enter maps to a key but types nothing. KpEnter
    /// is the keypad key here that does not type.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, true)]
    [InlineData(KeyboardKey.Zero, true)]
    [InlineData(KeyboardKey.Space, true)]
    [InlineData(KeyboardKey.Semicolon, true)]
    [InlineData(KeyboardKey.Grave, true)]
    [InlineData(KeyboardKey.Kp0, true)]
    [InlineData(KeyboardKey.KpDecimal, true)]
    [InlineData(KeyboardKey.KpEqual, true)]
    [InlineData(KeyboardKey.KpEnter, false)]
    [InlineData(KeyboardKey.Enter, false)]
    [InlineData(KeyboardKey.Backspace, false)]
    [InlineData(KeyboardKey.Tab, false)]
    [InlineData(KeyboardKey.LeftShift, false)]
    [InlineData(KeyboardKey.Left, false)]
    public void Printable_keys_and_the_keypads_type_a_character(KeyboardKey key, bool types) =>
        Assert.Equal(types, RaylibKeyMap.Types((int)key));

    /// <summary>
    /// Assert.Single also fails when a raylib button is listed twice, so each of these has one
    /// meaning. Face buttons are named by position on raylib's side: the lower one of the right
    /// group is A.
    /// </summary>
    [Theory]
    [InlineData(RaylibButton.RightFaceDown, EngineButton.A)]
    [InlineData(RaylibButton.RightFaceRight, EngineButton.B)]
    [InlineData(RaylibButton.RightFaceLeft, EngineButton.X)]
    [InlineData(RaylibButton.RightFaceUp, EngineButton.Y)]
    [InlineData(RaylibButton.LeftTrigger1, EngineButton.LeftShoulder)]
    [InlineData(RaylibButton.RightTrigger1, EngineButton.RightShoulder)]
    [InlineData(RaylibButton.MiddleLeft, EngineButton.Back)]
    [InlineData(RaylibButton.MiddleRight, EngineButton.Start)]
    [InlineData(RaylibButton.LeftFaceUp, EngineButton.DPadUp)]
    [InlineData(RaylibButton.LeftFaceDown, EngineButton.DPadDown)]
    [InlineData(RaylibButton.LeftFaceLeft, EngineButton.DPadLeft)]
    [InlineData(RaylibButton.LeftFaceRight, EngineButton.DPadRight)]
    public void A_pad_button_reaches_the_game_as_its_engine_button(RaylibButton raylib, EngineButton engine) =>
        Assert.Equal(engine, Assert.Single(RaylibKeyMap.Buttons, b => b.Raylib == raylib).Engine);

    /// <summary>
    /// The loop takes its values from the enum, so a new engine button fails here until one entry
    /// in Buttons produces it, and a second entry for the same button fails too.
    /// </summary>
    [Fact]
    public void Every_engine_button_comes_from_exactly_one_pad_button()
    {
        foreach (var b in Enum.GetValues<EngineButton>())
            Assert.Single(RaylibKeyMap.Buttons, m => m.Engine == b);
    }
}
