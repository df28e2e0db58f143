using System.Numerics;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Shadows cast straight onto the ground: each caster is flattened along the sun onto a plane under it and drawn
/// into the HDR image's alpha, which the grade then darkens by <see cref="Tint"/>. Overlapping shadows write the same
/// zero, so they darken once, as one shadow does.
/// </summary>
internal static class GroundShadow
{
    /// <summary>How far below the ground a caster's base must be to stand on lower ground of its own.</summary>
    public const float LowerGroundBelow = 0.1f;

    /// <summary>Casters flatter than this, or rising less above their plane (decals, water, the ground itself),
    /// would only shadow themselves.</summary>
    public const float MinCasterHeight = 0.02f;

    /// <summary>The plane a caster spanning bottom to top casts onto, or null when it casts no ground shadow.</summary>
    public static float? PlaneFor(float bottom, float top, float ground)
    {
        if (!(top - bottom >= MinCasterHeight)) return null;
        float plane = bottom < ground - LowerGroundBelow ? bottom : ground;
        return top - plane >= MinCasterHeight ? plane : null;
    }

    /// <summary>
    /// What a shadow multiplies the ground's colour by: its light with the sun weakened by the shadow's strength over
    /// its light in full sun, for ground facing up (sky ambient, the sun at its height). sunDir points away from the
    /// sun; colours are linear, the sun's already scaled by its intensity.
    /// </summary>
    public static Vector3 Tint(Vector3 skyAmbient, Vector3 sunColor, Vector3 sunDir, float strength)
    {
        float up = sunDir.LengthSquared() > 0f ? MathF.Max(-Vector3.Normalize(sunDir).Y, 0f) : 0f;
        var direct = sunColor * up;
        var lit = skyAmbient + direct;
        var shaded = skyAmbient + direct * (1f - Math.Clamp(strength, 0f, 1f));
        return new Vector3(Ratio(shaded.X, lit.X), Ratio(shaded.Y, lit.Y), Ratio(shaded.Z, lit.Z));
    }

    private static float Ratio(float shaded, float lit) => lit > 0f ? Math.Clamp(shaded / lit, 0f, 1f) : 1f;
}
