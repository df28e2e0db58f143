/*
 * Runs the built game and bench as child processes through ChildRun and judges them by exit code
 * and printed text alone. Refused command lines are read from the error output, successful short
 * runs from standard output.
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
    /// Applies to each child run; past it ChildRun kills the process tree and throws
    /// TimeoutException.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The first two values are the program and the expected text; the rest are gathered into args
    /// and passed on as separate arguments.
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
        Assert.Equal(64, run.ExitCode);
        // Looks for a part of the errors, so further text may follow the message.
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
    }

    [DisplayTheory]
    [InlineData("--frames", "3", "--size", "180x320")]
    [InlineData("--frames", "3", "--size", "180x320", "--quality", "low")]
    public void The_game_prints_its_start_up_time_to_the_first_frame(params string[] args)
    {
        var run = ChildRun.Start(Game, Limit, args);
        // Checked before the output, so that a failed run shows the end of its errors instead of a
        // missing line.
        Assert.True(run.ExitCode == 0, run.ErrorsTail());
        Assert.Matches(StartupLine(), run.Output);
    }

    [DisplayTheory]
    [InlineData("--bench-render", "--frames", "5", "--size", "180x320")]
    public void The_render_benchmark_prints_its_figures(params string[] args)
    {
        var run = ChildRun.Start(Bench, Limit, args);
        Assert.True(run.ExitCode == 0, run.ErrorsTail());
        Assert.Contains("render benchmark 180x320, 5 frames", run.Output, StringComparison.Ordinal);
        // Accepts any run of padding spaces, and a whole number or a decimal, such as 60 or 59.9.
        Assert.Matches(@"fps \(uncapped\) +\d+(\.\d)?", run.Output);
    }

    /// <summary>
    /// The regex source generator supplies the body, so the method and its class must stay partial.
    /// Both times are whole milliseconds: "812 ms" matches, "812.5 ms" does not.
    /// </summary>
    [GeneratedRegex(@"start-up to first frame \d+ ms from process start, \d+ ms from Main")]
    private static partial Regex StartupLine();
}
