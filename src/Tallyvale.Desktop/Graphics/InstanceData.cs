using System.Numerics;
using System.Runtime.InteropServices;
using EColor = Tallyvale.Engine.Color;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// One instance as every scene program reads it: the attribute <c>instanceTransform</c>, a mat4 of four columns at
/// location 10 (see <see cref="InstanceRing"/>). Its memory is the world transform in System.Numerics form (row
/// vectors), which GLSL reads as the column-vector transform; the transform's last column (0, 0, 0, 1 for any
/// affine transform) is the mat4's bottom row, and carries the values below instead. The programs read them from
/// there and put 0, 0, 0, 1 back before transforming.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 64)]
internal struct InstanceData
{
    /// <summary>The world transform; its last column holds the values below.</summary>
    [FieldOffset(0)] public Matrix4x4 Transform;

    /// <summary>Drawn instances: the colour the vertex colours are multiplied by (the material's, or a particle's).</summary>
    [FieldOffset(12)] public float TintR;
    [FieldOffset(28)] public float TintG;
    [FieldOffset(44)] public float TintB;
    [FieldOffset(60)] public float TintA;

    /// <summary>Shadow casters flattened onto the ground: the height of the plane their shadow lies on (in place
    /// of the tint's red, which no caster program reads).</summary>
    [FieldOffset(12)] public float GroundPlane;

    /// <summary>Pose families' meshes: the frame whose positions and normals the pose texture holds (in place of the
    /// tint's alpha, which opaque draws do not use).</summary>
    [FieldOffset(60)] public float PoseFrame;

    /// <summary>A world transform with a tint.</summary>
    public static InstanceData Tinted(in Matrix4x4 world, EColor tint)
    {
        var d = new InstanceData { Transform = world };
        d.TintR = tint.R; d.TintG = tint.G; d.TintB = tint.B; d.TintA = tint.A;
        return d;
    }

    /// <summary>Where the instance is in the world.</summary>
    public readonly Vector3 Position => Transform.Translation;
}
