using System.Globalization;
using System.Text.RegularExpressions;
using Tallyvale.Desktop.Tests.Launch;
using Xunit.Abstractions;

namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>
/// The game's busiest scene, drawn long enough for the interface's buffer sweeps (every 120 frames) to run several
/// times, allocates nothing in its steady frames: the step, the 3-D view and the interface together.
/// </summary>
public sealed partial class SteadyFrameAllocationTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private readonly ITestOutputHelper output;

    public SteadyFrameAllocationTests(ITestOutputHelper output) => this.output = output;

    [DisplayTheory]
    [InlineData("270x480")]
    public void Steady_frames_of_the_busiest_scene_allocate_nothing(string size)
    {
        // The tier is pinned: a change of tier remakes targets and programs, which is an event, not a steady frame.
        var run = ChildRun.Start("Tallyvale.Desktop.Bench.dll", Limit, ["--bench-game", "--size", size, "--quality", "low", "--frames", "600"]);
        Assert.True(run.ExitCode == 0, run.ErrorsTail());
        var line = SteadyLine().Match(run.Output);
        Assert.True(line.Success, "the benchmark reports no steady frames:\n" + run.Output);
        output.WriteLine(line.Value);
        int frames = int.Parse(line.Groups["frames"].Value, CultureInfo.InvariantCulture);
        long bytes = long.Parse(line.Groups["bytes"].Value, CultureInfo.InvariantCulture);
        Assert.True(frames >= 300, $"only {frames} of 600 frames were steady");
        Assert.Equal(0, bytes);
    }

    [GeneratedRegex(@"in (?<frames>\d+) steady frames \((?<bytes>\d+) B in all\)")]
    private static partial Regex SteadyLine();
}
