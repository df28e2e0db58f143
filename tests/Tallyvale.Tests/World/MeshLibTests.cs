/*
 * Pins the exact shape of the shared meshes: vertex and triangle counts, bounding boxes, winding
 * and normals. Most tests take a mesh from its property, ask for it again to see that the same
 * instance comes back, and pass it to the bounds and winding helpers. The counts also fix the
 * vertex layout, because several checks read normals by index. Later tests join meshes with
 * Combine and attach them to a parent transform, reading back the merged arrays or the renderer.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class MeshLibTests : WorldTest
{
    /// <summary>
    /// Three indices make one triangle, so the 42 unshared indices of the cone give 14.
    /// </summary>
    private static int TriangleCount(Mesh m) => m.Triangles.Length / 3;

    /// <summary>
    /// Tests both sides of each corner, so a mesh that is too small fails just like one that is too
    /// large.
    /// </summary>
    private static void AssertBounds(Mesh m, Vector3 min, Vector3 max, float tol = 1e-5f)
    {
        var b = m.Bounds;
        for (int k = 0; k < 3; k++)
        {
            Assert.InRange(b.Min[k], min[k] - tol, min[k] + tol);
            Assert.InRange(b.Max[k], max[k] - tol, max[k] + tol);
        }
    }

    // Every triangle's winding normal must point away from the given centre.
    private static void AssertFacesOutward(Mesh m, Vector3 centre)
    {
        var v = m.Vertices;
        // Goes through the sub-meshes one at a time; the indices in each point into the one vertex
        // array of the whole mesh.
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                // The cross product of two edges from the first corner points along the winding
                // normal, and its length is twice the triangle's area. Swapping two corners flips
                // its sign.
                var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                if (f.LengthSquared() < 1e-10f) continue; // degenerate pole triangles
                // The triangle faces outward if its normal points the same way as the line from
                // the centre to its midpoint. This holds for convex shapes, with a centre strictly
                // inside: a centre in the plane of a face gives a dot product of 0 and fails.
                var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(f, mid - centre) > 0, $"{m.Name}: triangle {i / 3} faces inward");
            }
        }
    }

    [Fact]
    public void Cone_is_a_shared_flat_seven_sided_cone()
    {
        var cone = MeshLib.Cone;
        Assert.Same(cone, MeshLib.Cone);
        Assert.Equal("TV_Cone", cone.Name);
        // Fourteen triangles with three vertices of their own each: seven sides and seven for the
        // base. Sharing vertices would lower the count and blend the flat normals.
        Assert.Equal(42, cone.VertexCount);
        Assert.Equal(14, TriangleCount(cone));
        // A heptagon of radius 0.5 reaches 0.5 on +x only; its other extremes are a little inside.
        float zr = 0.5f * MathF.Sin(3 * MathF.PI / 7);
        // Corners lie every 2π/7 from +x. The third one round has cosine cos(6π/7) ≈ -0.901, so
        // the lowest x is about -0.45, and zr is about 0.487.
        AssertBounds(cone, new Vector3(0.5f * MathF.Cos(6 * MathF.PI / 7), 0, -zr), new Vector3(0.5f, 1f, zr));
        // The base lies at y = 0, so the centre is raised to 0.25 to be inside the cone and not in
        // the base plane.
        AssertFacesOutward(cone, new Vector3(0, 0.25f, 0));
        // Base triangles (every second one) face straight down.
        for (int k = 3; k < 42; k += 6) Assert.Equal(-Vector3.UnitY, cone.Normals[k]);
    }

    [Fact]
    public void Crystal_is_an_outward_octahedron()
    {
        var c = MeshLib.Crystal;
        Assert.Same(c, MeshLib.Crystal);
        // Eight faces times three unshared vertices, which lets each face keep its own flat
        // normal.
        Assert.Equal(24, c.VertexCount);
        Assert.Equal(8, TriangleCount(c));
        AssertBounds(c, new Vector3(-0.5f), new Vector3(0.5f));
        AssertFacesOutward(c, Vector3.Zero);
        // An octahedron's face normals are (±1, ±1, ±1) / √3, so every component is about 0.577 in
        // size and only the signs differ from face to face.
        float d = 1f / MathF.Sqrt(3f);
        foreach (var n in c.Normals)
            for (int k = 0; k < 3; k++) Assert.Equal(d, MathF.Abs(n[k]), 4);
    }

    [Fact]
    public void Low_sphere_has_seventy_seven_smooth_vertices()
    {
        var s = Scenery.LowSphere;
        Assert.Same(s, Scenery.LowSphere);
        Assert.Equal("TV_LowSphere", s.Name);
        // Seven rings of eleven vertices: ten around and one repeated at the seam. Six bands of
        // ten quads then give 120 triangles, including those with no area at the poles, which the
        // winding check skips.
        Assert.Equal(77, s.VertexCount);
        Assert.Equal(120, TriangleCount(s));
        // With ten steps of 36° the ring reaches ±0.5 on x, but on z it gets no further than sin
        // 72° ≈ 0.951 of the radius, about 0.476.
        AssertBounds(s, new Vector3(-0.5f, -0.5f, -0.5f * MathF.Sin(0.4f * MathF.PI)), new Vector3(0.5f, 0.5f, 0.5f * MathF.Sin(0.4f * MathF.PI)));
        AssertFacesOutward(s, Vector3.Zero);
        for (int i = 0; i < s.VertexCount; i++)
        {
            Assert.Equal(1f, s.Normals[i].Length(), 4);
            // On a sphere of radius 0.5 around the origin, the smooth normal times the radius is
            // the vertex itself.
            Assert.True(Vector3.Distance(s.Normals[i] * 0.5f, s.Vertices[i]) < 1e-5f);
        }
        // The seam closes: first and last vertex of every ring coincide.
        for (int i = 0; i <= 6; i++) Assert.True(Vector3.Distance(s.Vertices[11 * i], s.Vertices[11 * i + 10]) < 1e-5f);
    }

    [Fact]
    public void Low_sphere_and_unicorn_have_coarser_stand_ins_for_small_sizes()
    {
        var far = Scenery.LowSphere.LowDetail!;
        Assert.Equal(48, TriangleCount(far));
        AssertFacesOutward(far, Vector3.Zero);
        // The coarse sphere's vertices lie on the same radius as the fine one's, so only its flat
        // faces cut inside the outline.
        Assert.All(far.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
        Assert.True(Scenery.LowSphere.LowDetailBelowPixels > 0f);

        var unicorn = Nature.UnicornMesh;
        var farUnicorn = unicorn.LowDetail!;
        Assert.Equal(unicorn.SubMeshCount, farUnicorn.SubMeshCount);
        for (int s = 0; s < unicorn.SubMeshCount; s++)
        {
            Assert.NotEmpty(farUnicorn.GetTriangles(s));
            Assert.True(farUnicorn.GetTriangles(s).Length <= unicorn.GetTriangles(s).Length);
        }
        Assert.True(TriangleCount(farUnicorn) * 2 < TriangleCount(unicorn));
        // Same outline to within a few centimetres: the stand-in fits the near one's box.
        Assert.InRange(farUnicorn.Bounds.Size.Y, unicorn.Bounds.Size.Y * 0.9f, unicorn.Bounds.Size.Y);
    }

    [Fact]
    public void Low_cylinder_has_smooth_sides_and_flat_caps()
    {
        var c = Scenery.LowCylinder;
        Assert.Same(c, Scenery.LowCylinder);
        Assert.Equal("TV_LowCylinder", c.Name);
        // The normals below split these by index: 0 to 17 are the sides, 18 to 27 the bottom cap
        // and 28 to 37 the top. The 32 triangles fit eight segments, with 16 on the sides and 8 in
        // each cap.
        Assert.Equal(38, c.VertexCount);
        Assert.Equal(32, TriangleCount(c));
        AssertBounds(c, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
        AssertFacesOutward(c, Vector3.Zero);
        for (int i = 0; i < 18; i++)
        {
            Assert.Equal(0f, c.Normals[i].Y);
            Assert.Equal(1f, c.Normals[i].Length(), 4);
        }
        for (int i = 18; i < 28; i++) Assert.Equal(-Vector3.UnitY, c.Normals[i]);
        for (int i = 28; i < 38; i++) Assert.Equal(Vector3.UnitY, c.Normals[i]);
    }

    [Fact]
    public void Combine_keeps_an_empty_middle_sub_mesh()
    {
        var parts = new[]
        {
            new MeshPart(MeshLib.Cube, Vector3.Zero, Vector3.One, 0),
            new MeshPart(MeshLib.Crystal, new Vector3(3, 0, 0), Vector3.One, 2),
            new MeshPart(MeshLib.Cone, new Vector3(0, 2, 0), Vector3.One, 0),
        };
        var m = MeshLib.Combine("TV_Test", 3, parts);
        Assert.Equal("TV_Test", m.Name);
        Assert.Equal(3, m.SubMeshCount);
        // Cube and cone both go to sub-mesh 0, although the crystal's part stands between them in
        // the list.
        Assert.Equal(TriangleCount(MeshLib.Cube) + 14, m.GetTriangles(0).Length / 3);
        Assert.Empty(m.GetTriangles(1));
        Assert.Equal(8, m.GetTriangles(2).Length / 3);
        // Vertices are not merged. The last check finds the cone's base normal right after the
        // cube's vertices, so they are laid out by sub-mesh and not in the order of the parts.
        Assert.Equal(MeshLib.Cube.VertexCount + 42 + 24, m.VertexCount);
        // Sub-mesh 2 holds the crystal, moved to x = 3.
        foreach (int i in m.GetTriangles(2)) Assert.InRange(m.Vertices[i].X, 2.5f - 1e-5f, 3.5f + 1e-5f);
        // The crystal sets the far x (3 + 0.5), the cone the top (2 + 1), and the cube the low x.
        AssertBounds(m, new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(3.5f, 3f, 0.5f), 1e-4f);
        // Normals are carried, not recomputed: the cone's flat base still faces down.
        Assert.Equal(-Vector3.UnitY, m.Normals[MeshLib.Cube.VertexCount + 3]);
    }

    [Fact]
    public void Combine_scales_before_rotating()
    {
        var rot = Transform.Euler(0, 90, 0);
        // The cube is stretched to 2 along x and then turned a quarter about y, so the long side
        // ends up on z. Rotating first would leave it on x.
        var m = MeshLib.Combine("TV_Test", 1, new[] { new MeshPart(MeshLib.Cube, new Vector3(0, 1, 0), new Vector3(2, 1, 1), 0, rot) });
        Assert.Equal(1f, m.Bounds.Size.X, 4);
        Assert.Equal(1f, m.Bounds.Size.Y, 4);
        Assert.Equal(2f, m.Bounds.Size.Z, 4);
        Assert.Equal(1f, m.Bounds.Center.Y, 4);
        // Rotated normals stay unit and outward.
        AssertFacesOutward(m, new Vector3(0, 1, 0));
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void Primitives_are_shared_and_white_quad_is_a_separate_copy()
    {
        Assert.Same(MeshLib.Sphere, MeshLib.Get(PrimitiveType.Sphere));
        Assert.Same(MeshLib.Cube, MeshLib.Cube);
        var q = MeshLib.WhiteQuad;
        Assert.Same(q, MeshLib.WhiteQuad);
        Assert.NotSame(MeshLib.Quad, q);
        Assert.Equal("TV_WhiteQuad", q.Name);
        Assert.Equal(MeshLib.Quad.VertexCount, q.VertexCount);
        Assert.All(q.Colors, c => Assert.Equal(Color32.White, c));
        // The shared quad must stay without colours, so the white ones have to be written to a
        // copy.
        Assert.Empty(MeshLib.Quad.Colors);
        AssertBounds(MeshLib.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f), 1e-4f);
    }

    [Fact]
    public void Part_ignores_the_parent_rotation_and_shows_its_materials()
    {
        // The parent is turned by 45° so that a part keeping its world rotation when attached
        // would show a local rotation of -45° instead of identity.
        var parent = new SceneObject("Parent").Transform;
        parent.LocalRotation = Transform.Euler(0, 45, 0);
        var mat = MaterialLib.Lit(Color.White, 0.2f);
        var part = MeshLib.Part(parent, MeshLib.Cube, mat, new Vector3(1, 2, 3), new Vector3(2, 2, 2), castShadows: false, "Part");
        Assert.Same(parent, part.Parent);
        Assert.Equal("Part", part.SceneObject.Name);
        Assert.Equal(Quaternion.Identity, part.LocalRotation);
        Assert.Equal(new Vector3(1, 2, 3), part.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), part.LocalScale);
        var r = part.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(MeshLib.Cube, r.Mesh);
        Assert.Same(mat, r.Material);
        Assert.False(r.CastShadows);
        Assert.True(r.ReceiveShadows);

        var mats = new[] { mat, MaterialLib.Unlit(Color.White) };
        // This overload takes one material per sub-mesh slot and no scale, so the scale must come
        // out as one.
        var multi = MeshLib.Part(parent, MeshLib.Cone, mats, Vector3.Zero, castShadows: true, "Multi");
        var mr = multi.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(mats, mr.Materials);
        Assert.True(mr.CastShadows);
        Assert.Equal(Vector3.One, multi.LocalScale);

        // A pivot is a bare joint for other parts to hang from, so it must have no renderer.
        var pivot = MeshLib.Pivot(parent, new Vector3(0, 1, 0), "Joint");
        Assert.Null(pivot.SceneObject.GetComponent<MeshRenderer>());
        Assert.Equal(Quaternion.Identity, pivot.LocalRotation);
        Assert.Equal(new Vector3(0, 1, 0), pivot.LocalPosition);
    }
}
