/*
 * Wires the server in two steps: AddServer registers options, Kestrel limits and services on the
 * builder, then UseServerAsync prepares the database and adds middleware and routes to the built
 * app. The private factories at the end run only when a service is first resolved, so storage and
 * pepper settings are read then, not during registration. One SqlGameStore singleton stands behind
 * the game, rate and public board stores. The schema is migrated before device ids are keyed, and
 * both finish before the host starts to listen.
 */
using Microsoft.Extensions.Options;
using Npgsql;
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Connections;
using Tallyvale.Server.Docs;
using Tallyvale.Server.Friends;
using Tallyvale.Server.Health;
using Tallyvale.Server.Http;
using Tallyvale.Server.Leaderboard;
using Tallyvale.Server.Observability;
using Tallyvale.Server.Runs;
using Tallyvale.Server.Scores;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wallet;
using Tallyvale.Server.Web;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server;

/// <summary>Services, middleware and endpoints of the server, in one place for the host and the tests.</summary>
public static class ServerSetup
{

    public static void AddServer(this WebApplicationBuilder builder)
    {
        var services = builder.Services;
        var config = builder.Configuration;
        services.Configure<StorageOptions>(config.GetSection(StorageOptions.Section));
        services.Configure<AuthOptions>(config.GetSection(AuthOptions.Section));
        services.Configure<MailOptions>(config.GetSection(MailOptions.Section));
        services.Configure<RateLimitOptions>(config.GetSection(RateLimitOptions.Section));
        services.Configure<FriendOptions>(config.GetSection(FriendOptions.Section));

        services.ConfigureHttpJsonOptions(o => WireJson.Apply(o.SerializerOptions));
        var proxies = ForwardedProxies.From(config);
        var connections = config.GetSection(ConnectionOptions.Section).Get<ConnectionOptions>() ?? new ConnectionOptions();
        // Every connection holds an open file: the ceiling stays below the limit, which is first raised as far as allowed.
        var openFiles = OpenFileLimit.RaiseToHard();
        // When the open file limit is unknown (null), the configured maximum is used as it stands.
        var ceiling = openFiles is long files ? OpenFileLimit.ConnectionCeiling(files, connections.Max) : connections.Max;
        // Built by hand because the Kestrel callback below needs it; registering the same object
        // makes the container share its counts.
        var perAddress = new PerAddressConnectionCap(connections.PerAddress, proxies);
        services.AddSingleton(perAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
            // With a ceiling of 0 or less Kestrel keeps its default, which is no connection limit.
            if (ceiling > 0)
            {
                k.Limits.MaxConcurrentConnections = ceiling;
                k.Limits.MaxConcurrentUpgradedConnections = ceiling;
            }
            // Kestrel rejects a timeout of zero or less, so a setting of 0 becomes one second here
            // and below.
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Max(1, connections.HeadersTimeoutSeconds));
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(Math.Max(1, connections.KeepAliveSeconds));
            k.ConfigureEndpointDefaults(listen => listen.Use(perAddress.Wrap));
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Warning);
        services.AddSingleton(new ConnectionLimits(ceiling, openFiles, connections.PerAddress));

        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<WriteHealth>();
        services.AddSingleton<IGameStore>(sp => CreateStore(sp, builder.Environment.ContentRootPath));
        // The limits and the public pages' reads live in the game's own database, over the game store's connections;
        // only the game store owns them and is disposed.
        services.AddSingleton<IRateStore>(sp => GameStore(sp).Rates);
        services.AddSingleton<IPublicBoardStore>(sp => GameStore(sp).PublicBoard);
        // The cache size is read once, when the limiter is built; the budgets themselves go
        // through RateGuard's options monitor and can change while the server runs.
        services.AddSingleton(sp => new SharedRateLimiter(sp.GetRequiredService<IRateStore>(), sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<CodePepper>().Value, sp.GetRequiredService<IOptions<RateLimitOptions>>().Value.MaxCachedKeys));
        services.AddSingleton<RateGuard>();
        services.AddSingleton<LimitSweeper>();
        // Forwards to the singleton above; AddHostedService by type alone would create a second
        // sweeper.
        services.AddHostedService(sp => sp.GetRequiredService<LimitSweeper>());
        services.AddSingleton(sp => LoadPepper(sp, builder.Environment.ContentRootPath));
        services.AddSingleton(sp => new BoardCache(sp.GetRequiredService<IGameStore>(), sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<ILogger<BoardCache>>())
        {
            TtlMs = config.GetValue("Tallyvale:Leaderboard:CacheMs", 1000),
        });
        services.AddSingleton<DeviceKeys>();
        services.AddSingleton<AccountAuth>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<ScoreService>();
        services.AddSingleton<FriendService>();
        services.AddSingleton<WalletService>();
        services.AddSingleton<RunTicketService>();
        services.AddServerMetrics();
        services.AddWebPages(config);
        services.AddApiDocument();

        // A configured host wins in every environment. Without one, development gets the outbox
        // sender and other environments the no-mail sender, which UseServerAsync warns about.
        var mailHost = config[MailOptions.Section + ":Host"];
        if (!string.IsNullOrWhiteSpace(mailHost))
            services.AddSingleton<ILoginCodeSender, SmtpLoginCodeSender>();
        else if (builder.Environment.IsDevelopment())
            services.AddSingleton<ILoginCodeSender, LogOutboxLoginCodeSender>();
        else
            services.AddSingleton<ILoginCodeSender, NoMailLoginCodeSender>();

