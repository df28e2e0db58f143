/*
 * Plays a faultless ten-minute run through RunBot and holds RunBounds to it from both sides. At
 * each checkpoint the run's coins and score must be accepted, so the bounds are not too tight, and
 * the ratio of bound to result is recorded. Once the run is over, the largest ratio may be at most
 * 2, so the bounds are not too loose either. The boosts and config are stored before the game is
 * created.
 */
using Xunit.Abstractions;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Services;

namespace Tallyvale.Tests.Integration;

/// <summary>
/// The server's bounds on a run's coins and score against the game itself: a flawless run (every row right, every
/// battle won, every boost used) must stay inside the bounds, and the bounds within twice what that run reaches in the
/// same time.
/// </summary>
public sealed class RunBoundsTests(ITestOutputHelper output) : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tallyvale-bounds-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    // The longest frame the engine takes speeds up hardest; a common one follows the curve closely.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 30f)]
    public void A_flawless_run_stays_within_the_bounds_and_the_bounds_within_twice_its_take(float frameTime)
    {
        var options = EngineOptions.ForTests(Path.Combine(root, "data"));
        host = new HeadlessHost(options) { FrameTime = frameTime };
        host.Context.Device.Language = "en";
        string file = Path.Combine(root, "data", "Resources", "Tallyvale", "TallyvaleConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "useServer": false, "offerContinue": false }""");
        // The host exists before the config file is written, so the cache is emptied for the game
        // to read the file and not an earlier lookup.
        host.Context.Resources.ClearCache();
        // Three of each boost are owned at the start, which the (3, 3) check after the run counts
        // down in full.
        host.Context.Settings.SetInt(LocalWalletService.ItemKey + nameof(PowerUp.Shield), 3);
        host.Context.Settings.SetInt(LocalWalletService.ItemKey + nameof(PowerUp.SlowMotion), 3);
        host.Context.Settings.Save();
        var game = GameSetup.Create();
        host.Step();
        var bot = new RunBot(host, game, seed: 18) { BuildCanvases = false };
        bot.Start();

        double worstScore = 0, worstCoins = 0;
        bot.PlayPerfect(600f, 30f, slowFromTier: 3, () =>
        {
            float t = game.RunTime;
            int score = game.Score, distance = (int)MathF.Floor(game.Distance), coins = game.RunCoins;
            Assert.True(RunBounds.RunPossible(t, game.CorrectCount, game.BattlesWon, coins), $"run refused at {t} s");
            Assert.True(RunBounds.ScorePossible(t, score, distance, game.CorrectCount, game.MaxStreak, 0), $"score refused at {t} s");
            // The cast keeps the fraction: a bound of 3000 over a score of 2000 gives 1.5, where
            // int division would give 1. A score or coin count of zero makes the ratio infinite or
            // NaN, and the final check fails.
            double scoreRatio = (double)RunBounds.MaxScore(t) / score, coinRatio = (double)RunBounds.MaxCoins(t) / coins;
            output.WriteLine($"{t,6:F0} s: rows {game.GatesPassed,4} battles {game.BattlesWon,3} score {score,8} bound {RunBounds.MaxScore(t),8} ({scoreRatio:F2}x), " +
                $"coins {coins,4} bound {RunBounds.MaxCoins(t),4} ({coinRatio:F2}x)");
            worstScore = Math.Max(worstScore, scoreRatio);
            worstCoins = Math.Max(worstCoins, coinRatio);
        });

        // PlayPerfect also stops when the run is lost, so this proves that time ended it.
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal(game.GatesPassed, game.CorrectCount);
        Assert.Equal((3, 3), (bot.ShieldsUsed, bot.SlowsUsed));
        Assert.True(game.BattlesWon >= 30, "battles won: " + game.BattlesWon);
        Assert.True(worstScore <= 2 && worstCoins <= 2, $"bounds too loose: score {worstScore:F2}x, coins {worstCoins:F2}x");
    }

    public void Dispose()
    {
        // The host goes first, so that nothing it holds open stands in the way of deleting its
        // folder.
        host?.Dispose();
        try { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
