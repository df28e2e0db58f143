/*
 * Checks the game-over screen on a running UI. Nearly all tests call Boot, show the screen with a
 * GameOverInfo, move time on with Seconds or Host.Step, and then read scales, colours and texts
 * from Ui.GameOver. Reads made right after the show see the starting values, since the pops and
 * counts only move as frames pass. The two last tests differ: one checks how pausing treats the
 * question bar, the other calls a UIManager that was never booted.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.UI.Panels;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>The game-over screen: the star rule, the stars' pops, the count-ups and the texts.</summary>
public class GameOverTests : ScreensITest
{
    /// <summary>
    /// Looks the star up through Ui at each call, so it can only be used after Boot.
    /// </summary>
    private Image Star(int i) => Ui.GameOver!.Stars[i]!;

    private static Color StarLit =>
        GameOverPanel.StarLit;

    /// <summary>
    /// A score of exactly half the best earns the second star without rounding down: 49 of 99 gives
    /// one, 50 of 99 gives two. A best of zero or less gives one star whatever the score, and a new
    /// best gives three even at 0. The int.MaxValue row fails if doubling the score overflows.
    /// </summary>
    [Theory]
    [InlineData(40, 100, false, 1)]
    [InlineData(50, 100, false, 2)]
    [InlineData(49, 99, false, 1)]
    [InlineData(50, 99, false, 2)]
    [InlineData(100, 100, false, 2)]
    [InlineData(0, 0, false, 1)]
    [InlineData(30, 0, false, 1)]
    [InlineData(5, -3, false, 1)]
    [InlineData(120, 120, true, 3)]
    [InlineData(0, 0, true, 3)]
    [InlineData(int.MaxValue, int.MaxValue, false, 2)]
    public void TheStarRuleLightsThreeForANewBestTwoForHalfTheBestElseOne(int score, int best, bool newBest, int lit)
    {
        var info = new GameOverInfo(score, best, 10, 2, 1, 3, newBest);
        Assert.Equal(lit, GameOverPanel.StarCount(info));

        Boot();
        Ui.ShowGameOver(info);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i < lit ? StarLit : UIManager.StarEmpty, Star(i).Color);
            // Lit stars start at scale 0 because they still have to pop in; unlit ones stand at
            // full size from the start.
            Assert.Equal(i < lit ? 0f : 1f, ScaleOf(Star(i)));
        }
        Seconds(2f);
        for (int i = 0; i < 3; i++) Assert.Equal(1f, ScaleOf(Star(i)), 4);
    }

    [Fact]
    public void TheStarsPopInTurnWithOvershoot()
    {
        Boot();
        Ui.ShowGameOver(new GameOverInfo(900, 900, 500, 20, 8, 40, true));
        Seconds(0.4f);
        Assert.Equal(0f, ScaleOf(Star(0)));
        Seconds(0.35f); // star 0 is 0.3 s into its pop, star 1 just started, star 2 waits
        Assert.True(ScaleOf(Star(0)) > 0.8f);
        Assert.InRange(ScaleOf(Star(1)), 0f, 0.9f);
        Assert.True(ScaleOf(Star(1)) < ScaleOf(Star(0)));
        Assert.Equal(0f, ScaleOf(Star(2)));
        // The overshoot lasts only a few frames, so the scale is sampled on each of 60 frames and
        // the peak kept.
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            peak = MathF.Max(peak, ScaleOf(Star(2)));
        }
        Assert.True(peak > 1.02f, "OutBack overshoots");
        Assert.Equal(1f, ScaleOf(Star(2)), 4);
    }

    [Fact]
    public void ScoreAndCoinsCountUpAfterTheirDelaysAndTheTextsAreFilled()
    {
        Boot();
        // The HUD is shown first so that the check below can tell that the game-over screen hides
        // it.
        Ui.ShowHud();
        Ui.ShowGameOver(new GameOverInfo(1234, 1500, 812, 27, 9, 57, false));
        var score = Ui.GameOver!.ScoreText!;
        var coins = Ui.GameOver!.CoinsText!;
        Assert.True(Screen("gameOver").Visible);
        Assert.False(Screen("hud").Visible);
        Assert.False(Ui.GameOver!.NewBestText!.SceneObject.ActiveSelf);
        Assert.Equal(Loc.F("go.stats", 812, 27, 9, 1500), Ui.GameOver!.StatsText!.Value);
        Assert.Equal("", Ui.GameOver!.ServerText!.Value);
        Assert.Equal("0", score.Value);
        Assert.Equal("+0", coins.Value);

        Seconds(0.15f);
        Assert.Equal("0", score.Value);
        // At 0.65 s the count must be strictly between its ends, which rules out a jump straight
        // to 1234.
        Seconds(0.5f);
        int mid = int.Parse(score.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(mid, 1, 1233);
        Seconds(1f);
        Assert.Equal("1234", score.Value);
        Assert.Equal("+57", coins.Value);

        Ui.SetGameOverServerInfo(Loc.T("go.offline"));
        Assert.Equal(Loc.T("go.offline"), Ui.GameOver!.ServerText!.Value);
    }

    [Fact]
    public void ANewBestShowsItsLabelWithAnElasticPopAfterASecond()
    {
        Boot();
        Ui.ShowGameOver(new GameOverInfo(70, 70, 50, 3, 2, 4, true));
        var label = Ui.GameOver!.NewBestText!;
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(Loc.T("go.newBest"), label.Value);
        Seconds(1.05f);
        // The label waits at full size during its delay; the pop then restarts it from a small
        // scale.
        Assert.Equal(1f, ScaleOf(label));
        Host.Step(5); // just past the delay: the elastic starts low
        Assert.True(ScaleOf(label) < 1f);
        Seconds(0.8f);
        Assert.Equal(1f, ScaleOf(label), 4);
    }

    [Fact]
    public void TheCountsKeepGoingWhileTheGameIsPaused()
    {
        Boot();
        // With scaled time stopped, the counts and pops can only finish if they run on unscaled
        // time.
        Context.Clock.TimeScale = 0f;
        Ui.ShowGameOver(new GameOverInfo(300, 300, 100, 5, 5, 9, true));
        Seconds(2f);
        Assert.Equal("300", Ui.GameOver!.ScoreText!.Value);
        Assert.Equal("+9", Ui.GameOver!.CoinsText!.Value);
        Assert.Equal(1f, ScaleOf(Star(2)), 4);
    }

    [Fact]
    public void ThePauseScreenHidesTheQuestionBarAndResumeShowsItAgain()
    {
        Boot();
        Press(Key.Space);
        var bar = Ui.Hud!.QuestionCard!;
        Assert.True(bar.SceneObject.ActiveSelf);
        Game.SetPaused(true);
        Assert.True(Screen("pause").Visible);
        Assert.False(bar.SceneObject.ActiveSelf);
        // The pause screen does not count as modal, although it covers the run.
        Assert.False(Ui.ModalOpen);
        Tap(Find<Button>(Screen("pause"), "Resume"));
        Assert.False(Game.Paused);
        Assert.False(Screen("pause").Visible);
        Assert.True(bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SetGameOverServerInfoBeforeTheScreenIsBuiltDoesNothing()
    {
        // Boot is left out on purpose. The test passes if none of these calls throws and no modal
        // is open five frames later.
        var ui = new SceneObject("Bare").AddComponent<UIManager>();
        ui.SetGameOverServerInfo("x");
        ui.ShowGameOver(new GameOverInfo(1, 1, 1, 1, 1, 1, true));
        ui.ShowContinueOffer(3f, () => true, () => { }, () => { });
        ui.HideContinueOffer();
        Host.Step(5);
        Assert.False(ui.ModalOpen);
    }
}
