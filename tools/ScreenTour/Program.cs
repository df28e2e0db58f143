using System.Globalization;
using Tallyvale.Core;
using Tallyvale.Desktop;
using Tallyvale.Engine;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Tools.ScreenTour;

/// <summary>
/// Plays the real game through a fixed script and saves a PNG of each screen: the menu in every language, a run,
/// a level-up, pause, the continue offer, the simulated advertisement and the game-over screen.
/// Usage: ScreenTour [--size WxH] [--out DIR]
/// </summary>
public static class Program
{
    private sealed record Step(int Frame, Action<GameManager> Act, string? Shot, int ShotDelay);

    public static int Main(string[] args)
    {
        int w = 540, h = 960;
        string outDir = "screens";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--size" && i + 1 < args.Length)
            {
                var p = args[++i].Split('x');
                w = int.Parse(p[0], CultureInfo.InvariantCulture);
                h = int.Parse(p[1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
        }
        Directory.CreateDirectory(outDir);

        var steps = new List<Step>();
        int f = 5;
        void Add(Action<GameManager> act, string? shot, int delay)
        {
            steps.Add(new Step(f, act, shot, delay));
            f += delay + 5;
        }
        Add(_ => Loc.Set(Language.Turkish), "menu_tr", 70);
        Add(_ => Loc.Set(Language.Spanish), "menu_es", 70);
        Add(_ => Loc.Set(Language.English), "menu_en", 70);
        Add(g => g.Interface!.ShowLanguage(), "language_popup", 30);
        Add(g => g.GoToMenu(), null, 20);
        Add(g => g.StartRun(), "run", 100);
        Add(g =>
        {
            g.Interface!.SetTier(1);
            g.Interface.Banner(Loc.F("fb.level", 2));
        }, "levelup", 30);
        Add(g => g.SetPaused(true), "pause", 30);
        Add(g =>
        {
            g.SetPaused(false);
            g.Interface!.ShowContinueOffer(7f, () => true, () => { }, () => { });
        }, "continue", 40);
        Add(g => g.Interface!.ShowSimulatedAd(5f, _ => { }), "ad", 40);
        Add(g =>
        {
            g.Interface!.HideContinueOffer();
            g.Interface.ShowGameOver(new GameOverInfo(1234, 1234, 812, 27, 9, 57, true));
        }, "gameover", 150);
        int total = f + 2;

        var shots = steps.Where(s => s.Shot is not null).ToDictionary(s => s.Frame + s.ShotDelay, s => s.Shot!);
        var options = new DesktopRunOptions
        {
            Width = w,
            Height = h,
            Frames = total,
            FixedDeltaTime = 1f / 60f,
            PauseOnFocusLoss = false,
            Audio = false,
            ScreenshotDir = outDir,
            ScreenshotAtFrames = shots.Keys.ToArray(),
            Engine = new EngineOptions
            {
                DataFolder = Path.Combine(Path.GetTempPath(), "tallyvale-tour-" + Guid.NewGuid().ToString("N")),
                AllowKeyring = false,
            },
            Setup = GameBootstrap.CreateGame,
            PerFrame = (ctx, frame) =>
            {
                var gm = GameManager.Instance;
                if (gm is null) return;
                foreach (var s in steps)
                    if (s.Frame == frame) s.Act(gm);
            },
        };
        int rc = DesktopHost.Run(options);
        foreach (var (frame, name) in shots)
        {
            string from = Path.Combine(outDir, $"frame_{frame:D4}.png");
            string to = Path.Combine(outDir, $"{name}_{w}x{h}.png");
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        return rc;
    }
}
