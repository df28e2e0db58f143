using System.Diagnostics;
using System.Globalization;

namespace Tallyvale.Desktop;

public static class Program
{
    /// <summary>
    /// Runs the game. Options: --screenshot PATH (save the last frame), --frames N, --size WxH, --fullscreen (start in
    /// borderless fullscreen), --icon PATH (write the game's icon as a PNG and exit), --tap KEY,KEY (scripted key taps),
    /// --quality low|medium|high|auto (pin a quality tier, or let the game choose from the GPU and the frame times).
    /// Prints the start-up time to its first presented frame on standard output.
    /// </summary>
    public static int Main(string[] args)
    {
        long mainTicks = Environment.TickCount64;
        // one game per data folder: a second one would overwrite the first one's saves
        var options = new DesktopRunOptions { Setup = GameBootstrap.CreateGame, Warmup = GameBootstrap.Warmup, Engine = new Tallyvale.Engine.EngineOptions { LockDataFolder = true } };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--screenshot": options.ScreenshotPath = Next(); break;
                case "--frames": options.Frames = int.Parse(Next() ?? "1", CultureInfo.InvariantCulture); break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--tap":
                    // Scripted key taps for screenshots: --tap Tab,Tab taps each key on its own frame from frame 10.
                    var taps = (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Tallyvale.Engine.Key>).ToArray();
                    options.PerFrame = (ctx, f) => { if (f >= 10 && f < 10 + taps.Length) ctx.Input.TapKey(taps[f - 10]); };
                    break;
                case "--icon": return GameIcon.Export(Next() ?? "tallyvale.png") ? 0 : 1;
                case "--quality":
                    string tier = Next() ?? "";
                    options.Quality = Tallyvale.Engine.Rendering.QualityGovernor.ParsePin(tier);
                    if (options.Quality is null && tier != "auto") { Console.Error.WriteLine($"Unknown quality '{tier}' (low, medium, high, auto)."); return 64; }
                    break;
                case "--size":
                    var parts = (Next() ?? "540x960").Split('x');
                    options.Width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    options.Height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option '{a}'.");
                    return 64;
            }
        }
        // Scripted and measured runs always start the same way; the player's window is remembered.
        options.RememberWindow = options.ScreenshotPath is null && options.Frames is null;
        options.OnFrame = r => { if (r.Frame == 0) ReportStartup(mainTicks); };
        if (options.ScreenshotPath is not null)
        {
            options.Frames ??= 30;
            options.ScreenshotAtFrames = new[] { options.Frames.Value - 1 };
            options.FixedDeltaTime = 1f / 60f;
            options.PauseOnFocusLoss = false;
        }
        return DesktopHost.Run(options);
    }

    /// <summary>How long the player waited for the first picture; also how a packaged build's start-up is measured.</summary>
    private static void ReportStartup(long mainTicks)
    {
        double fromProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        long fromMain = Environment.TickCount64 - mainTicks;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up to first frame {fromProcess:0} ms from process start, {fromMain} ms from Main"));
    }
}
