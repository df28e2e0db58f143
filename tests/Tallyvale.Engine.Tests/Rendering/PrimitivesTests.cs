/*
 * Checks the built-in shapes that other code relies on for size, facing and texture layout. Meshes
 * are created afresh in each test and examined through their bounds, normals and triangle winding;
 * the solid ones go through MeshTests.AssertOutward.
 */
using System.Numerics;
using Tallyvale.Engine.Rendering;

// Not Tests.Rendering: that namespace would hide Tallyvale.Engine.Rendering from sibling test folders.
namespace Tallyvale.Engine.Tests;

public class PrimitivesTests
{
    [Theory]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_the_fixed_sizes_centred_on_the_origin(PrimitiveType type, float x, float y, float z)
    {
        var m = Primitives.Create(type);
        Assert.Equal(x, m.Bounds.Size.X, 3);
        Assert.Equal(y, m.Bounds.Size.Y, 3);
        Assert.Equal(z, m.Bounds.Size.Z, 3);
        Assert.Equal(0f, m.Bounds.Center.Length(), 3);
        // Normals and texture coordinates run parallel to the vertices, so the lengths must agree.
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.UV.Length);
    }

    /// <summary>
    /// The quad is left out: its centre lies in its own plane, so the outward check would give 0
    /// and fail.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cube)]
    public void Solid_primitives_face_outward(PrimitiveType type) => MeshTests.AssertOutward(Primitives.Create(type));

    [Fact]
    public void Quad_faces_minus_z_with_texture_coordinates_zero_to_one()
    {
        var q = Primitives.Quad();
        Assert.All(q.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var t = q.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The winding is checked apart from the stored normals, as the two could disagree.
            Vector3 face = Vector3.Cross(q.Vertices[t[i + 1]] - q.Vertices[t[i]], q.Vertices[t[i + 2]] - q.Vertices[t[i]]);
            Assert.True(face.Z < 0f);
        }
        // Positions run from -0.5 to 0.5, so adding a half gives the coordinates: the corner
        // (-0.5, -0.5) maps to (0, 0).
        for (int i = 0; i < q.VertexCount; i++)
            Assert.Equal(new Vector2(q.Vertices[i].X + 0.5f, q.Vertices[i].Y + 0.5f), q.UV[i]);
    }

    [Fact]
    public void Sphere_is_smooth_shaded_its_normals_point_from_the_centre()
    {
        var s = Primitives.Sphere();
        // Around the origin a smooth normal equals the normalised position; flat face normals
        // would differ from it.
        for (int i = 0; i < s.VertexCount; i++)
            Assert.True(Vector3.Distance(Vector3.Normalize(s.Vertices[i]), s.Normals[i]) < 1e-4f);
    }
}
