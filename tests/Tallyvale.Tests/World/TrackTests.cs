/*
 * Exercises the endless road, a ring of 16 segments of 12 m each that slide toward negative z and
 * jump 192 m ahead once they pass -26. Each test builds its own track through TrackFixture, moves
 * it with Scroll or Passes, then reads segment state back: positions, theme index, materials and
 * the placement of props, decorations, lakes, unicorns and balloons. Placement is random, so those
 * tests check ranges over many passes instead of fixed spots. The host from WorldTest must exist
 * before a track is built, which its constructor sees to.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class TrackTests : WorldTest
{
    /// <summary>
    /// Half the road width in metres. Tests subtract it from |x| to get the distance from the
    /// road's edge, so a prop at x = -14 has an edge distance of 10.
    /// </summary>
    private const float Half = 4f;

    /// <summary>
    /// The default seed is fixed, so a failing placement test can be run again from the same start.
    /// </summary>
    private static Track NewTrack(int theme = 0, long seed = 1234) => TrackFixture.NewTrack(theme, seed);

    private static float Z(Track.Segment s) => s.Root.Position.Z;

    private static IEnumerable<int> Passes(Track track, int passes) => TrackFixture.Passes(track, passes);

    [Fact]
    public void Build_lays_sixteen_segments_from_minus_twenty_to_one_sixty_in_theme_zero()
    {
        var track = NewTrack();
        Assert.Equal(16, track.Segments.Count);
        for (int i = 0; i < 16; i++)
        {
            var seg = track.Segments[i];
            // Segment 0 starts at -20 and segment 15 at -20 + 12 * 15 = 160. The last argument of
            // Assert.Equal is the number of decimal places compared.
            Assert.Equal(-20f + 12f * i, Z(seg), 4);
            Assert.Equal(0, seg.ThemeIndex);
            Assert.Equal(i % 2, seg.Parity);
            Assert.Equal("Segment_" + i, seg.Root.SceneObject.Name);
            Assert.Equal(8, seg.Props.Count);
            Assert.Equal(6, seg.Decos.Count);
            Assert.Equal(2, seg.Ground.Count);
            Assert.Equal(4, seg.Curbs.Count);
            Assert.NotNull(seg.River);
            Assert.NotNull(seg.Lake);
            Assert.NotNull(seg.Unicorn);
            Assert.NotNull(seg.Balloons);
        }
    }

    [Fact]
    public void Segments_recycle_only_strictly_below_the_limit()
    {
        var track = NewTrack();
        var first = track.Segments[0];
        track.Scroll(5.5f);
        track.Scroll(0.5f);
        // -20 - 5.5 - 0.5 = -26.
        Assert.Equal(-26f, Z(first), 4);     // exactly at the limit: stays
        // ToArray fixes the positions now. Without it the query would run after the wrap and
        // compare the new placement with itself.
        var before = first.Props.Select(p => p.LocalPosition).ToArray();
        track.Scroll(0.5f);
        // -26.5 lies below the limit, so the segment moves one full ring ahead: -26.5 + 16 * 12 =
        // 165.5. Its neighbour started at -8 and has only scrolled, to -14.5.
        Assert.Equal(165.5f, Z(first), 4);
        Assert.Equal(-14.5f, Z(track.Segments[1]), 4);
        // Re-decorated: the same prop objects, fresh placements.
        Assert.NotEqual(before, first.Props.Select(p => p.LocalPosition).ToArray());
    }

    [Fact]
    public void A_theme_change_rolls_in_one_wrap_at_a_time_unless_instant()
    {
        var track = NewTrack();
        var road0 = track.Segments[0].Road.Material;
        track.SetTheme(2, false);
        // A rolling change alters nothing in view at first. The new theme is only picked up by a
        // segment when it wraps.
        Assert.All(track.Segments, s => Assert.Equal(0, s.ThemeIndex));
        Assert.Same(road0, track.Segments[0].Road.Material);

        // Segment 0 reaches -26.5 and wraps, while segment 1 is at -14.5, still well above the
        // limit.
        track.Scroll(6.5f);   // only the rearmost segment wraps
        Assert.Equal(2, track.Segments[0].ThemeIndex);
        Assert.Equal(Theme.All[2].RoadA, track.Segments[0].Road.Material!.Color);
        Assert.All(track.Segments.Skip(1), s => Assert.Equal(0, s.ThemeIndex));

        // Segment 0 is in theme 2 and the others in theme 0 here, so the instant change has to
        // rebuild segments that come from two different themes.
        track.SetTheme(3, true);
        var t = Theme.All[3];
        foreach (var s in track.Segments)
        {
            Assert.Equal(3, s.ThemeIndex);
            Assert.Equal(s.Parity == 0 ? t.RoadA : t.RoadB, s.Road.Material!.Color);
            Assert.Equal(s.Parity == 0 ? t.GroundA : t.GroundB, s.Ground[1].Material!.Color);
            foreach (var (r, ci) in s.Curbs) Assert.Equal(ci == 0 ? t.CurbA : t.CurbB, r.Material!.Color);
            // Old props are gone at once, not at the end of the frame.
            Assert.Equal(8, CountChildren(s.Root, "Prop"));
            Assert.Equal(6, CountChildren(s.Root, "Deco"));
        }
    }

    /// <summary>
    /// Looks at direct children only and matches the exact name, so it sees objects still attached
    /// to the root even if the segment's own lists have dropped them.
    /// </summary>
    private static int CountChildren(Transform root, string name)
    {
        int n = 0;
        for (int i = 0; i < root.ChildCount; i++) if (root.GetChild(i).SceneObject.Name == name) n++;
        return n;
    }

    [Fact]
    public void Segments_of_one_theme_share_road_ground_and_curb_materials_and_the_slab()
    {
        var track = NewTrack();
        var even = track.Segments.Where(s => s.Parity == 0).ToArray();
        // Materials are shared by parity: segments 0, 2, 4 and so on use one road material, the
        // odd ones another. Assert.Same checks the instance, since equal colours alone would not
        // prove sharing.
        Assert.All(even, s => Assert.Same(even[0].Road.Material, s.Road.Material));
        Assert.All(even, s => Assert.Same(even[0].Ground[0].Material, s.Ground[1].Material));
        Assert.NotSame(even[0].Road.Material, track.Segments[1].Road.Material);
        // 16 segments with 4 curbs each give 64 renderers, which must come down to one material
        // per curb colour.
        var curbMats = track.Segments.SelectMany(s => s.Curbs).Select(c => c.Renderer.Material).Distinct().Count();
        Assert.Equal(2, curbMats);
        Assert.All(track.Segments, s => Assert.Same(GroundTextures.Slab, s.Road.Mesh));
        Assert.Equal(new Vector2(7.5f, 3f), Track.GroundTiling);
    }

    [Fact]
    public void Curbs_alternate_every_six_metres_along_the_whole_road()
    {
        var track = NewTrack();
        // World positions are used so that curbs of neighbouring segments line up in one sequence.
        // This also tests the seams between segments, where a spacing or colour error would not
        // show inside a single segment.
        var byZ = track.Segments.SelectMany(s => s.Curbs.Select(c => (z: c.Renderer.Transform.Position.Z, x: c.Renderer.Transform.Position.X, c.ColorIndex)))
            .OrderBy(c => c.z).ToArray();
        var left = byZ.Where(c => c.x < 0).ToArray();
        for (int i = 1; i < left.Length; i++)
        {
            // Each side has two curbs per 12 m segment, hence one every 6 m.
            Assert.Equal(6f, left[i].z - left[i - 1].z, 3);
            Assert.NotEqual(left[i].ColorIndex, left[i - 1].ColorIndex);
        }
        // For each curb on the left there must be one on the right at the same z and in the same
        // colour, so the stripes run level across the road.
        foreach (var l in left) Assert.Contains(byZ, r => r.x > 0 && MathF.Abs(r.z - l.z) < 1e-3f && r.ColorIndex == l.ColorIndex);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(4, true)]
    public void Props_keep_to_their_bands_beside_the_road_and_beyond_the_river(int theme, bool river)
    {
        var track = NewTrack(theme);
        int seen = 0;
        foreach (var _ in Passes(track, 30))
        {
            foreach (var s in track.Segments)
            {
                Assert.Equal(river, s.River is not null);
                for (int j = 0; j < s.Props.Count; j++)
                {
                    var p = s.Props[j];
                    if (!p.SceneObject.ActiveSelf) continue;
                    seen++;
                    // Props 0 to 3 belong to the left side and 4 to 7 to the right. The river lies
                    // on the left, so only the first four have to move outward.
                    bool left = j < 4;
                    float x = p.LocalPosition.X, edge = MathF.Abs(x) - Half;
                    Assert.Equal(left, x < 0);
                    // Beyond the river, left props stand at x from -22 to -14. Without a river
                    // both sides use the nearer band, |x| from 7 to 19.
                    if (left && river) Assert.InRange(edge, 10f, 18f);
                    else Assert.InRange(edge, 3f, 15f);
                    // Half of the 12 m segment length each way, so a prop's position stays within
                    // its own segment.
                    Assert.InRange(p.LocalPosition.Z, -6f, 6f);
                    Assert.Equal(-0.2f, p.LocalPosition.Y);
                    Assert.InRange(p.LocalScale.X, 0.75f, 1.35f);
                }
            }
        }
        // Hidden props are skipped above, so this guards against a run that passes because hardly
        // any prop was shown.
        Assert.True(seen > 1000);
    }

    [Fact]
    public void Unicorns_on_the_river_side_stand_between_road_and_river()
    {
        var track = NewTrack(0);
        int left = 0, right = 0;
        foreach (var _ in Passes(track, 60))
        {
            foreach (var s in track.Segments)
            {
                var u = s.Unicorn!;
                if (!u.SceneObject.ActiveSelf) continue;
                float x = u.LocalPosition.X, edge = MathF.Abs(x) - Half;
                // The river leaves only a narrow strip on the left, x from -7.3 to -6.9. On the
                // right the unicorn may stand up to x = 10.9.
                if (x < 0) { left++; Assert.InRange(edge, 2.9f, 3.3f); }
                else { right++; Assert.InRange(edge, 2.9f, 6.9f); }
                // Turned away from the camera axis by 20° to 70°, toward the side it stands on.
                float yaw = u.LocalEulerAngles.Y;
                // Euler angles are read in the range 0 to 360, so a turn of -70° to -20° appears
                // as 290° to 340°.
                if (x < 0) Assert.InRange(yaw, 290f, 340f); else Assert.InRange(yaw, 20f, 70f);
            }
        }
        // Both branches above must have been reached often enough for their ranges to mean
        // something.
        Assert.True(left > 20 && right > 20);
    }

    [Fact]
    public void Theme_without_unicorns_has_no_unicorn_and_lakes_sit_on_the_far_side_of_a_river()
    {
        var track = NewTrack(5);
        Assert.All(track.Segments, s => Assert.Null(s.Unicorn));
        // Theme 0 has a river on the left, so a lake must lie on the right, with x above 4 + 7.425
        // = 11.425. The instant change also has to create the lakes that the loop below reads.
        track.SetTheme(0, true);
        foreach (var _ in Passes(track, 20))
            foreach (var s in track.Segments)
                if (s.Lake!.SceneObject.ActiveSelf) Assert.True(s.Lake.LocalPosition.X > Half + 7.5f * 0.99f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Props_never_stand_inside_a_shown_lake_or_next_to_a_unicorn(int theme)
    {
        var track = NewTrack(theme);
        int lakes = 0;
        foreach (var _ in Passes(track, 80))
        {
            foreach (var s in track.Segments)
            {
                if (s.Lake!.SceneObject.ActiveSelf) lakes++;
                // Each circle is a centre in the segment's local x and z plus the radius to keep
                // free. A prop's position must be at least that far from the centre, less a small
                // rounding allowance.
                var circles = TrackFixture.OccupiedCircles(s);
                foreach (var p in s.Props)
                {
                    if (!p.SceneObject.ActiveSelf) continue;
                    foreach (var (c, r) in circles)
                        Assert.True(Vector2.Distance(new(p.LocalPosition.X, p.LocalPosition.Z), c) >= r - 1e-4f);
                }
            }
        }
        // 80 passes over 16 segments give 1280 chances, so between 256 and 384 lakes must have
        // been shown, about one in four.
        Assert.InRange(lakes / (80.0 * 16), 0.2, 0.3);
    }

    [Fact]
    public void Decorations_and_balloons_stay_in_their_strips()
    {
        var track = NewTrack();
        foreach (var _ in Passes(track, 20))
        {
            foreach (var s in track.Segments)
            {
                for (int j = 0; j < s.Decos.Count; j++)
                {
                    var d = s.Decos[j];
                    if (!d.SceneObject.ActiveSelf) continue;
                    var p = d.LocalPosition;
                    Assert.Equal(j < 3, p.X < 0);
                    Assert.InRange(MathF.Abs(p.X) - Half, 0.8f, 2.4f);
                    // Each side has three slots of 10/3 m, and a decoration uses the first 80
                    // percent of its slot, which keeps neighbours apart. For j = 1 that is z from
                    // -1.467 to 1.2, while the next slot starts at 1.867.
                    Assert.InRange(p.Z, -4.8f + (j % 3) * 10f / 3f - 1e-4f, -4.8f + ((j % 3) + 0.8f) * 10f / 3f);
                }
                if (s.Balloons!.SceneObject.ActiveSelf)
                {
                    Assert.InRange(MathF.Abs(s.Balloons.LocalPosition.X) - Half, 2.6f, 3.8f);
                    Assert.InRange(s.Balloons.LocalPosition.Z, -4.8f, 4.8f);
                    Assert.Equal(Quaternion.Identity, s.Balloons.LocalRotation);
                }
            }
        }
    }

    [Fact]
    public void A_plain_wrap_allocates_nothing()
    {
        var track = NewTrack();
        // 12 * 16 = 192 m. Scrolling that far wraps each segment once and brings it back to where
        // it was.
        const float Ring = Track.SegmentLength * Track.SegmentCount;
        // Warm-up laps, so that one-time allocations of the first wraps are made before measuring
        // starts.
        for (int i = 0; i < 3; i++) track.Scroll(Ring);
        // the quietest of three tries: with other test classes running, the runtime's own first-time work can land here
        long used = long.MaxValue;
        for (int attempt = 0; attempt < 3 && used > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) track.Scroll(Ring);
            // Small steps cover scrolling without a wrap as well: 100 * 0.37 is 37 m, in which
            // only about three segments wrap.
            for (int i = 0; i < 100; i++) track.Scroll(0.37f);
            used = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, used);
    }
}
