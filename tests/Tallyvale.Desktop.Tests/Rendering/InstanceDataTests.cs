using System.Numerics;
using System.Runtime.CompilerServices;
using Tallyvale.Desktop.Graphics;

namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>
/// The programs read an instance as one mat4 whose bottom row carries its tint, ground plane or pose frame: the
/// named values must land exactly there, and leave the world transform's rotation, scale and position alone.
/// </summary>
public sealed class InstanceDataTests
{
    [Fact]
    public void Each_named_value_sits_in_the_bottom_row_the_programs_read()
    {
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(3f, 4f, 5f);
        var d = InstanceData.Tinted(world, new Tallyvale.Engine.Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(64, Unsafe.SizeOf<InstanceData>());
        // GLSL's m[column][3] is System.Numerics' M14, M24, M34, M44.
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f), (d.Transform.M14, d.Transform.M24, d.Transform.M34, d.Transform.M44));

        d.GroundPlane = -1.5f;
        d.PoseFrame = 7f;
        Assert.Equal((-1.5f, 7f), (d.Transform.M14, d.Transform.M44));
        Assert.Equal((-1.5f, 7f), (d.TintR, d.TintA));
        Assert.Equal(new Vector3(3f, 4f, 5f), d.Position);
        Assert.Equal((2f, 2f, 2f), (d.Transform.M11, d.Transform.M22, d.Transform.M33));
    }
}
