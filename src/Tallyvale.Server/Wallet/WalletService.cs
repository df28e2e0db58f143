using Tallyvale.Server.Accounts;
using Tallyvale.Server.Http;
using Tallyvale.Server.Runs;
using Tallyvale.Server.Scores;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Wallet;

/// <summary>
/// The server-held wallet of an account, or of a device for a player without one. Every change runs with the
/// wallet locked, checks the balance inside that transaction and books a ledger row.
/// </summary>
public sealed class WalletService(IGameStore store, AccountAuth auth, RateGuard rates, TimeProvider clock)
{
    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Who is asking, and their local calendar day.</summary>
    public async Task<(WalletOwner Owner, LocalDay Day)> CallerAsync(HttpRequest request)
    {
        var account = await auth.OptionalAsync(request);
        WalletOwner owner;
        if (account is not null)
            owner = WalletOwner.Account(account.Id);
        else
            owner = WalletOwner.Device(ClientHeaders.DeviceId(request) ?? throw ApiException.BadRequest(ErrorCodes.InvalidDevice));
        await rates.CheckAsync("wallet", owner.ToString(), rates.Rules.WalletPerOwner);
        // A device's play-time allowance starts at its first wallet request of any kind; an account's at its creation.
        if (account is null)
            await store.NoteSeenAsync(owner, NowMs);
        return (owner, LocalDay.At(clock.GetUtcNow(), ClientHeaders.TzOffsetMinutes(request)));
    }

    public async Task<WalletResponse> GetAsync(WalletOwner owner, LocalDay day)
    {
        // Reading never creates a wallet.
        var w = await store.GetWalletAsync(owner) ?? WalletRow.Empty;
        return new WalletResponse { Wallet = WalletCalendar.ToDto(w, day) };
    }

    public Task<WalletResponse> BuyAsync(WalletOwner owner, LocalDay day, BuyRequest request)
    {
        var item = WalletCatalog.Find(request.ItemId) ?? throw ApiException.BadRequest(ErrorCodes.InvalidItem);
        return store.InWalletAsync(owner, async tx =>
        {
            var w = tx.Wallet;
            if (w.Coins < item.Price)
                throw ApiException.Conflict(ErrorCodes.NotEnoughCoins);
            var owned = item.Item == WalletCatalog.Shield ? w.Shield : w.Slow;
            if ((long)owned + item.Amount > WalletLimits.MaxItems)
                throw ApiException.Conflict(ErrorCodes.NotAvailable);
            var updated = item.Item == WalletCatalog.Shield
                ? w with { Coins = w.Coins - item.Price, Shield = w.Shield + item.Amount }
                : w with { Coins = w.Coins - item.Price, Slow = w.Slow + item.Amount };
            await tx.SaveAsync(updated, "buy", item.Id, NowMs);
            return Response(tx.Wallet, day);
        });
    }

    public Task<WalletResponse> ClaimDailyAsync(WalletOwner owner, LocalDay day) =>
        store.InWalletAsync(owner, async tx =>
        {
            var w = tx.Wallet;
            if (!WalletCalendar.DailyAvailable(w, day))
                throw ApiException.Conflict(ErrorCodes.AlreadyClaimed);
            var index = WalletCalendar.DailyIndex(w, day);
            var r = WalletCatalog.DailyRewards[index];
            var updated = WalletCalendar.Claimed(Grant(w, r), day, index);
            await tx.SaveAsync(updated, "daily", "day" + (index + 1), NowMs);
            var response = Response(tx.Wallet, day);
            response.Reward = new RewardDto { Coins = r.Coins, Shield = r.Shields, Slow = r.Slows, Index = index };
            return response;
        });

    public Task<WalletResponse> ClaimWeeklyAsync(WalletOwner owner, LocalDay day) =>
        store.InWalletAsync(owner, async tx =>
        {
            var w = WalletCalendar.RollWeek(tx.Wallet, day);
            if (!WalletCalendar.WeeklyAvailable(w, day))
                throw ApiException.Conflict(ErrorCodes.NotAvailable);
            var r = WalletCatalog.WeeklyReward;
            var claimed = WalletCalendar.ClaimedWeek(Grant(w, r), day);
            await tx.SaveAsync(claimed, "weekly", "week" + w.WeekStartDay, NowMs);
            var response = Response(tx.Wallet, day);
            response.Reward = new RewardDto { Coins = r.Coins, Shield = r.Shields, Slow = r.Slows, Index = 0 };
            return response;
        });

