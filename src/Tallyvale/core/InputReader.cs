using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.Core;

/// <summary>
/// The few inputs the run reads directly: one pointer, a steering axis and four actions, each on the player's keys
/// and pad buttons (<see cref="Bindings"/>) and the stick. Evaluated on each read.
/// </summary>
public static class InputReader
{
    private static Input In => EngineContext.Current.Input;

    private static bool HasPointer => In.HasTouch || In.HasMouse;

    public static bool PointerHeld => HasPointer && In.PointerHeld;

    public static bool PointerPressedThisFrame => HasPointer && In.PointerPressed;

    public static Vector2 PointerPosition =>
        (In.HasTouch && In.PointerHeld) || In.HasMouse ? In.PointerPosition : Vector2.Zero;

    /// <summary>Sticks rest a little off centre; inside this they read as centred.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>-1..1 from the keys, the d-pad or the left stick (the stick in proportion past its dead zone).</summary>
    public static float KeyboardAxis
    {
        get
        {
            var i = In;
            bool left = Bindings.Held(i, InputAction.SteerLeft);
            bool right = Bindings.Held(i, InputAction.SteerRight);
            if (left != right) return left ? -1f : 1f;
            if (left) return 0f;
            float x = i.GetAxis(GamepadAxis.LeftX);
            float past = MathF.Abs(x) - StickDeadZone;
            return past <= 0f ? 0f : MathF.CopySign(MathF.Min(1f, past / (1f - StickDeadZone)), x);
        }
    }

    public static bool PausePressed => Bindings.Pressed(In, InputAction.Pause);
    // The pad's pause button starts a run from the menu too, as on most pads.
    public static bool StartPressed => Bindings.Pressed(In, InputAction.Confirm) || Bindings.PadPressed(In, InputAction.Pause);
    public static bool ShieldPressed => Bindings.Pressed(In, InputAction.Shield);
    public static bool SlowPressed => Bindings.Pressed(In, InputAction.Slow);

    /// <summary>Whether the pointer (the pressed touch by its id, else the mouse) is over an interface element.</summary>
    public static bool PointerOverUI()
    {
        var es = EventSystem.Current;
        if (es is null) return false;
        var i = In;
        return i.HasTouch && i.PointerHeld ? es.IsPointerOverUI(i.PointerId) : es.IsPointerOverUI();
    }

}
