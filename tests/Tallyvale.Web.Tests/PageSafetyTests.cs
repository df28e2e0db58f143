/*
 * Loads pages whose names contain markup, and addresses that match nothing, and checks what the
 * browser really shows and runs. The markup tests rely on the hostile names in Seed, which set
 * window.pwned if they ever execute. The not-found tests share the NotFound headings and expect a
 * 404 status together with a readable HTML page.
 */
namespace Tallyvale.Web.Tests;

/// <summary>Names made of markup stay text, unknown names and codes get a real 404 page, and nothing breaks the page policy.</summary>
[Collection(BrowserCollection.Name)]
public sealed class PageSafetyTests(BrowserFixture fixture)
{
    [SkippableFact]
    public async Task Names_made_of_markup_show_as_text_and_never_run()
    {
        await using var visit = await Visit.OpenAsync(fixture, "/", Size.Desktop);
        var names = (await visit.BoardRowsAsync()).Select(r => r.Name).ToList();
        Assert.Contains(Seed.Markup, names);
        Assert.Contains(Seed.ImageMarkup, names);
        // Had a name been parsed as HTML, its element would sit inside main. The selector is
        // limited to main so that scripts elsewhere on the page do not count.
        Assert.Equal(0, await visit.Page.Locator("main script, main img").CountAsync());
        // Either seeded name would set pwned to a number, so typeof would say "number" if one had
        // run.
        Assert.Equal("undefined", await visit.Page.EvaluateAsync<string>("() => typeof window.pwned"));

        // The name holds a slash and angle brackets; unescaped, the slash would split it into two
        // path segments.
        await using var player = await Visit.OpenAsync(fixture, "/p/" + Uri.EscapeDataString(Seed.Markup), Size.Phone);
        Assert.Equal(200, player.Response!.Status);
        Assert.Equal(Seed.Markup, await player.Page.InnerTextAsync("h1"));
        Assert.Equal("undefined", await player.Page.EvaluateAsync<string>("() => typeof window.pwned"));
        await player.ShotAsync("player-markup-360");
        Assert.Empty(visit.Errors);
        Assert.Empty(player.Errors);
    }

    private static readonly Dictionary<string, string> NotFound = new() { ["tr"] = "Bulunamadı", ["en"] = "Not found", ["es"] = "No encontrado" };

    [SkippableTheory]
    [MemberData(nameof(Cases.LanguagesAndSizes), MemberType = typeof(Cases))]
    public async Task An_unknown_name_gets_a_not_found_page_in_the_visitors_language(string lang, int width, int height)
    {
        await using var visit = await Visit.OpenAsync(fixture, "/p/NoSuchPlayer", new Size(width, height), lang);
        Assert.Equal(404, visit.Response!.Status);
        Assert.Equal(NotFound[lang], await visit.Page.InnerTextAsync("h1"));
        Assert.True(await visit.FitsWidthAsync(), "the not-found page is wider than the window");
        // Chromium itself logs a console error for a 404 page, so Errors is not expected to be
        // empty; only policy violations count here.
        Assert.DoesNotContain(visit.Errors, e => e.Contains("Content Security Policy"));
        await visit.ShotAsync($"notfound-{lang}-{width}");
    }

    /// <summary>
    /// The cases cover a seeded account without a score, a missing name or code, an extra path
    /// segment, and codes that belong to nobody.
    /// </summary>
    [SkippableTheory]
    [InlineData("/p/" + Seed.NoScore)] // an account without a score is not on the board
    [InlineData("/p/")]
    [InlineData("/p/a/b")]
    [InlineData("/invite/ZZZZZZ")]
    [InlineData("/invite/not-a-code")]
    [InlineData("/invite/")]
    public async Task Unknown_names_and_codes_answer_the_not_found_page(string path)
    {
        await using var visit = await Visit.OpenAsync(fixture, path, Size.Phone);
        Assert.Equal(404, visit.Response!.Status);
        Assert.StartsWith("text/html", await visit.Response.HeaderValueAsync("content-type"));
        // The visit is opened without a language, so Visit's default "en" decides the heading.
        Assert.Equal(NotFound["en"], await visit.Page.InnerTextAsync("h1"));
    }
}
