using Microsoft.Extensions.Options;
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Leaderboard;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Web;

/// <summary>"/p/{name}": the player's best and world rank and the board rows around it; only what the board shows anyway.</summary>
public sealed class PlayerPage(BoardCache board, IGameStore store, IPublicBoardStore boardStore, PageLayout layout, IOptions<WebOptions> options)
{
    /// <summary>Longer than any name the rules allow, so older or imported names still resolve, but bounded.</summary>
    public const int MaxNameLength = 64;

    private int Around => Math.Clamp(options.Value.RowsAround, 0, 20);

    /// <summary>The page, or null when no player of that name is on the board.</summary>
    public async Task<byte[]?> PageAsync(PageLanguage lang, string rawName)
    {
        // The router leaves an encoded slash encoded; a name may still hold one.
        var name = rawName.Replace("%2F", "/", StringComparison.OrdinalIgnoreCase).Trim();
        if (name.Length == 0 || name.Length > MaxNameLength)
            return null;
        var window = await FromBoardAsync(Username.Key(name)) ?? await FromStoreAsync(Username.Key(name));
        return window is { } w ? Render(lang, w.Rows, w.Me) : null;
    }

    private async Task<(List<(int, string, int)> Rows, int Me)?> FromBoardAsync(string key)
    {
        var snap = await board.SnapshotAsync();
        var at = Array.FindIndex(snap.Rows, r => Username.Key(r.Username) == key);
        // Near the end of a full top 100 the rows below are not in memory: those pages are read from the store.
        if (at < 0 || (snap.Rows.Length >= BoardCache.Size && at + Around >= snap.Rows.Length))
            return null;
        var from = Math.Max(0, at - Around);
        var to = Math.Min(snap.Rows.Length, at + Around + 1);
        var rows = new List<(int, string, int)>(to - from);
        for (var i = from; i < to; i++)
            rows.Add((snap.Ranks[i], snap.Rows[i].Username, snap.Rows[i].Best));
        return (rows, at - from);
    }

    private async Task<(List<(int, string, int)> Rows, int Me)?> FromStoreAsync(string key)
    {
        var me = await boardStore.FindOnBoardAsync(key);
        if (me is null)
            return null;
        var around = await boardStore.AroundAsync(me, Around, Around);
        var ranks = new Dictionary<int, int>();
        var rows = new List<(int, string, int)>(around.Count);
        var mine = 0;
        for (var i = 0; i < around.Count; i++)
        {
            var row = around[i];
            if (row.AccountId == me.AccountId)
                mine = i;
            if (!ranks.TryGetValue(row.Best, out var rank))
                ranks[row.Best] = rank = await store.RankOfAsync(row.Best);
            rows.Add((rank, row.Username, row.Best));
        }
        return (rows, mine);
    }

    private byte[] Render(PageLanguage lang, List<(int Rank, string Name, int Score)> rows, int me)
    {
        var t = lang.Text;
        var (rank, name, best) = rows[me];
        var h = layout.Begin(lang, name, "/p/" + Uri.EscapeDataString(name));
        h.Raw("<h1>").Text(name).Raw("</h1><div class=\"stats\"><div class=\"stat\"><div class=\"label\">").Text(t.Best)
            .Raw("</div><div class=\"value\">").Text(t.Number(best)).Raw("</div></div><div class=\"stat\"><div class=\"label\">")
            .Text(t.WorldRank).Raw("</div><div class=\"value\">#").Text(t.Number(rank)).Raw("</div></div></div>")
            .Raw("<h2>").Text(t.Nearby).Raw("</h2>");
        PageLayout.Board(h, lang, rows, me);
        PageLayout.BackLink(h, lang);
        return PageLayout.End(h);
    }
}
