using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tallyvale.Server;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>
/// The real server in this process, on Kestrel at 127.0.0.1 and a port of its own, over a SQLite file in a
/// temporary folder, in the Development environment so that login codes go to the log outbox. It can be stopped
/// and started again on the same port and data file.
/// </summary>
public sealed class LiveServer : IDisposable
{
    private readonly string folder;
    private WebApplication? app;

    private readonly IReadOnlyDictionary<string, string?> overrides;

    public LiveServer(IReadOnlyDictionary<string, string?>? overrides = null)
    {
        this.overrides = overrides ?? new Dictionary<string, string?>();
        folder = Path.Combine(Path.GetTempPath(), "tallyvale-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Port = FreePort();
        Start();
    }

    public int Port { get; }
    public string Url => "http://127.0.0.1:" + Port;
    public string DataFile => Path.Combine(folder, "tallyvale.db");
    public OutboxLog Log { get; } = new();
    public bool IsRunning => app is not null;

    public void Start()
    {
        if (app is not null) return;
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Development,
            ContentRootPath = folder,
        });
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Tallyvale:Storage:Provider"] = "Sqlite",
            ["Tallyvale:Storage:SqlitePath"] = DataFile,
            ["Tallyvale:Mail:Host"] = "",
        });
        builder.Configuration.AddInMemoryCollection(overrides);
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(Log);
        builder.WebHost.UseUrls(Url);
        builder.AddServer();
        var built = builder.Build();
        built.UseServerAsync().GetAwaiter().GetResult();
        built.StartAsync().GetAwaiter().GetResult();
        app = built;
    }

    public void Stop()
    {
        if (app is null) return;
        using (var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            try { app.StopAsync(cts.Token).GetAwaiter().GetResult(); }
            catch (OperationCanceledException) { }
        }
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        app = null;
    }

    /// <summary>The last login code the outbox logged for the address.</summary>
    /// <summary>Moves a run ticket's start back, as if the run had been in play that long.</summary>
    public void BackdateTicket(string runId, TimeSpan by)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DataFile, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE run_tickets SET started_at = started_at - @ms WHERE run_id = @r";
        cmd.Parameters.AddWithValue("@ms", (long)by.TotalMilliseconds);
        cmd.Parameters.AddWithValue("@r", runId);
        cmd.ExecuteNonQuery();
    }

    /// <summary>How the server stores a device id (a key made with its pepper, never the id).</summary>
    public string DeviceKey(string deviceId) =>
        Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
            .GetRequiredService<Tallyvale.Server.Security.DeviceKeys>(app!.Services).Of(deviceId);

    public string CodeFor(string email) =>
        Log.LastCodeFor(Tallyvale.Server.Security.Redact.Email(email.Trim().ToLowerInvariant()))
        ?? throw new InvalidOperationException("no code in the outbox for " + email + "; log:\n" + string.Join("\n", Log.Lines));

    public void Dispose()
    {
        Stop();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    // Taken from the system once; the same port is reused across restarts.
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
