/*
 * Starts the two programs as child processes through ChildRun.Start and judges them by exit code
 * and by the text on their two output streams. A refused command line must end with 64 and say why
 * on standard error; help and version must end with 0 and answer on standard output. The two tests
 * that draw run a few frames in a small window and look for the figures printed. No state is
 * shared between runs, since ChildRun gives each child a data folder of its own.
 */
using System.Text.RegularExpressions;
using Tallyvale.Desktop.Tests.Rendering;

namespace Tallyvale.Desktop.Tests.Launch;

/// <summary>
/// The game's executable and the desktop bench, as a player or a developer starts them: the game takes only its own
/// options and reports its start-up, the bench runs the renderer's benchmarks and test scene.
/// </summary>
public sealed partial class CommandLineTests
{
    private const string Game = "Tallyvale.Desktop.dll", Bench = "Tallyvale.Desktop.Bench.dll";
    /// <summary>
    /// Past this, ChildRun kills the child and throws, so a program that opens its window instead
    /// of refusing fails the test rather than hanging it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The message is a fragment to be found in the errors, the remaining strings are the
    /// arguments. Being valid in one program does not help in the other: the game refuses
    /// '--bench-game', and the bench refuses '--fullscreen' even after it.
    /// </summary>
    [Theory]
    [InlineData(Game, "Unknown option '--bench-game'.", "--bench-game")]
    [InlineData(Game, "Unknown option '--bench-render'.", "--bench-render", "--size", "540x960")]
    [InlineData(Game, "Unknown option '--scene'.", "--scene", "render-test")]
    [InlineData(Game, "Unknown option '--passes'.", "--passes")]
    [InlineData(Game, "Unknown quality 'ultra'", "--quality", "ultra")]
    [InlineData(Bench, "Say what to run", "--size", "540x960")]
    [InlineData(Bench, "Unknown scene 'menu'.", "--scene", "menu")]
    [InlineData(Bench, "Unknown option '--fullscreen'.", "--bench-game", "--fullscreen")]
    [InlineData(Bench, "Unknown quality 'ultra'", "--bench-render", "--quality", "ultra")]
    public void A_wrong_command_line_is_refused_before_any_window_opens(string program, string message, params string[] args)
    {
        var run = ChildRun.Start(program, Limit, args);
        // The exact code matters, because a crash would also end with something other than 0.
        Assert.Equal(64, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The default value "x" is wrong both as a size and as a number; '--tap' brings its own wrong
    /// key name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'.")]
    [InlineData("--size", "--size needs WxH")]
    [InlineData("--frames", "--frames needs a positive number.")]
    [InlineData("--tap", "Unknown key 'Hyper'.", "Hyper")]
    public void a_wrong_option_prints_what_is_wrong_and_the_usage_on_standard_error(string option, string message, string value = "x")
    {
        var run = ChildRun.Start(Game, Limit, option, value);
        Assert.Equal(64, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
        Assert.Contains("Usage: Tallyvale.Desktop [options]", run.Errors, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void help_prints_every_option_and_succeeds(string option)
    {
        var run = ChildRun.Start(Game, Limit, option);
        Assert.Equal(0, run.ExitCode);
        // An option added to the game is checked here only once its name joins this list.
        foreach (var o in new[] { "--help", "--version", "--fullscreen", "--quality", "--size", "--screenshot", "--frames", "--tap", "--icon" })
            Assert.Contains(o, run.Output, StringComparison.Ordinal);
        Assert.Equal("", run.Errors);
    }

    [Fact]
    public void version_prints_the_version()
    {
        var run = ChildRun.Start(Game, Limit, "--version");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("Tallyvale 1.0.0\n", run.Output.Replace("\r", ""));
    }

    [DisplayTheory]
    [InlineData("--frames", "3", "--size", "180x320")]
    [InlineData("--frames", "3", "--size", "180x320", "--quality", "low")]
    public void The_game_prints_its_start_up_time_to_the_first_frame(params string[] args)
    {
        var run = ChildRun.Start(Game, Limit, args);
        // Assert.True rather than Assert.Equal, so that a failure shows the child's last error
        // lines.
        Assert.True(run.ExitCode == 0, run.ErrorsTail());
        Assert.Matches(StartupLine(), run.Output);
    }

    [DisplayTheory]
    [InlineData("--bench-render", "--frames", "5", "--size", "180x320")]
    public void The_render_benchmark_prints_its_figures(params string[] args)
    {
        var run = ChildRun.Start(Bench, Limit, args);
        Assert.True(run.ExitCode == 0, run.ErrorsTail());
        // The heading repeats the size and frame count passed in, so this text changes together
        // with the row above.
        Assert.Contains("render benchmark 180x320, 5 frames", run.Output, StringComparison.Ordinal);
        Assert.Matches(@"fps \(uncapped\) +\d+(\.\d)?", run.Output);
    }

    /// <summary>
    /// Any number of milliseconds passes, as in "start-up to first frame 412 ms from process start,
    /// 230 ms from Main"; speed is not judged.
    /// </summary>
    [GeneratedRegex(@"start-up to first frame \d+ ms from process start, \d+ ms from Main")]
    private static partial Regex StartupLine();
}
