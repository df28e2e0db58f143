using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Tests.Core;
using Tallyvale.Tools.Scripted;
using Tallyvale.UI;

namespace Tallyvale.Tests.Integration;

/// <summary>How one continue offer is answered.</summary>
internal enum ContinueChoice { WatchToEnd, CloseAdEarly, Decline, LetExpire }

/// <summary>How a run is cut off by the app going away: closed (quit), or killed after the background save.</summary>
internal enum Cut { None, Quit, KillAfterBackground, QuitBeforeGameOverScreen }

/// <summary>
/// Plays whole runs through the player's inputs and the screens' buttons: the scripted player's steering under a
/// chosen panel of every row and its boost keys, the pause key and the pause screen, the app sent to the background,
/// every way of answering a continue offer, the game-over buttons. Everything random comes from one seeded source. It
/// keeps a ledger of what the runs earned and spent so a test can compare it with the wallet and the stored settings.
/// </summary>
internal sealed class RunBot
{
    private HeadlessHost host;
    private GameManager game;
    private RecordingScreens shown;
    private readonly List<Button> buttons = new();
    private readonly ScriptedPlayer player;

    public RunBot(HeadlessHost host, GameManager game, int seed)
    {
        this.host = host;
        this.game = game;
        shown = RecordingScreens.On(game);
        // Seven rows in ten steered by a drag; a boost key on about one row in four.
        player = new ScriptedPlayer(game, seed) { KeyChance = 0.3, KeyDeadZone = 0.55f, BoostChance = 0.24 };
    }

    public Rng Rng => player.Rng;

    /// <summary>The app started again on the same data folder: the same player goes on with the new game.</summary>
    public void Attach(HeadlessHost newHost, GameManager newGame)
    {
        host = newHost;
        game = newGame;
        shown = RecordingScreens.On(newGame);
        player.Attach(newGame);
    }

    // The ledger.
    public int CoinsEarned, ShieldsUsed, SlowsUsed, RunsReported, CorrectReported;
    public readonly Dictionary<ContinueChoice, int> Continues = new();
    public int Revived;
    public readonly bool[] TiersSeen = new bool[32];
    public int BestScoreSeen;
    public int Backgrounds;
    public long Frames;

    private Input In => host.Context.Input;

    /// <summary>
    /// When false, the canvases skip their geometry rebuild (most of a headless frame's cost, rebuilt whenever
    /// anything on them moves); the screens, their buttons and the interface manager still run. Tests keep it on
    /// for a share of the runs.
    /// </summary>
    public bool BuildCanvases { get; set; } = true;

    private readonly List<Canvas> canvases = new();

    private void ApplyCanvases()
    {
        canvases.Clear();
        host.Context.Scene.FindAll(canvases);
        foreach (var c in canvases) if (c.Enabled != BuildCanvases) c.Enabled = BuildCanvases;
    }

    /// <summary>One frame of the run: steer for the next row, maybe press a boost or pause, step, count boost uses.</summary>
    private void RunFrame(double correctChance)
    {
        player.CorrectChance = correctChance;
        player.BeforeStep(host.Context);
        Step();
    }

    /// <summary>Steps one frame, counting boost uses as the boosts owned going down (nothing else spends them in a frame).</summary>
    public void Step()
    {
        var wallet = game.Wallet;
        int shield = wallet.Owned(PowerUp.Shield), slow = wallet.Owned(PowerUp.SlowMotion);
        var state = game.State;
        bool paused = game.Paused;
        // Rows and squads bring their own world-space canvases.
        if (Frames % 8 == 0) ApplyCanvases();
        host.Step();
        Frames++;
        if (state != game.State || paused != game.Paused) Note($"{state}{(paused ? "/p" : "")}>{game.State}{(game.Paused ? "/p" : "")}");
        ShieldsUsed += Math.Max(0, shield - wallet.Owned(PowerUp.Shield));
        SlowsUsed += Math.Max(0, slow - wallet.Owned(PowerUp.SlowMotion));
        In.SetKey(Key.Q, false);
        In.SetKey(Key.E, false);
        In.SetKey(Key.Escape, false);
        In.SetKey(Key.Space, false);
        player.AfterStep(host.Context);
        if (game.State == GameState.Playing) TiersSeen[Math.Min(game.Tier, TiersSeen.Length - 1)] = true;
    }

