/*
 * Checks how input reported between frames becomes what game code sees during a frame. Tests
 * report keys, text, pointer or gamepad changes, then call Host.Step, which publishes them as that
 * frame's ordered events, edges and held states. A further Step without new input clears the edges
 * and events, so the number of steps between calls matters. The separate "held now" queries give
 * the current level, which may already differ from the frame's view.
 */
using System.Numerics;

namespace Tallyvale.Engine.Tests.Platform;

public class InputQueueTests : EngineTest
{
    private Input Input => Context.Input;

    [Fact]
    public void A_key_tapped_between_two_frames_is_seen_once()
    {
        Input.TapKey(Key.Enter);
        Host.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Assert.True(Input.GetKeyUp(Key.Enter));
        // Press and release fell into the same frame, so the key counts as held for that frame
        // although it is already up.
        Assert.True(Input.GetKey(Key.Enter));
        Assert.False(Input.IsKeyHeldNow(Key.Enter));
        Host.Step();
        Assert.False(Input.GetKeyDown(Key.Enter));
        Assert.False(Input.GetKeyUp(Key.Enter));
        Assert.False(Input.GetKey(Key.Enter));
    }

    [Fact]
    public void Presses_releases_and_characters_keep_their_order()
    {
        Input.PressKey(Key.A);
        Input.Type('a');
        Input.ReleaseKey(Key.A);
        Input.TapKey(Key.Backspace);
        Input.SetPointer(new Vector2(10, 20), true);
        Input.SetPointer(new Vector2(12, 22), false);
        Input.Type("bc");
        Host.Step();
        // Pointer edges carry the position given with the change, and a typed string is split into
        // one event per character. The backspace is an event only: TypedText below still joins the
        // characters to "abc".
        Assert.Equal(new[]
        {
            InputEvent.KeyDown(Key.A), InputEvent.Text('a'), InputEvent.KeyUp(Key.A),
            InputEvent.KeyDown(Key.Backspace), InputEvent.KeyUp(Key.Backspace),
            InputEvent.PointerDown(new Vector2(10, 20)), InputEvent.PointerUp(new Vector2(12, 22)),
            InputEvent.Text('b'), InputEvent.Text('c'),
        }, Input.Events);
        Assert.Equal("abc", Input.TypedText);
        Assert.True(Input.PointerPressed && Input.PointerReleased && Input.PointerHeld);
        Assert.False(Input.IsPointerHeldNow);
        Host.Step();
        Assert.Empty(Input.Events);
        Assert.False(Input.PointerPressed || Input.PointerReleased || Input.PointerHeld);
    }

    [Fact]
    public void A_level_reported_again_queues_nothing()
    {
        Input.SetKey(Key.Left, true);
        Host.Step();
        // Repeats the level already set, so there is no second press edge, while the key itself
        // stays held.
        Input.SetKey(Key.Left, true);
        Host.Step();
        Assert.Empty(Input.Events);
        Assert.True(Input.GetKey(Key.Left));
        Assert.False(Input.GetKeyDown(Key.Left));
    }

    [Fact]
    public void A_gamepad_reports_its_buttons_and_sticks_and_may_be_pulled_out()
    {
        Assert.False(Input.HasGamepad);
        Input.SetGamepadConnected(true);
        Input.SetGamepadButton(GamepadButton.A, true);
        Input.SetGamepadButton(GamepadButton.A, false);
        // Left pressed, unlike A, so that unplugging has a held button to drop.
        Input.SetGamepadButton(GamepadButton.RightShoulder, true);
        Input.SetGamepadAxis(GamepadAxis.LeftX, -0.8f);
        Host.Step();
        Assert.True(Input.HasGamepad);
        Assert.True(Input.GetButtonDown(GamepadButton.A));
        Assert.True(Input.GetButtonUp(GamepadButton.A));
        Assert.True(Input.GetButton(GamepadButton.RightShoulder));
        Assert.Equal(-0.8f, Input.GetAxis(GamepadAxis.LeftX));
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);

        // Pulling the pad out must clear held buttons and return sticks to 0, or a game would go
        // on moving.
        Input.SetGamepadConnected(false);
        Host.Step();
        Assert.False(Input.HasGamepad);
        Assert.False(Input.GetButton(GamepadButton.RightShoulder));
        Assert.Equal(0f, Input.GetAxis(GamepadAxis.LeftX));

        // Plugged in again, it starts from rest.
        Input.SetGamepadConnected(true);
        Host.Step();
        Assert.True(Input.HasGamepad);
        Assert.False(Input.GetButton(GamepadButton.RightShoulder));
        // The button held at unplugging must not show up as a late release in the frame of
        // reconnection.
        Assert.True(Input.GetButtonUp(GamepadButton.RightShoulder) == false);
    }

    [Theory]
    [InlineData("key", InputDevice.KeyboardMouse)]
    [InlineData("mouse", InputDevice.KeyboardMouse)]
    [InlineData("touch", InputDevice.Touch)]
    [InlineData("button", InputDevice.Gamepad)]
    [InlineData("stick", InputDevice.Gamepad)]
    public void The_last_device_follows_what_was_used(string used, InputDevice expected)
    {
        // Starts from a device other than the expected one, so the test cannot pass with
        // LastDevice unchanged.
        Input.LastDevice = expected == InputDevice.Touch ? InputDevice.Gamepad : InputDevice.Touch;
        Input.SetGamepadConnected(true);
        switch (used)
        {
            case "key": Input.TapKey(Key.Space); break;
            // Mouse and touch use the same SetPointer call; the flag set just before decides which
            // device gets the credit.
            case "mouse": Input.PointerFromTouch = false; Input.SetPointer(Vector2.One, true); break;
            case "touch": Input.PointerFromTouch = true; Input.SetPointer(Vector2.One, true); break;
            case "button": Input.SetGamepadButton(GamepadButton.B, true); break;
            case "stick": Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f); break;
        }
        Host.Step();
        Assert.Equal(expected, Input.LastDevice);
    }

    [Fact]
    public void Losing_focus_releases_what_was_held()
    {
        Input.SetKey(Key.Right, true);
        Input.SetPointer(Vector2.One, true);
        // The presses need a frame of their own. Released within the same frame, the key would
        // still read as held, as a tap does, and the last check would fail.
        Host.Step();
        Input.ReleaseAll();
        Host.Step();
        Assert.True(Input.GetKeyUp(Key.Right));
        Assert.True(Input.PointerReleased);
        Assert.False(Input.GetKey(Key.Right));
    }
}
