using System.Globalization;

namespace Tallyvale.Server.Web;

/// <summary>The language of a page: "?lang=" when it names one of ours, else the best of Accept-Language, else English.</summary>
public readonly record struct PageLanguage(PageText Text, bool Chosen)
{
    /// <summary>The index of this language and choice among <see cref="Variants"/>, for per-language caches.</summary>
    public int Variant => IndexOf(Text) * 2 + (Chosen ? 1 : 0);

    public const int Variants = 6;

    /// <summary>"?lang=xx" to keep on links when the visitor picked the language, else nothing.</summary>
    public string Query => Chosen ? "?lang=" + Text.Code : "";

    public static PageLanguage Of(HttpRequest request)
    {
        if (request.QueryString.HasValue && request.Query.TryGetValue("lang", out var asked) && Find(asked.ToString().AsSpan()) is { } chosen)
            return new PageLanguage(chosen, true);
        return new PageLanguage(FromAcceptLanguage(request.Headers.AcceptLanguage.ToString()), false);
    }

    /// <summary>The supported language with the highest weight; earlier wins a tie; English when none is supported.</summary>
    public static PageText FromAcceptLanguage(string header)
    {
        // Read in place: this runs on every board request.
        PageText? best = null;
        var bestQ = 0.0;
        var rest = header.AsSpan();
        while (rest.Length > 0)
        {
            var comma = rest.IndexOf(',');
            var part = (comma < 0 ? rest : rest[..comma]).Trim();
            rest = comma < 0 ? default : rest[(comma + 1)..];
            var semi = part.IndexOf(';');
            var tag = (semi < 0 ? part : part[..semi]).Trim();
            var q = 1.0;
            if (semi >= 0)
            {
                var param = part[(semi + 1)..].Trim();
                if (param.StartsWith("q=", StringComparison.OrdinalIgnoreCase) &&
                    !double.TryParse(param[2..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out q))
                    q = 0;
            }
            if (q > bestQ && Find(tag) is { } text)
            {
                best = text;
                bestQ = q;
            }
        }
        return best ?? PageText.English;
    }

    private static PageText? Find(ReadOnlySpan<char> tag)
    {
        var cut = tag.IndexOfAny('-', '_');
        var primary = cut < 0 ? tag : tag[..cut];
        foreach (var text in PageText.All)
            if (primary.Equals(text.Code, StringComparison.OrdinalIgnoreCase))
                return text;
        return null;
    }

    private static int IndexOf(PageText text)
    {
        for (var i = 0; i < PageText.All.Count; i++)
            if (ReferenceEquals(PageText.All[i], text))
                return i;
        return 0;
    }
}
