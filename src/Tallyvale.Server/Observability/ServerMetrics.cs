/*
 * Owns one meter with two counters and a gauge. The counters are pushed through Refused and
 * Unavailable, while the gauge is pulled: its callback asks the board cache for its age at each
 * collection. The instruments exist only once the constructor has run, so MapServerMetrics
 * resolves the singleton at startup.
 */
using System.Diagnostics.Metrics;
using Tallyvale.Server.Leaderboard;

namespace Tallyvale.Server.Observability;

/// <summary>The server's own instruments, beside ASP.NET Core's request histograms and Npgsql's pool gauges.</summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Tallyvale.Server";

    private readonly Meter meter;
    private readonly Counter<long> refusals;
    private readonly Counter<long> unavailable;

    public ServerMetrics(IMeterFactory meters, BoardCache board)
    {
        meter = meters.Create(MeterName);
        refusals = meter.CreateCounter<long>("tallyvale.rate_limit.refusals", "{request}",
            "Requests refused with 429 by a rate limit, cooldown or lockout.");
        unavailable = meter.CreateCounter<long>("tallyvale.unavailable", "{request}",
            "Requests answered 503 because the database could not serve them.");
        meter.CreateObservableGauge("tallyvale.board.cache_age", () => Age(board), "s",
            "Age of the world board view this instance serves.");
    }

    /// <summary>
    /// Before the first board read there is no age, so no measurement is reported instead of a
    /// misleading zero. Otherwise 1500 ms becomes 1.5 s.
    /// </summary>
    private static IEnumerable<Measurement<double>> Age(BoardCache board) =>
        board.AgeMs is long ms ? [new Measurement<double>(ms / 1000.0)] : [];

    /// <summary>
    /// A null route is recorded as empty text, so both tags are present on every count.
    /// </summary>
    public void Refused(string code, string? route) =>
        refusals.Add(1, new KeyValuePair<string, object?>("code", code), new KeyValuePair<string, object?>("http.route", route ?? ""));

    public void Unavailable(string? route) => unavailable.Add(1, new KeyValuePair<string, object?>("http.route", route ?? ""));

    public void Dispose() => meter.Dispose();
}