    public Task<WalletResponse> ReportRunAsync(WalletOwner owner, LocalDay day, RunReport report)
    {
        report.RunId = report.RunId.Trim();
        if (!RunIds.IsValid(report.RunId))
            throw ApiException.BadRequest(ErrorCodes.InvalidRunId);
        CheckRun(report);
        return store.InWalletAsync(owner, async tx =>
        {
            if (await tx.HasRunAsync(report.RunId))
                return Response(tx.Wallet, day, duplicate: true);
            var now = NowMs;
            if (!await tx.CreditPlayAsync(owner, PlayTime.Ms(report.DurationSec), now))
                throw ApiException.BadRequest(ErrorCodes.ImplausibleRun);
            var w = WalletCalendar.RollWeek(tx.Wallet, day);
            var updated = w with
            {
                Coins = WalletLimits.Add(w.Coins, report.Coins, WalletLimits.MaxCoins),
                WeekProgress = WalletLimits.Add(w.WeekProgress, report.Correct, WalletLimits.MaxWeekProgress),
            };
            await tx.RecordRunAsync(report, now);
            await tx.SaveAsync(updated, "run", report.RunId, now);
            return Response(tx.Wallet, day);
        });
    }

    public Task<WalletResponse> UseAsync(WalletOwner owner, LocalDay day, UseRequest request)
    {
        var item = request.Item;
        if (item is not (WalletCatalog.Shield or WalletCatalog.Slow))
            throw ApiException.BadRequest(ErrorCodes.InvalidItem);
        var runId = request.RunId.Trim();
        if (!RunIds.IsValid(runId))
            throw ApiException.BadRequest(ErrorCodes.InvalidRunId);
        return store.InWalletAsync(owner, async tx =>
        {
            // A run can use each boost three times; anything past that is a repeated report and changes nothing.
            if (await tx.UseCountAsync(runId, item) >= WalletCatalog.MaxBoostPerRun)
                return Response(tx.Wallet, day, duplicate: true);
            var w = tx.Wallet;
            var owned = item == WalletCatalog.Shield ? w.Shield : w.Slow;
            if (owned <= 0)
                throw ApiException.Conflict(ErrorCodes.NotOwned);
            var updated = item == WalletCatalog.Shield ? w with { Shield = w.Shield - 1 } : w with { Slow = w.Slow - 1 };
            var now = NowMs;
            await tx.RecordUseAsync(runId, item, now);
            await tx.SaveAsync(updated, "use", item + ":" + runId, now);
            return Response(tx.Wallet, day);
        });
    }

    /// <summary>Refuses a run report that is malformed ("invalid_run") or earns more than a run of its length can ("implausible_run").</summary>
    public static void CheckRun(RunReport r)
    {
        if (r.Coins < 0 || r.Correct < 0 || r.Battles < 0 || !float.IsFinite(r.DurationSec) || r.DurationSec < 0 || r.DurationSec > RunBounds.MaxDurationSec)
            throw ApiException.BadRequest(ErrorCodes.InvalidRun);
        if (!RunBounds.RunPossible(r.DurationSec, r.Correct, r.Battles, r.Coins))
            throw ApiException.BadRequest(ErrorCodes.ImplausibleRun);
    }

    private static WalletRow Grant(WalletRow w, Reward r) => w with
    {
        Coins = WalletLimits.Add(w.Coins, r.Coins, WalletLimits.MaxCoins),
        Shield = WalletLimits.Add(w.Shield, r.Shields, WalletLimits.MaxItems),
        Slow = WalletLimits.Add(w.Slow, r.Slows, WalletLimits.MaxItems),
    };

    private static WalletResponse Response(WalletRow w, LocalDay day, bool duplicate = false) =>
        new() { Wallet = WalletCalendar.ToDto(w, day), Duplicate = duplicate };
}
