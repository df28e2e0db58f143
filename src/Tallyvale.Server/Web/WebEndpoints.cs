/*
 * Registers the page services and maps the public routes, answering GET and HEAD alike.
 * AddWebPages must run before the container is built, since Map takes those services from it once
 * and its handlers keep them for each later request. A page request settles its language first;
 * player and invite requests then pass AllowedAsync before any lookup. A lookup that yields null
 * becomes a 404 page, and responses of each kind end in WriteAsync, which sets the headers and
 * sends the bytes.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Tallyvale.Server.Http;
using Tallyvale.Server.Security;

namespace Tallyvale.Server.Web;

/// <summary>The public pages: "/", "/p/{name}", "/invite/{code}", and what they load (<see cref="WebAssets"/>).</summary>
public static class WebEndpoints
{
    private const string HtmlType = "text/html; charset=utf-8";

    // Nothing runs or loads but this server's own stylesheet and script; no page can be framed.
    public const string ContentSecurityPolicy =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; font-src 'self'; " +
        "base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    private static readonly string[] Methods = [HttpMethods.Get, HttpMethods.Head];

    public static void AddWebPages(this IServiceCollection services, IConfiguration config)
    {
        services.Configure<WebOptions>(config.GetSection(WebOptions.Section));
        services.AddSingleton<WebAssets>();
        services.AddSingleton<PageLayout>();
        services.AddSingleton<PlayerCount>();
        services.AddSingleton<BoardPage>();
        services.AddSingleton<PlayerPage>();
        services.AddSingleton<InvitePage>();
    }

    public static void Map(IEndpointRouteBuilder app)
    {
        var sp = app.ServiceProvider;
        var board = sp.GetRequiredService<BoardPage>();
        var players = sp.GetRequiredService<PlayerPage>();
        var invites = sp.GetRequiredService<InvitePage>();
        var limiter = sp.GetRequiredService<SharedRateLimiter>();
        // The monitor lets the lookup budget follow a configuration reload, as AllowedAsync reads
        // CurrentValue on each request.
        var options = sp.GetRequiredService<IOptionsMonitor<WebOptions>>();
        var layout = sp.GetRequiredService<PageLayout>();
        // Built once while mapping, so a later change to PageCacheSeconds has no effect until
        // restart. A negative setting counts as zero: -5 gives "public, max-age=0".
        var shared = "public, max-age=" + Math.Max(0, options.CurrentValue.PageCacheSeconds).ToString(CultureInfo.InvariantCulture);

        // Handlers of their own (not bare request delegates) so the API document describes them.
        app.MapMethods("/", Methods, (Func<HttpContext, Task>)(async ctx =>
        {
            var lang = PageLanguage.Of(ctx.Request);
            await WriteAsync(ctx, StatusCodes.Status200OK, await board.PageAsync(lang), HtmlType, shared, lang);
        })).Page("The world board");

        // The catch-all also matches names holding slashes, and a bare "/p/", where name is null
        // and the empty string leads to a 404.
        app.MapMethods("/p/{**name}", Methods, async (HttpContext ctx, string? name) =>
        {
            var lang = PageLanguage.Of(ctx.Request);
            // The budget is charged before the lookup so that a refused request costs no page
            // work. On false the 429 is already written, so the handler must write nothing more.
            if (!await AllowedAsync(ctx, lang, limiter, options, layout))
                return;
            var page = await players.PageAsync(lang, name ?? "");
            await WritePageOrNotFoundAsync(ctx, page, shared, lang, layout);
        }).Page("A player's page", lookup: true);

        app.MapMethods("/invite/{**code}", Methods, async (HttpContext ctx, string? code) =>
        {
            var lang = PageLanguage.Of(ctx.Request);
            if (!await AllowedAsync(ctx, lang, limiter, options, layout))
                return;
            var page = await invites.PageAsync(lang, code ?? "");
            // Marked private so shared proxies don't store invite pages; a browser may reuse one
            // for a minute.
            await WritePageOrNotFoundAsync(ctx, page, "private, max-age=60", lang, layout);
        }).Page("An invite's page", lookup: true);

        // An address carrying the current hash may be kept for a year (31536000 s), because
        // changed bytes get a new address. A missing or outdated "v" still gets the current bytes,
        // but for 300 s only.
        foreach (var asset in sp.GetRequiredService<WebAssets>().All)
            app.MapMethods(asset.Path, Methods, (Func<HttpContext, Task>)(ctx =>
                WriteAsync(ctx, StatusCodes.Status200OK, asset.Bytes, asset.ContentType,
                    ctx.Request.Query["v"] == asset.Version ? "public, max-age=31536000, immutable" : "public, max-age=300", null)))
                .WithTags(Tag).WithSummary("What the pages load").Produces(StatusCodes.Status200OK, contentType: asset.ContentType);
    }

    private const string Tag = "pages";

    /// <summary>
    /// Describes the route for the API document only; lookup adds the 404 and 429 answers but
    /// enforces no limit.
    /// </summary>
    private static RouteHandlerBuilder Page(this RouteHandlerBuilder b, string summary, bool lookup = false)
    {
        b.WithTags(Tag).WithSummary(summary).Produces(StatusCodes.Status200OK, contentType: HtmlType);
        return lookup
            ? b.Produces(StatusCodes.Status404NotFound, contentType: HtmlType).Produces(StatusCodes.Status429TooManyRequests, contentType: HtmlType)
            : b;
    }

    /// <summary>Counts a lookup page against the address's budget; answers 429 and returns false when it is spent.</summary>
    private static async Task<bool> AllowedAsync(HttpContext ctx, PageLanguage lang, SharedRateLimiter limiter, IOptionsMonitor<WebOptions> options,
        PageLayout layout)
    {
        // Player and invite pages draw on the same "web" budget. A positive result is the wait
        // sent as Retry-After; zero or less lets the request through.
        var retry = await limiter.HitAsync("web", ClientHeaders.Network(ctx), options.CurrentValue.LookupsPerAddress);
        if (retry <= 0)
            return true;
        ctx.Response.Headers.RetryAfter = retry.ToString(CultureInfo.InvariantCulture);
        await WriteAsync(ctx, StatusCodes.Status429TooManyRequests, layout.TooMany(lang, ctx.Request.Path.ToUriComponent()), HtmlType,
            "no-store", lang);
        return false;
    }

    /// <summary>
    /// A 404 is sent with no-cache, so a stored copy must be revalidated and a name that appears
    /// later isn't hidden by it.
    /// </summary>
    private static Task WritePageOrNotFoundAsync(HttpContext ctx, byte[]? page, string cache, PageLanguage lang, PageLayout layout) =>
        page is not null
            ? WriteAsync(ctx, StatusCodes.Status200OK, page, HtmlType, cache, lang)
            : WriteAsync(ctx, StatusCodes.Status404NotFound, layout.NotFound(lang, ctx.Request.Path.ToUriComponent()), HtmlType, "no-cache", lang);

    /// <summary>
    /// A null lang marks an asset, which goes out without the page-only headers. Headers must all
    /// be set before the body is written, as that starts the response.
    /// </summary>
    private static async Task WriteAsync(HttpContext ctx, int status, byte[] body, string contentType, string cache, PageLanguage? lang)
    {
        var response = ctx.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        var headers = response.Headers;
        headers.CacheControl = cache;
        headers.XContentTypeOptions = "nosniff";
        if (lang is { } l)
        {
            headers.ContentSecurityPolicy = ContentSecurityPolicy;
            headers["Referrer-Policy"] = "same-origin";
            headers.ContentLanguage = l.Text.Code;
            // Keeps a cache from serving a page stored for one Accept-Language value to a request
            // with another.
            headers.Vary = "Accept-Language";
        }
        // HEAD gets the same headers, Content-Length included, but no body.
        if (!HttpMethods.IsHead(ctx.Request.Method))
            await response.Body.WriteAsync(body, ctx.RequestAborted);
    }
}