    /// <summary>
    /// A flawless run until the run time reaches <paramref name="seconds"/>: under the right panel of every row, the
    /// shield pressed whenever it may be used, slow motion likewise from <paramref name="slowFromTier"/> on.
    /// <paramref name="checkpoint"/> runs every <paramref name="every"/> seconds.
    /// </summary>
    public void PlayPerfect(float seconds, float every, int slowFromTier, Action checkpoint)
    {
        float next = every;
        (player.CorrectChance, player.KeyChance, player.BoostChance) = (1.0, 0.0, 0.0);
        while (game.State == GameState.Playing && game.RunTime < seconds)
        {
            player.BeforeStep(host.Context);
            if (game.BoostUsesLeft(PowerUp.Shield) > 0 && !game.BoostActive(PowerUp.Shield)) In.SetKey(Key.Q, true);
            // Slow motion where the questions get hard, as a player would; the shield at once.
            if (game.Tier >= slowFromTier && game.BoostUsesLeft(PowerUp.SlowMotion) > 0 && !game.BoostActive(PowerUp.SlowMotion)) In.SetKey(Key.E, true);
            Step();
            if (game.RunTime >= next)
            {
                checkpoint();
                next += every;
            }
        }
    }

    /// <summary>Starts a run with the start key from the menu, or the game-over screen's button.</summary>
    public void Start()
    {
        if (game.State == GameState.Menu)
        {
            In.SetKey(Key.Space, true);
            Step();
        }
        else if (!Tap("Again")) game.StartRun();
        if (game.State != GameState.Playing) throw new InvalidOperationException("the run did not start from " + game.State);
        player.Forget();
    }

    /// <summary>
    /// Plays the run to its end: the game-over screen shown, or the menu when the bot leaves. Returns the final score.
    /// The skill is the chance of steering under the right panel until the player tires after a number of rows.
    /// </summary>
    public RunOutcome Play(double skill, int tireAfterRows, float leaveAt, Action<RunBot>? onBackground, Cut cut = Cut.None, float cutAt = float.MaxValue)
    {
        string id = game.RunId;
        int shownBefore = shown.GameOverShown;
        float nextBackground = Rng.Range(2f, 30f);
        while (game.State is GameState.Playing or GameState.Reviving)
        {
            if (game.State == GameState.Reviving) { AnswerContinue(); continue; }
            if (game.Paused) { Resume(); continue; }

            RunFrame(game.GatesPassed < tireAfterRows ? skill : 0.0);
            if (game.State != GameState.Playing || game.Paused) continue;

            if (game.RunTime >= nextBackground)
            {
                nextBackground = game.RunTime + Rng.Range(5f, 40f);
                Background(onBackground);
            }
            else if (Rng.NextDouble() < 0.004) { Note("pause key"); In.SetKey(Key.Escape, true); }

            if (cut is Cut.Quit or Cut.KillAfterBackground && game.RunTime >= cutAt)
            {
                var o = Ledger(new RunOutcome(id, game.Score, game.RunCoins, game.CorrectCount, Left: true, Info: null, Cut: cut));
                Note("cut " + cut);
                // A kill leaves the file as the last save made it: the background one.
                if (cut == Cut.Quit) host.Context.Quit();
                else host.Context.SetPaused(true);
                return o;
            }

            if (game.RunTime >= leaveAt)
            {
                int score = game.Score, coins = game.RunCoins, correct = game.CorrectCount;
                if (Rng.NextDouble() < 0.5 || !PauseAndGoHome()) game.GoToMenu();
                Assert.Equal(GameState.Menu, game.State);
                return Ledger(new RunOutcome(id, score, coins, correct, Left: true, Info: null));
            }
        }
        Assert.Equal(GameState.GameOver, game.State);
        int finalScore = game.Score, runCoins = game.RunCoins, runCorrect = game.CorrectCount;
        if (cut == Cut.QuitBeforeGameOverScreen)
        {
            // Closed within the screen's delay: the run is reported, its score not yet handled.
            host.Context.Quit();
            return Ledger(new RunOutcome(id, finalScore, runCoins, runCorrect, Left: true, Info: null, Cut: cut));
        }
        // The screen follows after its delay; the score is handled there, also when the app left in between.
        if (Rng.NextDouble() < 0.2) Background(null);
        for (int i = 0; i < 12 && shown.GameOverShown == shownBefore; i++) Step();
        Assert.True(shownBefore + 1 == shown.GameOverShown, "no game-over screen: " + Describe());
        for (int i = 0; i < 12; i++) Step();
        Assert.True(shown.GameOverShown == shownBefore + 1, "game over shown twice");
        return Ledger(new RunOutcome(id, finalScore, runCoins, runCorrect, Left: false, Info: shown.GameOver));
    }

