using System.Numerics;
using Tallyvale.Engine;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Where the sun's shadow map looks: an orthographic box around the ground the camera sees, its centre snapped to
/// whole shadow texels so shadow edges do not crawl as the camera moves.
/// </summary>
/// <param name="View">Light-eye space: centred on the box in x and y, z running from the eye over <paramref name="DepthRange"/>.</param>
/// <param name="ViewProj">Light-eye space to clip space, for drawing the map and looking it up.</param>
/// <param name="Texel">One shadow texel in world units.</param>
internal readonly record struct ShadowPlacement(Matrix4x4 View, Matrix4x4 ViewProj, float Radius, float DepthRange, float Texel)
{
    public static ShadowPlacement For(Vector3 sunDirection, Vector3 cameraPos, Vector3 cameraForward, float radius, int mapSize)
    {
        Vector3 dir = Vector3.Normalize(sunDirection);
        Vector3 fwd = cameraForward;
        // Centre the shadowed area where the view meets the ground, or ahead of the camera.
        Vector3 focus = fwd.Y < -0.05f ? cameraPos + fwd * MathF.Min(-cameraPos.Y / fwd.Y, radius) : cameraPos + fwd * radius * 0.6f;
        focus += fwd * (radius * 0.35f);
        Quaternion rot = Transform.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4 lightRot = Matrix4x4.CreateFromQuaternion(rot);
        Matrix4x4.Invert(lightRot, out var invRot);
        Vector3 ls = Vector3.Transform(focus, invRot);
        float texel = 2f * radius / mapSize;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        float depthRange = radius * 4f;
        Vector3 eye = Vector3.Transform(new Vector3(ls.X, ls.Y, ls.Z - depthRange * 0.5f), lightRot);
        Matrix4x4 view = Matrix4x4.Invert(lightRot * Matrix4x4.CreateTranslation(eye), out var v) ? v : Matrix4x4.Identity;
        return new ShadowPlacement(view, view * Ortho(radius, radius, 0f, depthRange), radius, depthRange, texel);
    }

    /// <summary>Whether a sphere can cast into the box.</summary>
    public bool Contains(Vector3 centre, float r)
    {
        Vector3 l = Vector3.Transform(centre, View);
        return MathF.Abs(l.X) <= Radius + r && MathF.Abs(l.Y) <= Radius + r && l.Z >= -r && l.Z <= DepthRange + r;
    }

    /// <summary>Left-handed orthographic projection to OpenGL clip space (row vectors).</summary>
    private static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
