using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class StandInTests : WorldTest
{
    private static int TriangleCount(Mesh m) => m.Triangles.Length / 3;

    public static TheoryData<string> Chains => new() { "sphere", "lowsphere", "bollard", "bunting", "unicorn", "hill", "cloud" };

    /// <summary>
    /// Hills and clouds are reached by building a whole world theme and taking the first mesh with
    /// a matching name; the others come straight from their shared properties. A name not listed
    /// falls through to the unicorn.
    /// </summary>
    private static List<Mesh> ChainOf(string name)
    {
        if (name is "hill" or "cloud")
        {
            var wt = new SceneObject("WorldTheme").AddComponent<WorldTheme>();
            wt.Build(SceneSetup.CreateLighting());
            return BackdropMeshes(wt.Transform, name == "hill" ? "TV_Hill" : "TV_Cloud").Take(1).ToList();
        }
        return new List<Mesh>
        {
            name switch
            {
                "sphere" => MeshLib.Sphere,
                "lowsphere" => Scenery.LowSphere,
                "bollard" => Scenery.DecoMesh(DecoKind.Bollard),
                "bunting" => Scenery.Bunting(Track.SegmentLength),
                _ => Nature.UnicornMesh,
            },
        };
    }

    /// <summary>
    /// Walks the tree depth first and yields as it goes, so a caller that takes one mesh stops the
    /// search there.
    /// </summary>
    private static IEnumerable<Mesh> BackdropMeshes(Transform t, string prefix)
    {
        var r = t.SceneObject.GetComponent<MeshRenderer>();
        if (r?.Mesh is { } m && m.Name.StartsWith(prefix, StringComparison.Ordinal)) yield return m;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var x in BackdropMeshes(t.GetChild(i), prefix)) yield return x;
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void Every_stand_in_keeps_its_meshs_sub_meshes_and_bounds_and_draws_fewer_triangles(string chain)
    {
        foreach (var top in ChainOf(chain).Distinct())
        {
            int levels = 0;
            // Infinity lets the first level pass with any threshold.
            float above = float.PositiveInfinity;
            for (var m = top; m.LowDetail is { } low; m = low, levels++)
            {
                Assert.Equal(m.SubMeshCount, low.SubMeshCount);
                for (int s = 0; s < low.SubMeshCount; s++) Assert.NotEmpty(low.GetTriangles(s));
                Assert.True(TriangleCount(low) < TriangleCount(m), $"{low.Name} is no cheaper than {m.Name}");
                Assert.True(m.LowDetailBelowPixels > 0f);
                // A coarser level takes over only at smaller sizes than the one above it; one that draws the same
                // picture takes over at any size.
                if (m.LowDetailBelowPixels < Scenery.SamePictureBelowPixels)
                {
                    // Levels that draw the same picture are left out and do not change the limit,
                    // so the next ordinary level is still held to the last ordinary one.
                    Assert.True(m.LowDetailBelowPixels < above);
                    above = m.LowDetailBelowPixels;
                }
                // A six-sided ring reaches 0.87 of its radius across one axis.
                float tol = 0.07f * MathF.Max(top.Bounds.Size.X, MathF.Max(top.Bounds.Size.Y, top.Bounds.Size.Z));
                // A ring at 0.87 of its radius falls short by 0.065 of the diameter, just inside
                // the 0.07 allowed. Bounds are compared with the top mesh, so small losses cannot
                // add up down the chain.
                for (int k = 0; k < 3; k++)
                {
                    Assert.InRange(low.Bounds.Min[k], top.Bounds.Min[k] - tol, top.Bounds.Min[k] + tol);
                    Assert.InRange(low.Bounds.Max[k], top.Bounds.Max[k] - tol, top.Bounds.Max[k] + tol);
                }
            }
            Assert.True(levels >= 1, $"{top.Name} has no stand-in");
        }
    }

    public static TheoryData<string> CoarseParts => new() { "mid", "far", "tiny", "prism", "tinyprism", "strand", "pennant" };

    private static Mesh Coarse(string name) => name switch
    {
        "mid" => Scenery.MidSphere,
        "far" => Scenery.FarSphere,
        "tiny" => Scenery.TinySphere,
        "prism" => Scenery.FarPrism,
        "tinyprism" => Scenery.TinyPrism,
        "strand" => Scenery.Strand,
        _ => Scenery.Pennant,
    };

    [Theory]
    [MemberData(nameof(CoarseParts))]
    public void Coarse_parts_face_the_way_their_normals_point_and_have_no_empty_triangles(string name)
    {
        var m = Coarse(name);
        // A second request must return the same object, not a new copy.
        Assert.Same(m, Coarse(name));
        var v = m.Vertices;
        var n = m.Normals;
        Assert.Equal(v.Length, n.Length);
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product follows the winding order, and its length is twice the triangle's
            // area. It has to point to the same side as the three corner normals together, or the
            // triangle would be lit from one side and drawn from the other.
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(f.Length() > 1e-4f, $"{m.Name}: triangle {i / 3} has no area");
            Assert.True(Vector3.Dot(f, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{m.Name}: triangle {i / 3} faces against its normals");
        }
        // All fit the unit shapes they stand in for.
        Assert.All(v, p => Assert.True(MathF.Abs(p.X) <= 0.5f + 1e-5f && MathF.Abs(p.Y) <= 1f + 1e-5f && MathF.Abs(p.Z) <= 0.5f + 1e-5f));
    }

    [Fact]
    public void The_far_spheres_draw_the_same_shapes_without_their_flat_pole_triangles()
    {
        Assert.Equal(100, TriangleCount(Scenery.MidSphere));
        Assert.Equal(36, TriangleCount(Scenery.FarSphere));
        Assert.Same(Scenery.FarSphere, Scenery.MidSphere.LowDetail);
        Assert.Same(Scenery.MidSphere, MeshLib.Sphere.LowDetail);
        // Every vertex lies on the sphere of radius 0.5, so fewer triangles do not shrink its
        // corners inward.
        Assert.All(Scenery.MidSphere.Vertices, p => Assert.Equal(0.5f, p.Length(), 4));
    }

    [Fact]
    public void The_tiny_unicorn_drops_only_its_dots_and_keeps_every_colour()
    {
        var tiny = Nature.UnicornMesh.LowDetail!.LowDetail!;
        Assert.Equal("TV_Unicorn_Tiny", tiny.Name);
        Assert.InRange(TriangleCount(tiny), 300, 400);
        Assert.True(Nature.TinyUnicornBelowPixels < Nature.UnicornMesh.LowDetailBelowPixels);
    }

    /// <summary>
    /// Sample camera positions, all at negative Z, at different heights and sideways offsets.
    /// </summary>
    private static readonly Vector3[] Eyes =
    {
        new(0f, 5.2f, -8.2f), new(2.2f, 11.6f, -13.2f), new(-2.2f, 8.5f, -9.5f), new(0f, 19f, -23f), new(-5f, 3f, -5f),
    };

    [Fact]
    public void A_backdrop_stand_in_holds_every_triangle_the_camera_can_see()
    {
        var wt = new SceneObject("WorldTheme").AddComponent<WorldTheme>();
        wt.Build(SceneSetup.CreateLighting());
        int parts = 0;
        foreach (var r in Renderers(wt.Transform).Where(r => r.Mesh!.Name.StartsWith("TV_Hill", StringComparison.Ordinal) || r.Mesh.Name.StartsWith("TV_Cloud", StringComparison.Ordinal)))
        {
            parts++;
            var whole = r.Mesh!;
            var facing = whole.LowDetail!;
            // Less than 70% of the triangles may remain, written with whole numbers to avoid
            // division.
            Assert.True(TriangleCount(facing) * 10 < TriangleCount(whole) * 7);
            var world = r.Transform.LocalToWorld;
            var kept = new HashSet<(Vector3, Vector3, Vector3)>();
            var ft = facing.Triangles;
            for (int i = 0; i < ft.Length; i += 3) kept.Add((facing.Vertices[ft[i]], facing.Vertices[ft[i + 1]], facing.Vertices[ft[i + 2]]));
            var v = whole.Vertices;
            var t = whole.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = Vector3.Transform(v[t[i]], world), b = Vector3.Transform(v[t[i + 1]], world), c = Vector3.Transform(v[t[i + 2]], world);
                var n = Vector3.Cross(b - a, c - a);
                // A triangle can be seen from an eye on the side its normal points to. This is
                // worked out in world space, where the eyes are given, while the lookup below uses
                // the mesh's own coordinates.
                bool seen = Eyes.Any(e => Vector3.Dot(n, e - a) > 0f);
                if (seen) Assert.Contains((v[t[i]], v[t[i + 1]], v[t[i + 2]]), kept);
            }
        }
        // Guards against the name filter matching nothing, which would let the loop pass without
        // checking anything.
        Assert.Equal(14 + 36, parts);
    }

    /// <summary>
    /// Includes the starting object, and still searches the children of objects that have no mesh.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(Transform t)
    {
        if (t.SceneObject.GetComponent<MeshRenderer>() is { Mesh: not null } r) yield return r;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var x in Renderers(t.GetChild(i))) yield return x;
    }

    [Fact]
    public void Facing_part_keeps_what_a_box_sees_of_a_sphere_far_in_front()
    {
        var sphere = MeshLib.Sphere;
        // Row-vector order scales first and then moves, leaving the centre at Z 100. The other
        // order would scale the offset too and put it at 1000.
        var placement = Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(0f, 0f, 100f);
        var part = MeshLib.FacingPart(sphere, new[] { placement }, new Vector3(-1f), new Vector3(1f), "Seen");
        // The bounds stay those of the whole sphere, although about half of its triangles are
        // gone.
        Assert.Equal(sphere.Bounds, part.Bounds);
        Assert.Equal(sphere.SubMeshCount, part.SubMeshCount);
        Assert.InRange(TriangleCount(part), TriangleCount(sphere) * 0.4f, TriangleCount(sphere) * 0.65f);
        Assert.True(part.VertexCount < sphere.VertexCount);
        Assert.Equal(part.VertexCount, part.Normals.Length);
        Assert.Equal(part.VertexCount, part.UV.Length);
        // Only the near half is kept.
        Assert.All(part.Triangles, i => Assert.True(part.Vertices[i].Z < 0.2f));

        // Seen from behind as well, nothing is left out.
        var both = MeshLib.FacingPart(sphere, new[] { placement }, new Vector3(-1f), new Vector3(1f, 1f, 300f), "Around");
        // This box runs from Z -1 past the sphere to 300, so it looks at the near and the far
        // side, and the count must equal the whole sphere's.
        Assert.Equal(TriangleCount(sphere), TriangleCount(both));
    }
}
