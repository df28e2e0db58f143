/*
 * Turns the command line into a timed script and hands it to the desktop host as callbacks. Main
 * picks a tour by name, lets it record its steps in a TourScript, then derives from them how long
 * to run and which frames to capture. Nothing in the script acts on the game until DesktopHost.Run
 * calls back once per frame. The captures are named by frame number, so they get their step names
 * only after the host returns.
 */
using System.Globalization;
using Tallyvale.Core;
using Tallyvale.Desktop;
using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Tools.ScreenTour;

/// <summary>
/// Plays the real game through a fixed script and saves a PNG at each named step.
/// Usage: ScreenTour [--tour NAME] [--size WxH] [--out DIR] [--seed N] [--quality low|medium|high] [--lang en|tr|es]; with a seed,
/// every run of a tour draws the same frames (reference images); a quality pins the renderer's tier; a language
/// shows only that language's screens. Each tour is one <see cref="ITour"/> in Tours/.
/// </summary>
public static class Program
{
    // every tour in this assembly, by name
    private static readonly ITour[] Tours = typeof(Program).Assembly.GetTypes()
        .Where(t => typeof(ITour).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
        .Select(t => (ITour)Activator.CreateInstance(t)!)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// Returns 64 for an unknown option or tour, before any folder is created; otherwise the host's
    /// own code.
    /// </summary>
    public static int Main(string[] args)
    {
        int w = 540, h = 960;
        string outDir = "screens";
        string tourName = "screens";
        long? seed = null;
        QualityTier? quality = null;
        (Tallyvale.UI.Language Language, string Tag)? language = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--size" && i + 1 < args.Length)
            {
                var p = args[++i].Split('x');
                w = int.Parse(p[0], CultureInfo.InvariantCulture);
                h = int.Parse(p[1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--tour" && i + 1 < args.Length) tourName = args[++i];
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = long.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--lang" && i + 1 < args.Length && TourScript.Parse(args[i + 1]) is { } lang)
            {
                // The condition has already parsed args[i + 1], so only the skip over it is left.
                // An unknown tag fails that condition and ends in the usage error, which names the
                // option and not its value.
                language = lang;
                i++;
            }
            else if (args[i] == "--quality" && i + 1 < args.Length && QualityGovernor.ParsePin(args[i + 1]) is { } tier)
            {
                quality = tier;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"Unknown option '{args[i]}'. Usage: ScreenTour [--tour NAME] [--size WxH] [--out DIR] [--seed N] [--quality low|medium|high] [--lang en|tr|es]");
                return 64;
            }
        }
        var tour = Tours.FirstOrDefault(t => t.Name == tourName);
        if (tour is null)
        {
            Console.Error.WriteLine($"No tour '{tourName}'; tours: {string.Join(", ", Tours.Select(t => t.Name))}.");
            return 64;
        }
        Directory.CreateDirectory(outDir);

        var script = new TourScript { Languages = language is { } only ? [only] : TourScript.All };
        // Only records the steps. Languages has to be set by now, because a tour may loop over it
        // while recording.
        tour.Script(script);
        // a tour of one language's screens is shown in the chosen one, and its shots say which
        string suffix = language is { } chosen && !tour.PerLanguage ? "_" + chosen.Tag : "";
        var steps = script.Steps;
        // Keyed by the frame to capture, which must be unique or ToDictionary throws.
        // TourScript.Add ensures it by starting the next step five frames after the delay: a step
        // at frame 50 with delay 40 is captured at 90, and the next one acts at 95.
        var shots = steps.Where(s => s.Shot is not null).ToDictionary(s => s.Frame + s.ShotDelay, s => s.Shot!);
        // A new folder for each run, so settings saved by an earlier run cannot change the
        // pictures.
        string data = Path.Combine(Path.GetTempPath(), "tallyvale-tour-" + Guid.NewGuid().ToString("N"));
        if (tour.Config is { } config)
        {
            string file = Path.Combine(data, "Resources", "Tallyvale", "TallyvaleConfig.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, config);
        }
        Directory.CreateDirectory(data);
        tour.Prepare(data);
        // The fixed time step ties game time to the frame count, so a delay of 40 frames is two
        // thirds of a second on any machine.
        var options = new DesktopRunOptions
        {
            Width = w,
            Height = h,
            Frames = script.TotalFrames,
            FixedDeltaTime = 1f / 60f,
            PauseOnFocusLoss = false,
            Audio = false,
            ScreenshotDir = outDir,
            ScreenshotAtFrames = shots.Keys.ToArray(),
            Quality = quality,
            Started = backend => script.Backend = backend,
            Engine = new EngineOptions
            {
                DataFolder = data,
                AllowKeyring = false,
                UnseededSeed = seed,
            },
            Setup = ctx =>
            {
                // Set before the game is created, so the game starts with the tour's backend in
                // place.
                GameServices.Current.Backend = tour.Backend;
                GameBootstrap.CreateGame(ctx);
            },
            PerFrame = (ctx, frame) =>
            {
                var gm = GameManager.Instance;
                if (gm is null) return;
                // Frame 1 comes before the first step, which TourScript places at frame 5.
                if (frame == 1 && language is { } set && !tour.PerLanguage) Tallyvale.UI.Loc.Set(set.Language);
                foreach (var s in steps)
                    if (s.Frame == frame) s.Act(gm);
            },
        };
        if (tour.KeepsPlayers) Tallyvale.Services.Profiles.KeepApart(options.Engine);
        int rc = DesktopHost.Run(options);
        foreach (var (frame, name) in shots)
        {
            // Must match the host's file naming, with the frame padded to four digits:
            // frame_0090.png becomes shop_en_540x960.png.
            string from = Path.Combine(outDir, $"frame_{frame:D4}.png");
            string to = Path.Combine(outDir, $"{name}{suffix}_{w}x{h}.png");
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        return rc;
    }
}
