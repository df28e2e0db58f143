using System.Globalization;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Services;

namespace Tallyvale.Tools.HeadlessGame;

/// <summary>
/// Plays the game without a window, forever, on a data folder of its own: runs with scripted steering and boosts,
/// the app sent to the background and back mid-run, shop purchases between runs. It prints one line per event so a
/// test can kill it at a known moment and check what the folder holds.
///
/// Usage: HeadlessGame --data DIR [--mode local|server] [--server URL] [--seed N] [--frame-time S] [--runs N] [--hold]
///                     [--token T]
///        HeadlessGame --data DIR --learner weak|average|strong [--no-adapt] [--runs N] [--seed N]
///
/// With --learner a scripted pupil plays --runs runs (20 unless given) of up to 40 rows; the last two lines are
/// how often a missed fact came back within five rows, and `learner NAME: correct NN.N % over N rows`. --no-adapt
/// keeps the questions the tiers' own uniform draws while the answers are still recorded.
///
/// With --token the server mode starts signed in with that (made-up) account token, so scores are sent.
///
/// With --hold the driver stops after the first frame (the interrupted run recovered, the wallet loaded), prints
/// STARTED and waits for a line on standard input before it plays, so a test can look at the folder in between.
///
/// Lines on standard output (fields separated by spaces):
///   READY mode pid
///   STARTED queued                 (--hold only) after the first frame, before waiting for input
///   RUN-START runId
///   MID-RUN runId score            the run was just saved as interrupted (app sent to the background)
///   GAME-OVER runId score          the crowd was wiped out
///   LEAVE runId score              the driver leaves a running run through the menu
///   MID-PURCHASE itemId            a purchase is about to start
///   BOUGHT itemId error            a purchase answered ("-" for no error)
///   WALLET coins shields slows queued   after every change the wallet reports
///   QUIT runId                     SIGTERM, SIGINT or SIGHUP: the game quit as a closed window does, then exits 0
///   DONE                           --runs reached
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? data = null;
        string mode = "local";
        string server = "http://127.0.0.1:9";
        int seed = Environment.ProcessId;
        float frameTime = 0.1f;
        int runs = int.MaxValue;
        bool hold = false;
        string? token = null;
        string? learner = null;
        bool adapt = true;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--data": data = Next(); break;
                case "--mode": mode = Next() ?? mode; break;
                case "--server": server = Next() ?? server; break;
                case "--seed": seed = int.Parse(Next() ?? "0", CultureInfo.InvariantCulture); break;
                case "--frame-time": frameTime = float.Parse(Next() ?? "0.1", CultureInfo.InvariantCulture); break;
                case "--runs": runs = int.Parse(Next() ?? "1", CultureInfo.InvariantCulture); break;
                case "--hold": hold = true; break;
                case "--token": token = Next(); break;
                case "--learner": learner = Next(); break;
                case "--no-adapt": adapt = false; break;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}'.");
                    return 64;
            }
        }
        var pupil = learner is null ? null : ScriptedLearner.Named(learner);
        if (data is null || mode is not ("local" or "server") || (learner is not null && pupil is null))
        {
            Console.Error.WriteLine("Usage: HeadlessGame --data DIR [--mode local|server] [--server URL] [--seed N] [--frame-time S] [--runs N] [--hold]");
            Console.Error.WriteLine("       HeadlessGame --data DIR --learner weak|average|strong [--no-adapt] [--runs N] [--seed N]");
            return 64;
        }

        WriteConfig(data, mode == "server", server);
        var options = new EngineOptions
        {
            DataFolder = data,
            EchoLogToStderr = true,
            AllowKeyring = false,
            ThrowOnComponentError = true,
        };
        using var host = new HeadlessHost(options) { FrameTime = frameTime };
        SeedWallet(host.Context, mode == "server");
        if (token is not null && mode == "server" && !host.Context.Settings.HasKey(HttpBackendService.TokenKey))
        {
            host.Context.Settings.SetString(HttpBackendService.TokenKey, token);
            host.Context.Settings.Save();
        }
        using var signals = QuitSignals.Listen();

        var game = GameSetup.Create();
        if (pupil is not null)
        {
            game.Adaptive = adapt;
            return new LearnerSession(host, game, pupil, seed).Play(runs == int.MaxValue ? 20 : runs);
        }
        var session = new Session(host, game, seed, signals) { Hold = hold };
        Console.WriteLine($"READY {mode} {Environment.ProcessId}");
        return session.Play(runs);
    }

    /// <summary>The configuration of the mode, as the resource override the engine looks for in the data folder.</summary>
    private static void WriteConfig(string data, bool useServer, string server)
    {
        string dir = Path.Combine(data, "Resources", "Tallyvale");
        Directory.CreateDirectory(dir);
        var cfg = new GameConfig { useServer = useServer, serverUrl = server, offerContinue = false };
        File.WriteAllText(Path.Combine(dir, "TallyvaleConfig.json"), Json.Write(cfg));
    }

    /// <summary>A first start gets coins and boosts to spend: the device wallet directly, the server one as its cache.</summary>
    private static void SeedWallet(EngineContext ctx, bool server)
    {
        var s = ctx.Settings;
        if (server)
        {
            if (s.HasKey(ServerWalletService.CacheKey)) return;
            s.SetString(ServerWalletService.CacheKey, Json.Write(new WalletDto { coins = 5000, shield = 40, slow = 40 }));
        }
        else
        {
            if (s.HasKey(LocalWalletService.CoinKey)) return;
            s.SetInt(LocalWalletService.CoinKey, 5000);
        }
        s.Save();
    }
}
