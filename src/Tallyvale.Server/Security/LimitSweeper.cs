using Tallyvale.Server.Accounts;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Security;

/// <summary>
/// Keeps the limits tables small: every few minutes the closed request windows, expired login codes and idle tokens
/// are deleted. Every instance sweeps; a sweep that another instance already did deletes nothing.
/// </summary>
public sealed class LimitSweeper(IRateStore store, AccountAuth auth, TimeProvider clock, ILogger<LimitSweeper> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(5);

    public async Task<SweepResult> SweepAsync()
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return await store.SweepAsync(now, auth.IdleCutoff(now));
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    var swept = await SweepAsync();
                    if (swept.RateWindows + swept.LoginCodes + swept.Tokens > 0)
                        log.LogDebug("Swept {Windows} request windows, {Codes} login codes, {Tokens} idle tokens",
                            swept.RateWindows, swept.LoginCodes, swept.Tokens);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The next tick tries again; one line, not a trace per tick.
                    log.LogWarning("Sweeping expired limits failed: {Error}", e.GetType().Name);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
