using System.Globalization;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Services;
using Tallyvale.Tools.Scripted;

namespace Tallyvale.Tools.HeadlessGame;

/// <summary>The endless loop of the headless game: start, play, background mid-run, finish or leave, shop, again.</summary>
public sealed class Session
{
    // Coming back re-rolls the questions and pushes a close row back to 16 m, so a run sent away every second or
    // two never reaches its next row; a few seconds between trips let every row arrive.
    private const float BackgroundMin = 1.5f, BackgroundMax = 8f;

    private readonly HeadlessHost host;
    private readonly GameManager game;
    private readonly ScriptedPlayer player;
    private readonly QuitSignals? signals;
    private float nextBackground;
    private float leaveAt;
    private float skill;

    public Session(HeadlessHost host, GameManager game, int seed, QuitSignals? signals = null)
    {
        this.host = host;
        this.game = game;
        this.signals = signals;
        // Half the rows steered by a drag, a boost key on one row in five, a short pause on one in twenty.
        player = new ScriptedPlayer(game, seed) { KeyChance = 0.5, BoostChance = 0.2, PauseChance = 0.05 };
        game.Wallet.Changed += PrintWallet;
    }

    private Rng Rng => player.Rng;

    /// <summary>Stop after the first frame until a line arrives on standard input.</summary>
    public bool Hold { get; init; }

    public int Play(int runs)
    {
        host.Step();
        PrintWallet();
        if (Hold)
        {
            Console.WriteLine("STARTED " + (game.Wallet is ServerWalletService s ? s.PendingCount : 0).ToString(CultureInfo.InvariantCulture));
            Console.ReadLine();
        }
        for (int run = 0; run < runs; run++)
        {
            Shop();
            Start();
            PlayOneRun();
            Shop();
        }
        Console.WriteLine("DONE");
        return 0;
    }

    private void Start()
    {
        if (game.State == GameState.Menu)
        {
            player.Tap(host.Context, Key.Space);
            Frame();
        }
        else game.StartRun();
        if (game.State != GameState.Playing) throw new InvalidOperationException("The run did not start from " + game.State + ".");
        Console.WriteLine("RUN-START " + game.RunId);
        nextBackground = BackgroundMin;
        skill = Rng.Range(0.3f, 0.95f);
        player.CorrectChance = skill;
        // One run in four is left through the menu at some point.
        leaveAt = Rng.NextDouble() < 0.25 ? Rng.Range(1f, 25f) : float.MaxValue;
    }

    private void PlayOneRun()
    {
        string id = game.RunId;
        while (game.State is GameState.Playing or GameState.Reviving)
        {
            // A player tires after a dozen rows, so every run ends.
            player.CorrectChance = game.GatesPassed < 12 ? skill : 0.3;
            Frame();
            if (game.State != GameState.Playing || game.Paused) continue;
            if (game.RunTime >= nextBackground)
            {
                nextBackground = game.RunTime + Rng.Range(BackgroundMin * 2f, BackgroundMax);
                Background();
                Console.WriteLine(FormattableString.Invariant($"MID-RUN {id} {game.Score}"));
            }
            if (game.RunTime >= leaveAt)
            {
                Console.WriteLine(FormattableString.Invariant($"LEAVE {id} {game.Score}"));
                game.GoToMenu();
                return;
            }
        }
        Console.WriteLine(FormattableString.Invariant($"GAME-OVER {id} {game.Score}"));
        // Past the game-over screen's delay, so the score is handled there rather than by the next start.
        for (int i = 0; i < 12; i++) Frame();
        if (Rng.NextDouble() < 0.3) game.GoToMenu();
    }

    private void Shop()
    {
        int n = 1 + Rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            var item = WalletCatalog.Catalog[Rng.Next(WalletCatalog.Catalog.Length)];
            // The shop offers only what the coins shown can pay for.
            if (game.Wallet.Coins < item.Price) continue;
            Console.WriteLine("MID-PURCHASE " + item.Id);
            game.Wallet.Buy(item, error => Console.WriteLine("BOUGHT " + item.Id + " " + (error ?? "-")));
            Frame();
        }
    }

    /// <summary>One frame: the player's inputs, the step, a quit signal answered, one-frame keys let go.</summary>
    private void Frame()
    {
        player.BeforeStep(host.Context);
        host.Step();
        QuitOnSignal(signals);
        player.AfterStep(host.Context);
    }

    /// <summary>Sends the app to the background and back, as a phone does when the player switches away.</summary>
    private void Background(int framesAway = 2)
    {
        var ctx = host.Context;
        player.ReleaseSteering(ctx);
        ctx.SetPaused(true);
        for (int i = 0; i < framesAway; i++) { host.Step(); QuitOnSignal(signals); }
        ctx.SetPaused(false);
        if (game.Paused) game.SetPaused(false);
    }

    /// <summary>A quit signal ends the game as a closed window does: the context quits (saving the run), then the process.</summary>
    private void QuitOnSignal(QuitSignals? signals)
    {
        if (signals is null || !signals.Requested) return;
        host.Context.Quit();
        Console.WriteLine("QUIT " + (game.RunId.Length > 0 ? game.RunId : "-"));
        Console.Out.Flush();
        Environment.Exit(0);
    }

    private void PrintWallet()
    {
        var w = game.Wallet;
        int queued = w is ServerWalletService s ? s.PendingCount : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"WALLET {w.Coins} {w.Owned(PowerUp.Shield)} {w.Owned(PowerUp.SlowMotion)} {queued}"));
    }
}
