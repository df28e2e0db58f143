/*
 * Opens the ranking page in a real browser and compares what a visitor reads with the seeded
 * players. One test runs per language and window size and checks texts, rows, layout and page
 * errors; the other follows a name to its player page.
 */
namespace Tallyvale.Web.Tests;

/// <summary>"/": the world top 100 as a visitor sees it.</summary>
[Collection(BrowserCollection.Name)]
public sealed class BoardPageTests(BrowserFixture fixture)
{
    /// <summary>
    /// Expected heading and player count by language code. A language added to Cases needs an entry
    /// here, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, (string Title, string Count)> Words = new()
    {
        ["tr"] = ("DÜNYA SIRALAMASI", "130 oyuncu"),
        ["en"] = ("WORLD RANKING", "130 players"),
        ["es"] = ("RANKING MUNDIAL", "130 jugadores"),
    };

    [SkippableTheory]
    [MemberData(nameof(Cases.LanguagesAndSizes), MemberType = typeof(Cases))]
    public async Task The_top_100_shows_in_rank_order_with_ties_sharing_a_rank_and_the_player_count(string lang, int width, int height)
    {
        await using var visit = await Visit.OpenAsync(fixture, "/", new Size(width, height), lang);
        Assert.Equal(200, visit.Response!.Status);
        Assert.Equal(lang, await visit.Page.GetAttributeAsync("html", "lang"));
        Assert.Equal(Words[lang].Title, await visit.Page.InnerTextAsync("h1"));
        Assert.Equal(Words[lang].Count, await visit.Page.InnerTextAsync(".count"));

        // Ranks come from the seed, not from the row number, so tied players are expected to
        // repeat a rank. Take(100) also checks the cut-off, since there are 130 players.
        var expected = Seed.Players.Take(100).Select(p => (p.Rank.ToString(), p.Name, Cases.Number(lang, p.Best))).ToList();
        Assert.Equal(expected, await visit.BoardRowsAsync());
        Assert.True(await visit.FitsWidthAsync(), "the board is wider than the window");
        Assert.Empty(visit.Errors);
        await visit.ShotAsync($"board-{lang}-{width}", fullPage: false);
    }

    [SkippableFact]
    public async Task A_name_on_the_board_opens_that_players_page()
    {
        await using var visit = await Visit.OpenAsync(fixture, "/", Size.Desktop);
        await visit.Page.ClickAsync($"table.board a:text-is(\"{Seed.Middle}\")");
        // The board has an h1 too, so the test must wait for the new address before reading the
        // heading.
        await visit.Page.WaitForURLAsync("**/p/" + Seed.Middle);
        Assert.Equal(Seed.Middle, await visit.Page.InnerTextAsync("h1"));
    }
}
