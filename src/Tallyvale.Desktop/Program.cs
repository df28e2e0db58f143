using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Tallyvale.Desktop;

public static class Program
{
    /// <summary>What --help prints, and a wrong command line on standard error.</summary>
    public const string Usage = """
        Usage: Tallyvale.Desktop [options]
          --help                      print these options and exit
          --version                   print the version and exit
          --fullscreen                start in borderless fullscreen
          --quality low|medium|high|auto
                                      graphics quality for this run (the settings screen keeps a choice for good)
          --size WxH                  window size in pixels, for example 540x960
          --screenshot PATH           save the last frame as a PNG and exit (with --frames, default 30)
          --frames N                  stop after N frames
          --tap KEY,KEY               tap these keys one per frame from frame 10 (scripted screenshots)
          --icon PATH                 write the game's icon as a PNG and exit
        """;

    /// <summary>The version of this build, as --version prints it.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>
    /// Runs the game with the options of <see cref="Usage"/>. Prints the start-up time to its first presented frame on
    /// standard output.
    /// </summary>
    public static int Main(string[] args)
    {
        long mainTicks = Environment.TickCount64;
        // one game per data folder: a second one would overwrite the first one's saves; its players kept apart
        var options = new DesktopRunOptions { Warmup = GameBootstrap.Warmup, Engine = Tallyvale.Services.Profiles.KeepApart(new Tallyvale.Engine.EngineOptions { LockDataFolder = true }) };
        // Only the player's own start greets a new player with the help; scripted runs (measured, or with keys
        // tapped for them) start as a returning one.
        bool tapped = false;
        options.Setup = ctx => GameBootstrap.CreateGame(ctx, greetNewPlayer: options.RememberWindow && !tapped);
        bool sizeGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--help" or "-h":
                    Console.Out.Write(Usage);
                    return 0;
                case "--version":
                    Console.Out.WriteLine("Tallyvale " + Version);
                    return 0;
                case "--screenshot": options.ScreenshotPath = Next(); break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1) return Wrong("--frames needs a positive number.");
                    options.Frames = frames;
                    break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--tap":
                    // Scripted key taps for screenshots: --tap Tab,Tab taps each key on its own frame from frame 10.
                    tapped = true;
                    var names = (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
                    var taps = new Tallyvale.Engine.Key[names.Length];
                    for (int t = 0; t < names.Length; t++)
                        if (!Enum.TryParse(names[t], out taps[t]) || !Enum.IsDefined(taps[t])) return Wrong($"Unknown key '{names[t]}'.");
                    options.PerFrame = (ctx, f) => { if (f >= 10 && f < 10 + taps.Length) ctx.Input.TapKey(taps[f - 10]); };
                    break;
                case "--icon": return GameIcon.Export(Next() ?? "tallyvale.png") ? 0 : 1;
                case "--quality":
                    string tier = Next() ?? "";
                    options.Quality = Tallyvale.Engine.Rendering.QualityGovernor.ParsePin(tier);
                    if (options.Quality is null && tier != "auto") return Wrong($"Unknown quality '{tier}' (low, medium, high, auto).");
                    break;
                case "--size":
                    var parts = (Next() ?? "").Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 1 || h < 1)
                        return Wrong("--size needs WxH, for example 540x960.");
                    options.Width = w;
                    options.Height = h;
                    sizeGiven = true;
                    break;
                default:
                    return Wrong($"Unknown option '{a}'.");
            }
        }
        // Scripted and measured runs always start the same way; the player's window is remembered.
        options.RememberWindow = options.ScreenshotPath is null && options.Frames is null;
        options.FitFirstWindow = !sizeGiven;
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

    /// <summary>A wrong command line: what is wrong and the usage on standard error, and the usage exit code.</summary>
    private static int Wrong(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.Write(Usage);
        return 64;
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
