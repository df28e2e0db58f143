using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Tallyvale.Server.Observability;

/// <summary>"/metrics" in Prometheus' text format: request rate and latency per route, the PostgreSQL pool, the board and refusals.</summary>
public static class MetricsSetup
{
    // Finer than the default at the bottom: the board answers in well under a millisecond.
    private static readonly double[] LatencyBuckets =
        [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    public static void AddServerMetrics(this IServiceCollection services)
    {
        services.AddSingleton<ServerMetrics>();
        services.AddOpenTelemetry().ConfigureResource(r => r.AddService("tallyvale-server")).WithMetrics(m => m
            .AddAspNetCoreInstrumentation()
            .AddView("http.server.request.duration", new ExplicitBucketHistogramConfiguration { Boundaries = LatencyBuckets })
            .AddMeter("Npgsql", ServerMetrics.MeterName)
            .AddPrometheusExporter());
    }

    public static void MapServerMetrics(this WebApplication app)
    {
        // Created now so its gauges exist before the first scrape.
        app.Services.GetRequiredService<ServerMetrics>();
        app.MapPrometheusScrapingEndpoint("/metrics");
    }
}
