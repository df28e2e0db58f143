/*
 * Turns a particle system's particles into tinted world matrices, one per slot of the caller's
 * span, as either oriented meshes or camera-facing quads.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Particles;

namespace Tallyvale.Desktop.Graphics;

/// <summary>Particles as instances tinted with their colours, in world space.</summary>
internal static class ParticleInstances
{
    /// <summary>One instance per live particle of a system, facing the camera (its rotation given) unless
    /// drawn as meshes.</summary>
    public static void Fill(ParticleSystem ps, Quaternion cameraRot, Span<InstanceData> into)
    {
        // Mesh mode without a mesh falls back to quads.
        bool asMesh = ps.RenderMode == ParticleRenderMode.Mesh && ps.Mesh is not null;
        var parts = ps.Particles;
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 emitter = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        // The span needs at least parts.Length slots, or the indexer throws; slots beyond that
        // keep their old contents.
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly Particle p = ref parts[i];
            Vector3 size = ps.CurrentSize(p);
            Matrix4x4 world;
            if (asMesh)
            {
                var q = Transform.Euler(p.Rotation * Mathf.Rad2Deg);
                world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p.Position);
                // Row vectors apply the left matrix first, so the emitter also rotates and scales
                // the mesh.
                if (local) world *= emitter;
            }
            else
            {
                // Only the position goes through the emitter; its rotation and scale leave the
                // quad's facing and size alone.
                Vector3 pos = local ? Vector3.Transform(p.Position, emitter) : p.Position;
                // Without 3D sizes X serves both axes: (2, 5, 1) gives a 2 by 2 quad.
                float sy = ps.StartSize3D ? size.Y : size.X;
                // The right factor acts first: the quad rolls about its own Z, in radians, then
                // turns with the camera.
                var q = cameraRot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -p.Rotation.Z);
                world = Matrix4x4.CreateScale(size.X, sy, 1f) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(pos);
            }
            into[i] = InstanceData.Tinted(world, ps.CurrentColor(p));
        }
    }
}
