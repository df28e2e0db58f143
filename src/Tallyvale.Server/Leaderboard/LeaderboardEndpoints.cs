using System.Globalization;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;
using Tallyvale.Server.Docs;

namespace Tallyvale.Server.Leaderboard;

/// <summary>"/api/leaderboard?limit=N": the world's best, best first; N clamped to 1..100, 12 when missing.</summary>
public static class LeaderboardEndpoints
{
    public const int DefaultLimit = 12;

    private const string JsonType = "application/json; charset=utf-8";

    /// <summary>
    /// The board may be <see cref="BoardCache.TtlMs"/> old anyway, so a proxy or client may keep an answer that long
    /// (in whole seconds; below one, not at all): an edge cache then serves a crowd's reads without reaching an instance.
    /// </summary>
    public static string CacheControlFor(int ttlMs) =>
        ttlMs >= 1000 ? "public, max-age=" + (ttlMs / 1000).ToString(CultureInfo.InvariantCulture) : "no-cache";

    public static void Map(IEndpointRouteBuilder app)
    {
        // The board is a singleton: taken here once, so a request opens no service scope.
        var board = app.ServiceProvider.GetRequiredService<BoardCache>();
        Microsoft.Extensions.Primitives.StringValues cacheControl = CacheControlFor(board.TtlMs);
        // A handler of its own (not a bare request delegate) so the API document describes it.
        app.MapGet("/api/leaderboard", (Func<HttpContext, Task>)(ctx => WriteAsync(ctx, board, cacheControl)))
            .GameCall<LeaderboardResponse>("scores", "The world's best scores, best first")
            .AddOpenApiOperationTransformer((op, _, _) =>
            {
                op.Parameters ??= [];
                op.Parameters.Add(new OpenApiParameter
                {
                    Name = "limit", In = ParameterLocation.Query, Description = "Rows to answer, 1 to 100; 12 when missing or unreadable.",
                    Schema = new OpenApiSchema { Type = JsonSchemaType.Integer },
                });
                return Task.CompletedTask;
            });
    }

    /// <summary>The clamped limit; a plain "?limit=N" is read straight from the query text, anything else through the query collection.</summary>
    public static int Limit(HttpRequest request)
    {
        var query = request.QueryString.Value.AsSpan();
        if (query.StartsWith("?limit=") && query.IndexOfAny('&', '%', '+') < 0)
            return Clamp(query["?limit=".Length..]);
        return request.Query.TryGetValue("limit", out var text) ? Clamp(text.ToString()) : DefaultLimit;
    }

    private static int Clamp(ReadOnlySpan<char> text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 1, BoardCache.Size) : DefaultLimit;

    private static async Task WriteAsync(HttpContext ctx, BoardCache board, Microsoft.Extensions.Primitives.StringValues cacheControl)
    {
        var limit = Limit(ctx.Request);
        var body = (await board.SnapshotAsync()).Body(limit);
        var response = ctx.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = JsonType;
        response.Headers.CacheControl = cacheControl;
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, ctx.RequestAborted);
    }
}