    /// <summary>Recent moves, for failure messages.</summary>
    public readonly Queue<string> Trace = new();

    private void Note(string what)
    {
        Trace.Enqueue(what);
        if (Trace.Count > 24) Trace.Dequeue();
    }

    public string Describe() => $"state {game.State}, paused {game.Paused}, time scale {Time.TimeScale}, run time {game.RunTime}, gates {game.GatesPassed}; recent: " + string.Join(", ", Trace);

    private RunOutcome Ledger(RunOutcome o)
    {
        // Runs with nothing in them are not worth a report to the server wallet; the local one adds zero.
        CoinsEarned += o.Coins;
        CorrectReported += o.Correct;
        if (o.Coins > 0 || o.Correct > 0) RunsReported++;
        BestScoreSeen = Math.Max(BestScoreSeen, o.Score);
        return o;
    }

    /// <summary>Sends the app to the background and back, checking the interrupted run was stored on the way.</summary>
    private void Background(Action<RunBot>? onBackground)
    {
        Backgrounds++;
        Note("background");
        player.ReleaseSteering(host.Context);
        host.Context.SetPaused(true);
        onBackground?.Invoke(this);
        Step();
        host.Context.SetPaused(false);
        Step();
        player.Forget();
    }

    private void Resume()
    {
        Note("resume");
        if (Rng.NextDouble() < 0.5 || !Tap("Resume")) In.SetKey(Key.Escape, true);
        Step();
        player.Forget();
    }

    private bool PauseAndGoHome()
    {
        In.SetKey(Key.Escape, true);
        Step();
        if (!game.Paused) return false;
        return Tap("Menu");
    }

    private void AnswerContinue()
    {
        // Now and then the app leaves while the offer is up; the run is saved and the offer still answers.
        if (Rng.NextDouble() < 0.2) Background(null);
        if (game.State != GameState.Reviving) return;
        var choice = (ContinueChoice)Rng.Next(4);
        Continues[choice] = Continues.GetValueOrDefault(choice) + 1;
        Note("continue " + choice);
        Step();
        switch (choice)
        {
            case ContinueChoice.WatchToEnd:
            case ContinueChoice.CloseAdEarly:
                Assert.True(Tap("Watch"), "the watch button could not be tapped");
                Assert.NotNull(shown.AdDone);
                if (choice == ContinueChoice.CloseAdEarly)
                {
                    Step();
                    Assert.True(Tap("Close", near: "Claim"), "the ad could not be closed");
                    Assert.Equal(GameState.GameOver, game.State);
                    return;
                }
                // The claim button shows once the ad's seconds have passed.
                for (int i = 0; i < 200 && !Tap("Claim"); i++) Step();
                Assert.Equal(GameState.Playing, game.State);
                Revived++;
                player.Forget();
                return;
            case ContinueChoice.Decline:
                Assert.True(Tap("Decline"), "the decline button could not be tapped");
                Assert.Equal(GameState.GameOver, game.State);
                return;
            default:
                for (int i = 0; i < 200 && game.State == GameState.Reviving; i++) Step();
                Assert.Equal(GameState.GameOver, game.State);
                return;
        }
    }

    /// <summary>Taps the visible, interactive button of that name (a sibling of <paramref name="near"/> when given).</summary>
    public bool Tap(string name, string? near = null)
    {
        buttons.Clear();
        host.Context.Scene.FindAll(buttons);
        Transform? parent = null;
        if (near is not null)
            foreach (var b in buttons)
                if (b.SceneObject.Name == near) parent = b.Transform.Parent;
        foreach (var b in buttons)
        {
            if (b.SceneObject.Name != name || !b.IsActiveAndEnabled || !b.IsInteractable()) continue;
            if (near is not null && b.Transform.Parent != parent) continue;
            b.OnClick.Invoke();
            return true;
        }
        return false;
    }
}

/// <summary>What one run left behind.</summary>
internal readonly record struct RunOutcome(string RunId, int Score, int Coins, int Correct, bool Left, GameOverInfo? Info, Cut Cut = Cut.None);
