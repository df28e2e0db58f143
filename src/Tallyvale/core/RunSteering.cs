using System.Numerics;
using Tallyvale.Engine;

namespace Tallyvale.Core;

/// <summary>Where the crowd is steered to: a drag that began off the interface, and the keyboard or stick axis.</summary>
internal sealed class RunSteering
{
    private readonly IRunScene scene;
    private float x;
    private bool dragging;
    private Vector2 lastPointer;

    public RunSteering(IRunScene scene) => this.scene = scene;

    /// <summary>The target's distance from the road's middle, within the road.</summary>
    public float X => x;

    public void Reset() => x = 0f;

    public void Update(float dt)
    {
        var cfg = scene.Config;
        float limit = cfg.roadWidth * 0.5f - 0.6f;
        Vector2 p = InputReader.PointerPosition;
        if (InputReader.PointerPressedThisFrame && !InputReader.PointerOverUI())
        {
            lastPointer = p;
            dragging = true;
        }
        if (!InputReader.PointerHeld) dragging = false;
        else if (dragging)
        {
            float width = Math.Max(1, EngineContext.Current.Screen.Width);
            x += (p.X - lastPointer.X) / width * cfg.roadWidth * cfg.steerSensitivity;
            lastPointer = p;
        }
        x += InputReader.KeyboardAxis * cfg.keyboardSteerSpeed * dt;
        x = Math.Clamp(x, -limit, limit);
        scene.PlayerCrowd.TargetX = x;
    }
}
