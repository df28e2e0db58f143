using Microsoft.Playwright;

namespace Tallyvale.Web.Tests;

/// <summary>"/p/{name}": a player's best and world rank, and the board rows around the player with the player's own row marked.</summary>
[Collection(BrowserCollection.Name)]
public sealed class PlayerPageTests(BrowserFixture fixture)
{
    // The game's own-row colour.
    private const string RowMe = "rgb(255, 237, 158)";

    private static List<(string, string, string)> Around(string name, string lang)
    {
        var at = Seed.Players.ToList().FindIndex(p => p.Name == name);
        return Seed.Players.Skip(Math.Max(0, at - 3)).Take(at < 3 ? at + 4 : 7)
            .Select(p => (p.Rank.ToString(), p.Name, Cases.Number(lang, p.Best))).ToList();
    }

    private static async Task<List<string>> RowColoursAsync(IPage page) =>
        [.. await page.EvalOnSelectorAllAsync<string[]>("table.board tbody tr", "rows => rows.map(r => getComputedStyle(r.cells[1]).backgroundColor)")];

    [SkippableTheory]
    [MemberData(nameof(Cases.LanguagesAndSizes), MemberType = typeof(Cases))]
    public async Task A_player_inside_the_top_100_shows_best_rank_and_neighbours_with_the_own_row_highlighted(string lang, int width, int height)
    {
        var me = Seed.Named(Seed.Middle);
        await using var visit = await Visit.OpenAsync(fixture, "/p/" + me.Name, new Size(width, height), lang);
        Assert.Equal(200, visit.Response!.Status);
        Assert.Equal(me.Name, await visit.Page.InnerTextAsync("h1"));
        var values = await visit.Page.Locator(".stat .value").AllInnerTextsAsync();
        Assert.Equal([Cases.Number(lang, me.Best), "#" + me.Rank], values);

        Assert.Equal(Around(me.Name, lang), await visit.BoardRowsAsync());
        Assert.Equal(me.Name, await visit.Page.InnerTextAsync("tr[aria-current=true] td.name"));
        var colours = await RowColoursAsync(visit.Page);
        Assert.Equal(RowMe, colours[3]);
        Assert.DoesNotContain(RowMe, colours.Where((_, i) => i != 3));
        Assert.True(await visit.FitsWidthAsync(), "the player page is wider than the window");
        Assert.Empty(visit.Errors);
        await visit.ShotAsync($"player-{lang}-{width}");
    }

    [SkippableTheory]
    [InlineData(Seed.Below)] // below the top 100: read from the database
    [InlineData("Runner005")] // tied for 4th place
    [InlineData("Çağla_Şükrü")] // first place: no rows above
    [InlineData("Runner099")] // near the end of the top 100: the rows below it come from the database
    public async Task Any_player_on_the_board_gets_rank_and_neighbours(string name)
    {
        var me = Seed.Named(name);
        await using var visit = await Visit.OpenAsync(fixture, "/p/" + Uri.EscapeDataString(name), Size.Phone);
        Assert.Equal(200, visit.Response!.Status);
        Assert.Equal("#" + me.Rank, (await visit.Page.Locator(".stat .value").AllInnerTextsAsync())[1]);
        Assert.Equal(Around(name, "en"), await visit.BoardRowsAsync());
        Assert.Equal(name, await visit.Page.InnerTextAsync("tr[aria-current=true] td.name"));
    }

    [SkippableTheory]
    [InlineData("zeynep", Seed.Middle)]
    [InlineData("ILKAY", "İlkay")] // dotted and dotless i are one letter in names
    public async Task Names_are_found_regardless_of_case(string typed, string shown)
    {
        await using var visit = await Visit.OpenAsync(fixture, "/p/" + Uri.EscapeDataString(typed), Size.Phone);
        Assert.Equal(shown, await visit.Page.InnerTextAsync("h1"));
    }
}
