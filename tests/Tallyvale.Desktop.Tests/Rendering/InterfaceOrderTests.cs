using Tallyvale.Desktop.Tests.Launch;
using Xunit.Abstractions;

namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>
/// The interface drawn first with the 3-D view under it must look as the interface drawn over the finished view:
/// the same seeded frame of the game's busiest scene both ways, panels, outlined texts and badges over the road.
/// </summary>
public sealed class InterfaceOrderTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private readonly ITestOutputHelper output;

    public InterfaceOrderTests(ITestOutputHelper output) => this.output = output;

    [DisplayTheory]
    [InlineData("270x480")]
    public void The_view_drawn_under_the_interface_looks_as_the_interface_drawn_over_it(string size)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyvale-order-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var first = Capture(dir, "first.png", size, expectFirst: true);
            var last = Capture(dir, "last.png", size, expectFirst: false, "--interface-last");
            var difference = ImageDifference.Between(last, first, ReferenceImageTests.PixelThreshold);
            output.WriteLine(difference.ToString());
            Assert.True(difference.Psnr >= ReferenceImageTests.MinPsnr && difference.DifferingShare <= ReferenceImageTests.MaxDifferingShare,
                $"the two orders differ: {difference}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static RgbaImage Capture(string dir, string name, string size, bool expectFirst, params string[] extra)
    {
        string path = Path.Combine(dir, name);
        var run = ChildRun.Start("Tallyvale.Desktop.Bench.dll", Limit,
            ["--bench-game", "--size", size, "--quality", "low", "--frames", "30", "--screenshot", path, .. extra]);
        Assert.True(run.ExitCode == 0, run.ErrorsTail());
        // Xvfb's windows keep alpha, so the default order is the interface first.
        Assert.Contains(expectFirst ? "drawn first with the view under it" : "drawn over the view", run.Output, StringComparison.Ordinal);
        return RgbaImage.Load(path);
    }
}
