/*
 * Checks mesh building: combining parts, version counting and normal calculation. Parts come from
 * Primitives and are placed by matrices, and results are judged by bounds, indices and normals.
 * AssertOutward is the shared winding check, which the primitive tests use as well.
 */
using System.Numerics;
using Tallyvale.Engine.Rendering;

// Not Tests.Rendering: that namespace would hide Tallyvale.Engine.Rendering from sibling test folders.
namespace Tallyvale.Engine.Tests;

public class MeshTests
{
    [Fact]
    public void Combine_without_merging_keeps_one_sub_mesh_per_part_and_empty_ones_stay_empty()
    {
        var cube = Primitives.Cube();
        var empty = new Mesh("Empty");
        var parts = new[]
        {
            new CombineInstance(cube, Matrix4x4.Identity),
            new CombineInstance(empty, Matrix4x4.Identity),
            new CombineInstance(cube, Matrix4x4.CreateTranslation(3, 0, 0)),
        };
        // Sub-mesh numbers must match part numbers, so the empty part keeps slot 1.
        var m = Mesh.Combine(parts, mergeSubMeshes: false);
        Assert.Equal(3, m.SubMeshCount);
        Assert.Equal(cube.Triangles.Length, m.GetTriangles(0).Length);
        Assert.Empty(m.GetTriangles(1));
        // Indices of the last part are shifted past the first cube's vertices, since all parts
        // share one vertex array.
        Assert.All(m.GetTriangles(2), i => Assert.True(i >= cube.VertexCount));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), m.Bounds.Min);
        Assert.Equal(new Vector3(3.5f, 0.5f, 0.5f), m.Bounds.Max);
    }

    [Fact]
    public void Combine_applies_scale_before_rotation_and_turns_normals_with_the_part()
    {
        var cube = Primitives.Cube();
        // The left matrix applies first: X is stretched to 2, then the turn about Y lays that
        // length along Z. In the opposite order X would be the long side.
        var placed = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateFromQuaternion(Transform.Euler(0, 90, 0));
        var m = Mesh.Combine(new[] { new CombineInstance(cube, placed) });
        Assert.Equal(2f, m.Bounds.Size.Z, 4);
        Assert.Equal(1f, m.Bounds.Size.X, 4);
        // The +x face now faces −z... or +z: either way its normals stay unit length and lie along z.
        for (int i = 0; i < cube.VertexCount; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 3);
            if (cube.Normals[i] == Vector3.UnitX) Assert.Equal(1f, MathF.Abs(m.Normals[i].Z), 3);
        }
    }

    [Fact]
    public void Combine_of_a_mirrored_part_keeps_faces_pointing_out()
    {
        // A negative scale on one axis reverses the winding, so Combine has to turn the triangles
        // round or each face would point inward.
        var m = Mesh.Combine(new[] { new CombineInstance(Primitives.Cube(), Matrix4x4.CreateScale(-1, 1, 1)) });
        AssertOutward(m);
    }

    [Fact]
    public void Combine_carries_colours_and_fills_them_white_for_parts_without()
    {
        var coloured = Primitives.Quad();
        coloured.Colors = Enumerable.Repeat(new Color32(10, 20, 30), coloured.VertexCount).ToArray();
        // One part has colours and the other has none; the combined array must still cover every
        // vertex, hence the white filling.
        var m = Mesh.Combine(new[] { new CombineInstance(coloured, Matrix4x4.Identity), new CombineInstance(Primitives.Quad(), Matrix4x4.Identity) });
        Assert.Equal(new Color32(10, 20, 30), m.Colors[0]);
        Assert.Equal(Color32.White, m.Colors[^1]);
    }

    [Fact]
    public void Every_change_moves_the_version_so_the_backend_re_uploads()
    {
        var m = Primitives.Cube();
        int v = m.Version;
        // Assigning the same array back counts as a change: the version follows the assignment,
        // not a comparison of contents.
        m.Vertices = m.Vertices;
        Assert.True(m.Version > v);
        v = m.Version;
        // Writing to sub-mesh 1 of the cube extends the sub-mesh count to two.
        m.SetTriangles(new[] { 0, 1, 2 }, 1);
        Assert.True(m.Version > v);
        Assert.Equal(2, m.SubMeshCount);
    }

    [Fact]
    public void Recalculated_normals_of_separate_triangles_are_flat_and_follow_the_winding()
    {
        // The edges from the first corner are +Y and +X, and their cross product is -Z.
        var m = new Mesh { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) }, Triangles = new[] { 0, 1, 2 } };
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// Compares each triangle's cross product with the direction from the bounds centre to the
    /// triangle. This suits convex solids around that centre. A flat mesh or a triangle without
    /// area gives 0 and fails.
    /// </summary>
    internal static void AssertOutward(Mesh m)
    {
        Vector3 centre = m.Bounds.Center;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], c = m.Vertices[t[i + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"{m.Name}: triangle {i / 3} faces inward");
            }
        }
    }
}
