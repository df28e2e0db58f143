using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

/// <summary>Seeded tracks, wrapped whole passes at a time, and the ground a segment's lake and unicorn take up.</summary>
internal static class TrackFixture
{
    public static Track NewTrack(int theme, long seed, float roadWidth = 8f)
    {
        var track = new SceneObject("Track").AddComponent<Track>();
        track.UseRandom(new Rng(seed));
        track.Build(roadWidth);
        if (theme != 0) track.SetTheme(theme, true);
        return track;
    }

    /// <summary>Every segment wrapped once more per pass, so each pass sees fresh placements.</summary>
    public static IEnumerable<int> Passes(Track track, int passes)
    {
        for (int p = 0; p < passes; p++)
        {
            track.Scroll(Track.SegmentLength * Track.SegmentCount);
            yield return p;
        }
    }

    /// <summary>The shown lake (with its shore margin) and the shown unicorn of a segment, as circles on the ground.</summary>
    public static List<(Vector2 Centre, float Radius)> OccupiedCircles(Track.Segment s)
    {
        var circles = new List<(Vector2, float)>();
        if (s.Lake!.SceneObject.ActiveSelf)
            circles.Add((new(s.Lake.LocalPosition.X, s.Lake.LocalPosition.Z), Track.LakeRadius * s.Lake.LocalScale.X + 1.6f));
        if (s.Unicorn is { } u && u.SceneObject.ActiveSelf) circles.Add((new(u.LocalPosition.X, u.LocalPosition.Z), 1.8f));
        return circles;
    }
}
