/*
 * Serves the world board page from a cache held in one field. PageAsync takes the current snapshot
 * and count, starts a fresh Rendered when either has changed, and fills the slot of the asked
 * language through Render on first use. No lock is taken, so requests that race may render the
 * same page twice.
 */
using Tallyvale.Server.Leaderboard;

namespace Tallyvale.Server.Web;

/// <summary>"/": the world top 100 and the player count. Each board view is rendered once per language and then served as ready bytes.</summary>
public sealed class BoardPage(BoardCache board, PlayerCount players, PageLayout layout)
{
    private sealed class Rendered(BoardSnapshot snapshot, long count)
    {
        public readonly BoardSnapshot Snapshot = snapshot;
        public readonly long Count = count;
        /// <summary>
        /// A slot is null until its page is first asked for. English picked by the visitor sits at
        /// 1 * 2 + 1 = 3.
        /// </summary>
        public readonly byte[]?[] Pages = new byte[]?[PageLanguage.Variants];
    }

    private Rendered? last;

    public async ValueTask<byte[]> PageAsync(PageLanguage lang)
    {
        var snap = await board.SnapshotAsync();
        // A best merged into the board may be newer than the last count.
        var count = Math.Max(await players.GetAsync(), snap.Rows.Length);
        var r = Volatile.Read(ref last);
        // Snapshots are compared by reference, so a new snapshot object drops the pages even if
        // its rows are equal.
        if (r is null || !ReferenceEquals(r.Snapshot, snap) || r.Count != count)
        {
            r = new Rendered(snap, count);
            Volatile.Write(ref last, r);
        }
        var page = Volatile.Read(ref r.Pages[lang.Variant]);
        if (page is not null)
            return page;
        page = Render(lang, snap, count);
        // The first writer wins and later ones return its array. Callers share these bytes and
        // must not alter them.
        return Interlocked.CompareExchange(ref r.Pages[lang.Variant], page, null) ?? page;
    }

    private byte[] Render(PageLanguage lang, BoardSnapshot snap, long count)
    {
        var t = lang.Text;
        var h = layout.Begin(lang, t.WorldTitle, "/");
        h.Raw("<h1>").Text(t.WorldTitle).Raw("</h1><p class=\"count\">").Text(t.PlayerCount(count)).Raw("</p>");
        if (snap.Rows.Length == 0)
        {
            h.Raw("<p class=\"empty\">").Text(t.Empty).Raw("</p>");
            return PageLayout.End(h);
        }
        var rows = new (int, string, int)[snap.Rows.Length];
        for (var i = 0; i < rows.Length; i++)
            rows[i] = (snap.Ranks[i], snap.Rows[i].Username, snap.Rows[i].Best);
        PageLayout.Board(h, lang, rows);
        return PageLayout.End(h);
    }
}
