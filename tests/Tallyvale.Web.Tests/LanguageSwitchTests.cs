/*
 * Checks how the page language is chosen: first from the Accept-Language header, then from the
 * lang query value once the visitor uses the switch. The second test is one continuous walk from
 * the board to a player page, so its steps depend on their order.
 */
namespace Tallyvale.Web.Tests;

/// <summary>The language follows the browser until the visitor picks one, and the pick stays on the links.</summary>
[Collection(BrowserCollection.Name)]
public sealed class LanguageSwitchTests(BrowserFixture fixture)
{
    [SkippableTheory]
    [InlineData("tr-TR,tr;q=0.9,en;q=0.8", "tr")]
    [InlineData("de-DE,de;q=0.9,es;q=0.5", "es")]
    [InlineData("fr-FR", "en")]
    public async Task The_browser_language_picks_the_page_language(string acceptLanguage, string shown)
    {
        await using var visit = await Visit.OpenAsync(fixture, "/", Size.Phone, acceptLanguage);
        Assert.Equal(shown, await visit.Page.GetAttributeAsync("html", "lang"));
        Assert.Equal(shown, await visit.Page.GetAttributeAsync(".langs a[aria-current=true]", "hreflang"));
    }

    [SkippableFact]
    public async Task The_switch_changes_the_language_and_links_keep_it()
    {
        // The context sends "tr" with every request of this visit, so any later Spanish or English
        // page must owe its language to the link.
        await using var visit = await Visit.OpenAsync(fixture, "/", Size.Phone, "tr");
        var page = visit.Page;
        Assert.Equal("DÜNYA SIRALAMASI", await page.InnerTextAsync("h1"));

        await page.ClickAsync(".langs a:text-is(\"Español\")");
        // Waiting for the new address keeps the next checks from reading the page being left.
        await page.WaitForURLAsync("**/?lang=es");
        Assert.Equal("RANKING MUNDIAL", await page.InnerTextAsync("h1"));
        Assert.Equal("es", await page.GetAttributeAsync("html", "lang"));

        await page.ClickAsync($"table.board a:text-is(\"{Seed.Middle}\")");
        await page.WaitForURLAsync($"**/p/{Seed.Middle}?lang=es");
        Assert.Equal("Cerca en el ranking", await page.InnerTextAsync("h2"));

        // Switching on a player page must stay on that player and change just the lang value.
        await page.ClickAsync(".langs a:text-is(\"English\")");
        await page.WaitForURLAsync($"**/p/{Seed.Middle}?lang=en");
        Assert.Equal("Nearby on the board", await page.InnerTextAsync("h2"));
        Assert.Empty(visit.Errors);
    }
}
