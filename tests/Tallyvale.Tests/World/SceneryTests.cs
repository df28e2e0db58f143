/*
 * Checks the roadside scenery: decorations, bunting, balloons, lakes, rivers, ducks, unicorns and
 * the rainbow. Most tests build one piece under an empty root, then inspect the children it
 * gained, in the order they were added, for mesh, materials and placement. Meshes and materials
 * are compared by reference, because sharing them between pieces is part of what is tested. Moving
 * parts are either stepped by the engine and held to a range, or posed directly with a chosen time
 * so that the exact position can be calculated.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class SceneryTests : WorldTest
{
    private static Transform Root(string name = "Spot") => new SceneObject(name).Transform;

    /// <summary>
    /// Copies the direct children into a list, so grandchildren are not included and later changes
    /// to the tree do not alter the result.
    /// </summary>
    private static List<Transform> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild).ToList();

    /// <summary>
    /// A child without a renderer yields null here and fails the test at the first use of the
    /// result.
    /// </summary>
    private static MeshRenderer R(Transform t) => t.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Each row gives the kind, its number of sub-meshes and whether it casts shadows; the bush,
    /// snowman and candy cane do.
    /// </summary>
    public static TheoryData<DecoKind, int, bool> DecoKinds => new()
    {
        { DecoKind.Flowers, 3, false }, { DecoKind.Bush, 2, true }, { DecoKind.Tuft, 1, false },
        { DecoKind.Pebbles, 1, false }, { DecoKind.SnowPile, 2, false }, { DecoKind.Snowman, 3, true },
        { DecoKind.CandyCane, 2, true }, { DecoKind.Gumdrops, 3, false }, { DecoKind.Bollard, 2, false },
        { DecoKind.EmberStone, 2, false },
    };

    [Theory]
    [MemberData(nameof(DecoKinds))]
    public void Every_decoration_is_one_shared_mesh_with_a_material_per_sub_mesh(DecoKind kind, int subMeshes, bool shadows)
    {
        var t = Theme.All[3];
        var a = Root();
        var b = Root();
        Scenery.BuildDeco(a, t, kind, new Rng(1));
        // A different theme and seed must still give the same mesh, so variety has to come from
        // materials and transforms.
        Scenery.BuildDeco(b, Theme.All[0], kind, new Rng(2));
        var ra = R(a.GetChild(0));
        Assert.Equal("Deco", a.GetChild(0).SceneObject.Name);
        Assert.Same(ra.Mesh, R(b.GetChild(0)).Mesh);
        Assert.Equal("TV_Deco_" + kind, ra.Mesh!.Name);
        Assert.Equal(subMeshes, ra.Mesh.SubMeshCount);
        Assert.Equal(subMeshes, ra.Materials.Length);
        // An empty sub-mesh would keep the count right while its material drew nothing.
        for (int i = 0; i < subMeshes; i++) Assert.NotEmpty(ra.Mesh.GetTriangles(i));
        Assert.Equal(shadows, ra.CastShadows);
        Assert.True(ra.ReceiveShadows);
        // Sitting on the ground: nothing far below y = 0.
        Assert.True(ra.Mesh.Bounds.Min.Y > -0.4f);
    }

    [Fact]
    public void An_unknown_decoration_kind_builds_an_ember_stone()
    {
        var t = Theme.All[5];
        var root = Root();
        // 42 stands for a value outside the handled kinds. It must build something usable, with
        // the ember stone's mesh and materials, instead of throwing.
        Scenery.BuildDeco(root, t, (DecoKind)42, new Rng(3));
        var r = R(root.GetChild(0));
        Assert.Same(Scenery.DecoMesh(DecoKind.EmberStone), r.Mesh);
        Assert.Same(MaterialLib.Lit(t.PropA, 0.2f), r.Materials[0]);
        Assert.Same(MaterialLib.Unlit(t.PropAccent), r.Materials[1]);
    }

    [Fact]
    public void Decoration_materials_come_from_the_theme_and_the_cache()
    {
        var t = Theme.All[0];
        var root = Root();
        Scenery.BuildDeco(root, t, DecoKind.Gumdrops, new Rng(4));
        var gum = R(root.GetChild(0)).Materials;
        // Gumdrops take the first three flag colours in order. The flower and bollard checks below
        // accept any flag colour, since which one is used is not fixed.
        for (int i = 0; i < 3; i++) Assert.Same(MaterialLib.Lit(t.Flags[i], 0.75f), gum[i]);

        // Pieces are added to the same root, so this one is child 1 and the bollard below is child
        // 2.
        Scenery.BuildDeco(root, t, DecoKind.Flowers, new Rng(4));
        var flowers = R(root.GetChild(1)).Materials;
        Assert.Same(MaterialLib.Lit(t.PropB, 0.2f), flowers[0]);
        Assert.Contains(flowers[1].Color, t.Flags);
        Assert.Same(MaterialLib.Lit(new Color(1f, 0.86f, 0.3f, 1f), 0.4f), flowers[2]);

        Scenery.BuildDeco(root, Theme.All[4], DecoKind.Bollard, new Rng(4));
        var bollard = R(root.GetChild(2)).Materials;
        Assert.Equal(MaterialKind.Unlit, bollard[1].Kind);
        Assert.Contains(bollard[1].Color, Theme.All[4].Flags);
    }

    [Fact]
    public void The_bunting_mesh_is_made_once_for_twelve_metres_with_four_sub_meshes()
    {
        var m12 = Scenery.Bunting(12);
        // The length does not force a new mesh: asking for 20 returns the one already returned for
        // 12.
        Assert.Same(m12, Scenery.Bunting(20));
        Assert.Equal("TV_Bunting", m12.Name);
        Assert.Equal(4, m12.SubMeshCount);
        var b = m12.Bounds;
        // Twelve metres centred on the origin begin at -6, and the geometry reaches 0.06 further.
        // One decimal place is compared.
        Assert.Equal(-6.06f, b.Min.Z, 1);
        Assert.InRange(b.Max.Z, 5.3f, 6.05f);
        Assert.InRange(b.Max.Y, 3.1f, 3.2f);   // pole ball on top of the 2.9 m pole
        Assert.Equal(0f, b.Min.Y, 4);           // the pole stands on the ground
    }

    public static TheoryData<int> FlagCounts => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(FlagCounts))]
    public void Bunting_has_four_materials_even_with_fewer_flags(int flags)
    {
        var all = new[] { new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1) };
        var t = new Theme { Flags = all.Take(flags).ToArray(), Pole = new Color(0.2f, 0.2f, 0.2f, 1) };
        var mats = Scenery.BuntingMaterials(t);
        Assert.Equal(4, mats.Length);
        Assert.Same(MaterialLib.Lit(t.Pole, 0.5f), mats[0]);
        // Short lists repeat from the start: two flags give red, green, red. With none the colour
        // is white, and testing for zero first also avoids a remainder by zero.
        for (int i = 0; i < 3; i++)
            Assert.Equal(flags == 0 ? Color.White : all[i % flags], mats[1 + i].Color);
        // Balloons cope with the same short lists.
        var root = Root();
        Scenery.BuildBalloons(root, t, new Rng(flags));
        Assert.Equal(4, R(root.GetChild(0)).Materials.Length);
    }

    [Fact]
    public void Balloons_glow_in_the_night_city_and_bob_around_their_rest_position()
    {
        var root = Root();
        // Moving the root shows that the balloons bob in local space: their base position stays
        // zero and X does not change, although the root is at 5.
        root.LocalPosition = new Vector3(5, 0, 0);
        Scenery.BuildBalloons(root, Theme.All[4], new Rng(5));
        var part = root.GetChild(0);
        var r = R(part);
        Assert.Same(Scenery.Balloons, r.Mesh);
        Assert.False(r.CastShadows);
        Assert.Equal(MaterialKind.Lit, r.Materials[0].Kind);
        Assert.All(r.Materials.Skip(1), m => Assert.Equal(MaterialKind.Unlit, m.Kind));
        Assert.Equal(3, r.Materials.Skip(1).Select(m => m.Color).Distinct().Count());
        var f = part.SceneObject.GetComponent<Floater>()!;
        Assert.InRange(f.Offset, 0f, 10f);
        Assert.Equal(Vector3.Zero, f.BasePosition);
        for (int i = 0; i < 100; i++)
        {
            Host.Step();
            // The bob reaches 0.18 each way; the extra 1e-4 allows for float rounding.
            Assert.InRange(part.LocalPosition.Y, -0.18f - 1e-4f, 0.18f + 1e-4f);
            Assert.Equal(0f, part.LocalPosition.X);
        }
        var lit = Root();
        Scenery.BuildBalloons(lit, Theme.All[0], new Rng(5));
        Assert.All(R(lit.GetChild(0)).Materials, m => Assert.Equal(MaterialKind.Lit, m.Kind));
    }

    [Fact]
    public void A_lake_without_lilies_is_only_shore_and_water()
    {
        var root = Root();
        Nature.BuildLake(root, Theme.All[2], 3f, new Rng(6));
        var kids = Children(root);
        // The order matters as well as the names, because other checks fetch the water as child 1.
        Assert.Equal(new[] { "Shore", "Water" }, kids.Select(k => k.SceneObject.Name));
        // Scale is a diameter: radius 3 gives water 6 wide, and the shore adds 1.1 to that.
        Assert.Equal(new Vector3(7.1f, 0.03f, 7.1f), kids[0].LocalScale);
        Assert.Equal(new Vector3(6f, 0.03f, 6f), kids[1].LocalScale);
        Assert.All(kids, k => Assert.False(R(k).CastShadows));
    }

    [Fact]
    public void A_lake_with_lilies_has_four_pads_and_one_to_three_paddling_ducks()
    {
        var counts = new HashSet<int>();
        // The number of ducks depends on the seed. Forty seeds are enough for 1, 2 and 3 to turn
        // up, and the set comparison at the end also rejects any other count.
        for (int seed = 0; seed < 40; seed++)
        {
            var root = Root();
            Nature.BuildLake(root, Theme.All[0], 3f, new Rng(seed));
            var kids = Children(root);
            Assert.Equal(4, kids.Count(k => k.SceneObject.Name == "LilyPad"));
            var ducks = kids.Where(k => k.SceneObject.Name == "Duck").ToList();
            counts.Add(ducks.Count);
            // Distance is taken on the ground plane, leaving out height: with radius 3, pads lie
            // between 1.35 and 2.55 from the centre.
            foreach (var pad in kids.Where(k => k.SceneObject.Name == "LilyPad"))
                Assert.InRange(new Vector2(pad.LocalPosition.X, pad.LocalPosition.Z).Length(), 0.45f * 3 - 1e-4f, 0.85f * 3 + 1e-4f);
            foreach (var d in ducks)
            {
                var p = d.SceneObject.GetComponent<Paddle>()!;
                // For a lake of radius 3 this is 0.35 of the radius.
                Assert.Equal(1.05f, p.Reach, 5);
                Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), d.LocalScale);
                Assert.Same(Nature.DuckMesh, R(d).Mesh);
            }
            // Each lake is removed at once so that forty of them do not pile up in the scene.
            SceneObject.DestroyImmediate(root.SceneObject);
        }
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, counts);
    }

    [Fact]
    public void Water_glows_where_the_theme_says_so()
    {
        var lava = Root();
        Nature.BuildLake(lava, Theme.All[5], 3f, new Rng(1));
        Assert.Same(MaterialLib.Unlit(Theme.All[5].Water), R(lava.GetChild(1)).Material);
        var river = Root();
        Nature.BuildRiver(river, Theme.All[0], 12f, 3.2f);
        Assert.Same(MaterialLib.Lit(Theme.All[0].Water, 0.92f), R(river.GetChild(0)).Material);
        var banks = Children(river).Where(k => k.SceneObject.Name == "Bank").ToArray();
        // A river 3.2 wide has its edges at 1.6, and the bank centres lie 0.25 beyond them.
        Assert.Equal(new[] { -1.85f, 1.85f }, banks.Select(b => MathF.Round(b.LocalPosition.X, 4)));
    }

    /// <summary>
    /// The segment is 12 long, so Z runs from -6 to 6. The second row moves -5.9 by 0.22 to -6.12,
    /// which is past the end, and adding 12 gives 5.88. The last row moves 4 by 1.1 to 2.9 and
    /// needs no wrap. The first starts outside and is brought back even at speed zero.
    /// </summary>
    [Theory]
    [InlineData(-6.1f, 0f, 0.1f, 5.9f)]
    [InlineData(-5.9f, 2.2f, 0.1f, 5.88f)]
    [InlineData(-5.9f, 2.2f, 0.05f, -6.01f + 12f)]
    [InlineData(4f, 2.2f, 0.5f, 2.9f)]
    public void Ripples_drift_toward_minus_z_and_wrap_within_the_segment(float z, float speed, float dt, float expected)
    {
        var root = Root("Ripples");
        var child = new SceneObject("Ripple", root).Transform;
        child.LocalPosition = new Vector3(0.8f, -0.15f, z);
        var flow = root.SceneObject.AddComponent<Flow>();
        flow.Init(12f, speed);
        // Called directly so that the step is exactly dt, whatever the engine's clock does.
        flow.Advance(dt);
        Assert.Equal(expected, child.LocalPosition.Z, 4);
        Assert.Equal(0.8f, child.LocalPosition.X);
    }

    [Fact]
    public void The_river_has_five_ripples_that_keep_flowing_within_its_length()
    {
        var root = Root();
        Nature.BuildRiver(root, Theme.All[4], 12f, 3.2f);
        var ripples = root.Find("Ripples")!;
        Assert.Equal(5, ripples.ChildCount);
        Assert.Equal(MaterialKind.Unlit, R(ripples.GetChild(0)).Material!.Kind);
        var flow = ripples.SceneObject.GetComponent<Flow>()!;
        Assert.Equal(12f, flow.Length);
        Assert.Equal(2.2f, flow.Speed);
        // Ten seconds at 2.2 is 22 metres, more than one full length of 12, so every ripple has to
        // wrap at least once.
        Host.StepSeconds(10f);
        foreach (var r in Children(ripples)) Assert.InRange(r.LocalPosition.Z, -6f, 6f);
    }

    [Fact]
    public void A_unicorn_hops_in_place_and_its_mane_rotates_through_the_colours()
    {
        var root = Root();
        Nature.BuildUnicorn(root, new Rng(8));
        var u = root.GetChild(0);
        var r = R(u);
        Assert.Same(Nature.UnicornMesh, r.Mesh);
        Assert.Equal(8, r.Mesh!.SubMeshCount);
        Assert.True(r.CastShadows);
        Assert.Contains(r.Materials[0].Color, Nature.Pastels);
        // The mane may start at any colour, so its start is looked up. From index 2 the four
        // materials must run 2, 3, 0, 1. A colour missing from the list gives -1, and the indexing
        // below then throws.
        int m = Array.IndexOf(Nature.Mane, r.Materials[4].Color);
        for (int i = 0; i < 4; i++) Assert.Equal(Nature.Mane[(m + i) % 4], r.Materials[4 + i].Color);
        var prance = u.SceneObject.GetComponent<Prance>()!;
        Assert.Equal(0.25f, prance.HopHeight);
        Assert.Equal(4.2f, prance.HopSpeed);
        float top = 0f;
        for (int i = 0; i < 600; i++)
        {
            Host.Step();
            Assert.Equal(0f, u.LocalPosition.X);
            Assert.InRange(u.LocalPosition.Y, 0f, 0.25f + 1e-5f);
            top = MathF.Max(top, u.LocalPosition.Y);
        }
        // Without this, a unicorn that never left the ground would pass the range check.
        Assert.True(top > 0.1f);
    }

    [Fact]
    public void A_duck_swims_a_circle_around_where_it_was_seeded()
    {
        var root = Root();
        var duck = new SceneObject("Duck", root).Transform;
        // Set before seeding, because this position becomes the centre of the circle: X 1, Z 2,
        // with a reach of 1.
        duck.LocalPosition = new Vector3(1, -0.14f, 2);
        var p = duck.SceneObject.AddComponent<Paddle>();
        p.Seed(0f, 1f);
        p.Pose(0f);
        Assert.Equal(1f, duck.LocalPosition.X, 4);
        Assert.Equal(3f, duck.LocalPosition.Z, 4);
        // A quarter turn in pi / 0.8 seconds means 0.4 radians per second. The offset from the
        // centre goes from (0, 1) to (1, 0) in X and Z, so the duck moves from (1, 3) to (2, 2).
        p.Pose(MathF.PI / 0.8f);   // a quarter turn later
        Assert.Equal(2f, duck.LocalPosition.X, 3);
        Assert.Equal(2f, duck.LocalPosition.Z, 3);
        Assert.Equal(0f, duck.LocalEulerAngles.Y, 2);   // facing along the circle
    }

    [Fact]
    public void The_rainbow_is_six_double_sided_bands_of_glowing_colour()
    {
        var mesh = Nature.RainbowMesh;
        Assert.Same(mesh, Nature.RainbowMesh);
        Assert.Equal(6, mesh.SubMeshCount);
        // Each band has 40 steps along the arc, hence 41 pairs of vertices, or 82. Every step uses
        // 12 indices: two triangles for the front and two for the back.
        Assert.Equal(6 * 82, mesh.VertexCount);
        for (int i = 0; i < 6; i++) Assert.Equal(40 * 12, mesh.GetTriangles(i).Length);
        Assert.Equal(1f, mesh.Bounds.Max.X, 4);
        Assert.Equal(-1f, mesh.Bounds.Min.X, 4);
        Assert.Equal(0f, mesh.Bounds.Min.Y, 4);
        var mats = Nature.RainbowMaterials();
        Assert.Equal(6, mats.Length);
        Assert.All(mats, m => Assert.Equal(MaterialKind.Unlit, m.Kind));
        Assert.Same(mats[0], Nature.RainbowMaterials()[0]);
    }
}
