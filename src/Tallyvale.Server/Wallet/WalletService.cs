using System.Text.Json;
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
public sealed class WalletService(IGameStore store, AccountAuth auth, RateGuard rates, TimeProvider clock, DeviceKeys devices)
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
            owner = WalletOwner.Device(devices.Of(request) ?? throw ApiException.BadRequest(ErrorCodes.InvalidDevice));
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
        return Response(w, day);
    }

    public Task<WalletResponse> BuyAsync(WalletOwner owner, LocalDay day, BuyRequest request)
    {
        var opId = OperationId(request.purchaseId);
        var item = WalletCatalog.Find(request.itemId) ?? throw ApiException.BadRequest(ErrorCodes.InvalidItem);
        return store.InWalletAsync(owner, async tx =>
        {
            if (await tx.OperationAnswerAsync(opId) is { } first) return Replay(first);
            var w = tx.Wallet;
            if (w.Coins < item.Price)
                throw ApiException.Conflict(ErrorCodes.NotEnoughCoins);
            var owned = item.Item == PowerUp.Shield ? w.Shield : w.Slow;
            if ((long)owned + item.Amount > WalletLimits.MaxItems)
                throw ApiException.Conflict(ErrorCodes.NotAvailable);
            var updated = item.Item == PowerUp.Shield
                ? w with { Coins = w.Coins - item.Price, Shield = w.Shield + item.Amount }
                : w with { Coins = w.Coins - item.Price, Slow = w.Slow + item.Amount };
            var now = NowMs;
            await tx.SaveAsync(updated, "buy", item.Id, now);
            return await AnsweredAsync(tx, opId, "buy", Response(tx.Wallet, day), now);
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
            response.reward = new RewardDto { coins = r.Coins, shield = r.Shields, slow = r.Slows, index = index };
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
            response.reward = new RewardDto { coins = r.Coins, shield = r.Shields, slow = r.Slows, index = 0 };
            return response;
        });

    public Task<WalletResponse> ReportRunAsync(WalletOwner owner, LocalDay day, RunReport report)
    {
        report.runId = report.runId.Trim();
        if (!RunIds.IsValid(report.runId))
            throw ApiException.BadRequest(ErrorCodes.InvalidRunId);
        CheckRun(report);
        return store.InWalletAsync(owner, async tx =>
        {
            if (await tx.HasRunAsync(report.runId))
                return Response(tx.Wallet, day, duplicate: true);
            var now = NowMs;
            var ms = PlayTime.Ms(report.durationSec);
            // A run the server saw start is no longer than its ticket was in play, and reported to one wallet; one
            // that began offline has only the owner's play time to go by.
            if (await tx.TicketAsync(owner, report.runId) is TicketRow ticket)
            {
                if ((ticket.ReportWallet is long other && other != tx.Wallet.Id) || !ticket.Fits(ms, now))
                    throw ApiException.BadRequest(ErrorCodes.ImplausibleRun);
                tx.MarkReported(report.runId);
            }
            if (!await tx.CreditPlayAsync(owner, ms, now))
                throw ApiException.BadRequest(ErrorCodes.ImplausibleRun);
            var w = WalletCalendar.RollWeek(tx.Wallet, day);
            var updated = w with
            {
                Coins = WalletLimits.Add(w.Coins, report.coins, WalletLimits.MaxCoins),
                WeekProgress = WalletLimits.Add(w.WeekProgress, report.correct, WalletLimits.MaxWeekProgress),
            };
            await tx.RecordRunAsync(report, now);
            await tx.SaveAsync(updated, "run", report.runId, now);
            return Response(tx.Wallet, day);
        }, report.runId);
    }

    public Task<WalletResponse> UseAsync(WalletOwner owner, LocalDay day, UseRequest request)
    {
        var opId = OperationId(request.useId);
        var item = request.item;
        if (item is not (WalletCatalog.Shield or WalletCatalog.Slow))
            throw ApiException.BadRequest(ErrorCodes.InvalidItem);
        var runId = request.runId.Trim();
        if (!RunIds.IsValid(runId))
            throw ApiException.BadRequest(ErrorCodes.InvalidRunId);
        return store.InWalletAsync(owner, async tx =>
        {
            if (await tx.OperationAnswerAsync(opId) is { } first) return Replay(first);
            // A run can use each boost three times; anything past that changes nothing.
            if (await tx.UseCountAsync(runId, item) >= WalletCatalog.MaxBoostPerRun)
                return await AnsweredAsync(tx, opId, "use", Response(tx.Wallet, day, duplicate: true), NowMs);
            var w = tx.Wallet;
            var owned = item == WalletCatalog.Shield ? w.Shield : w.Slow;
            if (owned <= 0)
                throw ApiException.Conflict(ErrorCodes.NotOwned);
            var updated = item == WalletCatalog.Shield ? w with { Shield = w.Shield - 1 } : w with { Slow = w.Slow - 1 };
            var now = NowMs;
            await tx.RecordUseAsync(runId, item, now);
            await tx.SaveAsync(updated, "use", item + ":" + runId, now);
            return await AnsweredAsync(tx, opId, "use", Response(tx.Wallet, day), now);
        });
    }

    /// <summary>The game's id of a boost use or purchase; an operation without one cannot be told from its repeat.</summary>
    private static string OperationId(string? id)
    {
        var trimmed = id?.Trim();
        if (string.IsNullOrEmpty(trimmed) || !RunIds.IsValid(trimmed))
            throw ApiException.BadRequest(ErrorCodes.InvalidRequest);
        return trimmed;
    }

    // The first answer is kept with the operation, so a repeat (its answer was lost) gets exactly that answer again.
    private static async Task<WalletResponse> AnsweredAsync(IWalletTransaction tx, string opId, string kind, WalletResponse answer, long now)
    {
        await tx.RecordOperationAsync(opId, kind, JsonSerializer.Serialize(answer, WireJson.Options), now);
        return answer;
    }

    private static WalletResponse Replay(string first) =>
        JsonSerializer.Deserialize<WalletResponse>(first, WireJson.Options) ?? throw new InvalidOperationException("A stored wallet answer is empty.");

    /// <summary>Refuses a run report that is malformed ("invalid_run") or earns more than a run of its length can ("implausible_run").</summary>
    public static void CheckRun(RunReport r)
    {
        if (r.coins < 0 || r.correct < 0 || r.battles < 0 || !float.IsFinite(r.durationSec) || r.durationSec < 0 || r.durationSec > RunBounds.MaxDurationSec)
            throw ApiException.BadRequest(ErrorCodes.InvalidRun);
        if (!RunBounds.RunPossible(r.durationSec, r.correct, r.battles, r.coins))
            throw ApiException.BadRequest(ErrorCodes.ImplausibleRun);
    }

    private static WalletRow Grant(WalletRow w, Reward r) => w with
    {
        Coins = WalletLimits.Add(w.Coins, r.Coins, WalletLimits.MaxCoins),
        Shield = WalletLimits.Add(w.Shield, r.Shields, WalletLimits.MaxItems),
        Slow = WalletLimits.Add(w.Slow, r.Slows, WalletLimits.MaxItems),
    };

    // Every answer carries a reward record, empty unless the operation granted one.
    private static WalletResponse Response(WalletRow w, LocalDay day, bool duplicate = false) =>
        new() { wallet = WalletCalendar.ToDto(w, day), reward = new RewardDto(), duplicate = duplicate };
}
