using System.Numerics;
using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>
/// Keeps a calm screen cheap. When the game says its screen is calm (<see cref="Device.CalmScreen"/>: a menu, the
/// pause, a screen that waits) and no input has come for <see cref="QuietSeconds"/>, the loop runs at
/// <see cref="IdleFps"/> and the 3-D view is drawn on one frame in <see cref="ViewEvery"/>; in between, the view
/// drawn last is shown again under a freshly drawn interface, so the interface's own animation stays smooth and the
/// audio is refilled as often as ever; while game time stands still the view is drawn more rarely again. The first
/// input, or the end of the calm, brings the full rate back at once.
/// </summary>
public sealed class IdlePacer
{
    /// <summary>Quiet seconds on a calm screen before the rate drops.</summary>
    public const double QuietSeconds = 1.5;

    // While game time stands still the view is drawn this many times less often again.
    private const int FrozenFactor = 4;

    // A stick resting off centre is not a player's input.
    private const float StickDeadZone = 0.25f;

    private double lastInput = double.NaN;
    private Vector2 lastPointer;
    private int sinceView, lastWidth, lastHeight;

    /// <param name="enabled">Off: every frame is drawn in full at the game's rate.</param>
    /// <param name="idleFps">The loop's rate while idle.</param>
    /// <param name="viewEvery">While idle, the 3-D view is drawn on one frame in this many.</param>
    public IdlePacer(bool enabled = true, int idleFps = 30, int viewEvery = 3)
    {
        Enabled = enabled;
        IdleFps = Math.Max(1, idleFps);
        ViewEvery = Math.Max(1, viewEvery);
    }

    public bool Enabled { get; }
    public int IdleFps { get; }
    public int ViewEvery { get; }

    /// <summary>Whether the current frame is an idle one.</summary>
    public bool Idle { get; private set; }

    /// <summary>Whether the current frame draws the 3-D view (otherwise it shows the last one again).</summary>
    public bool DrawView { get; private set; } = true;

    /// <summary>Looks at the frame's input (after the engine step) and decides how this frame is drawn.</summary>
    /// <param name="nowSeconds">A steady clock.</param>
    public void Observe(EngineContext context, double nowSeconds)
    {
        var input = context.Input;
        // The window opening counts as the first input: a calm screen is drawn in full at first.
        if (double.IsNaN(lastInput) || HadInput(input)) lastInput = nowSeconds;
        lastPointer = input.PointerPosition;
        Idle = Enabled && context.Device.CalmScreen && nowSeconds - lastInput >= QuietSeconds;
        // A resized window has no view of its size to show again.
        bool resized = context.Screen.Width != lastWidth || context.Screen.Height != lastHeight;
        lastWidth = context.Screen.Width;
        lastHeight = context.Screen.Height;
        // A frozen world (game time stopped, as in the pause) changes even less often.
        int every = Time.TimeScale == 0f ? ViewEvery * FrozenFactor : ViewEvery;
        DrawView = !Idle || resized || ++sinceView >= every;
        if (DrawView) sinceView = 0;
    }

    /// <summary>The loop's frame rate for this frame, from the game's (0: uncapped).</summary>
    public int FrameRate(int full) => Idle && (full <= 0 || full > IdleFps) ? IdleFps : full;

    private bool HadInput(Input input)
    {
        if (input.Events.Count > 0 || input.ScrollDelta != 0f || input.PointerHeld || input.PointerPosition != lastPointer) return true;
        return input.HasGamepad && (MathF.Abs(input.GetAxis(GamepadAxis.LeftX)) > StickDeadZone || MathF.Abs(input.GetAxis(GamepadAxis.LeftY)) > StickDeadZone);
    }
}
