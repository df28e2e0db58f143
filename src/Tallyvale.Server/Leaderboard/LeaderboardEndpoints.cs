using System.Globalization;

namespace Tallyvale.Server.Leaderboard;

/// <summary>"/api/leaderboard?limit=N": the world's best, best first; N clamped to 1..100, 12 when missing.</summary>
public static class LeaderboardEndpoints
{
    public const int DefaultLimit = 12;

    private const string JsonType = "application/json; charset=utf-8";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/leaderboard", (HttpContext ctx, BoardCache board) => WriteAsync(ctx, board));
    }

    private static async Task WriteAsync(HttpContext ctx, BoardCache board)
    {
        var limit = ctx.Request.Query.TryGetValue("limit", out var text)
            && int.TryParse(text.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                ? Math.Clamp(n, 1, BoardCache.Size)
                : DefaultLimit;
        var body = (await board.SnapshotAsync()).Body(limit);
        var response = ctx.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = JsonType;
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, ctx.RequestAborted);
    }
}
