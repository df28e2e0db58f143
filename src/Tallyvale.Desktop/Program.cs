using System.Globalization;
using Tallyvale.Desktop.Showcase;

namespace Tallyvale.Desktop;

public static class Program
{
    /// <summary>
    /// Runs the game. Options: --screenshot PATH (save the last frame), --frames N, --size WxH, --scene render-test
    /// (the renderer's test scene), --fullscreen (start in borderless fullscreen), --icon PATH (write the game's icon as
    /// a PNG and exit), --bench-render (the render benchmark; prints figures), --bench-game (the real game's
    /// start-up and busiest scene; prints figures, --screenshot saves a frame of it), --passes (drain the GPU between
    /// passes and print each pass's time), --batches (with --bench-game: list the last frame's batches), --quality
    /// low|medium|high|auto (pin a quality tier, or let the game choose from the GPU and the frame times).
    /// </summary>
    public static int Main(string[] args)
    {
        long mainTicks = Environment.TickCount64;
        var options = new DesktopRunOptions { Setup = GameBootstrap.CreateGame, Warmup = GameBootstrap.Warmup };
        string? scene = null;
        bool bench = false, benchGame = false, passes = false, batches = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--screenshot": options.ScreenshotPath = Next(); break;
                case "--frames": options.Frames = int.Parse(Next() ?? "1", CultureInfo.InvariantCulture); break;
                case "--scene": scene = Next(); break;
                case "--bench-render": bench = true; break;
                case "--bench-game": benchGame = true; break;
                case "--passes": passes = true; break;
                case "--batches": batches = true; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--tap":
                    // Scripted key taps for screenshots: --tap Tab,Tab taps each key on its own frame from frame 10.
                    var taps = (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Tallyvale.Engine.Key>).ToArray();
                    options.PerFrame = (ctx, f) => { if (f >= 10 && f < 10 + taps.Length) ctx.Input.TapKey(taps[f - 10]); };
                    break;
                case "--icon": return GameIcon.Export(Next() ?? "tallyvale.png") ? 0 : 1;
                case "--quality":
                    string tier = Next() ?? "";
                    Graphics.SceneRenderer.PinnedTier = Tallyvale.Engine.Rendering.QualityGovernor.ParsePin(tier);
                    if (Graphics.SceneRenderer.PinnedTier is null && tier != "auto") { Console.Error.WriteLine($"Unknown quality '{tier}' (low, medium, high, auto)."); return 64; }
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
        if (benchGame) return GameBenchmark.Run(options.Width, options.Height, options.Frames ?? 300, options.ScreenshotPath, passes, batches, mainTicks);
        if (bench) return RenderBenchmark.Run(options.Width, options.Height, options.Frames ?? 600, passes);
        if (scene == "render-test") (options.Setup, options.Warmup) = (RenderTestScene.Build, null);
        else if (scene is not null) { Console.Error.WriteLine($"Unknown scene '{scene}'."); return 64; }
        // Scripted and measured runs always start the same way; the player's window is remembered.
        options.RememberWindow = options.ScreenshotPath is null && options.Frames is null && scene is null;
        if (options.ScreenshotPath is not null)
        {
            options.Frames ??= 30;
            options.ScreenshotAtFrames = new[] { options.Frames.Value - 1 };
            options.FixedDeltaTime = 1f / 60f;
            options.PauseOnFocusLoss = false;
        }
        return DesktopHost.Run(options);
    }
}
