using System.Globalization;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Leaderboard;

/// <summary>"/api/leaderboard?limit=N": the world's best, best first; N clamped to 1..100, 12 when missing.</summary>
public static class LeaderboardEndpoints
{
    public const int DefaultLimit = 12;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/leaderboard", async (HttpRequest req, BoardCache board) =>
        {
            var limit = int.TryParse(req.Query["limit"].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                ? Math.Clamp(n, 1, BoardCache.Size)
                : DefaultLimit;
            var rows = await board.TopAsync();
            var ranks = BoardRanks.Of(rows);
            var response = new LeaderboardResponse();
            for (var i = 0; i < rows.Count && i < limit; i++)
                response.Entries.Add(new LeaderboardEntry { Rank = ranks[i], Username = rows[i].Username, Score = rows[i].Best });
            return response;
        });
    }
}
