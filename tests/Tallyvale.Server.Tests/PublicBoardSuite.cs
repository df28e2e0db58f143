/*
 * Checks the reads of IPublicBoardStore on a small board with known ties. SeededAsync starts a
 * server, writes seven players with scores and one without through IGameStore, and returns the
 * public board store of the same server. The tests then look players up by key and compare the
 * rows with the order of the Board array.
 */
using Microsoft.Extensions.DependencyInjection;
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Tests;

/// <summary>The store reads behind the public pages: a player by name, the rows around one, the player count.</summary>
public abstract class PublicBoardSuite : BackendSuite
{
    // Bests in board order; "c" and "d" tie and "c" got there first, "e" and "f" tie at the same moment (older account first).
    private static readonly (string Name, int Best, long AtMs)[] Board =
    [
        ("Ayla", 900, 10), ("Bora", 800, 20), ("Cem", 700, 30), ("Defne", 700, 40), ("Ece", 600, 50), ("Fatih", 600, 50), ("Gül", 100, 60),
    ];

    /// <summary>
    /// Accounts are created in array order, which settles the last tie: Ece is made before Fatih,
    /// so she is the older account. Quiet never submits a score, so the lookup and the player count
    /// have someone to leave out.
    /// </summary>
    private async Task<IPublicBoardStore> SeededAsync()
    {
        var services = Server().Services;
        var store = services.GetRequiredService<IGameStore>();
        for (var i = 0; i < Board.Length; i++)
        {
            var (name, best, at) = Board[i];
            var id = (await store.CreateAccountAsync(new NewAccount($"p{i}@example.com", name, Username.Key(name), $"CODE{i:D2}", null, i))).Account!.Id;
            await store.SubmitTicketedAsync(id, new ScoreRecord("r" + i, best, 0, 0, 0, 0, 0), at);
        }
        await store.CreateAccountAsync(new NewAccount("quiet@example.com", "Quiet", "quiet", "QUIET0", null, 99));
        return services.GetRequiredService<IPublicBoardStore>();
    }

    [SkippableFact]
    public async Task A_player_is_found_by_name_in_any_case_and_only_with_a_score()
    {
        var store = await SeededAsync();
        var found = await store.FindOnBoardAsync(Username.Key("DEFNE"));
        Assert.Equal(("Defne", 700, 40L), (found!.Username, found.Best, found.BestAtMs));
        // The lookup goes by key, but the row carries the name as it was registered.
        Assert.Equal("Gül", (await store.FindOnBoardAsync(Username.Key("GÜL")))?.Username);
        Assert.Null(await store.FindOnBoardAsync("quiet"));
        Assert.Null(await store.FindOnBoardAsync("nobody"));
        Assert.Equal(Board.Length, await store.PlayerCountAsync());
    }

    /// <summary>
    /// The player's own row stands between the two sides, and a side that runs out is just shorter.
    /// Fatih with 3 and 3 gets Cem, Defne and Ece before him and only Gül after; Ayla, at the top,
    /// gets none before her.
    /// </summary>
    [SkippableTheory]
    [InlineData("Ayla", 2, 2, new[] { "Ayla", "Bora", "Cem" })]
    [InlineData("Defne", 2, 2, new[] { "Bora", "Cem", "Defne", "Ece", "Fatih" })]
    [InlineData("Ece", 1, 1, new[] { "Defne", "Ece", "Fatih" })]
    [InlineData("Fatih", 3, 3, new[] { "Cem", "Defne", "Ece", "Fatih", "Gül" })]
    [InlineData("Gül", 0, 5, new[] { "Gül" })]
    public async Task The_rows_around_a_player_follow_board_order_through_ties(string name, int before, int after, string[] expected)
    {
        var store = await SeededAsync();
        var me = (await store.FindOnBoardAsync(Username.Key(name)))!;
        Assert.Equal(expected, (await store.AroundAsync(me, before, after)).Select(r => r.Username));
    }
}
