using Microsoft.Playwright;

namespace Tallyvale.Web.Tests;

/// <summary>One page open in a fresh browser context of a given size and language; remembers every console error.</summary>
public sealed class Visit : IAsyncDisposable
{
    private readonly IBrowserContext context;
    private readonly List<string> errors = [];
    private readonly BrowserFixture fixture;

    private Visit(BrowserFixture fixture, IBrowserContext context, IPage page)
    {
        this.fixture = fixture;
        this.context = context;
        Page = page;
        page.Console += (_, m) => { if (m.Type == "error") errors.Add(m.Text); };
        page.PageError += (_, e) => errors.Add(e);
    }

    public IPage Page { get; }

    public IResponse? Response { get; private set; }

    /// <summary>Console errors so far: a blocked script or style shows here as a policy violation.</summary>
    public IReadOnlyList<string> Errors => errors;

    public static async Task<Visit> OpenAsync(BrowserFixture fixture, string path, Size size, string acceptLanguage = "en")
    {
        Skip.If(fixture.Browser is null, fixture.SkipReason);
        var context = await fixture.Browser!.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = size.Width, Height = size.Height },
            ExtraHTTPHeaders = new Dictionary<string, string> { ["Accept-Language"] = acceptLanguage },
        });
        var page = await context.NewPageAsync();
        var visit = new Visit(fixture, context, page);
        await visit.GoAsync(path);
        return visit;
    }

    /// <summary>Opens another path in the same page.</summary>
    public async Task<IResponse> GoAsync(string path)
    {
        Response = await Page.GotoAsync(fixture.Server.Url + path);
        return Response!;
    }

    public Task GrantClipboardAsync() =>
        context.GrantPermissionsAsync(["clipboard-read", "clipboard-write"], new BrowserContextGrantPermissionsOptions { Origin = fixture.Server.Url });

    /// <summary>The page's text cells of the board table, row by row: rank, name, score.</summary>
    public async Task<List<(string Rank, string Name, string Score)>> BoardRowsAsync()
    {
        var cells = await Page.EvalOnSelectorAllAsync<string[][]>("table.board tbody tr",
            "rows => rows.map(r => Array.from(r.cells).map(c => c.textContent))");
        return cells.Select(c => (c[0], c[1], c[2])).ToList();
    }

    /// <summary>True when nothing is wider than the viewport (no sideways scrolling on a phone).</summary>
    public async Task<bool> FitsWidthAsync() =>
        await Page.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth");

    /// <summary>Saves the page as a PNG: the whole page, or only the first screen a visitor sees.</summary>
    public async Task ShotAsync(string name, bool fullPage = true)
    {
        var path = Path.Combine(fixture.ShotsFolder, name + ".png");
        await Page.ScreenshotAsync(new PageScreenshotOptions { Path = path, FullPage = fullPage });
    }

    public async ValueTask DisposeAsync() => await context.DisposeAsync();
}

/// <summary>A viewport: the phone and the desktop the pages are checked at.</summary>
public readonly record struct Size(int Width, int Height)
{
    public static readonly Size Phone = new(360, 740);
    public static readonly Size Desktop = new(1280, 800);

    public override string ToString() => Width + "x" + Height;
}
