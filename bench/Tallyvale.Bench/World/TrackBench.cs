using BenchmarkDotNet.Attributes;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Bench.World;

/// <summary>The road: a frame of scrolling, a full turn of the ring (16 plain wraps), a world change restyling
/// every segment at once, and one frame of a sky blend.</summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 8, warmupCount: 2)]
public class TrackBench
{
    private HeadlessHost host = null!;
    private Track track = null!;
    private WorldTheme world = null!;
    private int theme;

    [GlobalSetup]
    public void Setup()
    {
        var options = EngineOptions.ForTests();
        options.ResourceRoots = new[] { Path.Combine(options.DataFolder!, "Resources") };
        host = new HeadlessHost(options);
        world = new SceneObject("WorldTheme").AddComponent<WorldTheme>();
        world.Build(SceneSetup.CreateLighting());
        track = new SceneObject("Track").AddComponent<Track>();
        track.Build(new GameConfig().roadWidth);
        // The busiest world: river, lakes with ducks, unicorns, rainbow.
        track.SetTheme(0, true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame at top speed: every segment moves, about one in ten frames wraps one.</summary>
    [Benchmark]
    public void ScrollFrame() => track.Scroll(0.3f);

    /// <summary>Sixteen plain wraps: every segment re-placed once.</summary>
    [Benchmark]
    public void WrapWholeRing() => track.Scroll(Track.SegmentLength * Track.SegmentCount);

    /// <summary>Instant world change: every segment's props, decorations and nature rebuilt.</summary>
    [Benchmark]
    public void RestyleAll()
    {
        theme = theme == 0 ? 3 : 0;
        track.SetTheme(theme, true);
    }

    /// <summary>One frame of a running sky blend (sky repaint and upload, lights, backdrop colours).</summary>
    [Benchmark]
    public void BlendFrame()
    {
        if (world.Blend >= 1f) world.SetTheme(world.Index == 4 ? 0 : 4, false);
        host.Step();
    }
}