        services.Configure<ForwardedHeadersOptions>(o => ForwardedProxies.Apply(o, proxies));
    }

    public static async Task UseServerAsync(this WebApplication app)
    {
        // Resolving the store runs CreateStore outside the try, so a bad storage setting surfaces
        // as InvalidOperationException and not as StoreStartException.
        var store = app.Services.GetRequiredService<IGameStore>();
        try { await store.MigrateAsync(); }
        catch (Exception e) when (StoreFaults.Cause(e) is { } found)
        {
            var cause = store.DescribeFault(found);
            // the operator gets the cause in one line, not a driver's stack trace
            throw new StoreStartException($"The database cannot be opened for writing: {cause}. {StoreStartException.Hint(cause)}", e);
        }
        // Resolved only to run LoadPepper now, so that a failing load stops the start instead of a
        // later request.
        app.Services.GetRequiredService<CodePepper>();
        var devices = app.Services.GetRequiredService<DeviceKeys>();
        // Requests name a device by its key, as RunTicketService does, so rows still holding plain
        // ids must be rewritten before traffic arrives.
        if (await app.Services.GetRequiredService<IGameStore>().KeyDevicesAsync(devices.Of) is int keyed and > 0)
            app.Logger.LogInformation("Device ids stored in the clear replaced by their keys: {Rows} rows", keyed);
        app.Logger.LogInformation("{Limits}", app.Services.GetRequiredService<ConnectionLimits>());
        if (app.Services.GetRequiredService<ILoginCodeSender>() is NoMailLoginCodeSender)
            app.Logger.LogWarning("No SMTP host is configured: sign-in codes cannot be sent (Tallyvale:Mail:Host).");

        // Comes first so that the later steps see the forwarded client address. Without configured
        // proxies the headers are ignored.
        if (ForwardedProxies.From(app.Configuration, app.Logger).Count > 0)
            app.UseForwardedHeaders();
        app.UseMiddleware<MetricsGate>();
        // Order matters: AddressRateMiddleware and the endpoints throw ApiException, which only a
        // step registered ahead of them can turn into a response.
        app.UseMiddleware<ErrorBodyMiddleware>();
        app.UseMiddleware<JsonBodyMiddleware>();
        // Ahead of the token gate, so requests the gate would turn away still spend their
        // address's budget.
        app.UseMiddleware<AddressRateMiddleware>();
        app.UseMiddleware<TokenGateMiddleware>();

        AccountEndpoints.Map(app);
        ScoreEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        FriendEndpoints.Map(app);
        WalletEndpoints.Map(app);
        RunEndpoints.Map(app);
        HealthEndpoints.Map(app);
        app.MapServerMetrics();
        WebEndpoints.Map(app);
        app.MapApiDocument();
        // The default fallback pattern skips paths that look like file names: an unmatched
        // "/api/nope" lands here, "/nope.png" does not.
        app.MapFallback((HttpContext ctx) =>
            ErrorBodyMiddleware.WriteAsync(ctx, StatusCodes.Status404NotFound, new ErrorResponse { error = ErrorCodes.NotFound }));
    }

    /// <summary>
    /// The cast holds because CreateStore returns only SqlGameStore types; registering another kind
    /// of IGameStore would make both dependent stores fail to resolve.
    /// </summary>
    private static SqlGameStore GameStore(IServiceProvider sp) => (SqlGameStore)sp.GetRequiredService<IGameStore>();

    /// <summary>
    /// The pepper keys the stored device ids and rate limit keys, so starting with a different one
    /// makes the existing ones stop matching.
    /// </summary>
    private static CodePepper LoadPepper(IServiceProvider sp, string contentRoot)
    {
        var auth = sp.GetRequiredService<IOptions<AuthOptions>>().Value;
        var storage = sp.GetRequiredService<IOptions<StorageOptions>>().Value;
        var file = auth.CodePepperFile;
        // With Sqlite the default file sits beside the database: content root "/srv" and
        // SqlitePath "db/game.db" give "/srv/db/code-pepper". Otherwise it is
        // "/srv/data/code-pepper".
        if (string.IsNullOrWhiteSpace(file))
            file = string.Equals(storage.Provider, "Sqlite", StringComparison.OrdinalIgnoreCase)
                ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(SqlitePath(storage, contentRoot)))!, "code-pepper")
                : Path.Combine("data", "code-pepper");
        if (!Path.IsPathRooted(file))
            file = Path.Combine(contentRoot, file);
        return CodePepper.Load(auth.CodePepper, file, sp.GetRequiredService<ILoggerFactory>().CreateLogger<CodePepper>());
    }

    private static string SqlitePath(StorageOptions o, string contentRoot) =>
        Path.IsPathRooted(o.SqlitePath) ? o.SqlitePath : Path.Combine(contentRoot, o.SqlitePath);

    private static SqlGameStore CreateStore(IServiceProvider sp, string contentRoot)
    {
        var o = sp.GetRequiredService<IOptions<StorageOptions>>().Value;
        var clock = sp.GetRequiredService<TimeProvider>();
        if (string.Equals(o.Provider, "Postgres", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrWhiteSpace(o.PostgresConnectionString))
                throw new InvalidOperationException("Tallyvale:Storage:PostgresConnectionString is required for the Postgres provider.");
            return new PostgresGameStore(PostgresPool.Create(o), clock);
        }
        // An unknown or missing provider name stops the start; there is no silent fallback to
        // Sqlite.
        if (!string.Equals(o.Provider, "Sqlite", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"Unknown storage provider '{o.Provider}'; use Sqlite or Postgres.");
        return new SqliteGameStore(SqlitePath(o, contentRoot), clock);
    }
}
