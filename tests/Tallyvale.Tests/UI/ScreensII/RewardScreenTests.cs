/*
 * Checks what the daily calendar and the weekly chest show before and after a claim, and what the
 * claim does to the wallet. Most cases run offline: they prepare stored settings or report a run,
 * open the popup, tap its button, then compare tiles, labels and balance. The manual wall clock
 * fixes the countdown texts and lets a test jump into the next week. The last test uses the local
 * server instead, because it needs a claim whose answer is still outstanding.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>The seven-day calendar and the weekly chest over the local wallet on the device calendar.</summary>
public class RewardScreenTests : ScreensTest
{
    /// <summary>
    /// Expected tile colours for claimed days, for days still to come, and for day seven while it
    /// is still to come. Today's tile is compared with Palette.UiYellow instead.
    /// </summary>
    private static readonly Color Claimed = new(0.7f, 0.92f, 0.78f, 1f);
    private static readonly Color Later = new(0.93f, 0.94f, 1f, 1f);
    private static readonly Color LastLater = new(1f, 0.88f, 0.6f, 1f);

    private IReadOnlyList<Image> Tiles => Ui.Daily!.Tiles;
    private IReadOnlyList<Text> States => Ui.Daily!.TileStates;
    private Button DailyClaim => Ui.Daily!.ClaimButton!;
    private string DailyInfo => Ui.Daily!.InfoText!.Value;

    /// <summary>Yesterday's claim of day <paramref name="day"/>: today the next day waits.</summary>
    private void ClaimedYesterday(int day)
    {
        // Both values have to be stored before BootLocal, so that the wallet finds them when the
        // game is created. The streak holds the day last claimed, so 2 makes day three, tile index
        // 2, the one waiting today.
        Context.Settings.SetString(LocalWalletService.DailyLastKey, StartLocal.AddDays(-1).ToString("yyyyMMdd"));
        Context.Settings.SetInt(LocalWalletService.DailyStreakKey, day);
    }

    /// <summary>
    /// Finds the flying coins by object name. Callers run one frame after the tap before counting.
    /// </summary>
    private int BurstCoins()
    {
        var all = new List<Image>();
        Ui.SceneObject.GetComponentsInChildren(all);
        return all.Count(i => i.SceneObject.Name == "BurstCoin");
    }

    [Fact]
    public void DayOneWaitsYellowAndPulsingWithTheOthersPaleAndDaySevenGold()
    {
        BootLocal();
        Ui.ShowDaily();

        Assert.Equal(Palette.UiYellow, Tiles[0].Color);
        Assert.Equal("TODAY", States[0].Value);
        Assert.Equal(0.05f, Tiles[0].GetComponent<ButtonFx>()!.Pulse);
        // Indexes 1 to 5 are days two to six. Day seven, index 6, has its own colour and is
        // checked after the loop.
        for (int i = 1; i < 6; i++)
        {
            Assert.Equal(Later, Tiles[i].Color);
            Assert.Equal("", States[i].Value);
        }
        Assert.Equal(LastLater, Tiles[6].Color);
        Assert.Equal("Today's reward: 50 coins", DailyInfo);
        Assert.True(DailyClaim.Interactable);
        Assert.Equal("CLAIM", Label(DailyClaim));
    }

    [Fact]
    public void ClaimingDayThreeMarksThreeTilesDisablesTheButtonAndFliesTwelveCoins()
    {
        ClaimedYesterday(2);
        Context.Settings.SetInt(LocalWalletService.CoinKey, 10);
        BootLocal();
        Ui.ShowDaily();
        Assert.Equal("TODAY", States[2].Value);
        Assert.Equal("Today's reward: 100 coins + 1 × slow motion", DailyInfo);

        Tap(DailyClaim);

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Claimed, Tiles[i].Color);
            Assert.Equal("CLAIMED", States[i].Value);
        }
        Assert.Equal(Later, Tiles[3].Color);
        // A claimed tile stops pulsing; while it waited, the value was 0.05.
        Assert.Equal(0f, Tiles[2].GetComponent<ButtonFx>()!.Pulse);
        Assert.False(DailyClaim.Interactable);
        Assert.Equal("CLAIMED", Label(DailyClaim));
        Assert.Equal("You won 100 coins + 1 × slow motion!", DailyInfo);
        // The 10 coins stored before the boot plus the reward of 100.
        Assert.Equal(110, Game.Wallet.Coins);
        Assert.Equal(1, Game.Wallet.Owned(PowerUp.SlowMotion));
        Host.Step();
        Assert.Equal(12, BurstCoins());

        // opened again, the info line counts down to local midnight
        Ui.ShowDaily();
        Assert.Equal("Next reward in 15h 0m", DailyInfo);
        // The reopened button is still disabled, so this tap does nothing and the balance stays at
        // 110.
        Tap(DailyClaim);
        Assert.Equal(110, Game.Wallet.Coins);
    }

    [Fact]
    public void WeeklyAtFiftyNineOfSixtyKeepsThePlayerPlaying()
    {
        BootLocal();
        // One correct answer short of the goal of 60, to catch a chest that opens too early.
        Game.Wallet.ReportRun(new RunReport { runId = "r", correct = 59 });
        Ui.ShowWeekly();

        Assert.Equal(59f / 60f, Ui.Weekly!.Fill!.FillAmount, 5);
        Assert.Equal("59 / 60", Ui.Weekly!.ProgressText!.Value);
        var claim = Ui.Weekly!.ClaimButton!;
        Assert.False(claim.Interactable);
        Assert.Equal("KEEP PLAYING", Label(claim));
        // Wednesday 09:00 to Monday 00:00
        Assert.Equal("New week in 4d 15h", Ui.Weekly!.InfoText!.Value);
    }

    /// <summary>
    /// The width has to follow the progress as well as FillAmount does: 30 of 60 gives half of 708,
    /// which is 354. At zero the image is switched off, and 1 already turns it on.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(59)]
    [InlineData(60)]
    public void TheWeeklyBarIsDrawnAsWideAsTheProgress(int progress)
    {
        BootLocal();
        Game.Wallet.ReportRun(new RunReport { runId = "r", correct = progress });
        Ui.ShowWeekly();
        var fill = Ui.Weekly!.Fill!;

        Assert.Equal(progress / 60f, fill.FillAmount, 5);
        // inside the 720 bar less 6 at each side
        Assert.Equal(708f * progress / 60f, fill.RectTransform.Rect.Width, 2);
        Assert.Equal(progress > 0, fill.Enabled);
    }

    [Fact]
    public void WeeklyClaimOpensTheChestOnceUntilTheWeekResets()
    {
        BootLocal();
        // More than the goal of 60, so the chest must open for any progress at or above it.
        Game.Wallet.ReportRun(new RunReport { runId = "r", correct = 75 });
        Ui.ShowWeekly();
        var claim = Ui.Weekly!.ClaimButton!;
        Assert.Equal("OPEN CHEST", Label(claim));
        Assert.True(claim.Interactable);

        Tap(claim);

        Assert.Equal("CLAIMED", Label(claim));
        Assert.False(claim.Interactable);
        Assert.Equal("You won 400 coins + 2 × shield + 2 × slow motion!", Ui.Weekly!.InfoText!.Value);
        Assert.Equal(400, Game.Wallet.Coins);
        Host.Step();
        Assert.Equal(20, BurstCoins());

        // Five days on from Wednesday 09:00 is Monday 09:00, nine hours into the new week.
        // Progress restarts at 0, and the 15 answers above the goal are not carried over.
        Clock.Advance(TimeSpan.FromDays(5));
        Ui.ShowWeekly();
        Assert.Equal("KEEP PLAYING", Label(claim));
        Assert.Equal("0 / 60", Ui.Weekly!.ProgressText!.Value);
    }

    [Fact]
    public void ServerClaimsWaitDisabledAndAQuickSecondTapSendsNothing()
    {
        BootServer(signedIn: false, WalletJson(coins: 0, daily: true, index: 4));
        // The delay keeps the first claim unanswered while the second tap arrives, which is the
        // moment this test is about.
        Routes["/api/wallet/daily"] = _ =>
        {
            Thread.Sleep(150);
            return Ok("{\"wallet\":" + WalletDtoJson(coins: 200, shield: 1, daily: false, index: 4) +
                ",\"reward\":{\"coins\":200,\"shield\":1,\"slow\":0,\"index\":4}}");
        };
        Ui.ShowDaily();
        Assert.Equal("TODAY", States[4].Value);

        Tap(DailyClaim);
        Assert.False(DailyClaim.Interactable);
        Ui.Daily!.ClaimButton!.OnClick.Invoke(); // a tap that lands before the button greys
        StepUntil(() => DailyInfo.StartsWith("You won", StringComparison.Ordinal));
        // Leaves time for a second request to arrive before the count is checked.
        Settle();

        Assert.Equal(1, Seen("/api/wallet/daily"));
        Assert.Equal("You won 200 coins + 1 × shield!", DailyInfo);
        Assert.Equal("CLAIMED", States[4].Value);
        // The balance matches the wallet in the reply, which holds 200 coins after starting from
        // 0.
        Assert.Equal(200, Game.Wallet.Coins);
    }
}
