using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.Core;

/// <summary>The few inputs the run reads directly: one pointer, a steering axis and four keys. Evaluated on each read.</summary>
public static class InputReader
{
    private static Input In => EngineContext.Current.Input;

    private static bool HasPointer => In.HasTouch || In.HasMouse;

    public static bool PointerHeld => HasPointer && In.PointerHeld;

    public static bool PointerPressedThisFrame => HasPointer && In.PointerPressed;

    public static Vector2 PointerPosition =>
        (In.HasTouch && In.PointerHeld) || In.HasMouse ? In.PointerPosition : Vector2.Zero;

    public static float KeyboardAxis
    {
        get
        {
            var i = In;
            bool left = i.GetKey(Key.A) || i.GetKey(Key.Left);
            bool right = i.GetKey(Key.D) || i.GetKey(Key.Right);
            return left == right ? 0f : left ? -1f : 1f;
        }
    }

    public static bool PausePressed => In.GetKeyDown(Key.Escape) || In.GetKeyDown(Key.P);
    public static bool StartPressed => In.GetKeyDown(Key.Space) || In.GetKeyDown(Key.Enter);
    public static bool ShieldPressed => In.GetKeyDown(Key.Q) || In.GetKeyDown(Key.Digit1);
    public static bool SlowPressed => In.GetKeyDown(Key.E) || In.GetKeyDown(Key.Digit2);

    /// <summary>Whether the pointer (the pressed touch by its id, else the mouse) is over an interface element.</summary>
    public static bool PointerOverUI()
    {
        var test = OverUiTest;
        if (test is not null) return test();
        var es = EventSystem.Current;
        if (es is null) return false;
        var i = In;
        return i.HasTouch && i.PointerHeld ? es.IsPointerOverUI(i.PointerId) : es.IsPointerOverUI();
    }

    /// <summary>Replaces the interface's pointer test (tests of steering without screens).</summary>
    internal static Func<bool>? OverUiTest
    {
        get => EngineContext.HasCurrent ? EngineContext.Current.Get<Hooks>().OverUi : null;
        set => EngineContext.Current.Get<Hooks>().OverUi = value;
    }

    private sealed class Hooks { public Func<bool>? OverUi; }
}
