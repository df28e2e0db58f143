/*
 * Checks the menu wallet by running the headless game frame by frame and reading what the menu
 * shows. A test boots with stored settings or a configuration, then reports a run, buys an item or
 * lets time pass, and compares the menu's texts, badges and buttons with the wallet's own values.
 * The counting tests go through Watch, which samples the number and the icon once per frame, so an
 * index into its list is a moment in time at 60 frames a second.
 */
using System.Globalization;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>The menu wallet: a count to each new balance, the coin icon's punch on a gain, the reward subtitles.</summary>
public class WalletCountTests : ScreensITest
{
    private Text Coins => Ui.Menu!.CoinsText!;
    private RectTransform Icon => Ui.Menu!.CoinIconRect!;

    /// <summary>Steps frames, recording the wallet text and the coin icon's scale after each.</summary>
    private (List<int> Values, float MaxPunch) Watch(int frames)
    {
        var values = new List<int>();
        float punch = 0f;
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            // Sampled after the step, so values[i] is the text after i + 1 frames. The parse
            // throws on a group separator, which keeps the balance to plain digits.
            values.Add(int.Parse(Coins.Value, CultureInfo.InvariantCulture));
            // The distance from 1 is taken without its sign, so a shrink counts as much as a
            // swell.
            punch = MathF.Max(punch, MathF.Abs(Icon.LocalScale.X - 1f));
        }
        return (values, punch);
    }

    [Fact]
    public void TheFirstBalanceShowsAtOnce()
    {
        // Boot runs a single frame, far less than the count's delay, so seeing 120 here means the
        // first balance is written without counting.
        Boot(coins: 120);
        Assert.Equal("120", Coins.Value);
        Assert.Equal(120, Ui.Menu!.CoinsTarget);
    }

    [Fact]
    public void AGainCountsUpOverEightTenthsAfterADelayAndPunchesTheIcon()
    {
        Boot(coins: 120);
        Game.Wallet.ReportRun(new RunReport { runId = "r1", coins = 30 });
        // The target moves as soon as the run is reported, while the text keeps the old balance
        // until frames pass.
        Assert.Equal(150, Ui.Menu!.CoinsTarget);
        Assert.Equal("120", Coins.Value);

        // Sample 44 comes after 45 frames, or 0.75 s: 0.4 s into the 0.8 s count, so the text is
        // near 120 + 30 × 0.875 = 146.25. Sample 70 comes at about 1.18 s, just past the end at
        // 1.15 s.
        var (values, punch) = Watch(90); // 1.5 s
        // nothing moves during the 0.35 s delay (21 frames)
        Assert.All(values.Take(20), v => Assert.Equal(120, v));
        // 0.4 s into the count: OutCubic(0.5) = 0.875 of the way
        Assert.InRange(values[44], 145, 147);
        Assert.Equal(150, values[^1]);
        // done by 0.35 + 0.8 s, never overshooting, never going back
        Assert.All(values.Skip(70), v => Assert.Equal(150, v));
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1]);
        Assert.True(values.Distinct().Count() > 10, "a smooth count, not a jump");
        // The lower bound proves that the icon moved at all; the check after it proves that it
        // came back to rest.
        Assert.InRange(punch, 0.1f, 0.4f);
        Assert.Equal(1f, Icon.LocalScale.X, 4);
    }

    [Fact]
    public void ASpendCountsDownWithoutThePunch()
    {
        Boot(coins: 150);
        Game.Wallet.Buy(WalletCatalog.Catalog[1], null); // slow motion for 100
        Assert.Equal(50, Game.Wallet.Coins);
        var (values, punch) = Watch(90);
        Assert.Equal(150, values[0]);
        // The same curve downwards: 150 - 100 × 0.875 = 62.5 at sample 44.
        Assert.InRange(values[44], 61, 64);
        Assert.Equal(50, values[^1]);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] <= values[i - 1]);
        // Watch keeps the largest distance, so an exact zero means the scale was 1 after all 90
        // frames.
        Assert.Equal(0f, punch);
    }

    [Fact]
    public void ANewBalanceDuringACountStartsFromTheLastTargetAndEndsOnTheNewOne()
    {
        Boot(coins: 100);
        Game.Wallet.ReportRun(new RunReport { runId = "r1", coins = 100 });
        // Thirty frames are 0.5 s, only 0.15 s past the delay, so the second gain lands while the
        // first count is still running.
        Watch(30);
        Game.Wallet.ReportRun(new RunReport { runId = "r2", coins = 50 });
        var (values, _) = Watch(90);
        Assert.Equal(250, values[^1]);
        Assert.Equal(250, Ui.Menu!.CoinsTarget);
    }

    [Fact]
    public void TheWeeklySubtitleShowsProgressAndTheDailyOneIsReadyOnAFreshWallet()
    {
        // The test's data folder is new, so no daily claim is stored and the daily reward is ready
        // from the start.
        Boot();
        Game.Wallet.ReportRun(new RunReport { runId = "r1", correct = 12 });
        Host.Step();
        Assert.Equal("12/60", Ui.Menu!.WeeklySubText!.Value);
        Assert.False(Ui.Menu!.WeeklyBadge!.ActiveSelf);
        Assert.True(Game.Wallet.DailyAvailable);
        Assert.Equal(Loc.T("menu.ready"), Ui.Menu!.DailySubText!.Value);
        Assert.True(Ui.Menu!.DailyBadge!.ActiveSelf);
    }

    [Fact]
    public void AServerWalletThatNeverAnsweredShowsNoCountdownInsteadOfAStuckMinute()
    {
        // nothing listens on the discard port: every request fails at once
        Boot(config: "{\"useServer\":true,\"serverUrl\":\"http://127.0.0.1:9\"}");
        // Frames must run before the checks so that the failed requests can reach the wallet and
        // the menu.
        Seconds(1.5f);
        Assert.False(Game.Wallet.DailyAvailable);
        Assert.Equal(TimeSpan.Zero, Game.Wallet.UntilNextDay);
        Assert.Equal("", Ui.Menu!.DailySubText!.Value);
        Assert.False(Ui.Menu!.DailyBadge!.ActiveSelf);
        Assert.Equal("0/60", Ui.Menu!.WeeklySubText!.Value);
        // signed out against a server: the login button shows
        Assert.True(Ui.Menu!.LoginButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ADailyRewardClaimedTodayCountsDownToLocalMidnight()
    {
        // The claim is stored before Boot so that the game starts with it. The invariant culture
        // keeps the date in Gregorian digits whatever calendar the machine uses.
        Context.Settings.SetString(LocalWalletService.DailyLastKey, Time.LocalNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
        Context.Settings.SetInt(LocalWalletService.DailyStreakKey, 1);
        Boot();
        Assert.False(Game.Wallet.DailyAvailable);
        Assert.Equal(WalletCatalog.FormatSpan(Game.Wallet.UntilNextDay).ToUpperInvariant(), Ui.Menu!.DailySubText!.Value);
        Assert.NotEqual("", Ui.Menu!.DailySubText!.Value);
    }

    [Fact]
    public void OfflineThereIsNoLoginButtonAndNoAccountLine()
    {
        Boot();
        Assert.False(Ui.Menu!.LoginButton!.SceneObject.ActiveSelf);
        Assert.False(Ui.Menu!.AccountText!.SceneObject.ActiveSelf);
        Assert.False(Ui.Menu!.LogoutButton!.SceneObject.ActiveSelf);
    }
}
