/*
 * Checks the HUD texts and chips by driving `UIManager` directly and reading back what it drew:
 * colours, positions, scales and strings. Each test boots the headless game first, and most then
 * show the HUD before setting a question, score, tier or streak. Colour and text checks follow a
 * call at once, while scale checks need frames stepped in between, because growth and punches are
 * animated. One test starts a real run instead and steers the crowd, so that the game itself picks
 * the chip.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>The question bar's chips, the best slot's punch and the other HUD texts.</summary>
public class HudTests : ScreensITest
{
    private Image Chip(int i) => Ui.Hud!.OptionChips[i]!;
    private Text ChipText(int i) => Ui.Hud!.OptionTexts[i]!;

    /// <summary>
    /// Compares only the two colours. Scale is left out because a chip that has just lost the
    /// highlight is idle in colour at once but still shrinking.
    /// </summary>
    private void AssertIdle(int i)
    {
        Assert.Equal(UIManager.ChipIdle, Chip(i).Color);
        Assert.Equal(Palette.UiDark, ChipText(i).Color);
    }

    /// <summary>
    /// Chips stand 164 apart around x = 232 whatever their number: two sit 82 to either side (150
    /// and 314), three at 68, 232 and 396.
    /// </summary>
    public static TheoryData<int[], float[]> ChipRows => new()
    {
        { new[] { 4, 9 }, new[] { 150f, 314f } },
        { new[] { 12, 15, 18 }, new[] { 68f, 232f, 396f } },
    };

    [Theory]
    [MemberData(nameof(ChipRows))]
    public void AQuestionShowsOneIdleChipPerOptionCentredOnTheChipRow(int[] options, float[] xs)
    {
        Boot();
        Ui.ShowHud();
        Ui.SetQuestion(new MathQuestion("3 × 4", 12, options, 0));
        Assert.Equal("3 × 4 = ?", Ui.Hud!.QuestionText!.Value);
        // Runs over all three chips, not just the options given, so that with two options the
        // third is checked to be hidden.
        for (int i = 0; i < 3; i++)
        {
            bool on = i < options.Length;
            Assert.Equal(on, Chip(i).SceneObject.ActiveSelf);
            if (!on) continue;
            Assert.Equal(xs[i], Chip(i).RectTransform.AnchoredPosition.X, 3);
            Assert.Equal(0f, Chip(i).RectTransform.AnchoredPosition.Y);
            Assert.Equal(options[i].ToString(System.Globalization.CultureInfo.InvariantCulture), ChipText(i).Value);
            AssertIdle(i);
            Assert.Equal(1f, ScaleOf(Chip(i)));
        }
        // -1 stands for no highlight, which is how a new question starts.
        Assert.Equal(-1, Ui.Hud!.SelectedOption);
    }

    [Fact]
    public void TwoOptionsAfterThreeHideTheThirdChipAndMoveTheOthers()
    {
        Boot();
        Ui.ShowHud();
        Ui.SetQuestion(new MathQuestion("5 + 5", 10, [9, 10, 11], 1));
        // Highlights the chip that the next question does not use, so the change of question must
        // clear a highlight as well as hide a chip and recentre the other two.
        Ui.SetSelectedOption(2);
        Ui.SetQuestion(new MathQuestion("2 + 2", 4, [4, 5], 0));
        Assert.False(Chip(2).SceneObject.ActiveSelf);
        Assert.Equal(150f, Chip(0).RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(314f, Chip(1).RectTransform.AnchoredPosition.X, 3);
        AssertIdle(0);
        AssertIdle(1);
    }

    [Fact]
    public void TheHighlightedChipTurnsYellowWithWhiteTextAndGrowsTo110Percent()
    {
        Boot();
        Ui.ShowHud();
        Ui.SetQuestion(new MathQuestion("6 + 7", 13, [12, 13, 14], 1));
        Ui.SetSelectedOption(1);
        Assert.Equal(UIManager.ChipSelected, Chip(1).Color);
        Assert.Equal(Color.White, ChipText(1).Color);
        AssertIdle(0);
        AssertIdle(2);
        // Colours have switched without a frame, but the growth to 1.1 takes time, so the scale is
        // read only after 0.3 seconds.
        Seconds(0.3f);
        Assert.Equal(1.1f, ScaleOf(Chip(1)), 4);
        Assert.Equal(1f, ScaleOf(Chip(0)), 4);

        // the same index again starts nothing
        Chip(1).Transform.LocalScale = new System.Numerics.Vector3(1.05f, 1.05f, 1f);
        Ui.SetSelectedOption(1);
        Seconds(0.3f);
        // The scale was set by hand to 1.05. A restarted animation would have carried it back to
        // 1.1, so finding 1.05 shows that repeating the index was ignored.
        Assert.Equal(1.05f, ScaleOf(Chip(1)), 4);

        // moving on shrinks the old one back from where it stood
        Ui.SetSelectedOption(2);
        AssertIdle(1);
        Assert.Equal(UIManager.ChipSelected, Chip(2).Color);
        Seconds(0.3f);
        Assert.Equal(1f, ScaleOf(Chip(1)), 4);
        Assert.Equal(1.1f, ScaleOf(Chip(2)), 4);
    }

    [Fact]
    public void TheResultColoursTheRightChipGreenAndTheWrongChoiceRedThenAnyHighlightRestylesAll()
    {
        Boot();
        Ui.ShowHud();
        Ui.SetQuestion(new MathQuestion("9 - 3", 6, [5, 6, 7], 1));
        Ui.SetSelectedOption(2);
        // The arguments are the chosen index and then the right one: chip 2 turns red, chip 1
        // green, and chip 0, neither chosen nor right, stays idle.
        Ui.ShowAnswerResult(2, 1);
        Assert.Equal(Palette.UiGreen, Chip(1).Color);
        Assert.Equal(Palette.UiRed, Chip(2).Color);
        Assert.Equal(Color.White, ChipText(1).Color);
        Assert.Equal(Color.White, ChipText(2).Color);
        AssertIdle(0);
        // -2 matches no index a caller passes, not even -1 for none. Since a repeated index is
        // ignored, a stored -1 would make the call below do nothing and leave the result colours
        // standing.
        Assert.Equal(-2, Ui.Hud!.SelectedOption);

        Ui.SetSelectedOption(-1);
        for (int i = 0; i < 3; i++) AssertIdle(i);
        Seconds(0.3f);
        for (int i = 0; i < 3; i++) Assert.Equal(1f, ScaleOf(Chip(i)), 4);
    }

    [Fact]
    public void ARightAnswerLeavesOnlyTheGreenChip()
    {
        Boot();
        Ui.ShowHud();
        Ui.SetQuestion(new MathQuestion("1 + 1", 2, [2, 3], 0));
        // Chosen and right are the same chip here, so green must win over the red of a choice and
        // no second chip may be coloured.
        Ui.ShowAnswerResult(0, 0);
        Assert.Equal(Palette.UiGreen, Chip(0).Color);
        AssertIdle(1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void InARunTheChipUnderTheCrowdIsHighlighted(int panel)
    {
        Boot();
        // Space starts the run from the menu that `Boot` leaves on screen.
        Press(Key.Space);
        Assert.Equal(GameState.Playing, Game.State);
        var row = Game.Rows.First(r => r.IsAlive && !r.Resolved);
        Assert.Equal(2, row.OptionCount);
        float w = Game.Config.roadWidth / row.OptionCount;
        // Aims at the middle of the panel. With two options the panels are half a road wide, so
        // panel 0 lies at minus a quarter of the road width and panel 1 at plus a quarter.
        SteerTo(-Game.Config.roadWidth / 2f + w * (panel + 0.5f));
        Seconds(0.5f);
        // The half second must be long enough for steering and chip growth, yet end before the
        // crowd reaches the row; once it is resolved, the HUD need no longer show this row's
        // question.
        Assert.False(row.Resolved);

        Assert.Equal(panel, Ui.Hud!.SelectedOption);
        Assert.Equal(row.Question.Text + " = ?", Ui.Hud!.QuestionText!.Value);
        Assert.Equal(UIManager.ChipSelected, Chip(panel).Color);
        // `1 - panel` names the other chip only because the row was checked to have exactly two
        // options.
        AssertIdle(1 - panel);
        Assert.Equal(1.1f, ScaleOf(Chip(panel)), 3);
        Assert.Equal(row.Question.Options[panel].ToString(System.Globalization.CultureInfo.InvariantCulture), ChipText(panel).Value);
    }

    /// <summary>The largest distance of the best slot's scale from 1 over the given frames.</summary>
    private float PunchOver(int frames)
    {
        // Steps before each reading, so the first value is the one after a frame has run. The
        // absolute distance counts a dip below 1 as well as a swell, and a result of exactly 0
        // means the slot stood still in each frame read.
        var pill = Ui.Hud!.BestPill!;
        float max = 0f;
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            max = MathF.Max(max, MathF.Abs(pill.LocalScale.X - 1f));
        }
        return max;
    }

    [Fact]
    public void BeatingTheStoredBestPunchesTheBestSlotOncePerRun()
    {
        Boot(best: 100);
        Ui.ShowHud();
        var best = Ui.Hud!.BestText!;
        var score = Ui.Hud!.ScoreText!;
        Assert.Equal("100", best.Value);

        // Equalling the stored best of 100 is not beating it; the punch comes only with 101.
        Ui.SetScore(100);
        Assert.Equal("100", score.Value);
        Assert.Equal("100", best.Value);
        Assert.Equal(0f, PunchOver(40));

        Ui.SetScore(101);
        Assert.Equal("101", best.Value);
        float punch = PunchOver(40);
        Assert.InRange(punch, 0.1f, 0.35f);
        Assert.Equal(1f, ScaleOf(Ui.Hud!.BestPill!), 4);

        // The best text goes on following the score after the record is broken, but the punch has
        // been spent for this run.
        Ui.SetScore(150);
        Assert.Equal("150", best.Value);
        Assert.Equal("150", score.Value);
        Assert.Equal(0f, PunchOver(40));

        // the next run shows the stored best again and may celebrate again
        Ui.ShowHud();
        // The 150 reached above was only displayed. `SetScore` does not store it, so the new run
        // starts from 100 and a score of 120 beats it.
        Assert.Equal("100", best.Value);
        Ui.SetScore(120);
        Assert.True(PunchOver(40) > 0.1f);
    }

    [Fact]
    public void OnTheFirstEverRunTheBestFollowsTheScoreWithoutAPunch()
    {
        // With 0 `Boot` writes no best into the settings, so there is no earlier record to beat
        // and even the second rise, from 10 to 11, stays still.
        Boot(best: 0);
        Ui.ShowHud();
        Ui.SetScore(10);
        Assert.Equal("10", Ui.Hud!.BestText!.Value);
        Assert.Equal(0f, PunchOver(40));
        Ui.SetScore(11);
        Assert.Equal("11", Ui.Hud!.BestText!.Value);
        Assert.Equal(0f, PunchOver(40));
    }

    [Fact]
    public void TheTierWritesItsLevelNumberAndCelebratesOnlyWhenRisingInAVisibleHud()
    {
        Boot();
        var tier = Ui.Hud!.TierText!;
        var badge = Ui.Hud!.LevelBadge!;
        var sparkles = Ui.Hud!.LevelSparkles;

        Ui.SetTier(3); // hidden HUD: number only
        // Tiers count from 0 and the badge shows one more, so tier 3 reads 4.
        Assert.Equal("4", tier.Value);
        Assert.All(sparkles, s => Assert.False(s!.SceneObject.ActiveSelf));

        Ui.ShowHud();
        Host.Step(20);
        // A fall from tier 3 to 0 in a visible HUD rewrites the number but must not celebrate.
        Ui.SetTier(0);
        Assert.Equal("1", tier.Value);
        Assert.All(sparkles, s => Assert.False(s!.SceneObject.ActiveSelf));

        Ui.SetTier(1);
        Assert.Equal("2", tier.Value);
        Assert.All(sparkles, s => Assert.True(s!.SceneObject.ActiveSelf));
        // The swell peaks somewhere between frames, so the highest of 30 readings is kept and
        // compared with a range instead of an exact size.
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            peak = MathF.Max(peak, ScaleOf(badge));
        }
        Assert.InRange(peak, 1.45f, 1.8f); // the swell of 0.6 plus part of the punch
        Seconds(1.3f);
        Assert.Equal(1f, ScaleOf(badge), 4);
        Assert.Equal(0f, badge.RotationZ);
        Assert.All(sparkles, s => Assert.False(s!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheEveryFrameCallsAllocateNothingWhileNothingChanges()
    {
        Boot(best: 10);
        Ui.ShowHud();
        Ui.SetQuestion(new MathQuestion("2 + 3", 5, [5, 6], 0));
        Ui.SetSelectedOption(1);
        Ui.SetScore(42);
        var score = Ui.Hud!.ScoreText!;
        Assert.Equal("42", score.Value);
        Assert.Equal("42", Ui.Hud!.BestText!.Value);
        // Repeats the score before measuring, so that texts built for the change to 42 are not
        // counted against the unchanged calls.
        Ui.SetScore(42);
        // The counter covers this thread only, and no frame is stepped inside the loop, so the
        // zero speaks for the three calls themselves and not for the rest of a frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Ui.SetScore(42);
            Ui.SetSelectedOption(1);
            Ui.SetSlowTint(0f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the calls skipped work only because the value was the same: a new score still
        // reaches both texts.
        Ui.SetScore(43);
        Assert.Equal("43", score.Value);
        Assert.Equal("43", Ui.Hud!.BestText!.Value);
    }

    [Fact]
    public void AStreakBelowTwoIsBlankAndFromTwoOnItIsFormatted()
    {
        Boot();
        Ui.ShowHud();
        var streak = Ui.Hud!.StreakText!;
        Ui.SetStreak(3);
        Assert.Equal(Loc.F("hud.streak", 3), streak.Value);
        // The line above would also hold if the text lacked its number on both sides; this one
        // makes sure the 3 is really in it.
        Assert.Contains("3", streak.Value);
        Ui.SetStreak(1);
        Assert.Equal("", streak.Value);
    }

    [Fact]
    public void a_banner_caught_by_the_pause_goes_rather_than_standing_above_the_pause_card()
    {
        Boot();
        Ui.ShowHud();
        Ui.Banner("LEVEL 3");
        Host.StepSeconds(0.2f);
        Assert.Equal("LEVEL 3", Ui.Hud!.BannerText!.Value);
        Ui.ShowPause(true);
        // Read without stepping a frame, so the pause itself has to blank the banner instead of
        // leaving it to fade.
        Assert.Equal("", Ui.Hud.BannerText.Value);
    }
}
