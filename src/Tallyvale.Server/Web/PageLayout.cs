/*
 * Writes the shared shell of the pages and the pieces they have in common, such as the board table
 * and the back link. A page calls Begin, adds its content to the returned Html, and passes that
 * same Html to End, which closes the tags and gives the bytes. NotFound and TooMany are complete
 * pages built in this way.
 */
namespace Tallyvale.Server.Web;

/// <summary>The frame around every page: head, the brand, the language switch; the caller writes what goes inside main.</summary>
public sealed class PageLayout(WebAssets assets)
{
    /// <param name="path">This page's own path, already percent-encoded, for the language links.</param>
    public Html Begin(PageLanguage lang, string title, string path, bool withCopyScript = false)
    {
        var t = lang.Text;
        var h = new Html();
        h.Raw("<!doctype html><html lang=\"").Text(t.Code).Raw("\"><head><meta charset=\"utf-8\">")
            .Raw("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Raw("<meta name=\"referrer\" content=\"same-origin\">")
            .Raw("<title>").Text(title).Raw(" · Tallyvale</title>")
            .Raw("<link rel=\"stylesheet\" href=\"").Text(assets.Stylesheet.Url).Raw("\">")
            .Raw("<link rel=\"icon\" type=\"image/svg+xml\" href=\"").Text(assets.Icon.Url).Raw("\">");
        if (withCopyScript)
            h.Raw("<script src=\"").Text(assets.CopyScript.Url).Raw("\" defer></script>");
        h.Raw("</head><body><header class=\"top\"><a class=\"brand\" href=\"/").Text(lang.Query).Raw("\">Tallyvale</a>")
            .Raw("<nav class=\"langs\" aria-label=\"").Text(t.Language).Raw("\">");
        // The links add "?lang=" themselves, so path must not carry a query of its own.
        foreach (var other in PageText.All)
        {
            h.Raw("<a href=\"").Text(path + "?lang=" + other.Code).Raw("\" hreflang=\"").Text(other.Code)
                .Raw("\" lang=\"").Text(other.Code).Raw("\"");
            // Comparing references works because PageLanguage takes its Text from the same static
            // PageText objects.
            if (ReferenceEquals(other, t))
                h.Raw(" aria-current=\"true\"");
            h.Raw(">").Text(other.NativeName).Raw("</a>");
        }
        // Main is left open here; End closes it.
        return h.Raw("</nav></header><main>");
    }

    public static byte[] End(Html h) => h.Raw("</main></body></html>").ToUtf8();

    /// <summary>A board table: rank, name (linked to the player page), score; <paramref name="me"/> marks one row.</summary>
    public static void Board(Html h, PageLanguage lang, IReadOnlyList<(int Rank, string Name, int Score)> rows, int me = -1)
    {
        var t = lang.Text;
        h.Raw("<table class=\"board\"><thead><tr><th scope=\"col\">").Text(t.Rank).Raw("</th><th scope=\"col\">").Text(t.Player)
            .Raw("</th><th scope=\"col\" class=\"num\">").Text(t.Score).Raw("</th></tr></thead><tbody>");
        for (var i = 0; i < rows.Count; i++)
        {
            var (rank, name, score) = rows[i];
            h.Raw("<tr");
            // The leading space lets the class follow "me": rank 2 gives "me r2" on the marked row
            // and, trimmed, "r2" on another. The test is on the rank, not the row index, so tied
            // players share a medal class.
            var medal = rank <= 3 ? " r" + rank : "";
            // The index me counts within rows, not ranks. The default of -1 matches no row.
            if (i == me)
                h.Raw(" class=\"me").Raw(medal).Raw("\" aria-current=\"true\"");
            else if (medal.Length > 0)
                h.Raw(" class=\"").Raw(medal.Trim()).Raw("\"");
            // The whole name becomes one path segment: "a/b" is linked as "/p/a%2Fb", and
            // PlayerPage turns the "%2F" back into a slash.
            h.Raw("><td class=\"rank\"><span class=\"medal\">").Text(rank.ToString(t.Numbers)).Raw("</span></td><td class=\"name\"><a href=\"/p/")
                .PathSegment(name).Text(lang.Query).Raw("\">").Text(name).Raw("</a></td><td class=\"num\">").Text(t.Number(score)).Raw("</td></tr>");
        }
        h.Raw("</tbody></table>");
    }

    /// <summary>
    /// The path must arrive percent-encoded, as Begin writes it into the language links without
    /// encoding it.
    /// </summary>
    public byte[] NotFound(PageLanguage lang, string path)
    {
        var t = lang.Text;
        var h = Begin(lang, t.NotFoundTitle, path);
        h.Raw("<h1>").Text(t.NotFoundTitle).Raw("</h1><p>").Text(t.NotFoundBody).Raw("</p>");
        BackLink(h, lang);
        return End(h);
    }

    public byte[] TooMany(PageLanguage lang, string path)
    {
        var t = lang.Text;
        var h = Begin(lang, t.TooManyTitle, path);
        h.Raw("<h1>").Text(t.TooManyTitle).Raw("</h1><p>").Text(t.TooManyBody).Raw("</p>");
        BackLink(h, lang);
        return End(h);
    }

    /// <summary>
    /// The query keeps a language picked by hand when the visitor returns to the board; a language
    /// taken from the header adds nothing.
    /// </summary>
    public static void BackLink(Html h, PageLanguage lang) =>
        h.Raw("<a class=\"back\" href=\"/").Text(lang.Query).Raw("\">").Text(lang.Text.BackToBoard).Raw("</a>");
}
