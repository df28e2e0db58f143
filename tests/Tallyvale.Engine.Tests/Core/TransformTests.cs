/*
 * Checks how transforms combine with their parents, convert angles, change parent and keep sibling
 * order. The expected vectors fix the conventions: angles are in degrees, +z is forward, a
 * positive yaw turns it to +x and a positive pitch tips it down. Positions and directions are
 * compared through Near, because float rotations seldom land exactly on whole numbers.
 */
using System.Numerics;

namespace Tallyvale.Engine.Tests.Core;

public class TransformTests : EngineTest
{
    /// <summary>
    /// The tolerance is the distance between the two vectors, not a limit for each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Nested_world_positions_compose_scale_rotation_and_translation()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale comes first, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), then
        // (2, 0, 0), then (12, 0, 0).
        Near(new Vector3(12, 0, 0), b.Transform.Position); // +z turned to +x, doubled
        // The position has to be read once before the parent moves, or there would be no earlier
        // result that could go stale.
        a.Transform.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), b.Transform.Position); // the cached matrix follows the parent
    }

    /// <summary>
    /// The 90, 90, 0 row tells the order apart: pitch first turns forward to -y, which yaw leaves
    /// alone, while yaw first would end at +x.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw turns forward to the right
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down
    [InlineData(90, 90, 0, 0, -1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]   // roll leaves forward alone
    public void Euler_angles_rotate_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Transform.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = Transform.Euler(30, 40, 50);
        // In System.Numerics the right-hand factor of a quaternion product is applied first, so
        // this turns about z, then x, then y.
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * Mathf.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Mathf.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * Mathf.Deg2Rad);
        // A vector off all the axes, so that a wrong order would change the result.
        var v = new Vector3(0.3f, -0.7f, 0.2f);
        Near(Vector3.Transform(v, manual), Vector3.Transform(v, q));
        // Looser tolerance, as these are degrees and the way back through ToEuler magnifies
        // rounding errors.
        Near(new Vector3(30, 40, 50), Transform.ToEuler(q), 1e-2f);
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_or_the_local_one()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(0, 0, 10);
        parent.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var kept = new SceneObject("k");
        kept.Transform.LocalPosition = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);

        var moved = new SceneObject("m");
        moved.Transform.LocalPosition = new Vector3(1, 2, 3);
        moved.Transform.SetParent(parent.Transform, keepWorld: false);
        // The local position is kept and read in the parent's space: the half turn makes (1, 2, 3)
        // into (-1, 2, -3), and adding 10 on z gives (-1, 2, 7).
        Near(new Vector3(-1, 2, 7), moved.Transform.Position);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.Transform);
        var b = new SceneObject("b", p.Transform);
        var c = new SceneObject("c", p.Transform);
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, Enumerable.Range(0, 3).Select(i => p.Transform.GetChild(i).SceneObject.Name));
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(0, c.Transform.GetSiblingIndex());
        // Moving c to the front gives c, b, a, so a keeps the last place.
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        // a is a child of p, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up()
    {
        // The direction has length √2, so LookRotation must cope with input that is not
        // normalised.
        var q = Transform.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.Transform(Vector3.UnitZ, q));
        // Looking down by 45 degrees tilts up as well, leaving a y of about 0.71.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0.5f);
        // Forward lies in the yz plane, so without any roll the x axis stays where it was.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
    }
}
