using System.Globalization;
using Tallyvale.Desktop.Showcase;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop;

public static class Program
{
    /// <summary>
    /// The desktop renderer's benchmarks and test scene. Options: --bench-game (the real game's start-up and busiest
    /// scene; prints figures, --screenshot saves a frame of it), --bench-render (the render benchmark; prints figures),
    /// --scene render-test (the renderer's test scene; --screenshot saves its last frame), --passes (drain the GPU
    /// between passes and print each pass's time), --batches (with --bench-game: list the last frame's batches),
    /// --frames N, --size WxH, --screenshot PATH, --quality low|medium|high|auto (pin a quality tier), --detail N (draw
    /// every mesh at level N of its stand-ins, 0 itself, to compare them), --interface-last (with --bench-game: draw the
    /// interface over the finished view instead of first with the view under it), --interface-alternate (switch between
    /// the two orders every 30 frames and print each one's frame time), --bench-idle (CPU per wall second of the menu and
    /// a paused run, drawn every frame and idle-paced, beside a bare window; --seconds N per cell, 20, --rounds N, 2; --screenshot DIR saves each game cell's last frame).
    /// </summary>
    public static int Main(string[] args)
    {
        long mainTicks = Environment.TickCount64;
        int width = 540, height = 960;
        int? frames = null;
        string? screenshot = null, scene = null;
        bool bench = false, benchGame = false, benchIdle = false, passes = false, batches = false;
        double idleSeconds = 20;
        int rounds = 2;
        bool? interfaceFirst = null;
        bool alternateOrder = false;
        QualityTier? quality = null;
        int? pinnedDetail = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--screenshot": screenshot = Next(); break;
                case "--frames": frames = int.Parse(Next() ?? "1", CultureInfo.InvariantCulture); break;
                case "--scene": scene = Next(); break;
                case "--bench-render": bench = true; break;
                case "--bench-game": benchGame = true; break;
                case "--bench-idle": benchIdle = true; break;
                case "--seconds": idleSeconds = double.Parse(Next() ?? "20", CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(Next() ?? "2", CultureInfo.InvariantCulture); break;
                case "--passes": passes = true; break;
                case "--batches": batches = true; break;
                case "--interface-last": interfaceFirst = false; break;
                case "--interface-alternate": alternateOrder = true; break;
                case "--quality":
                    string tier = Next() ?? "";
                    quality = QualityGovernor.ParsePin(tier);
                    if (quality is null && tier != "auto") { Console.Error.WriteLine($"Unknown quality '{tier}' (low, medium, high, auto)."); return 64; }
                    break;
                case "--detail":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int detail)) { Console.Error.WriteLine("--detail wants a level: 0, 1, 2..."); return 64; }
                    pinnedDetail = detail;
                    break;
                case "--size":
                    var parts = (Next() ?? "540x960").Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option '{a}'.");
                    return 64;
            }
        }
        void Pin(DesktopRunOptions o)
        {
            o.Quality = quality;
            o.PinnedDetail = pinnedDetail;
            o.DrainPasses = passes;
        }
        if (benchGame) return GameBenchmark.Run(width, height, frames ?? 300, screenshot, batches, interfaceFirst, alternateOrder, mainTicks, Pin);
        if (bench) return RenderBenchmark.Run(width, height, frames ?? 600, Pin);
        if (benchIdle) return IdleBenchmark.Run(width, height, idleSeconds, rounds, screenshot, Pin);
        if (scene == "render-test") return ShowTestScene(width, height, frames, screenshot, Pin);
        Console.Error.WriteLine(scene is null
            ? "Say what to run: --bench-game, --bench-render or --scene render-test."
            : $"Unknown scene '{scene}'.");
        return 64;
    }

    /// <summary>The test scene in a window; with a screenshot, a fixed frame time so the picture repeats.</summary>
    private static int ShowTestScene(int width, int height, int? frames, string? screenshot, Action<DesktopRunOptions> pin)
    {
        var options = new DesktopRunOptions { Width = width, Height = height, Frames = frames, Setup = RenderTestScene.Build };
        pin(options);
        if (screenshot is not null)
        {
            options.ScreenshotPath = screenshot;
            options.Frames ??= 30;
            options.ScreenshotAtFrames = new[] { options.Frames.Value - 1 };
            options.FixedDeltaTime = 1f / 60f;
            options.PauseOnFocusLoss = false;
        }
        return DesktopHost.Run(options);
    }
}
