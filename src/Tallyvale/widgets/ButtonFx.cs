using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.Widgets;

/// <summary>A springy press: the element sinks to 92 % while held and bounces back; Pulse adds an idle breathing.</summary>
public sealed class ButtonFx : Component, IPointerDownHandler, IPointerUpHandler
{
    private float target = 1f;
    private float current = 1f;
    private float velocity;

    /// <summary>Amplitude of the idle breathing scale (0 = still).</summary>
    public float Pulse;

    public float Current => current;

    public void OnPointerDown(PointerEventData data) => target = 0.92f;

    public void OnPointerUp(PointerEventData data) => target = 1f;

    public override void Update()
    {
        // the interface keeps moving during pause, and a long frame must not fling the spring
        float dt = MathF.Min(Time.UnscaledDeltaTime, 0.05f);
        velocity = (velocity + dt * (target - current) * 400f) * MathF.Exp(-18f * dt);
        current += dt * velocity;
        float s = current * (1f + Pulse * (0.5f + 0.5f * MathF.Sin(4f * Time.UnscaledSeconds)));
        Transform.LocalScale = new Vector3(s, s, s);
    }

    public override void OnDisable()
    {
        target = current = 1f;
        Transform.LocalScale = Vector3.One;
    }
}
