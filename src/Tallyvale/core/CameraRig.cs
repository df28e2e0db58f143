/*
 * Keeps the camera behind the crowd. LateUpdate springs the position towards DesiredPosition, aims
 * from the sprung position, adds any shake, then writes the pose and eases the field of view.
 * SetMenuMode, SetSpeed01 and Shake only store values that the next LateUpdate reads. Init has to
 * run first, because LateUpdate does nothing until the camera is found.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Core;

/// <summary>The chase camera: a damped follow of the crowd, higher and farther as it grows, with shakes and menu framing.</summary>
public sealed class CameraRig : Component
{
    public const float CrowdScreenOffset = 0.4f;

    /// <summary>How much lower a landscape window shows the crowd: its HUD takes more of the height, and the gates
    /// ahead come down below it as the view tilts up.</summary>
    public const float LandscapeCrowdDrop = 0.17f;

    /// <summary>Where the crowd sits below the middle of the view (a share of the half height) for a window's aspect.</summary>
    public static float CrowdOffsetFor(float aspect) =>
        CrowdScreenOffset + LandscapeCrowdDrop * Math.Clamp((aspect - 0.75f) / 1f, 0f, 1f);

    private Camera? cam;
    private Crowd? target;
    /// <summary>
    /// Spring speed, carried from frame to frame by SmoothDamp; Init clears it so that a new target
    /// starts from rest.
    /// </summary>
    private Vector3 velocity;
    private float shakeTime;
    private float shakeDuration;
    private float shakeAmp;
    private float speed01;
    private bool menuMode = true;

    public bool MenuMode => menuMode;
    public float Speed01 => speed01;
    public float ShakeAmplitude => shakeAmp;
    public float ShakeTimeLeft => shakeTime;
    public float ShakeDuration => shakeDuration;

    public void Init(Crowd? crowd)
    {
        cam = GetComponent<Camera>();
        target = crowd;
        velocity = Vector3.Zero;
        Transform.Position = DesiredPosition();
    }

    public void SetMenuMode(bool menu) => menuMode = menu;

    public void SetSpeed01(float v) => speed01 = Math.Clamp(v, 0f, 1f);

    public void Shake(float amplitude, float duration)
    {
        // A shake fades linearly, so this is what is left of the current one: amplitude 0.5 with
        // 0.1 s of 0.4 s to go leaves 0.125. A weaker new shake keeps that strength but takes its
        // own duration. The 0.01 floor avoids dividing by zero before the first shake.
        float remaining = shakeAmp * shakeTime / MathF.Max(0.01f, shakeDuration);
        shakeTime = shakeDuration = duration;
        shakeAmp = MathF.Max(amplitude, remaining);
    }

    internal Vector3 DesiredPosition()
    {
        // Without a living crowd the centre and radius count as 0, so the camera drifts back to
        // the middle. In a run, radius 2 gives height 10.3 and z -11.7.
        bool alive = target is not null && target.IsAlive;
        float r = alive ? target!.Radius : 0f;
        float x = alive ? target!.CenterX : 0f;
        return menuMode
            ? new Vector3(0.55f * x, 5.2f, -8.2f)
            : new Vector3(0.55f * x, 8.5f + 0.9f * r, -9.5f - 1.1f * r);
    }

    public override void LateUpdate()
    {
        if (cam is null || !cam.IsAlive) return;
        float dt = Time.DeltaTime;
        Vector3 desired = DesiredPosition();
        Vector3 pos = SmoothDamp(Transform.Position, desired, ref velocity, menuMode ? 0.6f : 0.18f, dt);

        float crowdX = target is not null && target.IsAlive ? target.CenterX : 0f;
        float lookX = 0.45f * crowdX;
        Quaternion rot;
        if (menuMode)
        {
            Vector3 f = new Vector3(lookX, 1.4f, 4f) - pos;
            rot = f.LengthSquared() > 1e-12f ? Transform.LookRotation(f, Vector3.UnitY) : Quaternion.Identity;
        }
        else
        {
            float halfFov = cam.FieldOfView * 0.5f * Mathf.Deg2Rad;
            // The first angle looks straight at height 0.6 at z 0; subtracting the second tilts
            // the view up until that point sits CrowdOffsetFor below the middle. From height 8.5
            // and z -9.5, with a 55° view and aspect 1.75, that is about 39.7° - 16.5° = 23.2°.
            // The distance is at least 1, which keeps the angle steady near z 0.
            float pitch = MathF.Atan2(pos.Y - 0.6f, pos.Z > -1f ? 1f : -pos.Z) - MathF.Atan(MathF.Tan(halfFov) * CrowdOffsetFor(cam.Aspect));
            float yaw = MathF.Atan2(lookX - pos.X, 12f - pos.Z);
            rot = Transform.Euler(pitch * Mathf.Rad2Deg, yaw * Mathf.Rad2Deg, 0f);
        }

        // Added after the aim is worked out, so a shake shifts the camera without turning it.
        if (shakeTime > 0f)
        {
            shakeTime -= dt;
            float s = shakeTime / shakeDuration * shakeAmp * 2f;
            float t = 40f * Time.Seconds;
            pos.X += (Perlin.Noise(t, 0f) - 0.5f) * s;
            pos.Y += (Perlin.Noise(0f, t) - 0.5f) * s;
        }

        Transform.SetLocalPositionAndRotation(ToLocal(pos), ToLocalRotation(rot));

        float aspect = cam.Aspect;
        float h = 50f + 6f * speed01;
        // The vertical angle that keeps a horizontal view of h degrees. At speed 0, aspect 0.5
        // needs about 86°, which beats the base 55°; a wide window stays at 55°.
        float narrow = 2f * MathF.Atan(MathF.Tan(h * 0.5f * Mathf.Deg2Rad) / MathF.Max(0.1f, aspect)) * Mathf.Rad2Deg;
        float fovTarget = Math.Clamp(MathF.Max(55f + 6f * speed01, narrow), 40f, 90f);
        cam.FieldOfView += (fovTarget - cam.FieldOfView) * Mathf.SmoothFactor(4f, dt);
    }

    private Vector3 ToLocal(Vector3 world) =>
        Transform.Parent is null ? world : Vector3.Transform(world, Transform.Parent.WorldToLocal);

    private Quaternion ToLocalRotation(Quaternion world) =>
        Transform.Parent is null ? world : Quaternion.Normalize(Quaternion.Inverse(Transform.Parent.Rotation) * world);

    /// <summary>Critically damped spring toward the target, stopping on it instead of overshooting.</summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 desired, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates exp(-x) and stays between 0 and 1 for any frame time from zero up.
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 c = current - desired;
        Vector3 m = (velocity + omega * c) * dt;
        velocity = (velocity - omega * m) * k;
        Vector3 next = desired + (c + m) * k;
        // Stop on the target rather than pass it (per axis, like the scalar form).
        next = new Vector3(
            Settle(current.X, desired.X, next.X, ref velocity.X, dt),
            Settle(current.Y, desired.Y, next.Y, ref velocity.Y, dt),
            Settle(current.Z, desired.Z, next.Z, ref velocity.Z, dt));
        return next;
    }

    private static float Settle(float current, float desired, float next, ref float v, float dt)
    {
        // True once the step reaches or passes the target: going from 0 to 10, a next of 10.2
        // returns 10 and clears that axis's speed.
        if ((desired - current > 0f) == (next > desired))
        {
            v = 0f;
            return desired;
        }
        return next;
    }
}
