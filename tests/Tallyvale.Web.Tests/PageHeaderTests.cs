/*
 * Requests pages and assets with a plain HttpClient and checks status codes, security headers,
 * caching and the lookup limit. Each test gets its own server from InitializeAsync, because xUnit
 * creates a new instance per test, so lookups spent in one test do not reduce the budget of
 * another. GetAsync sends Accept-Language only when a test passes it; otherwise the pages come in
 * English.
 */
using System.Net;

namespace Tallyvale.Web.Tests;

/// <summary>What the pages tell browsers and proxies, and the lookup budget per address; plain HTTP, no browser needed.</summary>
public sealed class PageHeaderTests : IAsyncLifetime
{
    private WebServer server = null!;
    private readonly HttpClient http = new();

    /// <summary>
    /// Five lookups are few enough to use up in a test, and a window of 600 seconds keeps the
    /// budget from refilling while it runs.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await WebServer.StartAsync(new Dictionary<string, string?>
        {
            ["Tallyvale:Web:LookupsPerAddress:Limit"] = "5",
            ["Tallyvale:Web:LookupsPerAddress:WindowSeconds"] = "600",
        });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The request is disposed here, but the response belongs to the caller.
    /// </summary>
    private async Task<HttpResponseMessage> GetAsync(string path, string? acceptLanguage = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, server.Url + path);
        if (acceptLanguage is not null)
            req.Headers.Add("Accept-Language", acceptLanguage);
        return await http.SendAsync(req);
    }

    [Fact]
    public async Task Pages_send_a_strict_policy_and_let_a_proxy_keep_the_board_for_a_few_seconds()
    {
        // This test spends four of the five lookups: three in this loop, where "/" is free, and
        // the invite fetched at the end. Two more lookups would turn a page into a 429.
        foreach (var (path, status) in new[] { ("/", HttpStatusCode.OK), ("/p/" + Seed.Middle, HttpStatusCode.OK), ("/invite/" + Seed.MiddleCode, HttpStatusCode.OK), ("/p/Nobody", HttpStatusCode.NotFound) })
        {
            using var res = await GetAsync(path, "es");
            Assert.Equal(status, res.StatusCode);
            Assert.Equal("text/html; charset=utf-8", res.Content.Headers.ContentType?.ToString());
            var csp = res.Headers.GetValues("Content-Security-Policy").Single();
            Assert.Contains("default-src 'none'", csp);
            Assert.Contains("script-src 'self'", csp);
            Assert.DoesNotContain("unsafe", csp);
            Assert.Equal("nosniff", res.Headers.GetValues("X-Content-Type-Options").Single());
            Assert.Equal("es", res.Content.Headers.ContentLanguage.Single());
            // The same address answers in several languages, so without Vary a proxy could hand
            // one visitor's language to another.
            Assert.Contains("Accept-Language", res.Headers.Vary);
        }
        using var board = await GetAsync("/");
        // The pattern also fails when the header or its max-age is missing, and the message then
        // shows what was sent.
        Assert.True(board.Headers.CacheControl is { Public: true, MaxAge.TotalSeconds: > 0 and <= 30 }, board.Headers.CacheControl?.ToString());
        using var invite = await GetAsync("/invite/" + Seed.MiddleCode);
        Assert.False(invite.Headers.CacheControl!.Public);
    }

    [Fact]
    public async Task Player_and_invite_lookups_are_limited_per_address_but_the_board_is_not()
    {
        // Even turns ask for the player and odd ones for the invite: three plus two use up the
        // limit of 5, which shows that both kinds draw on one budget.
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await GetAsync(i % 2 == 0 ? "/p/" + Seed.Middle : "/invite/" + Seed.MiddleCode)).StatusCode);
        // The sixth lookup must be refused whether or not the code exists, so the answer is 429.
        using var refused = await GetAsync("/invite/ABCDEF");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing Retry-After makes this comparison false, so the header is required.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.Equal("text/html; charset=utf-8", refused.Content.Headers.ContentType?.ToString());
        Assert.Contains("<h1>Slow down</h1>", await refused.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await GetAsync("/")).StatusCode);
    }

    [Fact]
    public async Task The_stylesheet_and_script_are_served_with_their_types_and_the_page_links_their_current_version()
    {
        var html = await (await GetAsync("/")).Content.ReadAsStringAsync();
        var href = System.Text.RegularExpressions.Regex.Match(html, "href=\"(/web/site\\.css\\?v=[0-9a-f]+)\"").Groups[1].Value;
        using var css = await GetAsync(href);
        Assert.Equal("text/css; charset=utf-8", css.Content.Headers.ContentType?.ToString());
        // A long cache life fits an address that carries a version: changed content can be linked
        // under a new address.
        Assert.True(css.Headers.CacheControl?.MaxAge > TimeSpan.FromDays(1));
        using var js = await GetAsync("/web/copy.js");
        Assert.Equal("text/javascript; charset=utf-8", js.Content.Headers.ContentType?.ToString());
        Assert.Equal("nosniff", js.Headers.GetValues("X-Content-Type-Options").Single());
    }
}
