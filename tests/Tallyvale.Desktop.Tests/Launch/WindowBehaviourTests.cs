using System.Diagnostics;

namespace Tallyvale.Desktop.Tests.Launch;

/// <summary>
/// The game's window as a desktop treats it, each run on an Xvfb of its own: one close request ends the game at the
/// menu, in a run and under a popup; a first window fits the screen it opens on.
/// </summary>
public sealed class WindowBehaviourTests
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);

    private static nint WaitForWindow(XClient x, GameProcess game)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            nint w = x.WindowOf(game.Id);
            if (w != 0) return w;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the game's window did not appear: " + game.Errors);
    }

    [XvfbTheory]
    // a first start opens with the help over the menu; scripted keys start as a returning player, on the menu
    [InlineData("under the first start's help", new string[0])]
    [InlineData("at the menu", new[] { "--tap", "Tab" })]
    [InlineData("in a run", new[] { "--tap", "Enter" })]
    [InlineData("under the quit prompt", new[] { "--tap", "Escape" })]
    public void one_close_request_ends_the_game(string where, string[] args)
    {
        using var server = XServer.Start(1280, 1024);
        using var game = new GameProcess(server.Display, args);
        Assert.True(game.WaitStarted(StartLimit), "the game did not start " + where + ": " + game.Errors);
        using var x = new XClient(server.Display);
        nint window = WaitForWindow(x, game);
        Thread.Sleep(1500);                         // the scripted keys are in from frame 10
        Assert.False(game.HasExited);
        var asked = Stopwatch.StartNew();
        x.RequestClose(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(2)), $"still running {asked.ElapsedMilliseconds} ms after one close request {where}");
        Assert.Equal(0, game.ExitCode);
    }

    [XvfbFact]
    public void a_run_closed_by_the_window_is_kept_as_on_quit()
    {
        using var server = XServer.Start(1280, 1024);
        using var game = new GameProcess(server.Display, "--tap", "Enter");
        Assert.True(game.WaitStarted(StartLimit), game.Errors);
        using var x = new XClient(server.Display);
        nint window = WaitForWindow(x, game);
        // a run is kept once it has a score and a second of play: this leaves room for a slow, loaded machine
        Thread.Sleep(8000);
        x.RequestClose(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(2)));
        Assert.Contains("tv_interrupted_run", game.Settings);
    }

    [XvfbTheory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void a_first_window_fits_the_screen_it_opens_on(int width, int height)
    {
        using var server = XServer.Start(width, height);
        using var game = new GameProcess(server.Display);
        Assert.True(game.WaitStarted(StartLimit), game.Errors);
        using var x = new XClient(server.Display);
        nint window = WaitForWindow(x, game);
        Thread.Sleep(500);
        var (wx, wy, w, h) = x.Geometry(window);
        Assert.True(wx >= 0 && wy >= 0 && wx + w <= width && wy + h <= height, $"window at {wx},{wy} {w}x{h} on {width}x{height}");
        Assert.InRange(h, (int)(height * 0.85f), height);
        Assert.InRange(w / (float)h, 0.55f, 0.575f);
        Assert.InRange(wx + w / 2, width / 2 - 2, width / 2 + 2);
        x.RequestClose(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)));
    }

    [XvfbFact]
    public void a_press_and_release_within_one_poll_is_a_click()
    {
        using var server = XServer.Start(1280, 1024);
        using var game = new GameProcess(server.Display, "--tap", "Tab");
        Assert.True(game.WaitStarted(StartLimit), game.Errors);
        using var x = new XClient(server.Display);
        nint window = WaitForWindow(x, game);
        Thread.Sleep(1500);
        // the speaker on the menu's top bar: 64 reference units right of the middle, 85 down, on a 1080 × 1920 canvas
        var (_, _, w, h) = x.Geometry(window);
        float scale = MathF.Sqrt(w / 1080f * (h / 1920f));
        x.Click(window, (int)(w / 2f + 64f * scale), (int)(85f * scale));
        Thread.Sleep(1000);
        x.RequestClose(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)));
        // the speaker mutes the game, which is stored at once
        Assert.Matches("\"tv_muted\": 1", game.Settings);
    }
}
