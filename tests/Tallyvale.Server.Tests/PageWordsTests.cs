using Tallyvale.Server.Web;

namespace Tallyvale.Server.Tests;

/// <summary>The public pages' count line says one player as one, in each language's plural form.</summary>
public class PageWordsTests
{
    [Theory]
    [InlineData("en", 1, "1 player")]
    [InlineData("en", 0, "0 players")]
    [InlineData("en", 1234, "1,234 players")]
    [InlineData("es", 1, "1 jugador")]
    [InlineData("es", 2, "2 jugadores")]
    [InlineData("tr", 1, "1 oyuncu")]
    [InlineData("tr", 130, "130 oyuncu")]
    public void the_board_counts_its_players_in_the_language_s_plural_form(string code, long n, string expected)
    {
        var text = code switch { "tr" => PageText.Turkish, "es" => PageText.Spanish, _ => PageText.English };
        Assert.Equal(expected, text.PlayerCount(n));
    }
}
