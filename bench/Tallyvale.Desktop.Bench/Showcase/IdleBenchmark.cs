using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.Desktop.Showcase;

/// <summary>
/// What a screen left alone costs: the process's CPU per wall second over a stretch of seconds, for a bare raylib
/// window that only clears and swaps at 60 fps, the game's menu and a paused run, each drawn every frame and with
/// idle pacing. The cells take turns, round after round, so a busy spell on the machine falls on all of them.
/// </summary>
public static class IdleBenchmark
{
    // Long enough for the idle pacing to start (and the menu's first loads to pass) before measuring.
    private const double SettleSeconds = 4;

    private enum Screen { Bare, Menu, Paused }

    private sealed record Cell(string Name, Screen Screen, bool Pacing);

    private readonly record struct Figures(double Cores, double Fps, double RssMb, double Load);

    // A cell that could not be measured (no window, the run ended early): left out of the medians.
    private static readonly Figures Failed = new(double.NaN, double.NaN, double.NaN, double.NaN);

    private static readonly Cell[] Cells =
    {
        new("bare window (clear + swap)", Screen.Bare, false),
        new("menu, every frame", Screen.Menu, false),
        new("menu, idle pacing", Screen.Menu, true),
        new("paused run, every frame", Screen.Paused, false),
        new("paused run, idle pacing", Screen.Paused, true),
    };

    public static int Run(int width, int height, double seconds, int rounds, string? shotDir, Action<DesktopRunOptions> pin)
    {
        var results = Cells.ToDictionary(c => c, _ => new List<Figures>());
        for (int round = 1; round <= rounds; round++)
        {
            foreach (var cell in Cells)
            {
                var shot = shotDir is null || round > 1 ? null : Path.Combine(shotDir, $"idle-{cell.Screen}-{(cell.Pacing ? "paced" : "full")}-{width}x{height}.png".ToLowerInvariant());
                var r = cell.Screen == Screen.Bare ? Bare(width, height, seconds) : Game(cell, width, height, seconds, shot, pin);
                results[cell].Add(r);
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {round}, {cell.Name}: {r.Cores:0.00} cores, {r.Fps:0.0} fps, RSS {r.RssMb:0} MB, load {r.Load:0.0}"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle cost at {width}x{height}, {seconds:0} s per cell, {rounds} rounds (median; every round on stderr)"));
        Console.WriteLine($"{"screen",-30} {"cores",7} {"fps",7} {"RSS MB",8} {"load1",7}");
        foreach (var cell in Cells)
        {
            var rs = results[cell];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{cell.Name,-30} {Median(rs.Select(x => x.Cores)),7:0.00} {Median(rs.Select(x => x.Fps)),7:0.0} {Median(rs.Select(x => x.RssMb)),8:0} {Median(rs.Select(x => x.Load)),7:0.0}"));
        }
        Console.WriteLine($"{Environment.ProcessorCount} CPUs; load average now {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).Order().ToList();
        return v.Count == 0 ? double.NaN : v[v.Count / 2];
    }

    private static double Load() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    private static TimeSpan Cpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    private static double RssMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>A window that only clears and swaps at 60 fps: what any window costs on this GL.</summary>
    private static Figures Bare(int width, int height, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare window: no window could be opened");
            return Failed;
        }
        Raylib.SetTargetFPS(60);
        var watch = Stopwatch.StartNew();
        TimeSpan cpuFrom = default;
        double from = -1;
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.EndDrawing();
            double now = watch.Elapsed.TotalSeconds;
            if (from < 0 && now >= SettleSeconds) { from = now; cpuFrom = Cpu(); frames = 0; }
            frames++;
            if (from >= 0 && now - from >= seconds) break;
        }
        double wall = watch.Elapsed.TotalSeconds - from;
        var result = new Figures((Cpu() - cpuFrom).TotalSeconds / wall, frames / wall, RssMb(), Load());
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>The game on its menu, or a run paused a second after it started; no input comes.</summary>
    private static Figures Game(Cell cell, int width, int height, double seconds, string? shot, Action<DesktopRunOptions> pin)
    {
        var watch = new Stopwatch();
        TimeSpan cpuFrom = default;
        double from = -1, wall = 0, cores = 0, rss = 0;
        int frames = 0, startedAt = -1;
        DesktopBackend? backend = null;
        var options = new DesktopRunOptions
        {
            Width = width, Height = height, Title = "Tallyvale idle benchmark",
            PauseOnFocusLoss = false, IdlePacing = cell.Pacing,
            Engine = new EngineOptions { DataFolder = null, EchoLogToStderr = false, UnseededSeed = 20 },
            Setup = GameBootstrap.CreateGame,
            Warmup = GameBootstrap.Warmup,
            Started = b => backend = b,
            PerFrame = (ctx, frame) =>
            {
                if (frame == 0) watch.Start();
                var game = GameManager.Instance;
                if (cell.Screen == Screen.Paused && game is not null)
                {
                    if (startedAt < 0 && frame >= 1) { game.StartRun(); startedAt = frame; }
                    else if (startedAt >= 0 && !game.Paused && frame >= startedAt + 60) game.SetPaused(true);
                }
                double now = watch.Elapsed.TotalSeconds;
                if (from < 0 && now >= SettleSeconds) { from = now; cpuFrom = Cpu(); frames = 0; }
                frames++;
                if (from >= 0 && now - from >= seconds && wall == 0)
                {
                    wall = now - from;
                    cores = (Cpu() - cpuFrom).TotalSeconds / wall;
                    rss = RssMb();
                    if (shot is not null) backend?.RequestScreenshot(shot);
                }
                else if (wall > 0)
                {
                    // One more frame, so the screenshot asked for is drawn and saved.
                    ctx.Quit();
                }
            },
        };
        pin(options);
        DesktopHost.Run(options);
        if (wall > 0) return new Figures(cores, frames / wall, rss, Load());
        Console.Error.WriteLine($"{cell.Name}: the run ended before its measurement did");
        return Failed;
    }
}
