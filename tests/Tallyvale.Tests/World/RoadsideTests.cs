/*
 * Rolls whole tracks forward and inspects what stands beside the road in each segment after every
 * pass. Positions are mostly compared in segment space, where x is the distance from the road
 * centre however far the track has scrolled. Pieces are reused and may be hidden, so the tests
 * check ActiveSelf first and count the cases they met, which keeps a loop that found nothing from
 * passing. Other tests compare layouts by seed, count children after theme changes, and check that
 * meshes and materials are shared.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

/// <summary>How the track's pieces stand beside the road: on the ground, off the curb, clear of each other, from shared
/// meshes and cached materials, and the same for the same seed.</summary>
public class RoadsideTests : WorldTest
{
    /// <summary>
    /// Height of the ground surface on which the roadside pieces stand, a little below the road's
    /// origin.
    /// </summary>
    private const float GroundTop = -0.2f;

    private static Track NewTrack(int theme, long seed = 77, float roadWidth = 8f) => TrackFixture.NewTrack(theme, seed, roadWidth);

    private static IEnumerable<int> Passes(Track track, int passes) => TrackFixture.Passes(track, passes);

    /// <summary>
    /// Walks the tree depth first, starting with the transform itself. It does not test ActiveSelf,
    /// so callers must leave out hidden pieces themselves.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(Transform t)
    {
        if (t.SceneObject.GetComponent<MeshRenderer>() is { } r) yield return r;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var c in Renderers(t.GetChild(i))) yield return c;
    }

    /// <summary>
    /// Lowest point of the renderer's vertices in segment space, and the innermost (closest to the road centre) of
    /// those that are not buried in the ground.
    /// </summary>
    private static (float minY, float innerX) Footprint(MeshRenderer r, Transform segment)
    {
        // System.Numerics applies the left matrix first: mesh to world, then world to segment.
        // This takes the scroll position out of the result.
        var m = r.Transform.LocalToWorld * segment.WorldToLocal;
        // If every vertex is buried, inner stays at MaxValue and passes any test for a minimum
        // distance.
        float minY = float.MaxValue, inner = float.MaxValue;
        foreach (var v in r.Mesh!.Vertices)
        {
            var p = Vector3.Transform(v, m);
            minY = MathF.Min(minY, p.Y);
            // The small tolerance keeps vertices lying exactly on the ground from being dropped
            // through rounding. The lowest point above counts the buried ones too.
            if (p.Y >= GroundTop - 1e-3f) inner = MathF.Min(inner, MathF.Abs(p.X));
        }
        return (minY, inner);
    }

    public static TheoryData<int> AllThemes => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(AllThemes))]
    public void Poles_balloon_strings_and_lake_shores_stand_on_the_ground_not_above_it(int theme)
    {
        var track = NewTrack(theme);
        int lakes = 0, balloons = 0;
        foreach (var _ in Passes(track, 25))
        {
            foreach (var s in track.Segments)
            {
                foreach (var b in s.Bunting)
                {
                    // The pole is the lowest part of the bunting: its foot is on the ground.
                    Assert.Equal(GroundTop, Footprint(b, s.Root).minY, 3);
                }
                // A hidden piece may keep an old position, so only visible ones are measured.
                if (s.Balloons!.SceneObject.ActiveSelf)
                {
                    balloons++;
                    Assert.Equal(GroundTop, s.Balloons.LocalPosition.Y, 4);
                }
                if (s.Lake!.SceneObject.ActiveSelf)
                {
                    lakes++;
                    var shore = s.Lake.Find("Shore")!.SceneObject.GetComponent<MeshRenderer>()!;
                    // This height comes from transformed vertices, so it is compared to three
                    // decimals. The props and decorations below have the value set directly and
                    // must match exactly.
                    Assert.Equal(GroundTop, Footprint(shore, s.Root).minY, 3);
                }
                foreach (var p in s.Props) if (p.SceneObject.ActiveSelf) Assert.Equal(GroundTop, p.LocalPosition.Y);
                foreach (var d in s.Decos) if (d.SceneObject.ActiveSelf) Assert.Equal(GroundTop, d.LocalPosition.Y);
                if (s.Unicorn is { } u && u.SceneObject.ActiveSelf) Assert.Equal(GroundTop, u.LocalPosition.Y);
            }
        }
        // Sixteen segments over 25 passes give 400 looks. Without enough lakes and balloons among
        // them, the checks inside the conditions would prove little.
        Assert.True(lakes > 20 && balloons > 20);
    }

    [Theory]
    [MemberData(nameof(AllThemes))]
    public void Nothing_beside_the_road_reaches_over_the_curb(int theme)
    {
        var track = NewTrack(theme);
        // Half of the 8-wide road plus a 0.4-wide curb puts its outer edge at 4.4.
        const float CurbOuter = 4f + 0.4f;
        foreach (var _ in Passes(track, 25))
        {
            foreach (var s in track.Segments)
            {
                // Gathers every kind of piece that can stand beside the road; a world without
                // unicorns adds nothing for them.
                foreach (var piece in s.Decos.Concat(s.Props).Append(s.Balloons!).Append(s.Lake!).Concat(s.Unicorn is null ? [] : [s.Unicorn]))
                {
                    if (!piece.SceneObject.ActiveSelf) continue;
                    // Measures each renderer's vertices and not the piece's position, because a
                    // wide piece can reach the curb from a centre well outside it.
                    foreach (var r in Renderers(piece))
                        Assert.True(Footprint(r, s.Root).innerX >= CurbOuter - 1e-3f,
                            $"{piece.SceneObject.Name}/{r.Mesh!.Name} at x = {piece.LocalPosition.X:F2} reaches {Footprint(r, s.Root).innerX:F2}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllThemes))]
    public void Snowmen_and_candy_canes_stand_clear_of_the_bunting_pennants(int theme)
    {
        var track = NewTrack(theme);
        int shown = 0;
        foreach (var _ in Passes(track, 25))
        {
            foreach (var s in track.Segments)
            {
                var pennants = new List<Vector3>();
                // Sub-meshes 1 to 3 supply the pennant vertices; sub-mesh 0 is left out. The
                // points are taken to world space because the decoration's box below is in world
                // space too.
                foreach (var b in s.Bunting)
                    for (int sm = 1; sm < 4; sm++)
                        foreach (int i in b.Mesh!.GetTriangles(sm)) pennants.Add(Vector3.Transform(b.Mesh.Vertices[i], b.Transform.LocalToWorld));
                foreach (var d in s.Decos)
                {
                    if (!d.SceneObject.ActiveSelf) continue;
                    shown++;
                    // The mesh hangs on the first child, not on the spot itself. Its axis-aligned
                    // box is at least as large as the mesh, so the test is on the strict side.
                    var box = d.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.WorldBounds;
                    Assert.DoesNotContain(pennants, v => v.X > box.Min.X && v.X < box.Max.X && v.Y > box.Min.Y && v.Y < box.Max.Y
                        && v.Z > box.Min.Z && v.Z < box.Max.Z);
                }
            }
        }
        // Up to 16 × 6 × 25 = 2400 decorations can come up, and well over half of them must be
        // visible.
        Assert.True(shown > 1500);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Decorations_and_balloons_keep_out_of_the_unicorn_and_the_lake(int theme)
    {
        var track = NewTrack(theme);
        int near = 0;
        foreach (var _ in Passes(track, 40))
        {
            foreach (var s in track.Segments)
            {
                // Each circle is a centre on the ground plane and a radius around something that
                // takes up room in this segment.
                var circles = TrackFixture.OccupiedCircles(s);
                foreach (var piece in s.Decos.Append(s.Balloons!))
                {
                    // Height plays no part here, so z becomes the second coordinate.
                    var p = new Vector2(piece.LocalPosition.X, piece.LocalPosition.Z);
                    foreach (var (c, r) in circles)
                    {
                        if (Vector2.Distance(p, c) >= r) continue;
                        // Counted before the assertion: a hidden piece keeps its position, which
                        // is how the test can tell that it would have stood in the way.
                        near++;
                        Assert.False(piece.SceneObject.ActiveSelf, $"{piece.SceneObject.Name} at {p} inside a circle at {c}");
                    }
                }
            }
        }
        Assert.True(near > 20);   // the case does come up, and each time the piece is hidden
    }

    [Fact]
    public void Water_shore_and_lily_pads_are_layered_apart_so_they_never_flicker()
    {
        // Theme 0 is used because it has both lilies and a river.
        var lake = new SceneObject("Lake").Transform;
        Nature.BuildLake(lake, Theme.All[0], Track.LakeRadius, new Rng(3));
        float Top(string name) => lake.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!.WorldBounds.Max.Y;
        // Surfaces at nearly the same height compete in the depth buffer. From ground at -0.2, the
        // shore must reach at least -0.18, the water -0.16 and the lily pads -0.15.
        Assert.True(Top("Shore") - GroundTop >= 0.02f);
        Assert.True(Top("Water") - Top("Shore") >= 0.02f);
        Assert.True(Top("LilyPad") - Top("Water") >= 0.01f);

        var river = new SceneObject("River").Transform;
        Nature.BuildRiver(river, Theme.All[0], Track.SegmentLength, Track.RiverWidth);
        var water = river.Find("River")!.SceneObject.GetComponent<MeshRenderer>()!.WorldBounds;
        Assert.True(water.Max.Y - GroundTop >= 0.02f);
        foreach (var r in Renderers(river.Find("Ripples")!)) Assert.True(r.WorldBounds.Max.Y - water.Max.Y >= 0.005f);
        for (int i = 0; i < river.ChildCount; i++)
        {
            var bank = river.GetChild(i);
            // Several children may carry the name Bank and a search by name returns one, so the
            // children are walked by index.
            if (bank.SceneObject.Name != "Bank") continue;
            Assert.True(bank.SceneObject.GetComponent<MeshRenderer>()!.WorldBounds.Max.Y - water.Max.Y >= 0.01f);
        }
    }

    [Fact]
    public void Without_a_river_a_unicorn_beside_a_lake_stays_on_the_lake_side_close_to_the_road()
    {
        // Theme 1 is the world that has unicorns but no river.
        var track = NewTrack(1);
        int both = 0, apart = 0;
        foreach (var _ in Passes(track, 120))
        {
            foreach (var s in track.Segments)
            {
                var u = s.Unicorn!;
                if (!u.SceneObject.ActiveSelf) continue;
                // Distance from the edge of the road, whose half width is 4, to the unicorn's
                // centre.
                float edge = MathF.Abs(u.LocalPosition.X) - 4f;
                if (s.Lake!.SceneObject.ActiveSelf)
                {
                    both++;
                    Assert.Equal(MathF.Sign(s.Lake.LocalPosition.X), MathF.Sign(u.LocalPosition.X));
                    // Next to a lake the unicorn has only a narrow strip by the road. Without one
                    // it may stand up to 6.9 out.
                    Assert.InRange(edge, 2.9f, 3.3f);
                }
                else
                {
                    apart++;
                    Assert.InRange(edge, 2.9f, 6.9f);
                }
            }
        }
        // Both branches must have been taken often enough for their ranges to mean something.
        Assert.True(both > 30 && apart > 100);
    }

    [Fact]
    public void A_wider_road_moves_everything_beside_it_outward()
    {
        const float Half = 5f;
        // A road 10 wide instead of 8 shows up any position that was worked out from a fixed half
        // width of 4.
        var track = NewTrack(0, roadWidth: 2 * Half);
        foreach (var s in track.Segments)
        {
            Assert.Equal(new Vector3(2 * Half, 0.5f, 12f), s.Road.Transform.LocalScale);
            // Every expected x is the half width plus a fixed offset: ground at ±20, curbs at 5.2,
            // bunting at ±6. The river lies on the negative side.
            Assert.Equal(new[] { -(Half + 15f), Half + 15f }, s.Ground.Select(g => g.Transform.LocalPosition.X));
            Assert.All(s.Curbs, c => Assert.Equal(Half + 0.2f, MathF.Abs(c.Renderer.Transform.LocalPosition.X), 4));
            Assert.Equal(new[] { -(Half + 1f), Half + 1f }, s.Bunting.Select(b => b.Transform.LocalPosition.X));
            Assert.Equal(-(Half + Track.RiverOffset), s.River!.LocalPosition.X, 4);
        }
        foreach (var _ in Passes(track, 10))
        {
            foreach (var s in track.Segments)
            {
                for (int j = 0; j < s.Props.Count; j++)
                {
                    var p = s.Props[j];
                    if (!p.SceneObject.ActiveSelf) continue;
                    float edge = MathF.Abs(p.LocalPosition.X) - Half;
                    // The first four props form an outer group, 10 to 18 from the road edge; the
                    // others may come as close as 3.
                    if (j < 4) Assert.InRange(edge, 10f, 18f); else Assert.InRange(edge, 3f, 15f);
                }
                foreach (var d in s.Decos)
                    if (d.SceneObject.ActiveSelf) Assert.InRange(MathF.Abs(d.LocalPosition.X) - Half, 0.8f, 2.4f);
                // No absolute value is taken, so with a river on the left the lake must be on the
                // right.
                if (s.Lake!.SceneObject.ActiveSelf) Assert.InRange(s.Lake.LocalPosition.X - Half, 7.5f, 10f);
            }
        }
    }

    [Fact]
    public void The_same_seed_lays_out_the_same_road_and_another_seed_does_not()
    {
        // A hidden piece becomes NaN. Its leftover position is then ignored, while a piece shown
        // on one road and hidden on the other still counts as a difference.
        static Vector3[] Layout(Track t) => t.Segments
            .SelectMany(s => s.Props.Concat(s.Decos).Append(s.Lake!).Append(s.Balloons!).Append(s.Unicorn!))
            .Select(p => p.SceneObject.ActiveSelf ? p.LocalPosition : new Vector3(float.NaN))
            .ToArray();

        var a = NewTrack(0, seed: 5);
        var b = NewTrack(0, seed: 5);
        var c = NewTrack(0, seed: 6);
        // This scrolls 270 units. Sixteen segments of 12 units make a lap of 192, so every segment
        // has been laid out anew at least once.
        for (int i = 0; i < 300; i++)
        {
            a.Scroll(0.9f);
            b.Scroll(0.9f);
            c.Scroll(0.9f);
        }
        Assert.Equal(Layout(a), Layout(b));
        Assert.NotEqual(Layout(a), Layout(c));
    }

    /// <summary>
    /// The fixed pieces add up to 25, and river and unicorn bring that to 27. Theme 1 lacks the
    /// river and theme 5 the unicorn, so each has 26.
    /// </summary>
    public static TheoryData<int, int> ChildrenByTheme => new()
    {
        // road, 2 ground, 4 curbs, 2 bunting, 8 props, 6 decos, balloons, lake, then river and unicorn where the world has them
        { 0, 27 }, { 1, 26 }, { 2, 27 }, { 3, 27 }, { 4, 27 }, { 5, 26 },
    };

    [Theory]
    [MemberData(nameof(ChildrenByTheme))]
    public void Changing_worlds_again_and_again_leaves_nothing_behind(int theme, int children)
    {
        var track = NewTrack(0);
        // Goes through all the themes three times, so that even one child left behind per change
        // would show in the final count.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < Theme.All.Count; i++)
            {
                track.SetTheme(i, false);
                track.Scroll(Track.SegmentLength * Track.SegmentCount);   // every segment rolls into the new world
            }
        }
        // With true the change must reach every segment at once, since nothing scrolls before the
        // checks.
        track.SetTheme(theme, true);
        Assert.All(track.Segments, s => Assert.Equal(children, s.Root.ChildCount));
        Assert.All(track.Segments, s => Assert.Equal(theme, s.ThemeIndex));
    }

    public static TheoryData<int> DecoratedThemes => new() { 0, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(DecoratedThemes))]
    public void The_whole_road_shares_one_mesh_per_decoration_kind_and_a_handful_of_cached_materials(int theme)
    {
        var track = NewTrack(theme);
        var t = Theme.All[theme];
        var decos = track.Segments.SelectMany(s => s.Decos).Select(d => d.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!).ToList();
        // Sixteen segments with six decoration spots each; hidden spots are included, so they must
        // hold a mesh as well.
        Assert.Equal(16 * 6, decos.Count);
        var meshes = decos.Select(d => d.Mesh!).Distinct().ToList();
        // The limit counts distinct kinds because a theme may list one twice: theme 0 has four
        // entries but three kinds.
        Assert.InRange(meshes.Count, 1, t.Decos.Distinct().Count());
        // The mesh name after the prefix must be the name of a DecoKind member, or parsing it
        // throws. Asking for that kind again must return this very instance.
        Assert.All(meshes, m => Assert.Same(m, Scenery.DecoMesh(Enum.Parse<DecoKind>(m.Name["TV_Deco_".Length..]))));
        Assert.All(meshes, m => Assert.Contains(Enum.Parse<DecoKind>(m.Name["TV_Deco_".Length..]), t.Decos));

        // Every bunting line of the world draws with the same four materials.
        var bunting = track.Segments.SelectMany(s => s.Bunting).ToList();
        Assert.All(bunting, b => Assert.Same(Scenery.Bunting(12), b.Mesh));
        // Compares each material slot across all the lines, so a line that made its own material
        // fails.
        for (int k = 0; k < 4; k++) Assert.Single(bunting.Select(b => b.Materials[k]).Distinct());

        // Props, decorations, balloons and nature of one world: a small set of shared materials.
        var all = track.Segments.SelectMany(s => Renderers(s.Root)).SelectMany(r => r.Materials).Distinct().Count();
        // The segments hold more than 400 pieces between them, so materials made per piece or per
        // segment would soon go past 60.
        Assert.InRange(all, 8, 60);
        var props = track.Segments.SelectMany(s => s.Props).SelectMany(Renderers).SelectMany(r => r.Materials).Distinct().Count();
        Assert.InRange(props, 2, 10);
    }

    [Fact]
    public void Hidden_balloons_and_unicorns_stand_still()
    {
        var spot = new SceneObject("BalloonSpot").Transform;
        Scenery.BuildBalloons(spot, Theme.All[0], new Rng(2));
        var unicornSpot = new SceneObject("UnicornSpot").Transform;
        Nature.BuildUnicorn(unicornSpot, new Rng(2));
        // Lets the animations run for a few steps first, so the pieces are hidden while they are
        // in motion.
        Host.Step(5);
        spot.SceneObject.SetActive(false);
        unicornSpot.SceneObject.SetActive(false);
        // Recorded after hiding, so any later change can only come from the two seconds spent
        // hidden.
        var balloon = spot.GetChild(0).LocalPosition;
        var unicorn = unicornSpot.GetChild(0).LocalPosition;
        Host.StepSeconds(2f);
        Assert.Equal(balloon, spot.GetChild(0).LocalPosition);
        Assert.Equal(unicorn, unicornSpot.GetChild(0).LocalPosition);
        // Shown again, the balloon must move. Without this, a balloon that never moves at all
        // would pass the checks above.
        spot.SceneObject.SetActive(true);
        Host.StepSeconds(0.5f);
        Assert.NotEqual(balloon, spot.GetChild(0).LocalPosition);
    }
}
