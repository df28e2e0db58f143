using Microsoft.Playwright;

namespace Tallyvale.Web.Tests;

/// <summary>
/// One seeded server and one headless Chromium for all browser tests. Without a Chromium on the machine the tests
/// are skipped with the reason; no browser is ever downloaded.
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    public WebServer Server { get; private set; } = null!;
    public IBrowser? Browser { get; private set; }
    public string? SkipReason { get; private set; }
    private IPlaywright? playwright;

    /// <summary>Screenshots go here: TALLYVALE_WEB_SHOTS when set, else "screenshots" beside the test assembly.</summary>
    public string ShotsFolder { get; } = Environment.GetEnvironmentVariable("TALLYVALE_WEB_SHOTS") is { Length: > 0 } set
        ? set
        : Path.Combine(AppContext.BaseDirectory, "screenshots");

    public async Task InitializeAsync()
    {
        Server = await WebServer.StartAsync();
        var chromium = Chromium.Find();
        if (chromium is null)
        {
            SkipReason = Environment.GetEnvironmentVariable(Chromium.Variable) is { Length: > 0 } set
                ? $"{Chromium.Variable} names {set}, which does not exist"
                : $"no Chromium found on PATH (install the chromium package, or set {Chromium.Variable} to its executable)";
            return;
        }
        Directory.CreateDirectory(ShotsFolder);
        playwright = await Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Headless = true });
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null)
            await Browser.DisposeAsync();
        playwright?.Dispose();
        await Server.DisposeAsync();
    }
}

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<BrowserFixture>
{
    public const string Name = "browser";
}
