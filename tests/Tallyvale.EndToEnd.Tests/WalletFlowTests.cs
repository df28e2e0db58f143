using Tallyvale.Services;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>The server wallet through the game's own client: claims, shop, boost use and the queue of run reports.</summary>
public sealed class WalletFlowTests : GameTest
{
    private static RunReport Run(string id, int coins, int correct, int battles, float seconds) =>
        new() { runId = id, coins = coins, correct = correct, battles = battles, durationSec = seconds };

    private (Reward Reward, string? Error) Claim(Action<Action<Reward, string?>> start) =>
        Call<(Reward, string?)>(d => start((r, e) => d((r, e))));

    [Fact]
    public void DailyAndWeeklyClaimsShopAndBoostUse()
    {
        SignIn("ada@one.example");
        RefreshWallet();
        Assert.Equal((0, true, 0, 0), (Wallet.Coins, Wallet.DailyAvailable, Wallet.DailyIndex, Wallet.WeeklyProgress));

        Assert.Equal((new Reward(50, 0, 0), (string?)null), Claim(Wallet.ClaimDaily));
        Assert.Equal(50, Wallet.Coins);
        Assert.False(Wallet.DailyAvailable);
        // The server counts the day in the device's zone (UTC+3 here), as sent in its header.
        var local = Clock.UtcNow + Offset;
        var untilMidnight = local.Date.AddDays(1) - local;
        Assert.InRange(Wallet.UntilNextDay.TotalSeconds, untilMidnight.TotalSeconds - 5, untilMidnight.TotalSeconds + 5);
        Assert.Equal("already_claimed", Claim(Wallet.ClaimDaily).Error);
        Assert.Equal("not_available", Claim(Wallet.ClaimWeekly).Error);

        Wallet.ReportRun(Run("run-1", coins: 180, correct: 60, battles: 22, seconds: 600));
        Assert.Equal((230, 60, true), (Wallet.Coins, Wallet.WeeklyProgress, Wallet.WeeklyAvailable));
        Flush();
        Assert.Equal((230, 60, true), (Wallet.Coins, Wallet.WeeklyProgress, Wallet.WeeklyAvailable));

        Assert.Equal((new Reward(400, 2, 2), (string?)null), Claim(Wallet.ClaimWeekly));
        Assert.Equal((630, 2, 2, true, false), (Wallet.Coins, Wallet.Owned(PowerUp.Shield), Wallet.Owned(PowerUp.SlowMotion), Wallet.WeeklyClaimed, Wallet.WeeklyAvailable));
        Assert.Equal("not_available", Claim(Wallet.ClaimWeekly).Error);

        Assert.Null(Call<string?>(d => Wallet.Buy(WalletCatalog.Catalog.Single(i => i.Id == "shield5"), d)));
        Assert.Equal((30, 7), (Wallet.Coins, Wallet.Owned(PowerUp.Shield)));
        Assert.Equal("not_enough_coins", Call<string?>(d => Wallet.Buy(WalletCatalog.Catalog.Single(i => i.Id == "slow1"), d)));
        StepUntil(() => !Wallet.IsSending);
        Assert.Equal((30, 2), (Wallet.Coins, Wallet.Owned(PowerUp.SlowMotion)));

        Assert.True(Wallet.TryUse(PowerUp.Shield, "run-2"));
        Assert.Equal(6, Wallet.Owned(PowerUp.Shield));
        Flush();
        RefreshWallet();
        Assert.Equal((6, 30), (Wallet.Owned(PowerUp.Shield), Wallet.Coins));
    }

    [Fact]
    public void RunsQueuedWhileTheServerIsDownAreSentWhenItReturns()
    {
        RefreshWallet();
        Assert.Equal(0, Wallet.Coins);
        Server.Stop();

        Wallet.ReportRun(Run("run-1", coins: 30, correct: 12, battles: 4, seconds: 120));
        Wallet.ReportRun(Run("run-2", coins: 20, correct: 10, battles: 2, seconds: 100));
        StepUntil(() => !Wallet.IsSending);
        Assert.Equal((2, 50, 22), (Wallet.PendingCount, Wallet.Coins, Wallet.WeeklyProgress));

        // Closed and opened again while the server is still away: the queue and the shown values are kept.
        Restart();
        Assert.Equal((2, 50, 22), (Wallet.PendingCount, Wallet.Coins, Wallet.WeeklyProgress));
        Host.FrameTime = 1f;
        Host.Step(20);
        Assert.Equal(2, Wallet.PendingCount);

        // Back on the same port and data file: the retry loop, on the engine's clock, sends the queue in order.
        Server.Start();
        Flush();
        Host.FrameTime = 1f / 60f;
        RefreshWallet();
        Assert.Equal((0, 50, 22), (Wallet.PendingCount, Wallet.Coins, Wallet.WeeklyProgress));

        // A run reported twice counts once.
        Wallet.ReportRun(Run("run-1", coins: 30, correct: 12, battles: 4, seconds: 120));
        Flush();
        RefreshWallet();
        Assert.Equal((50, 22), (Wallet.Coins, Wallet.WeeklyProgress));

        // What the device earned before it had an account goes with the account it creates.
        Assert.True(SignIn("ada@one.example").created);
        RefreshWallet();
        Assert.Equal((50, 22), (Wallet.Coins, Wallet.WeeklyProgress));
    }

    [Fact]
    public void ARunReportedWithATokenTheServerDoesNotKnowSignsOutAndLandsInTheDeviceWallet()
    {
        Host.Context.Credentials.Set(HttpBackendService.TokenKey, "not-a-token-of-this-server");
        Restart();
        Assert.True(Backend.IsLoggedIn);

        Wallet.ReportRun(Run("run-1", coins: 30, correct: 12, battles: 4, seconds: 120));
        StepUntil(() => !Backend.IsLoggedIn);
        Assert.Equal(1, Wallet.PendingCount);

        Host.FrameTime = 1f;
        Flush();
        Host.FrameTime = 1f / 60f;
        RefreshWallet();
        Assert.Equal((30, 12), (Wallet.Coins, Wallet.WeeklyProgress));
    }
}
